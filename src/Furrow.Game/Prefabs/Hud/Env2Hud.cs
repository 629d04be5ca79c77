/*
 * Builds a tractor level's whole interface in code and gathers the handles to it in one
 * CareerHudRefs. Build makes three canvases and then runs the section builders in a fixed order;
 * they share nothing but that object, and some read what an earlier one stored there, such as the
 * timer and the click sound. Most panels and control groups are left switched off, to be shown
 * later through their handles. Presses go either to a component placed on the panel, or to the
 * level manager, which is asked for at the moment of the press because it does not exist yet
 * during the build.
 */
using System.Globalization;
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Career;
using Furrow.Game.Career.Content;
using Furrow.Game.Career.Navigation;
using Timer = Furrow.Game.Career.Timer;
using Furrow.Game.Core;
using Furrow.Game.Garage;
using Furrow.Game.UI;
using Furrow.Game.Util;
using Furrow.Packages.Tween;
using static Furrow.Game.Prefabs.Hud.HudKit;

namespace Furrow.Game.Prefabs.Hud;

/// <summary>
/// Builds the HUD of a tractor level: driving controls and their tutorial arrows, the on-foot joystick, pause,
/// attach and detach buttons, the task bar, health and fuel, the crop badge, timer and hint texts, the
/// instruction panel, the numbered message panels and every result panel, all in the game's one style.
/// </summary>
public static class Env2Hud
{
    static readonly Color Amber = UiTheme.WheatDark, Green = UiTheme.DeepGreen, Red = UiTheme.BarnRed;

    /// <summary>
    /// Builds the HUD for <paramref name="level"/> (null when the level's file failed). Buttons reach the level
    /// manager through <paramref name="manager"/>, which the scene fills in once the manager exists.
    /// </summary>
    public static CareerHudRefs Build(CareerLevelData? level, int levelNum, Func<LevelManager?> manager)
    {
        var r = new CareerHudRefs();
        // The rising numbers stack the canvases: driving HUD at the bottom, panels over it, the
        // fader over both.
        r.hud = UiFactory.CreateCanvas("HUD Canvas", 0);
        r.panels = UiFactory.CreateCanvas("Panel Canvas", 10);
        r.top = UiFactory.CreateCanvas("Fader Canvas", 100);

        (r.buttonclick, r.taskCompleteSound) = LevelHudPanels.Sounds();

        // The order matters. BuildTopBar makes r.timer, which BuildResults needs for its clocks,
        // and later children of the panel canvas draw over earlier ones, so the loading screen,
        // built after messages and results, covers them.
        BuildTopBar(r, level, levelNum, manager);
        BuildDriving(r);
        BuildOnFoot(r);
        BuildMessages(r, level, levelNum);
        BuildResults(r, manager);
        BuildLoading(r, level, levelNum);
        BuildFader(r);
        return r;
    }

    // ---- the bar along the top: level, crop, task, timer, health and fuel, pause ----

    static void BuildTopBar(CareerHudRefs r, CareerLevelData? level, int levelNum, Func<LevelManager?> manager)
    {
        // Everything in this bar hangs from the area under the banner's slot, so the offsets below
        // are counted from there and not from the screen's top edge.
        var root = BelowBanner(r.hud.transform);
        var levelCard = LevelCard(root, "LEVEL " + levelNum.ToString(CultureInfo.InvariantCulture), level?.title);
        // The task bar: how much of the field is done, full at the level's threshold.
        var taskPill = Pill(root, "Task Pill", V(0, 1), V(330, 48), V(16, -196));
        r.progressLabel = Label(taskPill.transform, "Task Label", "FIELD 0%", 17, V(0, 0.5f), V(104, 30), V(222, 0), TextAnchor.MiddleLeft, UiTheme.Cream);
        var bar = FieldProgress(taskPill.transform, "Task Progress", r.progressLabel);
        At((RectTransform)bar.transform, V(0, 0.5f), V(200, 26), V(16, 0), V(0, 0.5f));
        r.progressSlider = bar;
        // Bar, label and pill all start off. The first two are children of the pill, so they stay
        // unseen until the pill is on as well; ShowWith on the bar holds the pill as its target,
        // and r.taskPanel is the handle to it.
        bar.gameObject.SetActive(false);
        r.progressLabel.gameObject.SetActive(false);
        var pillSwitch = bar.gameObject.AddComponent<ShowWith>();
        pillSwitch.target = taskPill.gameObject;
        taskPill.gameObject.SetActive(false);
        r.taskPanel = taskPill.gameObject;

        // Crop badge under the level card; scaled to nothing in levels without a crop.
        var crop = Pill(root, "Crop Badge", V(0, 1), V(190, 50), V(16, -96));
        r.currentCropObj = crop.gameObject;
        // The wheat picture and the word CROP are just the starting contents; both handles are
        // kept so that the badge can be changed for the level.
        r.currentCrop = Icon(crop.transform, "Crop Image", HudIcons.Wheat, V(0, 0.5f), V(42, 42), V(10, 0));
        r.cropText = Label(crop.transform, "Crop Text", "CROP", 20, V(0, 0.5f), V(130, 40), V(60, 0), TextAnchor.MiddleLeft, UiTheme.Wheat);

        // Health and fuel side by side across the column: stacked, the column would reach the on-foot stick on
        // short canvases (large text, wide windows).
        r.healthSlider = Bar(root, "Health", HudIcons.Heart, UiTheme.LeafGreen, V(0, 1), V(96, 18), V(16, -154), HealthSyatem.FullHealth);
        r.fuelSlider = Bar(root, "Fuel", HudIcons.Fuel, UiTheme.Wheat, V(0, 1), V(96, 18), V(184, -154), 100f);
        // Sits on the fuel bar's own object and is given that same slider, so the script and the
        // bar it works on are switched on and off together.
        r.fuelSlider.gameObject.AddComponent<FuelConsumption>().fuelSlider = r.fuelSlider;

        // The timer at the top centre.
        var clock = Pill(root, "Timer Pill", V(0.5f, 1), V(150, 50), V(0, -16));
        clock.gameObject.AddComponent<StayRightOf>().left = levelCard.rectTransform;
        Icon(clock.transform, "Timer Icon", HudIcons.Timer, V(0, 0.5f), V(32, 32), V(12, 0));
        // Until play begins the clock shows the whole time the level gives.
        int allowed = Math.Clamp(level?.levelTime ?? 0, 0, 99 * 60 + 59);
        // The time was held to 0 to 5999 seconds above, so the clock never needs more than 99:59:
        // a level of 7200 seconds would show 99:59, and a missing level shows zero.
        var timeText = Label(clock.transform, "Time", Timer.ClockText(allowed), 28, V(0, 0.5f), V(92, 44), V(50, 0), TextAnchor.MiddleLeft);
        var timerGo = new GameObject("Timer", root);
        timerGo.AddComponent<RectTransform>();
        var tick = timerGo.AddComponent<AudioSource>();
        // Without this the source would try to play as soon as the HUD wakes. The tick clip itself
        // goes to the Timer below.
        tick.playOnAwake = false;
        r.timer = timerGo.AddComponent<Timer>();
        r.timer.timerText = timeText;
        r.timer.countingSound = SoundBank.Get("tick");

        // At the foot of the left column, under the task bar.
        r.instruction = InstructionLine(root, -254);

        // The hint line above the controls.
        var hintText = Label(root, "Hint Text", "", 24, V(0.5f, 0), V(760, 40), V(0, 196), TextAnchor.MiddleCenter, UiTheme.Cream);
        hintText.gameObject.SetActive(false);
        // The printer lives on an object of its own, so it stays active while the text it writes
        // to is hidden.
        var ttl = new GameObject("Hints", root).AddComponent<TimeToLive>();
        ttl.messagePrinter = hintText;
        r.hint = ttl;

        // Pause, left of the minimap in the top-right corner, following the map's real size.
        var pause = RoundButton(root, "Pause Button", HudIcons.Pause, 64, V(1, 1), V(-256, -16));
        pause.gameObject.AddComponent<BesideMinimap>().gap = 40f;
        // The manager is fetched on each press, not now, when it is still missing. Until the scene
        // has supplied one, a press does nothing.
        pause.onClick.AddListener(() => manager()?.ButtonPressed("Pause"));
        r.pauseBtn = pause.gameObject;
    }

