/*
 * Turns the command-line arguments into one immutable set of launch options and refuses
 * combinations that make no sense together. Parse walks the arguments once, replacing the options
 * record with a changed copy for each flag, then checks the finished set as a whole, because flags
 * may come in either order. Number and size helpers do the range checks, and the last check reads
 * the disk to see that a picture's folder exists. The usage text is built separately from the
 * autopilot's mode table, so its level and vehicle ranges follow that table without edits here.
 */
using System.Globalization;
using Furrow.Testing.Autopilot;

namespace Furrow.Desktop;

/// <summary>What the command line asked for.</summary>
internal sealed record LaunchOptions
{
    /// <summary>
    /// Null here, as in the other nullable options, means the flag was not given. The pair checks
    /// in Parse rely on that, and it keeps zero usable as a real value, as in --vehicle 0 or
    /// --frames 0.
    /// </summary>
    public string? Scene { get; init; }
    public int? Level { get; init; }
    public int? Vehicle { get; init; }
    public bool Headless { get; init; }
    /// <summary>
    /// Parse accepts this only together with Headless. A headless run may leave it null when
    /// Autoplay is on.
    /// </summary>
    public int? Frames { get; init; }
    public bool Autoplay { get; init; }
    /// <summary>Print how many of each component type the active scene holds before the last line.</summary>
    public bool Census { get; init; }
    public string? Screenshot { get; init; }
    /// <summary>
    /// Non-null exactly when Screenshot is, in options returned by Parse, since it refuses either
    /// one alone.
    /// </summary>
    public float? ScreenshotAt { get; init; }
    /// <summary>
    /// Kept as typed: Parse refuses an empty value but doesn't check that the folder exists.
    /// </summary>
    public string? DataDir { get; init; }
    /// <summary>
    /// Width and Height carry defaults instead of null, so a reader can't tell a run without --size
    /// from one with --size 1280x720.
    /// </summary>
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    /// <summary>Print where the frame time went when the run ends.</summary>
    public bool Stats { get; init; }
    /// <summary>Start with the frame-figures overlay (F3) shown.</summary>
    public bool Overlay { get; init; }
    /// <summary>The size the window is resized to mid-run, to watch the layouts follow; null keeps it.</summary>
    public (int Width, int Height)? ResizeTo { get; init; }
    /// <summary>Seconds of game time before <see cref="ResizeTo"/> is applied.</summary>
    public float? ResizeAt { get; init; }
    /// <summary>Seconds to measure render speed for (bench only, not in the usage text).</summary>
    public float? BenchRender { get; init; }
    /// <summary>
    /// With <see cref="BenchRender"/> and an autopilot: frames measured for allocation once it is at its steady work
    /// (bench only, not in the usage text).
    /// </summary>
    public int? BenchWorkAlloc { get; init; }
    /// <summary>A menu screen to open on the first frame (for pictures of it).</summary>
    public string? Open { get; init; }
}

/// <summary>Parses and checks the flags; a bad one gives a message for the usage text.</summary>
internal static class CommandLine
{
    /// <summary>The usage text; the level and vehicle ranges come from the modes' own table, the one the launch checks.</summary>
    public static string Usage =>
        "usage: Furrow [options]\n" +
        "  --scene NAME            start in the named scene (default: the first scene)\n" +
        "  --level N               level number to play, by scene:\n" +
        "                          " + LevelRanges() + "\n" +
        "  --vehicle N             vehicle index to use, by scene (any other scene: the career's tractor):\n" +
        "                          " + VehicleRanges() + "\n" +
        "  --headless --frames N   run N frames of 1/60 s without a window, then exit\n" +
        "                          (with --autoplay in a level scene: play the level, frames cap the run)\n" +
        "  --autoplay              let the autopilot play\n" +
        "  --census                with --headless: list the active scene's components by type before the last line\n" +
        "  --screenshot FILE --at SECONDS\n" +
        "                          save a PNG after SECONDS of game time, then exit\n" +
        "  --data-dir DIR          keep data, settings and logs in DIR (also FURROW_DATA_DIR)\n" +
        "  --open SCREEN[/PART]\n" +
        "                          in the main menu: open a screen first (ModeSelection, Settings, TractorSelection,\n" +
        "                          DroneSelection, ...), then open a drop-down in it (Settings/Card/UiScale)\n" +
        "                          or press a button in it (MainMenuPanel/Chest)\n" +
        "  --size WxH              window size in pixels (default 1280x720)\n" +
        "  --resize WxH --resize-at SECONDS\n" +
        "                          resize the window to WxH after SECONDS of game time\n" +
        "  --stats                 print frame time, CPU time, draw calls and allocation when the run ends\n" +
        "  --overlay               start with the frame figures shown (F3 toggles them)\n" +
        "  --help                  show this text";

