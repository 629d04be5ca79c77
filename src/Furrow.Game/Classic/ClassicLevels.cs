/*
 * Get serves a level from a cache, or loads its JSON text and hands it to Read, which checks the
 * fields and builds the record. Problems from loading and parsing gather in one list, and a single
 * entry is enough to log them all and swap the level for Fallback. Whichever record results is
 * cached, so a bad file is reported once and not read again until ResetStatics empties the cache.
 */
using System.Globalization;
using Furrow.Engine;
using Furrow.Game.Settings;

namespace Furrow.Game.Classic;

/// <summary>
/// Reads the ten older levels from Content/Classic/levelNN.json. A file that is missing or malformed is
/// reported with its name and field, and that level plays as a short parking drive so the set stays playable.
/// </summary>
public static class ClassicLevels
{
    public const string Folder = "Classic";
    public const int Count = 10;
    /// <summary>Heaps the planer must clear before the area counts as flat.</summary>
    public const int HeapsNeeded = Fieldwork.SandPlainerScript.HeapsForFlatArea + 1;

    static readonly string[] JobNames = Enum.GetNames<ClassicJob>();
    static readonly ClassicLevelData?[] Cache = new ClassicLevelData?[Count];

    /// <summary>
    /// Two digits at least: 7 gives level07.json and 10 gives level10.json.
    /// </summary>
    public static string FileName(int level) => "level" + level.ToString("00", CultureInfo.InvariantCulture) + ".json";

    /// <summary>Level <paramref name="level"/> (1 to 10; other numbers give level 1), read once per run.</summary>
    public static ClassicLevelData Get(int level)
    {
        // Must come before the cache lookup: 0 or 11 would index outside the array, and as 1 they
        // share slot 0 with the first level.
        if (level < 1 || level > Count) level = 1;
        if (Cache[level - 1] is { } cached) return cached;
        string relative = Path.Combine(Folder, FileName(level));
        var problems = new List<string>();
        string? text = null;
        try { text = Resources.LoadText(relative); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { problems.Add($"{relative} cannot be read: {e.Message}"); }
        // A null text without a recorded problem means no file was found; the count check keeps a
        // failed read from being reported a second time as missing.
        if (text == null && problems.Count == 0) problems.Add($"{relative} is missing from {Resources.ContentRoot}");
        var data = text != null ? Read(FileName(level), text, problems) : null;
        // Read can return a record and still have added problems, so a non-null result alone does
        // not make the level usable.
        if (data == null || problems.Count > 0)
        {
            foreach (var p in problems) Debug.LogError("Classic level " + p);
            data = Fallback(level);
        }
        return Cache[level - 1] = data;
    }

    /// <summary>Parses one level file; every problem is added to <paramref name="problems"/>, and then the result must not be used.</summary>
    public static ClassicLevelData? Read(string file, string text, List<string> problems)
    {
        if (CheckedJson.Parse(file, text, problems) is not { } root) return null;
        root.OnlyFields("level", "title", "brief", "earning", "time", "tractor", "steps", "sand");
        int level = root.Get("level", required: true).Int(1, Count, 1);
        string title = root.Get("title", required: true).Text(40, "Level " + level);
        string brief = root.Get("brief", required: true).Text(200, "");
        int earning = root.Get("earning", required: true).Int(0, 100000, 0);
        // Time is optional, so it is looked up without being required and becomes 300 seconds when
        // absent.
        float time = root.Get("time").Exists ? root.Get("time").Number(30f, 3600f, 300f) : 300f;
        var tractor = Spot(root.Get("tractor", required: true));
        var steps = new List<ClassicStep>();
        foreach (var item in root.Get("steps", required: true).Items())
        {
            item.OnlyFields("job", "x", "z", "yaw");
            // The accepted spellings are the enum's own member names, so renaming a ClassicJob
            // member changes what the level files must say.
            var job = Enum.Parse<ClassicJob>(item.Get("job", required: true).Choice(JobNames, nameof(ClassicJob.Parking)));
            steps.Add(new ClassicStep(job, Spot(item)));
        }
        if (steps.Count == 0) root.Get("steps").Report("needs at least one step");
        ClassicSandField? sand = null;
        var s = root.Get("sand");
        if (s.Exists)
        {
            s.OnlyFields("x", "z", "rows", "columns", "spacing");
            sand = new ClassicSandField(s.Get("x", required: true).Number(-70f, 70f, 0f), s.Get("z", required: true).Number(-70f, 70f, 0f),
                s.Get("rows", required: true).Int(1, 8, 3), s.Get("columns", required: true).Int(1, 20, 10), s.Get("spacing", required: true).Number(1.5f, 8f, 3f));
            // Rows times columns must reach HeapsNeeded, or the planer step could not be finished:
            // 3 rows of 10 give 30 heaps.
            if (sand.Count < HeapsNeeded) s.Report($"holds {sand.Count} heaps; the area is flat only after {HeapsNeeded}");
        }
        // Sand and a planer step must come together; either one without the other is reported.
        bool planer = steps.Exists(st => st.job == ClassicJob.Planer);
        if (planer && sand == null) root.Get("sand").Report("is needed by the planer step");
        if (!planer && sand != null) root.Get("sand").Report("is given but no step uses the planer");
        return new ClassicLevelData(level, title, brief, earning, time, tractor, steps.ToArray(), sand, file);
    }

    static ClassicSpot Spot(CheckedJson j)
        => new(j.Get("x", required: true).Number(-70f, 70f, 0f), j.Get("z", required: true).Number(-70f, 70f, 0f), j.Get("yaw").Exists ? j.Get("yaw").Number(-360f, 360f, 0f) : 0f);

    /// <summary>
    /// Pays nothing and needs no sand, since its only step is parking.
    /// </summary>
    static ClassicLevelData Fallback(int level)
        => new(level, "Level " + level, "Park the tractor in the shed.", 0, 300f, new ClassicSpot(0f, -12f, 0f),
            new[] { new ClassicStep(ClassicJob.Parking, new ClassicSpot(-22f, -4f, 0f)) }, null, FileName(level));

    internal static void ResetStatics() => Array.Clear(Cache);
}
