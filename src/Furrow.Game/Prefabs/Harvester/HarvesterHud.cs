/*
 * Assembles the whole screen interface of one harvest level from code and returns it as a
 * HarvesterHudRefs, the single object that the private builders share. Build creates the canvases
 * first, then runs the builders in turn; each stores its objects in the refs, and Results reads
 * back what Controls stored, so the order of calls matters. Input leaves by three routes: pause
 * and rate go to the mode manager, the win and game-over buttons go to a component on their own
 * panel, and the pedals carry a DriveButton. A null level is accepted throughout and gives a corn
 * icon, a reward of 0 and no level title.
 */
using System.Globalization;
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Career;
using Furrow.Game.Core;
using Furrow.Game.Harvester;
using Furrow.Game.Prefabs.Hud;
using Furrow.Game.UI;
using static Furrow.Game.Prefabs.Hud.HudKit;

namespace Furrow.Game.Prefabs.Harvester;

/// <summary>
/// Builds the harvester mode's HUD in the game's one style: level card, harvest bar and wagon count, pause, the
/// on-screen joystick and pedals with their key hints, the opening message, and the win, game-over, pause, rate
/// and loading panels, with the fader on top.
/// </summary>
public static class HarvesterHud
{
    /// <summary>
    /// Shared by the ribbons and buttons: green for going on, amber for replaying, red for the
    /// wreck.
    /// </summary>
    static readonly Color Amber = UiTheme.WheatDark, Green = UiTheme.DeepGreen, Red = UiTheme.BarnRed;

    /// <summary>Builds the HUD for <paramref name="level"/>; buttons reach the manager through <paramref name="manager"/>.</summary>
    public static HarvesterHudRefs Build(HarvesterLevelData? level, int levelNum, Func<IOModeManager?> manager)
    {
        // The canvases come first because every builder parents its objects to one of them. The
        // numbers set the stacking: joystick (1) over HUD (0), panels (10) over both, so an open
        // card covers the driving controls.
        var r = new HarvesterHudRefs
        {
            hud = UiFactory.CreateCanvas("HUD Canvas", 0),
            joystickCanvas = UiFactory.CreateCanvas("Joystick Canvas", 1),
            panels = UiFactory.CreateCanvas("Panel Canvas", 10),
        };
        // Kept in a local and not in the refs, since only the fader goes on it; callers reach the
        // fader through r.fader.
        var top = UiFactory.CreateCanvas("Fader Canvas", 100);
        (r.buttonclick, r.taskCompleteSound) = LevelHudPanels.Sounds();

        TopBar(r, level, levelNum, manager);
        // Must run before Results, which hands r.vehicleControl to the pause screen's
        // HideWhileOpen and would otherwise pass it null.
        Controls(r);
        Message(r, level);
        Results(r, manager);
        // Runs after Results so that the loading screen becomes the last child of the panel canvas
        // and is drawn over every other panel, including the win overlay that Results moves to the
        // end.
        Loading(r, level, levelNum);
        r.fader = Fader(top);
        return r;
    }

    /// <summary>
    /// Fills the top of the HUD canvas, below the banner's slot. The two pills on the left are
    /// stacked by hand: their offsets, -96 and -152, are 56 apart, which is the pill height of 48
    /// plus a gap of 8. A change to one height means moving the other pill.
    /// </summary>
    static void TopBar(HarvesterHudRefs r, HarvesterLevelData? level, int levelNum, Func<IOModeManager?> manager)
    {
        var root = BelowBanner(r.hud.transform);
        LevelCard(root, "HARVEST · LEVEL " + levelNum.ToString(CultureInfo.InvariantCulture), level?.title);

        var pill = Pill(root, "Harvest Pill", V(0, 1), V(330, 48), V(16, -96));
        // Made before the bar because FieldProgress takes the label as an argument.
        r.progressLabel = Label(pill.transform, "Harvest Label", "0%", 18, V(0, 0.5f), V(104, 30), V(226, 0), TextAnchor.MiddleLeft, UiTheme.Cream);
        var bar = FieldProgress(pill.transform, "Harvest Progress", r.progressLabel);
        // The left-hand pivot makes the bar run from x = 16 to 216, leaving 10 units before the
        // label at 226.
        At((RectTransform)bar.transform, V(0, 0.5f), V(200, 26), V(16, 0), V(0, 0.5f));
        r.progressSlider = bar;
        // Only the bar starts hidden. The label is a child of the pill, not of the bar, so "0%"
        // shows until the bar is switched on through r.progressSlider.
        bar.gameObject.SetActive(false);

        var wagons = Pill(root, "Wagon Pill", V(0, 1), V(200, 48), V(16, -152));
        Icon(wagons.transform, "Wagon Icon", HarvesterIcons.Crop(level?.icon ?? CropDetector.CropType.Corn), V(0, 0.5f), V(36, 36), V(10, 0));
        r.wagonCount = Label(wagons.transform, "Wagon Count", "WAGONS 0", 18, V(0, 0.5f), V(140, 30), V(54, 0), TextAnchor.MiddleLeft, UiTheme.Cream);
        wagons.gameObject.AddComponent<WagonCounter>().label = r.wagonCount;

        var pause = RoundButton(root, "Pause Button", HudIcons.Pause, 64, V(1, 1), V(-16, -16));
        // The manager is looked up at the moment of the click, not while the HUD is built, so the
        // HUD can be built before a manager exists. A click that finds none does nothing.
        pause.onClick.AddListener(() => manager()?.ButtonPressed("Pause"));
        // The key hint hangs under the button, so it goes when the button does (at the end of a level).
        Label(pause.transform, "Pause Key", "Esc", 14, V(0.5f, 0), V(64, 18), V(0, -22), TextAnchor.MiddleCenter, new Color(1, 1, 1, 0.8f));
        r.pauseBtn = pause.gameObject;
    }

