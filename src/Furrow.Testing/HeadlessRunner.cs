using Furrow.Engine;
using Furrow.Game.Core;
using Furrow.Game.Scenes;
using Furrow.Packages.Ads;

namespace Furrow.Testing;

/// <summary>The headless frame loop shared by tests, the bench and the desktop's --headless mode.</summary>
public static class HeadlessRunner
{
    /// <summary>Fixed frame time of headless runs (60 frames per second).</summary>
    public const float FrameTime = 1f / 60f;

    /// <summary>
    /// Starts <paramref name="sceneName"/> and runs <paramref name="frames"/> fixed frames (fewer if the game asks
    /// to quit); returns the name of the scene active at the end. The caller has chosen the data folder and opened
    /// the store. An unknown scene name throws <see cref="ArgumentException"/> naming the known scenes.
    /// </summary>
    public static string Run(string sceneName, int frames, float frameTime = FrameTime)
    {
        ArgumentNullException.ThrowIfNull(sceneName);
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        if (!(frameTime > 0)) throw new ArgumentOutOfRangeException(nameof(frameTime), "frame time must be positive");
        GameScenes.RegisterAll();
        Load(sceneName);
        for (int i = 0; i < frames && !Application.quitRequested; i++) Frame(frameTime);
        return SceneManager.GetActiveScene().name;
    }

    /// <summary>
    /// The ad network of a headless run answers on the frame clock instead of a worker thread, so a load takes
    /// the same number of frames in every run.
    /// </summary>
    public static ManualAdScheduler AdClock { get; private set; } = new();

    /// <summary>One fixed frame, with the ad network's clock moved on by the same time.</summary>
    public static void Frame(float frameTime = FrameTime)
    {
        Runtime.Frame(frameTime);
        // A test that installed a scheduler of its own drives it itself.
        if (ReferenceEquals(AdNetwork.Scheduler, AdClock)) AdClock.Advance(frameTime);
    }

    /// <summary>Loads a registered scene at once, with a clear error for an unknown name.</summary>
    internal static void Load(string sceneName)
    {
        if (!SceneManager.Exists(sceneName))
            throw new ArgumentException($"No scene named \"{sceneName}\"; known scenes: {KnownScenes()}", nameof(sceneName));
        SceneManager.LoadImmediately(sceneName);
    }

    internal static string KnownScenes()
    {
        int n = SceneManager.sceneCountInBuildSettings;
        if (n == 0) return "(none registered)";
        var names = new string[n];
        for (int i = 0; i < n; i++) names[i] = "\"" + SceneManager.NameOfBuildIndex(i) + "\"";
        return string.Join(", ", names);
    }

    /// <summary>
    /// Puts the engine and the game's statics back to a fresh start, as a new process would have them, and hands
    /// the ad network a fresh frame clock.
    /// </summary>
    public static void ResetRun()
    {
        // Booted first, so the reset covers the game's statics even before the first scene of the process.
        GameBoot.Boot();
        Runtime.Reset();
        AdClock = new ManualAdScheduler();
        AdNetwork.Scheduler = AdClock;
    }
}