    // ---- driving: steering buttons left, pedals right, attach and detach in the middle ----

    static void BuildDriving(CareerHudRefs r)
    {
        var group = UiFactory.CreateRect("Vehicle Controls", r.hud.transform);
        UiFactory.Stretch(group);
        // The whole driving group hangs from this handle, so switching it hides or shows buttons,
        // speedometer and hitch buttons together. It is turned off at the end of the method.
        r.vehicleControl = group.gameObject;

        // The steering and pedal buttons are the first of the driving layouts the switcher cycles.
        var layout = UiFactory.CreateRect("BtnControls", group);
        UiFactory.Stretch(layout);
        var buttons = layout.transform;
        var left = RoundButton(buttons, "Left Button", HudIcons.SteerLeft, 128, V(0, 0), V(40, 40));
        var right = RoundButton(buttons, "Right Button", HudIcons.SteerRight, 128, V(0, 0), V(196, 40));
        // The two pedals differ in size, so they are placed by their right edges: the brake covers
        // -350 to -200 and the accelerator -160 to -48, which leaves 40 between them.
        var brake = PedalButton(buttons, "Brake Button", HudIcons.Brake, V(150, 124), V(1, 0), V(-200, 40));
        var race = PedalButton(buttons, "Race Button", HudIcons.Accelerator, V(112, 176), V(1, 0), V(-48, 40));
        Hold(left.gameObject, DriveButton.Control.Left);
        Hold(right.gameObject, DriveButton.Control.Right);
        Hold(brake.gameObject, DriveButton.Control.Brake);
        Hold(race.gameObject, DriveButton.Control.Accelerator);
        r.leftBtn = left.gameObject;
        r.rightBtn = right.gameObject;
        r.brakeBtn = brake.gameObject;
        r.raceBtn = race.gameObject;
        // autoPlay is left at its default here, while the hitch buttons below switch it on.
        foreach (var b in new[] { left.gameObject, right.gameObject, brake.gameObject, race.gameObject }) b.AddComponent<AttentionAnimation>();
        // Tips just over the buttons, low enough to stay under the instruction line.
        r.leftBtnArrow = TutorialArrow(buttons, "Left Arrow", V(0, 0), V(104, 170));
        r.rightBtnArrow = TutorialArrow(buttons, "Right Arrow", V(0, 0), V(260, 170));
        // The x is the pedal's middle: -200 less half of 150 gives -275, and for the accelerator
        // -48 less half of 112 gives -104. Moving or resizing a pedal means changing its arrow and
        // its key hint too.
        r.brakeBtnArrow = TutorialArrow(buttons, "Brake Arrow", V(1, 0), V(-275, 180));
        r.raceBtnArrow = TutorialArrow(buttons, "Race Arrow", V(1, 0), V(-104, 232));
        KeyHint(buttons, "A / ←", V(0, 0), V(104, 28));
        KeyHint(buttons, "D / →", V(0, 0), V(260, 28));
        KeyHint(buttons, "S / Space", V(1, 0), V(-275, 28));
        KeyHint(buttons, "W / ↑", V(1, 0), V(-104, 28));

        // Because the layout is passed in, Place builds just the other two and does not list these
        // four buttons among those its DriveAxes reads. The key names given here label the buttons
        // Place makes; the four hints above serve this layout.
        ControlSwitcherHud.Place(group, V(1, 0.5f), V(-24, 40), layout.gameObject, keys: new("A / ←", "D / →", "S / Space", "W / ↑"));
        // The vehicle is looked up through a function, so the dial follows a change of tractor and
        // copes with there being no level manager yet.
        Speedometer(group, V(0.5f, 0), V(0, 24), () => Game_Controller.Instance.ref_LevelManager?.CurrentVehicle);

        var attach = WideButton(group, "Attach Tool Button", "HITCH TOOL  [E]", UiTheme.Wheat, V(0.5f, 0), V(300, 66), V(0, 112), HudIcons.Tool(ToolKind.Hull));
        attach.gameObject.AddComponent<Attachtools>();
        attach.onClick.AddListener(() => attach.GetComponent<Attachtools>()!.Click());
        attach.gameObject.AddComponent<AttentionAnimation>().autoPlay = true;
        // Hitch and return buttons have the same size and the same spot, so just one of them may
        // be shown at a time. Both start hidden.
        attach.gameObject.SetActive(false);
        r.attachToolBtn = attach.gameObject;
        var detach = WideButton(group, "Detach Tool Button", "RETURN TOOL  [E]", UiTheme.Wheat, V(0.5f, 0), V(300, 66), V(0, 112), HudIcons.Check);
        var dd = detach.gameObject.AddComponent<attachdettachscipt>();
        // Already set, because Build loads the sounds before it calls any section builder.
        dd.buttonclick = r.buttonclick;
        detach.onClick.AddListener(() => dd.Click());
        detach.gameObject.AddComponent<AttentionAnimation>().autoPlay = true;
        detach.gameObject.SetActive(false);
        r.deAttachToolBtn = detach.gameObject;
        group.gameObject.SetActive(false);
    }

