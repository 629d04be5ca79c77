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
    public TractorAutopilot.Outcome outcome;
    /// <summary>Why the level was lost, in the words <see cref="Read"/> was given.</summary>
    public string lossReason = "";

    readonly LevelPacing pacing;
    LevelUnavailable? unavailable;

    /// <summary>The screens as <paramref name="pilot"/> reads them; its pacing follows the scene loads (see <see cref="LevelPacing"/>).</summary>
    public CareerScreenReader(Behaviour pilot) => pacing = new(pilot, 0.6f);

    /// <summary>Real seconds a panel stays on screen before its button is pressed.</summary>
    public float readSeconds { get => pacing.readSeconds; set => pacing.readSeconds = value; }

    /// <summary>Stops following scene loads (the pilot's OnDestroy).</summary>
    public void Dispose() => pacing.Dispose();

    /// <summary>True on the pilot's first frame in each newly loaded scene, a reload of the same scene included.</summary>
    public bool TakeSceneLoad() => pacing.TakeSceneLoad();

    /// <summary>Starts a level: called on the pilot's first frame in a newly loaded scene, before <see cref="Tick"/>.</summary>
    public void NewLevel()
    {
        outcome = TractorAutopilot.Outcome.Playing;
        lossReason = "";
        pacing.Restart();
        unavailable = EngineObject.FindObjectOfType<LevelUnavailable>();
    }

    /// <summary>Moves the level's clock on by this frame; once per frame, before <see cref="Read"/>.</summary>
    public void Tick() => pacing.Tick();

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

    bool Waited(GameObject panel) => pacing.Waited(panel);

    void Click(Button? button) => pacing.Click(button);
}
