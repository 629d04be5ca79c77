/*
 * Turns the JSON level files of one career into CareerLevelData, checking field names, value
 * ranges and the rules that separate tractor levels from drone levels on the way. ReadAll goes
 * through the level numbers and hands each file's text to Parse, which reads the top-level fields
 * and passes nested objects to the small helpers below it. A problem found while parsing leaves
 * Parse as an exception and ends that level only, because ReadAll catches it and carries on with
 * the next number. The methods are static and share no mutable state, so Parse can also be called
 * alone.
 */
using System.Globalization;
using Furrow.Engine;
using Furrow.Game.Settings;

namespace Furrow.Game.Career.Content;

/// <summary>A level file that cannot be used, with the file and the field at fault.</summary>
public sealed class CareerLevelFormatException(string fileName, string field, string problem)
    : ContentFormatException(fileName, field, problem);

/// <summary>
/// Reads career level files (JSON, one level each), of the tractor career or of the drone career. Every problem is reported as a
/// <see cref="CareerLevelFormatException"/> naming the file and the field; nothing is guessed.
/// </summary>
public static class CareerLevelReader
{
    /// <summary>The folder of the level files below the content root, and their names.</summary>
    public const string Folder = "Env2";
    /// <summary>Levels of a career, tractor or drone: one file each.</summary>
    public const int LevelCount = 11;

    /// <summary>File name of level <paramref name="level"/> ("level01.json").</summary>
    public static string FileNameOf(int level) => "level" + level.ToString("00", CultureInfo.InvariantCulture) + ".json";

    /// <summary>
    /// Reads every level file in <paramref name="folder"/>: the levels that read well, and one error per level that
    /// did not. <paramref name="drone"/> reads drone levels, which start in the drone and may have water.
    /// </summary>
    public static (CareerLevelData?[] levels, List<CareerLevelFormatException> errors) ReadAll(string folder, bool drone = false)
    {
        // Level n sits in slot n - 1. A slot is filled only as the last step of a successful read,
        // so on return each null slot has exactly one entry in the error list, and callers must
        // expect nulls.
        var levels = new CareerLevelData?[LevelCount];
        var errors = new List<CareerLevelFormatException>();
        for (int n = 1; n <= LevelCount; n++)
        {
            string name = FileNameOf(n);
            string path = Path.Combine(folder, name);
            // Only the three exception types caught below become list entries. Any other type
            // leaves ReadAll, and the levels read so far are lost to the caller.
            try
            {
                // The empty field name marks a problem with the file as a whole. The exception
                // goes no further than the first catch below.
                if (!Path.Exists(path)) throw new CareerLevelFormatException(name, "", "is missing from " + folder);
                var data = Parse(name, ContentFile.ReadText(path), drone);
                // Parse accepts any number from 1 to LevelCount, so it can't notice a copied file.
                // A level02.json that says "level": 3 parses well, is refused here, and slot 1
                // stays null.
                if (data.level != n) throw new CareerLevelFormatException(name, "level", $"is {data.level}, but the file is level {n}'s");
                levels[n - 1] = data;
            }
            catch (CareerLevelFormatException e) { errors.Add(e); }
            catch (IOException e) { errors.Add(new CareerLevelFormatException(name, "", "cannot be read: " + e.Message)); }
            catch (UnauthorizedAccessException e) { errors.Add(new CareerLevelFormatException(name, "", "cannot be read: " + e.Message)); }
        }
        return (levels, errors);
    }