    /// <summary>
    /// Builds the driving controls in two halves on two canvases: the stick on the joystick canvas,
    /// and the pedals, control switcher and speedometer on the HUD canvas. Each half has its own
    /// parent object, so the two can be switched separately.
    /// </summary>
    static void Controls(HarvesterHudRefs r)
    {
        // The joystick steers and drives; on its own canvas, switched on only while the combine may move, and shown
        // with the pedals when the joystick layout is the one chosen.
        var stickGroup = UiFactory.CreateRect("Joystick Layout", r.joystickCanvas.transform);
        UiFactory.Stretch(stickGroup);
        stickGroup.gameObject.SetActive(false);
        var stick = UiFactory.CreatePanel(stickGroup, "Joystick", ButtonBase, 95f);
        At(stick.rectTransform, V(0, 0), V(200, 200), V(48, 48));
        var ring = UiFactory.CreatePanel(stick.transform, "Ring", GlassLight, 90f);
        // The ring and the knob lie over the stick panel; without this, and the same line for the
        // knob, they would take the touches meant for the Joystick component on the panel beneath.
        ring.raycastTarget = false;
        UiFactory.Stretch(ring.rectTransform, 6f);
        var knob = UiFactory.CreatePanel(stick.transform, "Knob", new Color(0.98f, 0.95f, 0.86f, 0.95f), 38f);
        knob.raycastTarget = false;
        At(knob.rectTransform, V(0.5f, 0.5f), V(76, 76), Vector2.Zero);
        var logic = stick.gameObject.AddComponent<Packages.Joystick.Joystick>();
        logic.radius = 75f;
        var view = stick.gameObject.AddComponent<JoystickView>();
        view.joystick = logic;
        view.knob = knob.rectTransform;
        r.joystick = stick.gameObject;
        r.joystickLogic = logic;
        Label(stickGroup, "Steer Hint", "W A S D / arrows · left stick", 15, V(0, 0), V(300, 20), V(24, 20), TextAnchor.MiddleLeft, new Color(1, 1, 1, 0.8f));

        var group = UiFactory.CreateRect("Vehicle Controls", r.hud.transform);
        UiFactory.Stretch(group);
        r.vehicleControl = group.gameObject;
        var pedals = UiFactory.CreateRect("joystickControl", group);
        UiFactory.Stretch(pedals);
        // Hiding the pedals can't hide the stick through the hierarchy, because the stick hangs
        // from another canvas. This component is given the stick group as its target to tie the
        // two together.
        pedals.gameObject.AddComponent<ShowWith>().target = stickGroup.gameObject;
        var brake = Pedal(pedals, "Brake Button", HudIcons.Brake, V(150, 124), V(-200, 40));
        var race = Pedal(pedals, "Race Button", HudIcons.Accelerator, V(112, 176), V(-48, 40));
        brake.gameObject.AddComponent<DriveButton>().control = DriveButton.Control.Brake;
        race.gameObject.AddComponent<DriveButton>().control = DriveButton.Control.Accelerator;
        r.brakeBtn = brake.gameObject;
        r.raceBtn = race.gameObject;
        // The x values are the middles of the pedals, worked out from their right edges: the brake
        // spans -350 to -200, middle -275, and the accelerator -160 to -48, middle -104. Move a
        // pedal and its hint must move too.
        foreach (var (text, x) in new[] { ("S / Space · X", -275f), ("W / ↑ · RT", -104f) })
            Label(pedals, "Key " + text, text, 15, V(1, 0), V(150, 20), V(x, 24), TextAnchor.MiddleCenter, new Color(1, 1, 1, 0.8f));
        ControlSwitcherHud.Place(group, V(1, 0.5f), V(-24, 40), joystickLayout: pedals.gameObject, keys: new("A / ←", "D / →", "S / Space", "W / ↑"));
        // Passed as a lookup because the combine may not exist yet when the HUD is built; with no
        // current manager it yields null.
        Speedometer(group, V(0.5f, 0), V(0, 24), () => IOModeManager.Current?.PlayerHarvester);
        // The controls start hidden, and whoever starts the drive shows them through
        // r.vehicleControl.
        group.gameObject.SetActive(false);
    }

