namespace Furrow.Engine;

/// <summary>
/// The one list of process-wide state that <see cref="Runtime.Reset"/> puts back to a fresh start: the engine's
/// own parts first, then what packages and the game register (the game at boot). Main thread only.
/// </summary>
public static class RunReset
{
    readonly record struct Entry(string owner, Action reset);

    // Written out in full, in the order they run: a part of the engine with per-run state is added here, or it
    // keeps that state from one run into the next.
    static readonly List<Entry> Entries = new()
    {
        new("Physics", PhysicsWorld.ResetRun),
        new("NavMesh", NavMesh.ResetRun),
        new("Audio", AudioEngine.ResetRun),
        new("UI and input", UiSystem.ResetRun),
        new("RenderSettings", RenderSettings.ResetToDefaults),
        new("Lifecycle", Lifecycle.Reset),
        new("UpdateLists", UpdateLists.Reset),
        new("Routines", Routines.Reset),
        new("Invoker", Invoker.Reset),
        new("SceneManager", SceneManager.Reset),
        new("Resources", Resources.Reset),
        new("Time", Time.Reset),
        new("Runtime", Runtime.ResetFrameLoop),
        new("Application", Application.ResetRun),
    };

    /// <summary>
    /// Adds <paramref name="reset"/> to run at every later reset, after everything listed before it. Adding the same
    /// method again does nothing, so a registration may sit on a path that runs more than once.
    /// </summary>
    public static void Register(string owner, Action reset)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(owner);
        ArgumentNullException.ThrowIfNull(reset);
        foreach (var e in Entries)
            if (e.reset == reset) return;
        Entries.Add(new Entry(owner, reset));
    }

    /// <summary>Who has a reset listed, in the order they run.</summary>
    public static IEnumerable<string> Owners
    {
        get { foreach (var e in Entries) yield return e.owner; }
    }

    /// <summary>Runs every reset in order; one that throws is logged with its owner and the rest still run.</summary>
    internal static void RunAll()
    {
        // By index: a reset that touches a type for the first time may register that type's reset on the way.
        for (int i = 0; i < Entries.Count; i++)
        {
            try { Entries[i].reset(); }
            catch (Exception e) { Debug.LogException(e, "Resetting " + Entries[i].owner); }
        }
    }
}