    /// <summary>
    /// Makes a button of any width and height, where RoundButton takes one size. The pivot's x
    /// copies the anchor's, so pos is measured from the button's own outer edge: with anchor x = 1,
    /// pos.X is where its right edge lies.
    /// </summary>
    static Button PedalButton(Transform parent, string name, Sprite icon, Vector2 size, Vector2 anchor, Vector2 pos)
    {
        var img = UiFactory.CreatePanel(parent, name, ButtonBase, 22f);
        At(img.rectTransform, anchor, size, pos, V(anchor.X, 0));
        var button = img.gameObject.AddComponent<Button>();
        button.targetGraphic = img;
        button.colors = UiTheme.ButtonColors;
        Icon(img.transform, "Icon", icon, V(0.5f, 0.5f), size * 0.8f, Vector2.Zero);
        return button;
    }

    /// <summary>
    /// DriveButton records which of the four controls the button works, so the control passed here,
    /// not the object's name or icon, decides what a press does.
    /// </summary>
    static void Hold(GameObject button, DriveButton.Control control) => button.AddComponent<DriveButton>().control = control;

    /// <summary>
    /// Makes a hidden, bobbing arrow whose foot, not its centre, lands on pos. It is returned
    /// switched off, and the handle is what brings it up.
    /// </summary>
    static GameObject TutorialArrow(Transform parent, string name, Vector2 anchor, Vector2 pos)
    {
        var img = Icon(parent, name, HudIcons.PointerArrow, anchor, V(84, 84), pos);
        // x is the middle of what it points at.
        img.rectTransform.pivot = V(0.5f, 0f);
        img.gameObject.AddComponent<RealTimeBob>();
        img.gameObject.SetActive(false);
        return img.gameObject;
    }

    // ---- on foot: the joystick ----