    /// <summary>Parses one level file's text (a drone level when <paramref name="drone"/> is set).</summary>
    public static CareerLevelData Parse(string fileName, string json, bool drone = false)
    {
        // This factory gives parse errors the type that ReadAll catches; with another type, one
        // bad file could end the whole run.
        return StrictJson.Read(fileName, json, (file, field, problem) => new CareerLevelFormatException(file, field, problem), r =>
        {
            r.RequireObject();
            // A new field has to be added to this list as well as to the initializer below.
            // "water" and "gusts" are listed for both careers, so that a tractor level using them
            // gets the specific messages further down.
            r.OnlyFields("level", "title", "start", "waitForFirstMessage", "crop", "reward", "levelTime", "tool", "taskCompleteValue",
                "dialogues", "lateCelebration", "tractor", "tractorAfterReturn", "player", "stand", "field", "endSpot", "markers",
                "obstacles", "hints", "water", "gusts");
            // The two checks refuse only the other career's vehicle; every other control type
            // passes in both.
            var start = r.Get("start").Enum<LevelMeta.ControlType>();
            if (!drone && start == LevelMeta.ControlType.Drone_Control)
                throw r.Get("start").Error("is \"Drone_Control\", but tractor levels start on foot or in the tractor");
            if (drone && start == LevelMeta.ControlType.Tractor_Control)
                throw r.Get("start").Error("is \"Tractor_Control\", but drone levels start on foot or in the drone");
            // Presence alone is refused, whatever the content: even an empty "water" array is an
            // error in a tractor level.
            if (!drone && r.Optional("water") is { } pond) throw pond.Error("is for drone levels; tractors keep to dry land");
            if (!drone && r.Optional("gusts") is { } wind) throw wind.Error("is for drone levels; the wind does not move a tractor");
            var field = Field(r.Get("field"));
            // Fails in both directions: Drone chunks with drone false, or any other kind with
            // drone true. The flag then picks the matching message.
            if ((field.chunks == ChunkKind.Drone) != drone)
                throw r.Get("field").Get("chunks").Error(drone ? "must be \"Drone\" in a drone level" : "is \"Drone\", which only drone levels use");
            var dialogues = r.Get("dialogues").Array(2, 2, d => d.Text(1, 200));
            return new CareerLevelData
            {
                file = fileName,
                level = r.Get("level").Int(1, LevelCount),
                title = r.Get("title").Text(1, 40),
                start = start,
                waitForFirstMessage = r.Optional("waitForFirstMessage")?.Bool() ?? false,
                crop = r.Get("crop").Enum<LevelMeta.CropType>(),
                reward = r.Get("reward").Int(0, 100_000),
                levelTime = r.Get("levelTime").Int(0, 3600),
                tool = r.Get("tool").Enum<ToolKind>(),
                taskCompleteValue = r.Optional("taskCompleteValue")?.Float(1f, 100f) ?? 80f,
                dialogues = dialogues,
                lateCelebration = r.Optional("lateCelebration")?.Bool() ?? false,
                tractor = Pose(r.Get("tractor")),
                tractorAfterReturn = Pose(r.Get("tractorAfterReturn")),
                player = r.Optional("player") is { } player ? Pose(player) : default,
                stand = Pose(r.Get("stand")),
                field = field,
                endSpot = Pose(r.Get("endSpot")),
                markers = r.Get("markers").Array(1, 8, m => m.Enum<MarkerSpot>()),
                obstacles = r.Optional("obstacles")?.Array(0, 64, Obstacle) ?? Array.Empty<ObstacleData>(),
                hints = r.Optional("hints")?.Array(0, 8, Hint) ?? Array.Empty<HintData>(),
                water = r.Optional("water")?.Array(0, 8, Water) ?? Array.Empty<WaterData>(),
                gusts = r.Optional("gusts") is { } g ? Gusts(g) : null,
            };
        });
    }

    static GustData Gusts(StrictJson n)
    {
        n.RequireObject();
        n.OnlyFields("yaw", "every", "seconds", "strength");
        // Read first because it is the upper limit for "seconds": with "every" at 10, "seconds"
        // may run from 0.5 to 10. The minimum of 2 keeps that range from ever being empty.
        float every = n.Get("every").Float(2f, 120f);
        return new GustData(n.Get("yaw").Float(-360f, 360f), every, n.Get("seconds").Float(0.5f, every), n.Get("strength").Float(0f, 6f));
    }

    /// <summary>
    /// Accepts any chunk kind, since the career isn't known here; Parse compares the kind with its
    /// drone flag afterwards.
    /// </summary>
    static FieldData Field(StrictJson n)
    {
        n.RequireObject();
        n.OnlyFields("x", "z", "width", "depth", "columns", "rows", "chunks", "entrance");
        return new FieldData
        {
            x = n.Get("x").Float(-1000f, 1000f),
            z = n.Get("z").Float(-1000f, 1000f),
            width = n.Get("width").Float(4f, 120f),
            depth = n.Get("depth").Float(4f, 120f),
            columns = n.Get("columns").Int(1, 40),
            rows = n.Get("rows").Int(1, 40),
            chunks = n.Get("chunks").Enum<ChunkKind>(),
            entrance = Pose(n.Get("entrance")),
        };
    }

    static ObstacleData Obstacle(StrictJson n)
    {
        n.RequireObject();
        n.OnlyFields("kind", "x", "z", "size", "yaw");
        // The last four arguments are all floats passed by position, so swapping two would still
        // compile. A missing size becomes 1 and a missing yaw 0.
        return new ObstacleData(
            n.Get("kind").Enum<ObstacleKind>(),
            n.Get("x").Float(-1000f, 1000f),
            n.Get("z").Float(-1000f, 1000f),
            n.Optional("size")?.Float(0.3f, 4f) ?? 1f,
            n.Optional("yaw")?.Float(-360f, 360f) ?? 0f);
    }

    static WaterData Water(StrictJson n)
    {
        n.RequireObject();
        n.OnlyFields("x", "z", "width", "depth");
        return new WaterData(n.Get("x").Float(-1000f, 1000f), n.Get("z").Float(-1000f, 1000f), n.Get("width").Float(2f, 120f), n.Get("depth").Float(2f, 120f));
    }

    static HintData Hint(StrictJson n)
    {
        n.RequireObject();
        n.OnlyFields("type", "x", "z", "yaw");
        // Uses PoseOf rather than Pose, whose field list would reject the "type" that shares this
        // object.
        return new HintData(n.Get("type").Enum<TutorialTrigger.TutorialType>(), PoseOf(n));
    }

    /// <summary>A ground pose: x, z and an optional yaw in degrees, with no other field.</summary>
    static GroundPose Pose(StrictJson n)
    {
        n.RequireObject();
        n.OnlyFields("x", "z", "yaw");
        return PoseOf(n);
    }

    /// <summary>
    /// Doesn't check for unknown fields, so each caller runs RequireObject and OnlyFields first
    /// with its own list.
    /// </summary>
    static GroundPose PoseOf(StrictJson n) =>
        new(n.Get("x").Float(-1000f, 1000f), n.Get("z").Float(-1000f, 1000f), n.Optional("yaw")?.Float(-360f, 360f) ?? 0f);
}
