/*
 * Holds references to the harvester HUD's canvases, buttons, labels and panels. Every field is
 * null until the HUD's builder assigns it, whatever its non-nullable type says, and
 * HarvesterHudInput uses the ones it needs without null checks from its Start on.
 */
using Furrow.Engine;
using Furrow.Game.Career;
using Furrow.Game.Core;

namespace Furrow.Game.Harvester;

/// <summary>The harvester HUD's parts that the scene, its input and the autopilot reach.</summary>
public sealed class HarvesterHudRefs
{
    public Canvas hud = null!, panels = null!, joystickCanvas = null!;
    public GameObject vehicleControl = null!, buttonclick = null!, taskCompleteSound = null!;
    public GameObject raceBtn = null!, brakeBtn = null!, joystick = null!;
    /// <summary>
    /// Steers only while it is active and joystickCanvas is enabled; a held pedal overrides its
    /// vertical part.
    /// </summary>
    public Packages.Joystick.Joystick joystickLogic = null!;
    public Slider progressSlider = null!;
    public Text progressLabel = null!, wagonCount = null!;
    public GameObject pauseBtn = null!;
    public TutorialScreen tutorial = null!;
    /// <summary>The opening message panel and its button.</summary>
    public GameObject messagePanel = null!;
    public Button messageOk = null!;
    public GameObject gameWinScreen = null!, gameOverScreen = null!, reviveScreen = null!, pauseScreen = null!, loadingScreen = null!, ratePanel = null!;
    public Button winNext = null!, winRestart = null!, winMenu = null!, gameOverRestart = null!, pauseResume = null!, rateButton = null!, rateLater = null!;
    public UIFader fader = null!;
}