    static void BuildOnFoot(CareerHudRefs r)
    {
        var group = UiFactory.CreateRect("On Foot Controls", r.hud.transform);
        UiFactory.Stretch(group);
        r.tpControl = group.gameObject;
        var (stick, logic) = Stick(group);
        stick.gameObject.AddComponent<AttentionAnimation>();
        r.joystick = stick.gameObject;
        r.joystickLogic = logic;
        // Beside the stick, pointing at it: above it the arrow would run into the instruction line on short canvases.
        r.joyStickArrow = TutorialArrow(group, "Joystick Arrow", V(0, 0), V(300, 145));
        var pointer = (RectTransform)r.joyStickArrow.transform;
        // Back to a centred pivot before the turn; with the pivot at the foot, the picture would
        // swing round its tip and end up to one side of the given position.
        pointer.pivot = V(0.5f, 0.5f);
        // A quarter turn clockwise makes the downward arrow point left, towards the stick.
        pointer.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);
        // The bob has to follow the turn, so it now runs sideways along the line the arrow points.
        // The component is sure to be there, since TutorialArrow adds it.
        r.joyStickArrow.GetComponent<RealTimeBob>()!.direction = V(1, 0);
        Label(group, "Walk Hint", "WASD / arrows to walk", 16, V(0, 0), V(260, 22), V(30, 24), TextAnchor.MiddleLeft, new Color(1, 1, 1, 0.8f));
        group.gameObject.SetActive(false);
    }

    // ---- numbered message panels ----

    static void BuildMessages(CareerHudRefs r, CareerLevelData? level, int levelNum)
    {
        var root = r.panels.transform;
        var tutorialGo = new GameObject("Tutorial Screen", root);
        // A plain GameObject comes without a RectTransform, so it is added by hand for an object
        // that lives under a canvas.
        tutorialGo.AddComponent<RectTransform>();
        tutorialGo.AddComponent<AudioSource>().playOnAwake = false;
        var screen = tutorialGo.AddComponent<TutorialScreen>();
        r.tutorial = screen;
        // Assigned while the slots are still empty. BuildOpening and MessageCard fill
        // r.messagePanels afterwards, so that collection must not be swapped for a new one later
        // on.
        screen.panelImg = r.messagePanels;
        // Eleven slots, because panels are indexed by number and the highest is 10. Only 0, 6, 8
        // and 10 get a text here; the rest stay null, so code that walks the array has to allow
        // for gaps.
        screen.messageTxt = new Text?[11];
        screen.message = new string?[11];
        // The one message written here; the entries for 0, 6 and 8 are still null when this method
        // ends.
        screen.message[10] = "Tool returned to its stand! Follow the arrow to the finish.";

        // With no level data the Hull picture is used, so the cards can still be built.
        var tool = level?.tool ?? ToolKind.Hull;
        // The opening panel: a modal card with the objective, the reward and the try-out offer.
        BuildOpening(r, screen, level, levelNum);
        // The boarding, task-complete and tool-returned panels: cards at the top that do not stop the driving.
        MessageCard(r, screen, 6, "LET'S GO!", HudIcons.Tool(tool), Green);
        MessageCard(r, screen, 8, "FIELD DONE!", HudIcons.Tool(tool), UiTheme.LeafGreen);
        MessageCard(r, screen, 10, "TOOL RETURNED", HudIcons.Flag, Amber);
    }

    /// <summary>
    /// Fills slot 0 of the same three arrays that MessageCard fills for its numbers. The card can
    /// show either the try-out offer or a line saying how offers come, and a null level leaves it
    /// with an empty title and zeros.
    /// </summary>
    static void BuildOpening(CareerHudRefs r, TutorialScreen screen, CareerLevelData? level, int levelNum)
    {
        var panel = OpeningLayer(r.panels.transform, "tutorialPanel (0)");
        var inner = UiFactory.CreateRect("tutorialPanel", panel);
        UiFactory.Stretch(inner);
        var card = Card(inner, "Card", V(720, 440), "LEVEL " + levelNum.ToString(CultureInfo.InvariantCulture), Green);
        Label(card.transform, "Level Title", level?.title ?? "", 30, V(0.5f, 1), V(640, 40), V(0, -96), TextAnchor.MiddleCenter, UiTheme.Ink, bold: true, shadow: false);
        Icon(card.transform, "icon", HudIcons.Tool(level?.tool ?? ToolKind.Hull), V(0, 0.5f), V(120, 120), V(40, 26));
        var text = Body(card.transform, "Text", "", 24, V(0, 0.5f), V(500, 130), V(180, 26), TextAnchor.MiddleLeft);
        screen.messageTxt[0] = text;
        var reward = Pill(card.transform, "Reward", V(0.5f, 0), V(220, 46), V(-220, 108), new Color(0.91f, 0.77f, 0.42f, 0.35f), 14f);
        Icon(reward.transform, "Coin", HudIcons.Coin, V(0, 0.5f), V(34, 34), V(12, 0));
        Label(reward.transform, "Reward Text", (level?.reward ?? 0).ToString(CultureInfo.InvariantCulture), 24, V(0, 0.5f), V(150, 40), V(56, 0), TextAnchor.MiddleLeft, UiTheme.Ink, shadow: false);
        // The crop takes the middle place between reward and time. When the level has no crop, or
        // there is no level, that place stays empty and the other two do not move.
        if (level != null && level.crop != LevelMeta.CropType.None)
        {
            var crop = Pill(card.transform, "Crop", V(0.5f, 0), V(220, 46), V(0, 108), new Color(0.37f, 0.66f, 0.29f, 0.25f), 14f);
            // Any crop other than wheat is shown as sunflower, here and in the name below, so a
            // new crop type needs a case in both.
            Icon(crop.transform, "Crop Icon", level.crop == LevelMeta.CropType.Wheat_Crop ? HudIcons.Wheat : HudIcons.Sunflower, V(0, 0.5f), V(36, 36), V(12, 0));
            Label(crop.transform, "Crop Name", level.crop == LevelMeta.CropType.Wheat_Crop ? "WHEAT" : "SUNFLOWER", 22, V(0, 0.5f), V(160, 40), V(56, 0), TextAnchor.MiddleLeft, UiTheme.Ink, shadow: false);
        }
        var time = Pill(card.transform, "Target Time", V(0.5f, 0), V(220, 46), V(220, 108), new Color(0.49f, 0.78f, 0.89f, 0.3f), 14f);
        Icon(time.transform, "Timer Icon", HudIcons.Timer, V(0, 0.5f), V(34, 34), V(12, 0));
        int t = level?.levelTime ?? 0;
        // 125 seconds splits into 125 / 60 = 2 and 125 % 60 = 5, shown as 2:05. Just the seconds
        // are padded to two digits.
        Label(time.transform, "Time Text", ClockDigits.Plain(t / 60) + ":" + ClockDigits.TwoDigits(t % 60), 24, V(0, 0.5f), V(150, 40), V(56, 0), TextAnchor.MiddleLeft, UiTheme.Ink, shadow: false);

        var play = WideButton(card.transform, "Play Button", "PLAY", Green, V(0.5f, 0), V(240, 68), V(150, 24), HudIcons.Play);
        // Hides its own panel and nothing else, so a panel that CheckForNextTutorial opens stays
        // up.
        play.onClick.AddListener(() => { screen.CheckForNextTutorial(); panel.gameObject.SetActive(false); });
        r.openingPrimary = play;
        r.messageOk[0] = play;

        // The try-out offer: a tractor the player does not own, for this level, for a video.
        // The tractor on offer fills the button's left end and the video mark its right, clear of the caption.
        var offer = WideButton(card.transform, "Try Out Button", "TRY IT FREE", UiTheme.SkyBlue, V(0.5f, 0), V(290, 68), V(-140, 24));
        var offerPicture = Icon(offer.transform, "Offer Picture", HudIcons.Tractor(1), V(0, 0.5f), V(72, 60), V(8, 2));
        Icon(offer.transform, "Icon", HudIcons.Video, V(1, 0.5f), V(32, 32), V(-10, 0));
        var offerText = offer.GetComponentInChildren<Text>(true)!.rectTransform;
        // The picture ends at 8 + 72 = 80 and the video mark takes 10 + 32 = 42 on the right, so
        // insets of 84 and 46 keep the caption 4 clear of each.
        offerText.offsetMin = new Vector2(84, 0);
        offerText.offsetMax = new Vector2(-46, 0);
        // Lies in the same place as the offer button. The trial script is given both, as the thing
        // to show with an offer and the thing to show without one.
        var none = Label(card.transform, "No Offer", "Try-out tractors come with a video.", 18, V(0.5f, 0), V(290, 60), V(-140, 28), TextAnchor.MiddleCenter, UiTheme.InkSoft, bold: false, shadow: false);
        var trial = card.gameObject.AddComponent<VideoForTrialReward>();
        trial.playBtn = play.gameObject;
        trial.showVideoBtn = offer.gameObject;
        trial.notShowVideoBtn = none.gameObject;
        trial.randomTractorImg = offerPicture;
        // The position in this array is the tractor's number, so the order has to stay 0, 1, 2.
        trial.randomTractor = new Sprite?[] { HudIcons.Tractor(0), HudIcons.Tractor(1), HudIcons.Tractor(2) };
        offer.onClick.AddListener(trial.ShowVideoForFreeTrail);
        // Both buttons start hidden and nothing in this class shows them again; the trial script
        // holds them. PLAY is already registered as the panel's main button all the same.
        play.gameObject.SetActive(false);
        offer.gameObject.SetActive(false);
        r.trial = trial;
        panel.gameObject.SetActive(false);
        r.messagePanels[0] = panel.gameObject;
    }

    /// <summary>
    /// Builds one banner-like card and files its text, button and panel under the same number in
    /// three arrays, so number must fit their size and must not be used twice. The message text
    /// starts empty.
    /// </summary>
    static void MessageCard(CareerHudRefs r, TutorialScreen screen, int number, string title, Sprite icon, Color ribbon)
    {
        // Below the timer and the instruction line, which sit under the banner's slot.
        var panel = UiFactory.CreateRect("tutorialPanel (" + number.ToString(CultureInfo.InvariantCulture) + ")", BelowBanner(r.panels.transform));
        At(panel, V(0.5f, 1), V(640, 170), V(0, -150));
        var inner = UiFactory.CreateRect("tutorialPanel", panel);
        UiFactory.Stretch(inner);
        var shadow = UiFactory.CreatePanel(inner, "Shadow", new Color(0, 0, 0, 0.28f), UiTheme.PanelRadius + 2);
        // The negative margin makes the shadow 6 larger on every side. Lowering it by 6 then
        // brings its top level with the card's and leaves 12 showing below.
        UiFactory.Stretch(shadow.rectTransform, -6f);
        shadow.rectTransform.anchoredPosition = V(0, -6);
        shadow.raycastTarget = false;
        var card = UiFactory.CreatePanel(inner, "Card", UiTheme.Cream, UiTheme.PanelRadius);
        UiFactory.Stretch(card.rectTransform);
        var band = UiFactory.CreatePanel(card.transform, "Band", ribbon, UiTheme.PanelRadius);
        band.raycastTarget = false;
        At(band.rectTransform, V(0, 0.5f), V(140, 170), Vector2.Zero, V(0, 0.5f));
        // Added after the card so that it draws over the coloured band. At 104 wide from x = 18
        // its middle is at 70, the middle of the 140 wide band.
        Icon(inner, "icon", icon, V(0, 0.5f), V(104, 104), V(18, 6));
        Label(card.transform, "Title", title, 22, V(0, 1), V(320, 30), V(160, -14), TextAnchor.MiddleLeft, ribbon, bold: true, shadow: false);
        var text = Body(card.transform, "Text", "", 22, V(0, 1), V(440, 80), V(160, -44), TextAnchor.UpperLeft);
        screen.messageTxt[number] = text;
        var ok = WideButton(card.transform, "OK Button", "OK  [Enter]", ribbon, V(1, 0), V(170, 46), V(-16, 14), HudIcons.Check);
        ok.onClick.AddListener(() => { screen.CheckForNextTutorial(); panel.gameObject.SetActive(false); });
        r.messageOk[number] = ok;
        panel.gameObject.SetActive(false);
        r.messagePanels[number] = panel.gameObject;
    }

    // ---- results: win (with vehicle health), game over, revive, pause, rate, worn out ----

    static void BuildResults(CareerHudRefs r, Func<LevelManager?> manager)
    {
        var root = r.panels.transform;

        // Loading panel shown by the win screen's Next and Restart; a sibling, since those hide the win screen.
        r.winLoading = LevelHudPanels.LoadingOverlay(root, "Win Loading Panel", "Loading the next job…");

        // Built before the win and game over screens because both are given it as
        // DamageVehicleScreen. That would leave it underneath them, so it is raised at the end of
        // the method.
        var damage = Modal(root, "Vehicle Damaged Screen", out var damageBody, V(600, 380), "WORN OUT", Red, HudIcons.Wrench);
        Body(damageBody.transform, "Text", "This tractor needs a repair before it can work another field.", 24, V(0.5f, 0.5f), V(520, 90), V(0, 40));
        var costPill = Pill(damageBody.transform, "Cost", V(0.5f, 0.5f), V(180, 46), V(0, -34), new Color(0.91f, 0.77f, 0.42f, 0.35f), 14f);
        Icon(costPill.transform, "Coin", HudIcons.Coin, V(0, 0.5f), V(32, 32), V(12, 0));
        var damageCost = Label(costPill.transform, "Repair Cost", "300", 24, V(0, 0.5f), V(120, 40), V(54, 0), TextAnchor.MiddleLeft, UiTheme.Ink, shadow: false);
        var lowCash = LowCash(damageBody.transform);
        var vd = damage.AddComponent<Vehicle_Damaged>();
        vd.repairCostText = damageCost;
        vd.buttonclick = r.buttonclick;
        vd.lowCoinMessage = lowCash;
        // Buttons report by name, and the compiler does not check the words, so they must match
        // what ButtonClicked knows. The name need not be the caption: GARAGE below sends MainMenu.
        var repairBtn = WideButton(damageBody.transform, "Repair Button", "REPAIR", Green, V(0.5f, 0), V(220, 64), V(-120, 28), HudIcons.Wrench, () => vd.ButtonClicked("Repair"));
        WideButton(damageBody.transform, "Menu Button", "GARAGE", Amber, V(0.5f, 0), V(220, 64), V(120, 28), HudIcons.Home, () => vd.ButtonClicked("MainMenu"));
        r.damageScreen = damage;
        r.damagePrimary = repairBtn;

        // Win, with the health panel of the tractor just used.
        var win = Modal(root, "Game Win Screen", out var winBody, V(760, 470), "LEVEL COMPLETE!", Green, HudIcons.Star);
        var confetti = new GameObject("Confetti", win.transform);
        confetti.AddComponent<RectTransform>();
        var badge = UiFactory.CreatePanel(winBody.transform, "Level Badge", UiTheme.Wheat, 36f);
        At(badge.rectTransform, V(0.5f, 1), V(72, 72), V(-230, -94));
        badge.raycastTarget = false;
        Label(badge.transform, "Level Label", "LEVEL", 13, V(0.5f, 1), V(72, 18), V(0, -8), TextAnchor.MiddleCenter, UiTheme.Ink, shadow: false);
        var lvl = Label(badge.transform, "Level Number", "1", 32, V(0.5f, 0), V(72, 40), V(0, 8), TextAnchor.MiddleCenter, UiTheme.Ink, shadow: false);
        var rewardPill = Pill(winBody.transform, "Reward", V(0.5f, 1), V(260, 62), V(0, -100), new Color(0.91f, 0.77f, 0.42f, 0.4f), 18f);
        Icon(rewardPill.transform, "Coin", HudIcons.Coin, V(0, 0.5f), V(46, 46), V(14, 0));
        var rewardTxt = Label(rewardPill.transform, "Reward Text", "0", 36, V(0, 0.5f), V(180, 52), V(72, 0), TextAnchor.MiddleLeft, UiTheme.Ink, shadow: false);
        var timePill = Pill(winBody.transform, "Time", V(0.5f, 1), V(200, 46), V(244, -108), new Color(0.49f, 0.78f, 0.89f, 0.3f), 14f);
        Icon(timePill.transform, "Timer Icon", HudIcons.Timer, V(0, 0.5f), V(32, 32), V(12, 0));
        // The colon belongs to the minutes text. Minutes are right-aligned up to x = 120 and
        // seconds left-aligned from 126, so the two halves stay together whatever their digits.
        var minutes = Label(timePill.transform, "Minutes", "00 :", 24, V(0, 0.5f), V(70, 34), V(50, 0), TextAnchor.MiddleRight, UiTheme.Ink, shadow: false);
        var seconds = Label(timePill.transform, "Seconds", "00", 24, V(0, 0.5f), V(50, 34), V(126, 0), TextAnchor.MiddleLeft, UiTheme.Ink, shadow: false);
        Label(winBody.transform, "Cheer", "Well farmed! The cash is yours.", 22, V(0.5f, 1), V(600, 30), V(0, -186), TextAnchor.MiddleCenter, UiTheme.InkSoft, bold: false, shadow: false);
        // The last level's line takes the short space under the cheer; the health panel follows close below.
        var modeComplete = Label(winBody.transform, "Mode Complete", "Every level done: you are a master farmer!", 22, V(0.5f, 1), V(680, 30), V(0, -220), TextAnchor.MiddleCenter, UiTheme.DeepGreen, shadow: false);
        modeComplete.gameObject.SetActive(false);
        // The panel sits inside the win card, so it can be seen only while that screen is open.
        // Both the refs and the win script keep a handle to it.
        r.healthPanel = BuildHealthPanel(winBody.transform, r);
        var gw = win.AddComponent<GamewinScreen>();
        gw.currentHealthPanel = r.healthPanel;
        gw.DamageVehicleScreen = damage;
        gw.canvasObj = r.hud.gameObject;
        gw.ModeCompleteText = modeComplete.gameObject;
        gw.loadingPanel = r.winLoading;
        gw.rewardTxt = rewardTxt;
        gw.lvltext = lvl;
        var next = WideButton(winBody.transform, "Next Button", "NEXT", Green, V(0.5f, 0), V(220, 64), V(240, 24), HudIcons.Next, () => gw.ButtonClicked("Next"));
        // The win script gets the button itself so that it can be taken away, which the row below
        // has to allow for.
        gw.nextBtn = next.gameObject;
        var replay = WideButton(winBody.transform, "Restart Button", "REPLAY", Amber, V(0.5f, 0), V(220, 64), V(0, 24), HudIcons.Restart, () => gw.ButtonClicked("Restart"));
        var menu = WideButton(winBody.transform, "Menu Button", "MENU", UiTheme.Soil, V(0.5f, 0), V(220, 64), V(-240, 24), HudIcons.Home, () => gw.ButtonClicked("MainMenu"));
        // The last level has no Next: the other two close up in the middle.
        winBody.gameObject.AddComponent<CentredRow>().items = new[] { (RectTransform)menu.transform, (RectTransform)replay.transform, (RectTransform)next.transform };
        r.gameWinScreen = win;
        r.winPrimary = next;
        // The win and game over screens are both tied to the HUD canvas in this way; the damaged
        // and revive screens are not.
        HudAwayWhileOpen.On(win, r.hud.gameObject);
        // Relies on BuildTopBar having made the timer. The win screen's labels are the timer's
        // first pair and the game over screen's the second, so one timer can write its result to
        // both.
        r.timer.minutes_txt = minutes;
        r.timer.second_txt = seconds;

        // Game over.
        var over = Modal(root, "Game Over Screen", out var overBody, V(640, 400), "LEVEL FAILED", Red, HudIcons.Close);
        var reason = Body(overBody.transform, "Reason", "Your tractor could not go on.", 26, V(0.5f, 0.5f), V(560, 80), V(0, 60));
        // The reason text is given to LossReason here and again on the revive screen, so both
        // screens can tell the player why the level was lost. The sentence above is what stands
        // there at first.
        overBody.gameObject.AddComponent<LossReason>().text = reason;
        var overTime = Pill(overBody.transform, "Time", V(0.5f, 0.5f), V(200, 46), V(0, -6), new Color(0.49f, 0.78f, 0.89f, 0.3f), 14f);
        Icon(overTime.transform, "Timer Icon", HudIcons.Timer, V(0, 0.5f), V(32, 32), V(12, 0));
        var minutes2 = Label(overTime.transform, "Minutes", "00 :", 24, V(0, 0.5f), V(70, 34), V(50, 0), TextAnchor.MiddleRight, UiTheme.Ink, shadow: false);
        var seconds2 = Label(overTime.transform, "Seconds", "00", 24, V(0, 0.5f), V(50, 34), V(126, 0), TextAnchor.MiddleLeft, UiTheme.Ink, shadow: false);
        r.timer.minutes_txt2 = minutes2;
        r.timer.second_txt2 = seconds2;
        // The losing sting sounds as the screen opens.
        over.AddComponent<AudioSource>().clip = SoundBank.Get("fail");
        var go = over.AddComponent<GameOver>();
        go.DamageVehicleScreen = damage;
        var retry = WideButton(overBody.transform, "Restart Button", "TRY AGAIN", Green, V(0.5f, 0), V(240, 64), V(130, 28), HudIcons.Restart, () => go.ButtonClicked("Restart"));
        WideButton(overBody.transform, "Menu Button", "MENU", UiTheme.Soil, V(0.5f, 0), V(220, 64), V(-130, 28), HudIcons.Home, () => go.ButtonClicked("MainMenu"));
        r.gameOverScreen = over;
        r.gameOverPrimary = retry;
        HudAwayWhileOpen.On(over, r.hud.gameObject);

        // Revive: ten seconds to watch a video and go on.
        var revive = Modal(root, "Revive Screen", out var reviveBody, V(600, 460), "KEEP GOING?", Amber, HudIcons.Heart);
        var reviveReason = Body(reviveBody.transform, "Reason", "", 24, V(0.5f, 1), V(520, 60), V(0, -86));
        reviveBody.gameObject.AddComponent<LossReason>().text = reviveReason;
        var ringBack = UiFactory.CreateImage(reviveBody.transform, "Countdown Back", HudArt.Disc, new Color(0, 0, 0, 0.12f));
        At(ringBack.rectTransform, V(0.5f, 0.5f), V(130, 130), V(0, -6));
        ringBack.raycastTarget = false;
        var fill = UiFactory.CreateImage(reviveBody.transform, "Countdown", HudArt.Disc, UiTheme.BarnRed);
        At(fill.rectTransform, V(0.5f, 0.5f), V(130, 130), V(0, -6));
        // The disc fills clockwise from the top, starting empty. The cream disc added next is 100
        // wide against 130, so what can be seen is a ring 15 thick; adding them in another order
        // would hide the ring or the number.
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Radial360;
        fill.fillOrigin = (int)Image.Origin360.Top;
        fill.fillClockwise = true;
        fill.fillAmount = 0f;
        fill.raycastTarget = false;
        var hole = UiFactory.CreateImage(reviveBody.transform, "Countdown Hole", HudArt.Disc, UiTheme.Cream);
        At(hole.rectTransform, V(0.5f, 0.5f), V(100, 100), V(0, -6));
        hole.raycastTarget = false;
        var secondsLeft = Label(reviveBody.transform, "Seconds Left", "10", 44, V(0.5f, 0.5f), V(96, 60), V(0, -6), TextAnchor.MiddleCenter, UiTheme.Ink, shadow: false);
        var rs = revive.AddComponent<ReviveScreen>();
        rs.fillImage = fill;
        var countdown = revive.AddComponent<ReviveCountdown>();
        // The same image goes to ReviveScreen and to ReviveCountdown, so the ring's fill amount is
        // state they share.
        countdown.fill = fill;
        countdown.label = secondsLeft;
        var watch = WideButton(reviveBody.transform, "Revive Button", "WATCH VIDEO", Green, V(0.5f, 0), V(260, 64), V(130, 28), HudIcons.Video, rs.ReviveByRewardedVideo);
        // Giving up calls no method of the revive script: it sets the shared ring to full, the far
        // end of a fill that starts at 0. Once isStop is set, the press is ignored.
        WideButton(reviveBody.transform, "Give Up Button", "NO THANKS", UiTheme.Soil, V(0.5f, 0), V(220, 64), V(-130, 28), HudIcons.Close, () => { if (!rs.isStop) fill.fillAmount = 1f; });
        r.reviveScreen = revive;
        r.revivePrimary = watch;

        // Pause.
        (r.pauseScreen, r.pausePrimary) = LevelHudPanels.PauseScreen(root, button => manager()?.ButtonPressed(button));

        // Rate.
        (r.ratePanel, r.ratePrimary, _) = LevelHudPanels.RatePanel(root, () => manager()?.ButtonPressed("Rate"), win);

        // The damaged screen sits above the win and game over screens that open it.
        damage.transform.SetAsLastSibling();
        // Raised after the damaged screen, which puts it above everything built up to here, so the
        // wait for the next job is not covered by the panel it was started from.
        r.winLoading.transform.SetAsLastSibling();
    }

    /// <summary>
    /// Builds the repair strip of the win card and hands its parts to CurrentVehicleHealth, which
    /// also takes the button's presses. The panel is returned switched off.
    /// </summary>
    static GameObject BuildHealthPanel(Transform parent, CareerHudRefs r)
    {
        var panel = Pill(parent, "Current Vehicle Health", V(0.5f, 0), V(700, 110), V(0, 100), new Color(0.18f, 0.42f, 0.23f, 0.12f), 18f);
        // Switched off before the script is added below, so that its start-up waits until the
        // panel is shown and its fields are filled.
        panel.gameObject.SetActive(false);
        var picture = Icon(panel.transform, "Vehicle", HudIcons.Tractor(0), V(0, 0.5f), V(110, 92), V(12, 0));
        Label(panel.transform, "Health Title", "TRACTOR HEALTH", 18, V(0, 1), V(260, 24), V(136, -12), TextAnchor.MiddleLeft, UiTheme.InkSoft, shadow: false);
        var track = UiFactory.CreatePanel(panel.transform, "Health Track", new Color(0, 0, 0, 0.18f), 10f);
        At(track.rectTransform, V(0, 0.5f), V(280, 26), V(136, -6), V(0, 0.5f));
        track.raycastTarget = false;
        var bar = UiFactory.CreateImage(track.transform, "Health Bar", null, UiTheme.LeafGreen);
        bar.cornerRadius = 10f;
        bar.type = Image.Type.Filled;
        bar.fillMethod = Image.FillMethod.Horizontal;
        // The bar is stretched over its track and shortened by fillAmount, not by its width, so 1
        // is full health and 0.5 would cover 140 of the 280.
        bar.fillAmount = 1f;
        bar.raycastTarget = false;
        UiFactory.Stretch(bar.rectTransform);
        var pct = Label(panel.transform, "Health Percentage", "100 %", 24, V(0, 0.5f), V(100, 30), V(426, -6), TextAnchor.MiddleLeft, UiTheme.Ink, shadow: false);
        var sparkle = new GameObject("Repair Effect", panel.transform);
        var sparkleRt = sparkle.AddComponent<RectTransform>();
        // Covers the same 280 wide stretch as the health track, with the star pinned to its right
        // end.
        At(sparkleRt, V(0, 0.5f), V(280, 40), V(136, 0), V(0, 0.5f));
        Icon(sparkle.transform, "Spark", HudIcons.Star, V(1, 0.5f), V(40, 40), Vector2.Zero);
        sparkle.SetActive(false);
        var repairSound = new GameObject("Repair Sound", panel.transform);
        var rsrc = repairSound.AddComponent<AudioSource>();
        rsrc.clip = SoundBank.Get("ratchet");
        // Kept on an object of its own and switched off. playOnAwake is left at its default here,
        // unlike the timer's source, so switching the object on is what plays the sound.
        repairSound.SetActive(false);
        var lowCash = LowCash(panel.transform);
        var cvh = panel.gameObject.AddComponent<CurrentVehicleHealth>();
        cvh.currentVehicle = picture;
        cvh.vehicleImage = new Sprite?[] { HudIcons.Tractor(0), HudIcons.Tractor(1), HudIcons.Tractor(2) };
        cvh.repairParticals = sparkle;
        cvh.repairSound = repairSound;
        cvh.HealthPercentage = pct;
        cvh.HealthBar = bar;
        cvh.buttonclick = r.buttonclick;
        cvh.lowCoinMessage = lowCash;
        var repair = WideButton(panel.transform, "Repair Button", "REPAIR", UiTheme.SkyBlue, V(1, 0.5f), V(150, 56), V(-12, 0), HudIcons.Wrench, () => cvh.ButtonClicked("Repair"));
        cvh.repairButton = repair;
        // The price is a child of the repair button, so it disappears with it. The 300 is a first
        // text, and the script is given the label to rewrite it.
        var cost = Label(repair.transform, "Cost", "300", 14, V(0.5f, 0), V(140, 16), V(0, -10), TextAnchor.MiddleCenter, UiTheme.Ink, shadow: false);
        cvh.repairCostText = cost;
        return panel.gameObject;
    }

    /// <summary>
    /// Makes a hidden warning that stands 30 above the top edge of its parent. The damaged screen
    /// and the health panel call this separately, so each has its own copy to show.
    /// </summary>
    static GameObject LowCash(Transform parent)
    {
        var msg = Pill(parent, "Low Coin Message", V(0.5f, 1), V(360, 44), V(0, 30), UiTheme.BarnRed, 14f);
        Label(msg.transform, "Text", "Not enough cash!", 22, V(0.5f, 0.5f), V(340, 40), Vector2.Zero, TextAnchor.MiddleCenter);
        msg.gameObject.SetActive(false);
        return msg.gameObject;
    }

    // ---- the loading panel that opens every level ----

    static void BuildLoading(CareerHudRefs r, CareerLevelData? level, int levelNum)
    {
        var panel = UiFactory.CreateRect("Loading Screen", r.panels.transform);
        UiFactory.Stretch(panel);
        var bg = UiFactory.CreateImage(panel, "Background", null, new Color(0.18f, 0.36f, 0.2f, 1f));
        UiFactory.Stretch(bg.rectTransform);
        var field = UiFactory.CreateImage(panel, "Field", null, new Color(0.48f, 0.33f, 0.2f, 1f));
        At(field.rectTransform, V(0.5f, 0), V(1400, 200), Vector2.Zero, V(0.5f, 0));
        // Nine strips, each 10 high and 20 apart, start at y 20 to 180; the last ends at 190, just
        // inside the field's 200.
        for (int i = 0; i < 9; i++)
        {
            var furrow = UiFactory.CreateImage(field.transform, "Furrow " + i, null, new Color(0.4f, 0.27f, 0.16f, 1f));
            At(furrow.rectTransform, V(0, 0), V(1400, 10), V(-60, 20 + i * 20));
        }
        // The stored choice is held to 0 to 2, since there are three pictures: a saved 5 would
        // show the third tractor and a negative number the first.
        Icon(panel, "Tractor", HudIcons.Tractor(Math.Clamp(StoredKeys.TruckSelected.Get(), 0, 2)), V(0.5f, 0), V(220, 180), V(0, 150)).gameObject.AddComponent<RealTimeBob>().height = 4f;
        // The banner stays up through the load: the title and level name start below its slot.
        var belowBanner = BelowBanner(panel);
        Label(belowBanner, "Game Title", "FURROW", 64, V(0.5f, 1), V(800, 80), V(0, -22), TextAnchor.MiddleCenter, UiTheme.Wheat);
        // Without level data the line stops after the number.
        Label(belowBanner, "Level", "LEVEL " + levelNum.ToString(CultureInfo.InvariantCulture) + (level != null ? "  ·  " + level.title.ToUpperInvariant() : ""), 30, V(0.5f, 1), V(900, 44), V(0, -102), TextAnchor.MiddleCenter);
        var spin = Icon(panel, "Spinner", HudIcons.Sunflower, V(0.5f, 0.5f), V(70, 70), V(0, 40));
        spin.gameObject.AddComponent<RealTimeSpin>();
        Label(panel, "Tip", Tip(levelNum), 22, V(0.5f, 0.5f), V(900, 40), V(0, -20), TextAnchor.MiddleCenter, UiTheme.Cream, bold: false);
        r.loadingScreen = panel.gameObject;
        // Built hidden like the other panels; r.loadingScreen is the handle that opens it.
        panel.gameObject.SetActive(false);
    }

    /// <summary>
    /// The tips repeat every five levels: level 7 gives 7 % 5 = 2, the tip about long lanes, and
    /// level 10 gives 0. The last case takes a remainder of 4, and also the negative remainders a
    /// negative number would give.
    /// </summary>
    static string Tip(int levelNum) => (levelNum % 5) switch
    {
        0 => "Tip: slow down before the tool stand; the tool hitches as you drive in.",
        1 => "Tip: follow the glowing line on the road and the arrow over your tractor.",
        2 => "Tip: work the field in long lanes; the bar fills as you cover it.",
        3 => "Tip: rocks, bales and logs cost health. The faster the hit, the worse.",
        _ => "Tip: drag with the mouse to look around. Esc pauses.",
    };

    /// <summary>
    /// Goes on the highest canvas, so that a fade covers the HUD and the panels alike.
    /// </summary>
    static void BuildFader(CareerHudRefs r) => r.fader = Fader(r.top);
}