    /// <summary>
    /// Makes a pedal placed by its bottom right corner, so a negative x moves it in from the
    /// screen's right edge. The icon takes 80% of each side: a 150 by 124 pedal gets one of 120 by
    /// 99.2.
    /// </summary>
    static Button Pedal(Transform parent, string name, Sprite icon, Vector2 size, Vector2 pos)
    {
        var img = UiFactory.CreatePanel(parent, name, ButtonBase, 22f);
        At(img.rectTransform, V(1, 0), size, pos, V(1, 0));
        var button = img.gameObject.AddComponent<Button>();
        // The button's state colours are applied to this graphic, so the whole pedal face reacts
        // to a press.
        button.targetGraphic = img;
        button.colors = UiTheme.ButtonColors;
        Icon(img.transform, "Icon", icon, V(0.5f, 0.5f), size * 0.8f, Vector2.Zero);
        return button;
    }

    /// <summary>The opening message: a card that holds the combine until it is closed. Message number 6, with its icon at the path the tutorial screen looks for.</summary>
    static void Message(HarvesterHudRefs r, HarvesterLevelData? level)
    {
        var root = r.panels.transform;
        var tutorialGo = new GameObject("Tutorial Screen", root);
        tutorialGo.AddComponent<RectTransform>();
        tutorialGo.AddComponent<AudioSource>().playOnAwake = false;
        var screen = tutorialGo.AddComponent<TutorialScreen>();
        r.tutorial = screen;
        // The arrays are indexed by message number, so they need one slot more than the opening
        // message's number. Only that slot of the panel and text arrays is filled here; the lower
        // ones stay null, and so does every entry of message.
        screen.panelImg = new GameObject?[IOModeLevelMeta.OpeningMessage + 1];
        screen.messageTxt = new Text?[IOModeLevelMeta.OpeningMessage + 1];
        screen.message = new string?[IOModeLevelMeta.OpeningMessage + 1];

        // The object names from here down to "icon" form the path by which the icon is found, so
        // renaming or re-parenting any of them breaks that lookup.
        var panel = OpeningLayer(root, "tutorialPanel (" + IOModeLevelMeta.OpeningMessage + ")");
        var inner = UiFactory.CreateRect("tutorialPanel", panel);
        UiFactory.Stretch(inner);
        var card = Card(inner, "Card", V(720, 380), "READY TO HARVEST", Green);
        Label(card.transform, "Level Title", level?.title ?? "", 30, V(0.5f, 1), V(640, 40), V(0, -96), TextAnchor.MiddleCenter, UiTheme.Ink, bold: true, shadow: false);
        var icon = Icon(inner, "icon", HarvesterIcons.Crop(level?.icon ?? CropDetector.CropType.Corn), V(0.5f, 0.5f), V(120, 120), V(-250, 10));
        // The icon is a sibling of the card, not its child, and has to come after it to be drawn
        // on top.
        icon.transform.SetAsLastSibling();
        screen.messageTxt[IOModeLevelMeta.OpeningMessage] = Body(card.transform, "Text", "", 24, V(0, 0.5f), V(500, 130), V(180, 10), TextAnchor.MiddleLeft);
        var reward = Pill(card.transform, "Reward", V(0.5f, 0), V(220, 46), V(-180, 40), new Color(0.91f, 0.77f, 0.42f, 0.35f), 14f);
        Icon(reward.transform, "Coin", HudIcons.Coin, V(0, 0.5f), V(34, 34), V(12, 0));
        Label(reward.transform, "Reward Text", (level?.reward ?? 0).ToString(CultureInfo.InvariantCulture), 24, V(0, 0.5f), V(150, 40), V(56, 0), TextAnchor.MiddleLeft, UiTheme.Ink, shadow: false);
        r.messageOk = WideButton(card.transform, "Ok Button", "LET'S GO  [Enter]", Green, V(0.5f, 0), V(280, 64), V(150, 32), HudIcons.Check, screen.CheckForIOLevel);
        panel.gameObject.SetActive(false);
        r.messagePanel = panel.gameObject;
        screen.panelImg[IOModeLevelMeta.OpeningMessage] = panel.gameObject;
    }

