/*
 * Turns a level's JSON file into a HarvesterLevelData or throws a HarvesterLevelFormatException.
 * ReadAll calls Read for each level number; Read loads the text and checks the number, and Parse
 * reads the fields through the small helpers below it. They work on CheckedJson nodes that share
 * one problem list, so a bad field gets a fallback value and parsing goes on. Parse throws at the
 * end if the list holds anything, which keeps fallbacks out of the game.
 */
using System.Globalization;
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Career.Content;
using Furrow.Game.Settings;

namespace Furrow.Game.Harvester;

/// <summary>A harvester level file that cannot be used; the message names the file and each field at fault.</summary>
public sealed class HarvesterLevelFormatException : Exception
{
    public string FileName { get; }
    public IReadOnlyList<string> Problems { get; }

    /// <summary>
    /// The joined text becomes Message, which is what HarvesterLevels logs; Problems keeps the
    /// entries apart.
    /// </summary>
    public HarvesterLevelFormatException(string fileName, IReadOnlyList<string> problems)
        : base(string.Join("; ", problems))
    {
        FileName = fileName;
        Problems = problems;
    }
}

/// <summary>
/// Reads the harvester level files ("Level_3.json", JSON with comments). A file with any problem is refused as a
/// whole, with every problem named, so a half-read level is never played.
/// </summary>
public static class HarvesterLevelReader
{
    /// <summary>The folder below the content root, and the number of level files (ten levels and a bonus).</summary>
    public const string Folder = "HarvestorLevels";
    /// <summary>
    /// Also the upper bound of the 'level' field and the size of the arrays in ReadAll and
    /// HarvesterLevels. IOModeManager.LastLevelResource repeats the number, so change both
    /// together.
    /// </summary>
    public const int FileCount = 11;
    /// <summary>Files above this size are not read.</summary>
    public const long MaxFileBytes = 64 * 1024;

    public static string FileNameOf(int level) => "Level_" + level.ToString(CultureInfo.InvariantCulture) + ".json";

    /// <summary>Reads level <paramref name="level"/> from <paramref name="folder"/>.</summary>
    public static HarvesterLevelData Read(string folder, int level)
    {
        string name = FileNameOf(level);
        string path = Path.Combine(folder, name);
        string text;
        try
        {
            // This exception derives straight from Exception, so the two catches below let it
            // through unchanged.
            if (!Path.Exists(path)) throw new HarvesterLevelFormatException(name, new[] { $"{name} is missing from {folder}" });
            text = ContentFile.ReadText(path, (int)MaxFileBytes);
        }
        catch (IOException e) { throw new HarvesterLevelFormatException(name, new[] { $"{name} cannot be read: {e.Message}" }); }
        catch (UnauthorizedAccessException e) { throw new HarvesterLevelFormatException(name, new[] { $"{name} cannot be read: {e.Message}" }); }
        var data = Parse(name, text);
        // Parse accepts any level from 1 to 11, so a copy of level 3's file saved as Level_4.json
        // gets this far and is refused here.
        if (data.level != level) throw new HarvesterLevelFormatException(name, new[] { $"{name}: 'level' is {data.level}, but the file is level {level}'s" });
        return data;
    }

    /// <summary>Parses one file's text; throws naming every problem found.</summary>
    public static HarvesterLevelData Parse(string fileName, string json)
    {
        var problems = new List<string>();
        var root = CheckedJson.Parse(fileName, json, problems);
        // Without a root there are no fields to read, so this throws at once with what the JSON
        // parser recorded.
        if (root is not { } r) throw new HarvesterLevelFormatException(fileName, problems);
        r.OnlyFields("level", "title", "reward", "message", "icon", "taskCompleteValue", "start", "plots", "obstacles", "opponent");
        var plots = r.Get("plots", required: true).Items().ConvertAll(Plot).ToArray();
        // The Exists test keeps a missing 'plots', already covered by required above, from being
        // reported a second time as empty.
        if (plots.Length == 0 && r.Get("plots").Exists) r.Get("plots").Report("must hold at least one plot");
        var data = new HarvesterLevelData
        {
            file = fileName,
            level = r.Get("level", required: true).Int(1, FileCount, 0),
            title = r.Get("title", required: true).Text(40, ""),
            reward = r.Get("reward", required: true).Int(0, 100_000, 0),
            message = r.Get("message", required: true).Text(200, ""),
            icon = Crop(r.Get("icon", required: true)),
            taskCompleteValue = r.Get("taskCompleteValue").Number(1f, 100f, 90f),
            start = Pose(r.Get("start", required: true)),
            plots = plots,
            obstacles = r.Get("obstacles").Items().ConvertAll(Obstacle).ToArray(),
            opponent = r.Get("opponent").Exists ? Opponent(r.Get("opponent")) : null,
        };
        // Snow plots without 'counts' add nothing to CountingBlocks, so a file of only those would
        // give a level with no progress to make. An empty list is left to the check above.
        if (plots.Length > 0 && data.CountingBlocks == 0) r.Get("plots").Report("must hold at least one plot of blocks that count (crop blocks)");
        // Must stay after the last read and check: until here data may hold fallbacks, such as
        // level 0 or a Corn icon.
        if (problems.Count > 0) throw new HarvesterLevelFormatException(fileName, problems);
        return data;
    }