    /// <summary>"Env2 1-11, DroneEnv3 1-11, ...": each mode's levels; a mode without levels says so.</summary>
    static string LevelRanges()
    {
        var parts = new List<string>();
        // Levels count from 1, so a LevelCount of 11 prints " 1-11" and a count of 0 prints "
        // none".
        foreach (var mode in AutopilotModes.Every)
            parts.Add(SceneLabel(mode.Scene) + (mode.LevelCount > 0 ? " 1-" + mode.LevelCount.ToString(CultureInfo.InvariantCulture) : " none"));
        return string.Join(", ", parts);
    }

    /// <summary>"Env2 tractor 0-2, ...": each mode's vehicles by kind.</summary>
    static string VehicleRanges()
    {
        var parts = new List<string>();
        foreach (var mode in AutopilotModes.Every)
        {
            // Vehicles are indexed from 0, so the last index is one below the count: 3 vehicles
            // print "0-2", and a single one prints just "0".
            string range = mode.VehicleCount > 1 ? "0-" + (mode.VehicleCount - 1).ToString(CultureInfo.InvariantCulture) : "0";
            parts.Add(SceneLabel(mode.Scene) + " " + mode.VehicleKind + " " + range);
        }
        return string.Join(", ", parts);
    }

    /// <summary>
    /// A scene name with a space is shown in quotes because it must be typed that way to reach the
    /// parser as one argument.
    /// </summary>
    static string SceneLabel(string scene) => scene.Contains(' ', StringComparison.Ordinal) ? "\"" + scene + "\"" : scene;

    /// <summary>Returns the options, or null with <paramref name="error"/> set (null error and null options: help asked).</summary>
    public static LaunchOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        var o = new LaunchOptions();
        // The index also moves inside Value(), which consumes the argument after a flag. A flag
        // given twice is not an error: the later value replaces the earlier one.
        for (int i = 0; i < args.Count; i++)
        {
            string flag = args[i];
            string? Value()
            {
                // An argument starting with two dashes is left for the next pass, so "--scene
                // --level 3" reports a missing scene name instead of taking "--level" as the name.
                // A single dash is still taken as a value, so "--vehicle -1" gets as far as the
                // range check and fails there.
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                return null;
            }
            switch (flag)
            {
                case "--help" or "-h":
                    // Error is still null here, which is how the caller tells help from a mistake.
                    // Arguments after it are not looked at, but a bad one before it has already
                    // returned its own message.
                    return null;
                case "--scene":
                    // The pattern fails for a missing value and for an empty string alike, so
                    // Scene is either null or has text. Whether such a scene exists is not checked
                    // here.
                    if (Value() is not { Length: > 0 } scene) { error = "--scene needs a scene name"; return null; }
                    o = o with { Scene = scene };
                    break;
                case "--level":
                    // The upper bound of 999 is only a coarse limit. The level count of the chosen
                    // scene is not consulted here, so a number beyond it still parses.
                    if (!TryInt(Value(), 1, 999, out int level)) { error = "--level needs a whole number from 1"; return null; }
                    o = o with { Level = level };
                    break;
                case "--vehicle":
                    if (!TryInt(Value(), 0, 99, out int vehicle)) { error = "--vehicle needs a whole number from 0"; return null; }
                    o = o with { Vehicle = vehicle };
                    break;
                case "--headless":
                    o = o with { Headless = true };
                    break;
                case "--frames":
                    if (!TryInt(Value(), 0, 100_000_000, out int frames)) { error = "--frames needs a whole number from 0"; return null; }
                    o = o with { Frames = frames };
                    break;
                case "--autoplay":
                    o = o with { Autoplay = true };
                    break;
                case "--census":
                    o = o with { Census = true };
                    break;
                case "--screenshot":
                    if (Value() is not { Length: > 0 } file) { error = "--screenshot needs a file name"; return null; }
                    o = o with { Screenshot = file };
                    break;
                case "--at":
                    if (!TryFloat(Value(), 0f, 3600f, out float at)) { error = "--at needs seconds from 0 to 3600"; return null; }
                    o = o with { ScreenshotAt = at };
                    break;
                case "--data-dir":
                    if (Value() is not { Length: > 0 } dir) { error = "--data-dir needs a folder"; return null; }
                    o = o with { DataDir = dir };
                    break;
                case "--size":
                    if (!TrySize(Value(), out int w, out int h)) { error = "--size needs WIDTHxHEIGHT, each from 320 to 7680 (e.g. 1280x720)"; return null; }
                    o = o with { Width = w, Height = h };
                    break;
                case "--open":
                    if (Value() is not { Length: > 0 } screen) { error = "--open needs a menu screen name"; return null; }
                    o = o with { Open = screen };
                    break;
                case "--resize":
                    if (!TrySize(Value(), out int rw, out int rh)) { error = "--resize needs WIDTHxHEIGHT, each from 320 to 7680 (e.g. 1024x768)"; return null; }
                    o = o with { ResizeTo = (rw, rh) };
                    break;
                case "--resize-at":
                    if (!TryFloat(Value(), 0f, 3600f, out float resizeAt)) { error = "--resize-at needs seconds from 0 to 3600"; return null; }
                    o = o with { ResizeAt = resizeAt };
                    break;
                case "--stats":
                    o = o with { Stats = true };
                    break;
                case "--overlay":
                    o = o with { Overlay = true };
                    break;
                case "--bench-render":
                    if (!TryFloat(Value(), 0.5f, 600f, out float secs)) { error = "--bench-render needs seconds from 0.5 to 600"; return null; }
                    o = o with { BenchRender = secs };
                    break;
                case "--bench-work-alloc":
                    if (!TryInt(Value(), 1, 1_000_000, out int workFrames)) { error = "--bench-work-alloc needs a whole number of frames from 1"; return null; }
                    o = o with { BenchWorkAlloc = workFrames };
                    break;
                default:
                    // Stray values end up here too: an unquoted "--scene Main Menu" takes "Main"
                    // as the scene and then stops at 'Menu'.
                    error = $"unknown option '{flag}'";
                    return null;
            }
        }