    /// <summary>
    /// Builds the win, game-over, revive, pause and rate screens on the panel canvas. It needs the
    /// HUD canvas, the joystick canvas and the driving controls to be in the refs already, since
    /// the screens put those away while open.
    /// </summary>
    static void Results(HarvesterHudRefs r, Func<IOModeManager?> manager)
    {
        var root = r.panels.transform;
        // One overlay serves both the win and the game-over component, so it is made before
        // either.
        var loading = LevelHudPanels.LoadingOverlay(root, "Win Loading", "Loading the next field...");

        var win = Modal(root, "Game Win Screen", out var winBody, V(720, 420), "FIELD HARVESTED!", Green, HudIcons.Star);
        // Below the ribbon (74 units deep), not on its seam.
        Label(winBody.transform, "Level Caption", "LEVEL", 18, V(0.5f, 1), V(200, 24), V(0, -88), TextAnchor.MiddleCenter, UiTheme.InkSoft, shadow: false);
        var lvl = Label(winBody.transform, "Level Text", "1", 40, V(0.5f, 1), V(120, 48), V(0, -110), TextAnchor.MiddleCenter, UiTheme.Ink, shadow: false);
        var rewardPill = Pill(winBody.transform, "Reward", V(0.5f, 1), V(260, 62), V(0, -168), new Color(0.91f, 0.77f, 0.42f, 0.4f), 18f);
        Icon(rewardPill.transform, "Coin", HudIcons.Coin, V(0, 0.5f), V(46, 46), V(14, 0));
        var rewardTxt = Label(rewardPill.transform, "Reward Text", "0", 36, V(0, 0.5f), V(180, 52), V(72, 0), TextAnchor.MiddleLeft, UiTheme.Ink, shadow: false);
        Label(winBody.transform, "Cheer", "The wagons are full. The cash is yours!", 22, V(0.5f, 1), V(620, 30), V(0, -250), TextAnchor.MiddleCenter, UiTheme.InkSoft, bold: false, shadow: false);
        var complete = Label(winBody.transform, "Mode Complete", "Every field harvested: you are the harvest champion!", 22, V(0.5f, 1), V(680, 30), V(0, -286), TextAnchor.MiddleCenter, UiTheme.DeepGreen, shadow: false);
        complete.gameObject.SetActive(false);
        var gw = win.AddComponent<GameWinIOMode>();
        gw.canvasObj = r.panels.gameObject;
        // Filled in a few lines below: the button's click handler captures gw, so the component
        // has to exist before the button does.
        gw.nextBtn = null;
        gw.ModeCompleteText = complete.gameObject;
        gw.loadingPanel = loading;
        gw.rewardTxt = rewardTxt;
        gw.lvltext = lvl;
        r.winNext = WideButton(winBody.transform, "Next Button", "NEXT", Green, V(0.5f, 0), V(220, 64), V(240, 28), HudIcons.Next, () => gw.ButtonClicked("Next"));
        gw.nextBtn = r.winNext.gameObject;
        r.winRestart = WideButton(winBody.transform, "Restart Button", "REPLAY", Amber, V(0.5f, 0), V(220, 64), V(0, 28), HudIcons.Restart, () => gw.ButtonClicked("Restart"));
        r.winMenu = WideButton(winBody.transform, "Menu Button", "MENU", UiTheme.Soil, V(0.5f, 0), V(220, 64), V(-240, 28), HudIcons.Home, () => gw.ButtonClicked("MainMenu"));
        // Listed from left to right, in the order of their starting offsets -240, 0 and 240. At
        // 220 wide, the buttons stand 20 apart.
        winBody.gameObject.AddComponent<CentredRow>().items = new[] { (RectTransform)r.winMenu.transform, (RectTransform)r.winRestart.transform, (RectTransform)r.winNext.transform };
        r.gameWinScreen = win;
        HudAwayWhileOpen.On(win, r.hud.gameObject, r.joystickCanvas.gameObject);

        var over = Modal(root, "Game Over Screen", out var overBody, V(640, 380), "COMBINE WRECKED", Red, HudIcons.Close);
        Body(overBody.transform, "Reason", "Your combine ran into an obstacle. Steer clear of rocks, bales and logs.", 24, V(0.5f, 0.5f), V(560, 110), V(0, 30));
        var go = over.AddComponent<GameOverIOMode>();
        go.loadingPanel = loading;
        r.gameOverRestart = WideButton(overBody.transform, "Restart Button", "TRY AGAIN", Green, V(0.5f, 0), V(240, 64), V(130, 28), HudIcons.Restart, () => go.ButtonClicked("Restart"));
        // Command words belong to the component that receives them: this one is sent "Menu", while
        // the win screen's button sends "MainMenu".
        WideButton(overBody.transform, "Menu Button", "MENU", UiTheme.Soil, V(0.5f, 0), V(220, 64), V(-130, 28), HudIcons.Home, () => go.ButtonClicked("Menu"));
        r.gameOverScreen = over;
        HudAwayWhileOpen.On(over, r.hud.gameObject, r.joystickCanvas.gameObject);

        // The mode offers no second chance; the revive screen is an empty hook kept hidden.
        r.reviveScreen = new GameObject("Revive Screen", root);
        r.reviveScreen.AddComponent<RectTransform>();
        r.reviveScreen.SetActive(false);

        // The pause shows the medium rectangle: its card stands to the left of it, and the driving controls, which
        // would lie under it, are put away until play goes on.
        (r.pauseScreen, r.pauseResume) = LevelHudPanels.PauseScreen(root, button => manager()?.ButtonPressed(button), V(BannerSlots.RectangleClearShift, 0));
        r.pauseScreen.AddComponent<HideWhileOpen>().target = r.vehicleControl;

        (r.ratePanel, r.rateButton, r.rateLater) = LevelHudPanels.RatePanel(root, () => manager()?.ButtonPressed("Rate"), win);
        // The overlay was created first and so lies under the panels added since; moving it to the
        // end lets it cover the win and game-over cards.
        loading.transform.SetAsLastSibling();
    }

