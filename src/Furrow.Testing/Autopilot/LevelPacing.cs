using Furrow.Engine;

namespace Furrow.Testing.Autopilot;

/// <summary>
/// An autopilot's sense of time and place: it notices every scene load (a reload of the same scene too), keeps a
/// clock that starts from zero with each level, and holds a panel on screen for the reading time before its
/// button is pressed.
/// </summary>
/// <remarks>
/// The clock is summed frame by frame rather than read from the engine's run-long clock: waits measured on that
/// clock depended on how long the process had been running (a float loses precision as it grows), so a level
/// played on after others did not play like one in a fresh process.
/// </remarks>
public sealed class LevelPacing : IDisposable
{
    /// <summary>Real seconds a panel stays on screen before its button is pressed.</summary>
    public float readSeconds;

    float panelSeen = -1f;
    GameObject? panelWaitedFor;
    // Set by every load: "Next" may reload the very scene that is running, so its name can't tell.
    bool sceneLoaded = true;
    readonly Behaviour pilot;

    /// <summary>
    /// The pacing of <paramref name="pilot"/>, which it also keeps updating after the objects of every scene
    /// loaded from now on, as a pilot put into a level already built does; every autopilot makes its own in its
    /// constructor.
    /// </summary>
    /// <remarks>
    /// A pilot kept across a load would otherwise update before the new scene's objects: an input it gives (a
    /// hint's button) would then be seen in the same frame rather than the next, so a level reached with "Next"
    /// played a frame apart from the same level started afresh.
    /// </remarks>
    public LevelPacing(Behaviour pilot, float readSeconds)
    {
        this.pilot = pilot;
        this.readSeconds = readSeconds;
        SceneManager.sceneLoaded += OnSceneLoaded;
    }

    /// <summary>Real seconds since the level (or scene) began.</summary>
    public float Clock { get; private set; }

    /// <summary>Stops following scene loads (the pilot's OnDestroy).</summary>
    public void Dispose() => SceneManager.sceneLoaded -= OnSceneLoaded;

    void OnSceneLoaded(Scene scene)
    {
        sceneLoaded = true;
        if (!pilot.enabled || !pilot.gameObject.activeInHierarchy) return;
        // Taken out of the update order and put back at its end.
        pilot.enabled = false;
        pilot.enabled = true;
    }

    /// <summary>True on the pilot's first frame in each newly loaded scene; the clock and the panel wait start afresh then.</summary>
    public bool TakeSceneLoad()
    {
        if (!sceneLoaded) return false;
        sceneLoaded = false;
        Restart();
        return true;
    }

    /// <summary>Starts the clock from zero and forgets the panel being read.</summary>
    public void Restart()
    {
        Clock = 0f;
        panelSeen = -1f;
        panelWaitedFor = null;
    }

    /// <summary>Moves the clock on by this frame; once per frame, before any <see cref="Waited"/>.</summary>
    public void Tick() => Clock += Time.unscaledDeltaTime;

    /// <summary>True once <paramref name="panel"/> has been on screen for the reading time.</summary>
    public bool Waited(GameObject panel)
    {
        if (panelWaitedFor != panel) { panelWaitedFor = panel; panelSeen = Clock; return false; }
        return Clock - panelSeen >= readSeconds;
    }

    /// <summary>Real seconds since the last click (or since the panel now read came up).</summary>
    public float SinceLastClick => Clock - panelSeen;

    /// <summary>Clicks <paramref name="control"/> as a player would; the next panel is read from the start.</summary>
    public bool Click(Selectable? control)
    {
        panelWaitedFor = null;
        panelSeen = Clock;
        return AutopilotInput.Click(control);
    }
}
