/*
 * Holds references through which the HUD's components reach its objects. CareerHudInput copies the
 * modal panels and their first buttons in Start, so they must be set before that and a later
 * change goes unseen, while arrows, tool buttons and message cards are read here afresh. The null!
 * initialisers only quiet the compiler: a field left unset is null at run time.
 */
using Furrow.Engine;
using Furrow.Game.Career.Navigation;
using Furrow.Game.Core;
using Furrow.Game.Garage;

namespace Furrow.Game.Career;

/// <summary>The parts of a career level's HUD that the level's components are wired to; the HUD builder fills it in.</summary>
public sealed class CareerHudRefs
{
    public Canvas hud = null!, panels = null!, top = null!;
    public UIFader fader = null!;
    public GameObject vehicleControl = null!, tpControl = null!;
    public GameObject joystick = null!, joyStickArrow = null!;
    public Packages.Joystick.Joystick joystickLogic = null!;
    public GameObject raceBtn = null!, raceBtnArrow = null!, brakeBtn = null!, brakeBtnArrow = null!;
    /// <summary>
    /// While time is frozen, steering past half way toward a side whose arrow is active sets the
    /// time scale back to 1.
    /// </summary>
    public GameObject leftBtn = null!, leftBtnArrow = null!, rightBtn = null!, rightBtnArrow = null!;
    public GameObject pauseBtn = null!, attachToolBtn = null!, deAttachToolBtn = null!;
    public Slider progressSlider = null!, healthSlider = null!, fuelSlider = null!;
    public GameObject currentCropObj = null!;
    public Image currentCrop = null!;
    public Text cropText = null!;
    public TutorialScreen tutorial = null!;
    /// <summary>The message panels by message number (0, 6, 8, 10 are used; the rest are empty).</summary>
    public GameObject?[] messagePanels = new GameObject?[11];
    /// <summary>
    /// Shares its index with messagePanels: Interact tries 10, 8, then 6, and skips a panel whose
    /// entry is null.
    /// </summary>
    public Button?[] messageOk = new Button?[11];
    public GameObject loadingScreen = null!, gameWinScreen = null!, gameOverScreen = null!, reviveScreen = null!;
    public GameObject pauseScreen = null!, ratePanel = null!, damageScreen = null!, healthPanel = null!, winLoading = null!;
    /// <summary>
    /// openingPrimary pairs with messagePanels[0], which CareerHudInput treats as a modal, not as a
    /// message card.
    /// </summary>
    public Button pausePrimary = null!, winPrimary = null!, gameOverPrimary = null!, revivePrimary = null!, ratePrimary = null!, damagePrimary = null!, openingPrimary = null!;
    public Timer timer = null!;
    public TimeToLive hint = null!;
    public PrintInstruction instruction = null!;
    public GameObject buttonclick = null!;
    public GameObject taskCompleteSound = null!;
    public VideoForTrialReward trial = null!;
    public Text progressLabel = null!;
    /// <summary>The panel behind the task bar.</summary>
    public GameObject taskPanel = null!;
}