    /// <summary>
    /// Builds the full-screen loading picture with an opaque background, so nothing behind it shows
    /// through. It is left hidden, to be shown through r.loadingScreen.
    /// </summary>
    static void Loading(HarvesterHudRefs r, HarvesterLevelData? level, int levelNum)
    {
        var panel = UiFactory.CreateRect("Loading Screen", r.panels.transform);
        UiFactory.Stretch(panel);
        var bg = UiFactory.CreateImage(panel, "Background", null, new Color(0.18f, 0.36f, 0.2f, 1f));
        UiFactory.Stretch(bg.rectTransform);
        var field = UiFactory.CreateImage(panel, "Field", null, new Color(0.86f, 0.72f, 0.34f, 1f));
        At(field.rectTransform, V(0.5f, 0), V(1400, 200), Vector2.Zero, V(0.5f, 0));
        Icon(panel, "Harvester", HudIcons.Tractor(0), V(0.5f, 0), V(220, 180), V(0, 150)).gameObject.AddComponent<RealTimeBob>().height = 4f;
        // The banner stays up through the load: the title and level name start below its slot.
        var belowBanner = BelowBanner(panel);
        Label(belowBanner, "Game Title", "FURROW", 64, V(0.5f, 1), V(800, 80), V(0, -22), TextAnchor.MiddleCenter, UiTheme.Wheat);
        // The title is added only when there is a level: number 3 titled "Long Field" reads
        // "HARVEST LEVEL 3  ·  LONG FIELD", and without a level just "HARVEST LEVEL 3". Invariant
        // formatting and casing keep the text the same under every system language.
        Label(belowBanner, "Level", "HARVEST LEVEL " + levelNum.ToString(CultureInfo.InvariantCulture) + (level != null ? "  ·  " + level.title.ToUpperInvariant() : ""), 30, V(0.5f, 1), V(900, 44), V(0, -102), TextAnchor.MiddleCenter);
        Icon(panel, "Spinner", HudIcons.Sunflower, V(0.5f, 0.5f), V(70, 70), V(0, 40)).gameObject.AddComponent<RealTimeSpin>();
        Label(panel, "Tip", "Tip: every full wagon joins the chain behind you. Keep clear of rocks, bales and logs!", 22, V(0.5f, 0.5f), V(1000, 40), V(0, -20), TextAnchor.MiddleCenter, UiTheme.Cream, bold: false);
        r.loadingScreen = panel.gameObject;
        panel.gameObject.SetActive(false);
    }
}
