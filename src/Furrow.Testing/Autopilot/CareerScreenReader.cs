using Furrow.Engine;
using Furrow.Game.Career;

namespace Furrow.Testing.Autopilot;

/// <summary>
/// Reads a career level's screens the way a player does, for the tractor and the drone autopilots alike: it
/// tells the outcome from the result screens, lets a revive offer run out (there is no video to watch in a test
/// run), and presses the button of a panel or message card once it has been on screen for the reading time.
/// </summary>
internal sealed class CareerScreenReader : IDisposable
{
    /// <summary>Real seconds a panel stays on screen before its button is pressed.</summary>
    public float readSeconds = 0.6f;
    public TractorAutopilot.Outcome outcome;
    /// <summary>Why the level was lost, in the words <see cref="Read"/> was given.</summary>
    public string lossReason = "";

    float panelSeen = -1f;
    GameObject? panelWaitedFor;
    // Real seconds since the level began, summed frame by frame as the engine sums its own clock from a fresh
    // start. Waits measured on the process-wide clock depended on how long the process had run (its float loses
    // precision as it grows), so a level played on later did not play like a fresh one.
    float levelClock;
    LevelUnavailable? unavailable;
    // Set by every scene load: "Next" reloads the same scene for the next level, so its name can't tell.
    bool sceneLoaded = true;

    public CareerScreenReader() => SceneManager.sceneLoaded += OnSceneLoaded;

    /// <summary>Stops following scene loads (the pilot's OnDestroy).</summary>
    public void Dispose() => SceneManager.sceneLoaded -= OnSceneLoaded;

    void OnSceneLoaded(Scene scene) => sceneLoaded = true;

    /// <summary>True on the pilot's first frame in each newly loaded scene, a reload of the same scene included.</summary>
    public bool TakeSceneLoad()
    {
        bool loaded = sceneLoaded;
        sceneLoaded = false;
        return loaded;
    }

    /// <summary>Starts a level: called on the pilot's first frame in a newly loaded scene, before <see cref="Tick"/>.</summary>
    public void NewLevel()
    {
        outcome = TractorAutopilot.Outcome.Playing;
        lossReason = "";
        levelClock = 0f;
        panelSeen = -1f;
        panelWaitedFor = null;
        unavailable = EngineObject.FindObjectOfType<LevelUnavailable>();
    }

    /// <summary>Moves the level's clock on by this frame; once per frame, before <see cref="Read"/>.</summary>
    public void Tick() => levelClock += Time.unscaledDeltaTime;



    /// <summary>
    /// Looks at the screens: returns what the pilot is doing when a screen takes the frame (the pilot then lets go
    /// of the controls), or null when play goes on; message cards are closed on the way without taking the frame.
    /// </summary>
    public string? Read(CareerHudInput hudInput, LevelManager manager, bool continueAfterWin, Func<LevelManager.GameOverScenario, string> reasonOf)
    {
        var hud = hudInput.hud!;
        if (unavailable.IsAlive())
        {
            // A level whose file is damaged can't be played; it is lost at once rather than at the time limit.
            outcome = TractorAutopilot.Outcome.Lost;
            lossReason = unavailable!.problem;
            return "level unavailable";
        }
        if (hud.gameWinScreen.activeInHierarchy)
        {
            outcome = TractorAutopilot.Outcome.Won;
            if (continueAfterWin && Waited(hud.gameWinScreen)) Click(hud.winPrimary);
            return "won";
        }
        if (hud.gameOverScreen.activeInHierarchy)
        {
            if (outcome != TractorAutopilot.Outcome.Lost) lossReason = reasonOf(manager.gameOverScenario);
            outcome = TractorAutopilot.Outcome.Lost;
            return "lost";
        }
        if (hud.reviveScreen.activeInHierarchy)
        {
            if (outcome == TractorAutopilot.Outcome.Playing) lossReason = reasonOf(manager.gameOverScenario);
            return "waiting on the revive offer";
        }
        if (hud.damageScreen.activeInHierarchy)
        {
            outcome = TractorAutopilot.Outcome.Lost;
            lossReason = "worn out";
            return "worn out";
        }

        int modal = hudInput.ActiveModal(out var primary);
        if (modal >= 0)
        {
            var panel = primary != null ? primary.gameObject : null;
            if (hud.ratePanel.activeInHierarchy) panel = hud.ratePanel.transform.Find("Card/Later Button")?.gameObject;
            if (hud.pauseScreen.activeInHierarchy) panel = hud.pausePrimary.gameObject;
            if (panel != null && panel.activeInHierarchy && Waited(panel)) Click(panel.GetComponent<Button>());
            return "reading a panel";
        }
        // Message cards: read, then close; the driving goes on meanwhile.
        for (int n = 6; n < hud.messagePanels.Length; n++)
        {
            var card = hud.messagePanels[n];
            if (card != null && card.activeInHierarchy && hud.messageOk[n] is { } ok)
            {
                if (Waited(card)) Click(ok);
                break;
            }
        }
        return null;
    }

    /// <summary>True once <paramref name="panel"/> has been on screen for the reading time.</summary>
    bool Waited(GameObject panel)
    {
        if (panelWaitedFor != panel) { panelWaitedFor = panel; panelSeen = levelClock; return false; }
        return levelClock - panelSeen >= readSeconds;
    }

    void Click(Button? button)
    {
        panelWaitedFor = null;
        AutopilotInput.Click(button);
    }
}
