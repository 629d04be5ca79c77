/*
 * Builds the open world's interface in code and gathers the pieces other components need in one
 * Refs object. Build makes the canvases and the click sound, then runs the section builders, which
 * write their results into the shared Refs, and wires the input component from them at the end.
 * Buttons reach the game through the manager callback, which is called at each press, so the
 * manager need not exist while the HUD is built. FieldBar is for use after Build, once per field,
 * because it needs the bar holder and label made there.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Career.Navigation;
using Furrow.Game.Core;
using Furrow.Game.Garage;
using Furrow.Game.OpenWorld;
using Furrow.Game.Prefabs.Hud;
using Furrow.Game.Settings;
using Furrow.Game.UI;
using static Furrow.Game.Prefabs.Hud.HudKit;

namespace Furrow.Game.Prefabs.OpenWorld;

/// <summary>
/// The open world's HUD in the game's one style: the farm card, fuel, the bar of the field being worked, the
/// instruction line, key hints, the driving buttons, pause, the crop choice, the order board and the fader.
/// </summary>
public static class OpenWorldHud
{
    /// <summary>What the open world's components are wired to.</summary>
    public sealed class Refs
    {
        /// <summary>
        /// These start as null despite their types and are filled in by Build and its helpers, so a
        /// helper may read just what an earlier step has set.
        /// </summary>
        public Canvas hud = null!, panels = null!, top = null!;
        public GameObject buttonclick = null!;
        public Slider fuelSlider = null!;
        /// <summary>
        /// Parent of the bars that FieldBar adds; they lie on top of one another inside it.
        /// </summary>
        public RectTransform fieldBars = null!;
        /// <summary>
        /// One percentage label shared by the bars of the different fields.
        /// </summary>
        public Text fieldLabel = null!;
        public FieldProgressView fieldView = null!;
        public PrintInstruction instruction = null!;
        public GameObject pauseBtn = null!, pauseScreen = null!;
        /// <summary>
        /// The Resume button, handed to the input component together with the pause screen.
        /// </summary>
        public Button pausePrimary = null!;
        public GameObject cropScreen = null!, continueBtn = null!;
        /// <summary>
        /// The first crop tile, which is Wheat.
        /// </summary>
        public Button cropPrimary = null!;
        public Text cropInstruction = null!;
        public CropSelection cropSelection = null!;
        public GameObject orderPanel = null!;
        public OrderGenerator orders = null!;
        public OpenWorldHudInput input = null!;
        public UIFader fader = null!;
    }

    static readonly Color Amber = UiTheme.WheatDark, Green = UiTheme.DeepGreen;

    /// <summary>The corn picture of the crop choice, drawn like the HUD's other crops.</summary>
    public static Sprite Corn => IconCanvas.Cached("icon corn", c =>
    {
        // Painted from back to front: stalk, leaves, cob, kernel lines, then the two husks over
        // the cob's sides.
        c.Line(V(0.5f, 0.06f), V(0.5f, 0.5f), 0.05f, Color.FromBytes(0x4E, 0x8F, 0x3A));
        c.Ellipse(V(0.36f, 0.34f), V(0.16f, 0.05f), Color.FromBytes(0x5F, 0xA8, 0x4A), 35f);
        c.Ellipse(V(0.64f, 0.28f), V(0.16f, 0.05f), Color.FromBytes(0x5F, 0xA8, 0x4A), -35f);
        c.Ellipse(V(0.5f, 0.66f), V(0.13f, 0.25f), Color.FromBytes(0xF2, 0xC2, 0x30));
        // Kernel lines lie 0.08 apart, at y = 0.52, 0.60, 0.68 and 0.76.
        for (int i = 0; i < 4; i++) c.Line(V(0.41f, 0.52f + i * 0.08f), V(0.59f, 0.52f + i * 0.08f), 0.015f, Color.FromBytes(0xC8, 0x94, 0x20));
        c.Ellipse(V(0.42f, 0.6f), V(0.07f, 0.24f), Color.FromBytes(0x7D, 0xB8, 0x52), 12f);
        c.Ellipse(V(0.58f, 0.6f), V(0.07f, 0.24f), Color.FromBytes(0x7D, 0xB8, 0x52), -12f);
    });

    /// <summary>
    /// The records' order list is read here, so it must be filled before the call; orders added
    /// later get no entry in the dropdown. With null content the crop screen is still built, but
    /// its instructions and activities stay unassigned.
    /// </summary>
    public static Refs Build(OpenWorldContent? content, AllFieldReference records, Func<OpenWorldManager?> manager)
    {
        // The numbers rank the canvases: panels cover the HUD, and the fader covers both.
        var r = new Refs
        {
            hud = UiFactory.CreateCanvas("HUD Canvas", 0),
            panels = UiFactory.CreateCanvas("Panel Canvas", 10),
            top = UiFactory.CreateCanvas("Fader Canvas", 100),
        };
        // Made before the section builders because BuildCropChoice copies this reference into the
        // crop selection.
        var click = new GameObject("Button Click");
        var clickSource = click.AddComponent<AudioSource>();
        clickSource.clip = SoundBank.Get("click");
        // Keeps the click from sounding as soon as the object comes to life.
        clickSource.playOnAwake = false;
        r.buttonclick = click;

        BuildTopBar(r, manager);
        // The tuple's order is left, right, brake, accelerator, and the input wiring below relies
        // on it. The four share one type, so a swap would still compile.
        var driving = BuildDriving(r);
        BuildPause(r, manager);
        BuildCropChoice(r, content, records);
        BuildOrderBoard(r, records);
        r.fader = Fader(r.top);

        // Comes after the builders because it copies references out of Refs; any earlier and they
        // would still be null.
        r.input = new GameObject("HUD Input").AddComponent<OpenWorldHudInput>();
        r.input.pauseScreen = r.pauseScreen;
        r.input.pauseBtn = r.pauseBtn;
        r.input.pausePrimary = r.pausePrimary;
        r.input.cropScreen = r.cropScreen;
        r.input.cropPrimary = r.cropPrimary;
        (r.input.left, r.input.right, r.input.brake, r.input.accel) = driving;
        return r;
    }

    static void BuildTopBar(Refs r, Func<OpenWorldManager?> manager)
    {
        var root = BelowBanner(r.hud.transform);
        // The left column is laid out by hand from the top: this card spans -16 to -88, the fuel
        // bar starts at -100, the field pill spans -146 to -222 and the instruction line sits at
        // -232. A change in one height means moving what is below it.
        var card = Pill(root, "Farm Card", V(0, 1), V(330, 72), V(16, -16));
        Label(card.transform, "Mode", "OPEN WORLD", 16, V(0, 1), V(200, 22), V(16, -10), TextAnchor.UpperLeft, UiTheme.Wheat);
        Label(card.transform, "Farm Name", "Green Hollow Farm", 26, V(0, 1), V(300, 32), V(16, -30), TextAnchor.UpperLeft);

        r.fuelSlider = Bar(root, "Fuel", HudIcons.Fuel, UiTheme.Wheat, V(0, 1), V(150, 18), V(16, -100), 100f);
        // The gauge sits on the slider's own object and is told its mode, as the component has a
        // mode setting.
        var gauge = r.fuelSlider.gameObject.AddComponent<FuelConsumption>();
        gauge.modeType = FuelConsumption.ModeType.OpenWorld;
        gauge.fuelSlider = r.fuelSlider;

        // The bar of the field being worked: one slider per field, only the active field's shows.
        var pill = Pill(root, "Field Pill", V(0, 1), V(330, 76), V(16, -146));
        var name = Label(pill.transform, "Field Name", "", 16, V(0, 1), V(300, 22), V(16, -8), TextAnchor.UpperLeft, UiTheme.Wheat);
        var bars = UiFactory.CreateRect("Field Bars", pill.transform);
        // The holder ends at x = 216 (16 + 200), just short of the percentage label at 222.
        At(bars, V(0, 0), V(200, 26), V(16, 12), V(0, 0));
        r.fieldBars = bars;
        var label = Label(pill.transform, "Field Label", "FIELD 0%", 17, V(0, 0), V(104, 30), V(222, 10), TextAnchor.MiddleLeft, UiTheme.Cream);
        // On its own object: it hides the pill, and must go on running while the pill is hidden.
        var view = new GameObject("Field Progress", root).AddComponent<FieldProgressView>();
        // The view gets the pill's object to show and hide, and the name label to fill, which
        // starts empty.
        view.panel = pill.gameObject;
        view.fieldName = name;
        r.fieldView = view;
        r.fieldLabel = label;

        // At the foot of the left column, under the field's card.
        r.instruction = InstructionLine(root, -232);

        // A null or empty key label falls back to the given default, so an unbound throttle still
        // reads W. The labels are read once here, so this text does not follow a later rebinding.
        string Key(string action, string fallback) => GameSettings.KeyLabel(action) is { Length: > 0 } k ? k : fallback;
        string hints = $"{Key(InputBindings.Throttle, "W")}/{Key(InputBindings.Brake, "S")} drive   {Key(InputBindings.SteerLeft, "A")}/{Key(InputBindings.SteerRight, "D")} steer   "
            + $"{Key(InputBindings.Handbrake, "Space")} brake   {Key(InputBindings.Pause, "Esc")} pause   drag to look";
        Label(root, "Key Hints", hints, 15, V(0.5f, 0), V(760, 22), V(0, 14), TextAnchor.MiddleCenter, new Color(1, 1, 1, 0.85f));

        var pause = RoundButton(root, "Pause Button", HudIcons.Pause, 64, V(1, 1), V(-256, -16));
        pause.gameObject.AddComponent<BesideMinimap>().gap = 40f;
        // The manager is looked up at the moment of the press; if there is none, the press does
        // nothing.
        pause.onClick.AddListener(() => manager()?.ButtonPressed("Pause"));
        r.pauseBtn = pause.gameObject;
    }

    /// <summary>A field's bar in the field pill, hidden until that field is worked.</summary>
    public static Slider FieldBar(Refs r, string fieldName)
    {
        // Needs the holder and label that Build stored in Refs. The shared label goes to each bar,
        // so bars shown together would compete for its text.
        var bar = FieldProgress(r.fieldBars, "Bar " + fieldName, r.fieldLabel);
        // Fills the common holder, which places the bars of different fields in exactly the same
        // spot.
        UiFactory.Stretch((RectTransform)bar.transform);
        bar.gameObject.SetActive(false);
        return bar;
    }

    /// <summary>
    /// Returns the four hold buttons instead of storing them in Refs, since the input component is
    /// what takes them.
    /// </summary>
    static (DriveButton left, DriveButton right, DriveButton brake, DriveButton accel) BuildDriving(Refs r)
    {
        // The buttons share one full-screen group so that the layout switcher can be handed them
        // as a single object.
        var group = UiFactory.CreateRect("Vehicle Controls", r.hud.transform);
        UiFactory.Stretch(group);
        var left = RoundButton(group, "Left Button", HudIcons.SteerLeft, 112, V(0, 0), V(40, 48));
        var right = RoundButton(group, "Right Button", HudIcons.SteerRight, 112, V(0, 0), V(180, 48));
        var brake = RoundButton(group, "Brake Button", HudIcons.Brake, 112, V(1, 0), V(-180, 48));
        var race = RoundButton(group, "Race Button", HudIcons.Accelerator, 128, V(1, 0), V(-40, 48));
        // Adds the driving component beside the ordinary Button and records which control it
        // stands for.
        DriveButton Hold(Button b, DriveButton.Control c)
        {
            var d = b.gameObject.AddComponent<DriveButton>();
            d.control = c;
            return d;
        }
        // The order here must match the tuple in the signature; the Race Button is the
        // accelerator.
        var buttons = (Hold(left, DriveButton.Control.Left), Hold(right, DriveButton.Control.Right), Hold(brake, DriveButton.Control.Brake), Hold(race, DriveButton.Control.Accelerator));
        // These buttons are the first of the three layouts; the switcher adds the other two and its button.
        ControlSwitcherHud.Place(r.hud.transform, V(1, 0.5f), V(-24, 40), group.gameObject);
        // Passed as a callback, so the speedometer can ask for the current vehicle each time and
        // gets null when there is no manager.
        Speedometer(r.hud.transform, V(0.5f, 0), V(0, 44), () => OpenWorldManager.Current?.activePlayer);
        return buttons;
    }

    static void BuildPause(Refs r, Func<OpenWorldManager?> manager)
    {
        // Modal returns the whole screen, which goes into Refs for showing and hiding, and gives
        // the inner panel through body, where the content goes.
        var pause = Modal(r.panels.transform, "Pause Screen", out var body, V(520, 520), "PAUSED", Amber, HudIcons.Pause);
        // The rows are 80 apart and 66 high, leaving gaps of 14. The strings passed to
        // ButtonPressed are commands for the manager, separate from the captions, so a caption can
        // change without touching them.
        var resume = WideButton(body.transform, "Resume Button", "RESUME", Green, V(0.5f, 1), V(300, 66), V(0, -106), HudIcons.Play, () => manager()?.ButtonPressed("Resume"));
        WideButton(body.transform, "Restart Button", "RESTART", Amber, V(0.5f, 1), V(300, 66), V(0, -186), HudIcons.Restart, () => manager()?.ButtonPressed("Restart"));
        WideButton(body.transform, "Menu Button", "MAIN MENU", UiTheme.Soil, V(0.5f, 1), V(300, 66), V(0, -266), HudIcons.Home, () => manager()?.ButtonPressed("Menu"));
        WideButton(body.transform, "Rate Button", "RATE FURROW", Green, V(0.5f, 1), V(300, 66), V(0, -346), HudIcons.Star, () => manager()?.ButtonPressed("Rate"));
        string key = GameSettings.KeyLabel(InputBindings.Pause);
        // Uses the bound pause key, or Esc when the label is empty; like the hints, it is fixed at
        // build time.
        Label(body.transform, "Keys", (key.Length > 0 ? key : "Esc") + " resumes", 16, V(0.5f, 0), V(300, 24), V(0, 18), TextAnchor.MiddleCenter, UiTheme.InkSoft, bold: false, shadow: false);
        r.pauseScreen = pause;
        r.pausePrimary = resume;
    }

    static void BuildCropChoice(Refs r, OpenWorldContent? content, AllFieldReference records)
    {
        var screen = Modal(r.panels.transform, "Crop Selection", out var body, V(760, 460), "CHOOSE A CROP", Green, HudIcons.Wheat);
        // Placed on the screen's root, so the component goes inactive together with the screen.
        var selection = screen.AddComponent<CropSelection>();
        selection.buttonclick = r.buttonclick;
        selection.allFieldReference = records;
        var text = Body(body.transform, "Instruction", CropSelection.DefaultText, 24, V(0.5f, 1), V(680, 48), V(0, -104));
        selection.instructionTxt = text;
        r.cropInstruction = text;
        // The input is what ButtonPressed receives and also names the tile, while the label is
        // just the caption. Keep the two apart when rewording.
        var crops = new (string input, string label, Sprite icon, Color colour)[]
        {
            ("Wheat", "WHEAT", HudIcons.Wheat, UiTheme.Wheat),
            ("Sunflower", "SUNFLOWER", HudIcons.Sunflower, Amber),
            ("Corn", "CORN", Corn, UiTheme.LeafGreen),
        };
        Button? first = null;
        for (int i = 0; i < crops.Length; i++)
        {
            // Declared inside the loop, so each click handler captures its own input. Capturing i
            // instead would leave the handlers sharing one variable, which is 3 by the time of a
            // click.
            var (input, label, icon, colour) = crops[i];
            var tile = UiFactory.CreatePanel(body.transform, input + " Button", colour, UiTheme.PanelRadius);
            // Tiles are centred at -220, 0 and 220; at 200 wide they leave gaps of 20.
            At(tile.rectTransform, V(0.5f, 0.5f), V(200, 170), V(-220 + i * 220, -20));
            var button = tile.gameObject.AddComponent<Button>();
            // The panel is the graphic that takes the button's state colours.
            button.targetGraphic = tile;
            button.colors = UiTheme.ButtonColors;
            button.onClick.AddListener(() => selection.ButtonPressed(input));
            Icon(tile.transform, "Icon", icon, V(0.5f, 0.5f), V(104, 104), V(0, 18));
            Label(tile.transform, "Label", label, 22, V(0.5f, 0), V(190, 30), V(0, 14), TextAnchor.MiddleCenter);
            first ??= button;
        }
        var go = WideButton(body.transform, "Continue Button", "CONTINUE", Green, V(0.5f, 0), V(280, 64), V(0, 26), HudIcons.Next, selection.PerformActivity);
        // Starts hidden; the crop selection gets the reference below so that it can show the
        // button.
        go.gameObject.SetActive(false);
        selection.continueBtn = go.gameObject;
        // Both lists are read by position, 0 wheat, 1 sunflower and 2 corn, and need at least
        // three entries. A task of another type at one of these places makes its cast throw.
        if (content != null)
        {
            selection.wheatInstruction = content.instructions[0];
            selection.sunflowerInstruction = content.instructions[1];
            selection.cornInstruction = content.instructions[2];
            selection.wheatActivity = (WheatDefaultActivity)content.firstTasks[0];
            selection.sunflowerActivity = (SunflowerDefaultActivity)content.firstTasks[1];
            selection.cornActivity = (CornDefaultActivity)content.firstTasks[2];
        }
        r.cropScreen = screen;
        r.continueBtn = go.gameObject;
        // Cannot be null here, because the crop array has three entries and the loop keeps the
        // first button.
        r.cropPrimary = first!;
        r.cropSelection = selection;
    }

    static void BuildOrderBoard(Refs r, AllFieldReference records)
    {
        // Left of the layout switcher at the right edge, so the board never hides it.
        var card = UiFactory.CreatePanel(r.hud.transform, "Order Board", UiTheme.Cream, UiTheme.PanelRadius);
        // Anchored and pivoted at the middle of the right edge, so the board's own right side lies
        // 112 in from the screen's.
        At(card.rectTransform, V(1, 0.5f), V(430, 200), V(-112, 30), V(1, 0.5f));
        var band = UiFactory.CreatePanel(card.transform, "Ribbon", Amber, UiTheme.PanelRadius);
        // The ribbon is decoration and should not catch pointer events.
        band.raycastTarget = false;
        At(band.rectTransform, V(0.5f, 1), V(430, 56), Vector2.Zero, V(0.5f, 1));
        Label(band.transform, "Title", "ORDER BOARD", 24, V(0.5f, 0.5f), V(390, 44), Vector2.Zero, TextAnchor.MiddleCenter);
        Body(card.transform, "Hint", "Take an order to open every field for work.", 18, V(0.5f, 1), V(390, 40), V(0, -66));
        var dropdown = UiFactory.CreateDropdown(card.transform, "Orders", new List<string>(), size: V(390, 48));
        At((RectTransform)dropdown.transform, V(0.5f, 0), V(390, 48), V(0, 24), V(0.5f, 0));
        // Unavailable orders are marked but not skipped, so an option's position stays equal to
        // the order's position in the records.
        foreach (var o in records.orderData) dropdown.options.Add(new Dropdown.OptionData(o.isAvailableOrder ? o.cropName : o.cropName + "  (not yet)"));
        // Until an order is taken the caption asks for one; taking it shows its name there.
        dropdown.captionText!.text = OrderGenerator.Prompt;
        var orders = dropdown.gameObject.AddComponent<OrderGenerator>();
        orders.allfieldRef = records;
        orders.dropDown = dropdown;
        // The board starts hidden; Refs carries the card so that other code can open it.
        card.gameObject.SetActive(false);
        r.orderPanel = card.gameObject;
        r.orders = orders;
    }
}