    /// <summary>
    /// GetNames orders by value, so the slice drops the highest-valued crop type and level files
    /// cannot name it. A new crop must not take that last place.
    /// </summary>
    static readonly string[] CropNames = Enum.GetNames<CropDetector.CropType>()[..^1];

    /// <summary>
    /// Choice gets only names of the enum, Corn as the fallback included, so Enum.Parse has a valid
    /// name to work on.
    /// </summary>
    static CropDetector.CropType Crop(CheckedJson n) => Enum.Parse<CropDetector.CropType>(n.Choice(CropNames, nameof(CropDetector.CropType.Corn)));

    static GroundPose Pose(CheckedJson n)
    {
        if (!n.IsObject()) return default;
        n.OnlyFields("x", "z", "yaw");
        return new GroundPose(n.Get("x", true).Number(-500f, 500f, 0f), n.Get("z", true).Number(-500f, 500f, 0f), n.Get("yaw").Number(-360f, 360f, 0f));
    }

    /// <summary>
    /// Route points lie on the ground plane: y is set to 0 and is not a field of the file.
    /// </summary>
    static Vector3 Point(CheckedJson n)
    {
        if (!n.IsObject()) return default;
        n.OnlyFields("x", "z");
        return new Vector3(n.Get("x", true).Number(-500f, 500f, 0f), 0f, n.Get("z", true).Number(-500f, 500f, 0f));
    }

    static PlotData Plot(CheckedJson n)
    {
        // The placeholder is one counting block, so a malformed plot does not also set off Parse's
        // complaint about no counting blocks.
        if (!n.IsObject()) return new PlotData(CropDetector.CropType.Corn, 0, 0, 1, 1, true, false);
        n.OnlyFields("crop", "x", "z", "columns", "rows", "counts", "rival");
        // The largest plot is 64 by 96 blocks, 6144 in all. At 1.25 m spacing that is 80 by 120 m,
        // so with its centre at 400 its edges reach 440 in x and 460 in z, inside the 500 allowed
        // for poses and obstacles.
        return new PlotData(Crop(n.Get("crop", true)), n.Get("x", true).Number(-400f, 400f, 0f), n.Get("z", true).Number(-400f, 400f, 0f),
            n.Get("columns", true).Int(1, 64, 1), n.Get("rows", true).Int(1, 96, 1), n.Get("counts").Bool(false), n.Get("rival").Bool(false));
    }

    static readonly string[] ObstacleNames = Enum.GetNames<ObstacleKind>();

    static ObstacleData Obstacle(CheckedJson n)
    {
        if (!n.IsObject()) return new ObstacleData(ObstacleKind.rock, 0, 0, 1, 0);
        n.OnlyFields("kind", "x", "z", "size", "yaw");
        return new ObstacleData(Enum.Parse<ObstacleKind>(n.Get("kind", true).Choice(ObstacleNames, nameof(ObstacleKind.rock))),
            n.Get("x", true).Number(-500f, 500f, 0f), n.Get("z", true).Number(-500f, 500f, 0f), n.Get("size").Number(0.3f, 4f, 1f), n.Get("yaw").Number(-360f, 360f, 0f));
    }

    static OpponentData? Opponent(CheckedJson n)
    {
        if (!n.IsObject()) return null;
        n.OnlyFields("introduceAfter", "starts", "route", "speed");
        var starts = n.Get("starts", true).Items().ConvertAll(Pose).ToArray();
        var route = n.Get("route", true).Items().ConvertAll(Point).ToArray();
        if (n.Get("starts").Exists && starts.Length == 0) n.Get("starts").Report("must hold at least one start");
        // A loop needs two points to drive between; as with the starts, a missing list is not
        // reported again here.
        if (n.Get("route").Exists && route.Length < 2) n.Get("route").Report("must hold at least two points");
        return new OpponentData(n.Get("introduceAfter", true).Number(0f, 600f, 0f), starts, route, n.Get("speed").Number(1f, 10f, 3.5f));
    }

    /// <summary>Every level file of <paramref name="folder"/>: the ones that read, and the errors of the others (logged by the caller).</summary>
    public static (HarvesterLevelData?[] levels, List<HarvesterLevelFormatException> errors) ReadAll(string folder)
    {
        var levels = new HarvesterLevelData?[FileCount];
        var errors = new List<HarvesterLevelFormatException>();
        for (int n = 1; n <= FileCount; n++)
        {
            // A failed file leaves its slot null and the loop goes on, so one bad level does not
            // cost the others. Level n sits at index n - 1, and errors come in level order.
            try { levels[n - 1] = Read(folder, n); }
            catch (HarvesterLevelFormatException e) { errors.Add(e); }
        }
        return (levels, errors);
    }

    /// <summary>The default folder of the level files.</summary>
    public static string DefaultFolder => Path.Combine(Resources.ContentRoot, Folder);
}
