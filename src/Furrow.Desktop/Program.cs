/*
 * Runs the game from the command line and turns the outcome into an exit code. Main parses the
 * options, prepares the data folder, registers the scenes, checks scene, level and vehicle against
 * them, and then hands over to the window or to RunHeadless. RunHeadless steps a number of frames,
 * or passes to AutoplayHeadless when the scene has an autopilot mode. Bad arguments exit with 2,
 * and an unusable data folder or an autoplay run that isn't won with 1.
 */
using Furrow.Engine;
using Furrow.Game.Core;
using Furrow.Packages.Ads;
using Furrow.Testing;
using Furrow.Testing.Autopilot;

namespace Furrow.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var o = CommandLine.Parse(args, out string? error);
        if (o == null)
        {
            // No options and no error means that only the usage text was wanted, which counts as
            // success.
            if (error == null) { Console.WriteLine(CommandLine.Usage); return 0; }
            Console.Error.WriteLine("Furrow: " + error);
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }

        // Kept outside the try: when this returns false, the log and store have not been opened
        // and the folder lock is not held, so there is nothing to close.
        if (!Launch.PrepareData(o, out string? problem))
        {
            Console.Error.WriteLine(problem);
            return 1;
        }
        try
        {
            Launch.RegisterScenes();
            string scene = o.Scene ?? Launch.DefaultScene;
            if (!SceneManager.Exists(scene))
            {
                Console.Error.WriteLine($"Furrow: no scene named \"{scene}\"; known scenes: {KnownScenes()}");
                Console.Error.WriteLine(CommandLine.Usage);
                return 2;
            }
            // Needs the scene name checked first, because the limits come from that scene's mode.
            if ((Launch.LevelProblem(o) ?? Launch.VehicleProblem(o)) is { } rangeProblem)
            {
                Console.Error.WriteLine("Furrow: " + rangeProblem);
                return 2;
            }
            Launch.BeforeFirstScene(o);
            return o.Headless ? RunHeadless(o, scene) : GameWindow.Run(o, scene);
        }
        finally
        {
            PlayerPrefs.Close();
            Debug.OpenLogFile(null);
            // Released last, so another game can't take the folder while this one still has its
            // store or log open.
            DataFolderLock.Release();
        }
    }

    static int RunHeadless(LaunchOptions o, string scene)
    {
        // Autoplay in a scene without a mode of its own goes on below, where AfterFirstScene
        // attaches the default autopilot.
        if (o.Autoplay && AutopilotModes.For(scene) is { } mode) return AutoplayHeadless(o, mode);
        // Without a window the ad network answers on the frame clock, so a run plays the same every time.
        AdNetwork.Scheduler = HeadlessRunner.AdClock;
        HeadlessRunner.Run(scene, 0);
        Launch.AfterFirstScene(o);
        int frames = o.Frames ?? 0, ran = 0;
        // Started after the scene is built, so set-up cost is not spread over the frames.
        var stats = o.Stats ? HeadlessStats.Start() : default;
        // Without --frames no frame runs here; ran holds the real count when the game asks to quit
        // early.
        for (; ran < frames && !Application.quitRequested; ran++) HeadlessRunner.Frame();
        string active = SceneManager.GetActiveScene().name;
        if (o.Census) PrintCensus();
        Runtime.SendApplicationQuit();
        Console.Out.Flush();
        Console.Error.Flush();
        if (o.Stats) Console.WriteLine(stats.Line(ran));
        Console.WriteLine($"scene: {active} frames: {ran}");
        return 0;
    }

    /// <summary>Plays one level of the mode with its autopilot and says how it ended; exit 0 only on success.</summary>
    static int AutoplayHeadless(LaunchOptions o, IModeAutopilot mode)
    {
        AdNetwork.Scheduler = HeadlessRunner.AdClock;
        // Without --frames the autopilot gets a generous quarter of an hour of game time.
        float limit = o.Frames is { } frames ? frames * HeadlessRunner.FrameTime : 15 * 60f;
        var (line, won) = mode.RunHeadless(o.Level ?? 1, o.Vehicle ?? 0, limit);
        if (o.Census) PrintCensus();
        Runtime.SendApplicationQuit();
        Console.Out.Flush();
        Console.WriteLine(line);
        return won ? 0 : 1;
    }

    /// <summary>One "census: TYPE COUNT" line per component type on the active scene's objects (switched off ones too), by type name.</summary>
    static void PrintCensus()
    {
        var counts = new SortedDictionary<string, int>(StringComparer.Ordinal);
        var scene = SceneManager.GetActiveScene();
        var components = new List<Component>();
        Runtime.Walk(go =>
        {
            if (go.scene != scene) return true;
            components.Clear();
            go.GetComponents(components);
            // Counted by short type name, so types of the same name in different namespaces share
            // a line.
            foreach (var c in components) counts[c.GetType().Name] = counts.GetValueOrDefault(c.GetType().Name) + 1;
            return true;
        }, includeInactive: true);
        foreach (var (type, count) in counts) Console.WriteLine($"census: {type} {count}");
    }

    static string KnownScenes()
    {
        var names = new List<string>();
        for (int i = 0; i < SceneManager.sceneCountInBuildSettings; i++) names.Add("\"" + SceneManager.NameOfBuildIndex(i) + "\"");
        return names.Count == 0 ? "(none)" : string.Join(", ", names);
    }
}