        // Only the first failing rule is reported, so the order decides the message: "--headless
        // --frames 10 --screenshot a.png" is told that headless draws nothing, not that --at is
        // missing. The paired flags compare two null tests, which differ exactly when one flag is
        // present without the other. The folder check comes last, so the disk is touched only when
        // the flags already agree.
        if (o.Headless && o.Frames == null && !o.Autoplay) error = "--headless needs --frames N (or --autoplay)";
        else if (o.Frames != null && !o.Headless) error = "--frames goes with --headless";
        else if (o.Census && !o.Headless) error = "--census goes with --headless";
        else if (o.Headless && (o.Screenshot != null || o.BenchRender != null)) error = "--headless draws nothing, so it can't take --screenshot or --bench-render";
        else if ((o.Screenshot == null) != (o.ScreenshotAt == null)) error = "--screenshot FILE and --at SECONDS go together";
        else if ((o.ResizeTo == null) != (o.ResizeAt == null)) error = "--resize WxH and --resize-at SECONDS go together";
        else if (o.Headless && o.ResizeTo != null) error = "--headless has no window to resize";
        else if (o.Screenshot != null && o.BenchRender != null) error = "--screenshot and --bench-render can't be combined";
        else if (o.BenchWorkAlloc != null && (o.BenchRender == null || !o.Autoplay)) error = "--bench-work-alloc goes with --bench-render and --autoplay";
        else if (o.Screenshot != null && ScreenshotFolderProblem(o.Screenshot) is { } folderProblem) error = folderProblem;
        // A failed combination check drops the whole set, so a caller never gets options along
        // with an error.
        return error == null ? o : null;
    }

    /// <summary>Why the picture can't be written at <paramref name="file"/>: its folder must already exist.</summary>
    static string? ScreenshotFolderProblem(string file)
    {
        string full;
        // Resolves a relative name against the current directory, so a bare "shot.png" is checked
        // against the folder the game was started from. A malformed path throws here and becomes a
        // usage message instead of ending the launch with an exception.
        try { full = Path.GetFullPath(file); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"--screenshot {file} is not a usable file name ({e.Message})";
        }
        string folder = Path.GetDirectoryName(full) ?? "";
        // This has to be tested before the parent folder: an existing folder usually has an
        // existing parent, so naming one would otherwise pass as a file name.
        if (Directory.Exists(full)) return $"--screenshot {file} is a folder; give a file name such as {Path.Combine(file, "shot.png")}";
        return Directory.Exists(folder) ? null : $"--screenshot: the folder {folder} does not exist (the picture is written only into an existing folder)";
    }

    /// <summary>
    /// Null, which Value() gives for a missing argument, fails to parse, so callers need no test of
    /// their own. Both bounds are inclusive. On false, value may still hold the out-of-range number
    /// and must not be used.
    /// </summary>
    static bool TryInt(string? s, int min, int max, out int value)
        => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out value) && value >= min && value <= max;

    /// <summary>
    /// The invariant culture makes "1.5" mean one and a half whatever the system's language.
    /// Exponents such as "1e2" are accepted, while "NaN" and infinities parse but are then refused.
    /// </summary>
    static bool TryFloat(string? s, float min, float max, out float value)
        => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value) && value >= min && value <= max;

    /// <summary>
    /// Both outputs are set to 0 first because the &amp;&amp; chain may stop before either TryInt
    /// call has assigned them.
    /// </summary>
    static bool TrySize(string? s, out int w, out int h)
    {
        w = h = 0;
        if (s == null) return false;
        // For "1280x720" the separator is at index 4, giving "1280" and "720". The x > 0 test
        // refuses text with no separator (-1) and text with nothing before it (0), before either
        // slice is taken. A second separator, as in "1x2x3", stays in the height part and fails to
        // parse.
        int x = s.IndexOfAny(['x', 'X']);
        return x > 0 && TryInt(s[..x], 320, 7680, out w) && TryInt(s[(x + 1)..], 240, 4320, out h);
    }
}
