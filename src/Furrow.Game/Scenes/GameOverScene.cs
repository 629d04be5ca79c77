/*
 * Assembles the result screen once per call and leaves the outcome undecided: the winning and
 * losing pieces are both made and both start hidden. Build creates one GameOverScript on an
 * inactive object, fills its fields with the widgets, sounds and camera as they are made, and
 * wires the buttons to its methods. Banner, Row and RateDialog make the repeated or larger parts
 * and hand back what the script needs to hold. The script's object is switched on only as the last
 * step.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Classic;
using Furrow.Game.Prefabs.Hud;
using Furrow.Game.Prefabs.Menus;
using static Furrow.Game.Scenes.MenuUi;

namespace Furrow.Game.Scenes;

/// <summary>"Game Over", the classic levels' result: the outcome, the time allowed, the earning and the total, and the way on.</summary>
public static class GameOverScene
{
    public static void Build()
    {
        var stage = MenuBackdrop.Build();
        var canvas = UiFactory.CreateCanvas("Canvas");
        var t = canvas.transform;
        var click = ClickSource(t);
        var loading = ClassicUi.LoadingPanel(t);

        // Kept inactive while the fields below are filled, so the script does not become active
        // with references still null. A new field must be assigned before the SetActive(true) that
        // ends this method.
        var resultGo = new GameObject("Result");
        resultGo.SetActive(false);
        var result = resultGo.AddComponent<GameOverScript>();
        result.buttonclick = click;
        result.loading = loading;
        result.camera = stage.camera.gameObject;
        result.levelCompleteClip = SoundBank.Get("fanfare");
        result.gameOverClip = SoundBank.Get("crash");

        var card = Card(t, "Result Card", Center, new Vector2(620f, 470f), new Vector2(0f, -10f), UiTheme.Cream);
        var c = card.transform;
        // Both banners take the same place on the card, so only one should be shown at a time.
        result.levelComplete = Banner(c, "Level Complete", "Level complete!", UiTheme.DeepGreen);
        result.timeUp = Banner(c, "Time Up", "Out of time!", UiTheme.BarnRed);
        // The losing reason sits 96 below the card's top. The winning praise uses the same height
        // measured from the centre: half of 470 is 235, and 235 - 139 = 96. Move both if the
        // card's height changes.
        result.crash = Label(c, "Crash", "The work was not finished in time.", UiTheme.BodySize, Top, new Vector2(560f, 36f), new Vector2(0f, -96f), color: UiTheme.InkSoft).gameObject;
        result.crash.SetActive(false);
        // The finale has no next level: its own banner stands in for the level-complete one.
        result.LevelCompleteObject = new GameObject("Level Complete Effects", c);
        // The stars and the praise hang on one object, so a single SetActive shows or hides them
        // together.
        Icon(result.LevelCompleteObject.transform, "Star Left", HudIcons.Star, Center, new Vector2(70f, 70f), new Vector2(-250f, 196f), UiTheme.Wheat);
        Icon(result.LevelCompleteObject.transform, "Star Right", HudIcons.Star, Center, new Vector2(70f, 70f), new Vector2(250f, 196f), UiTheme.Wheat);
        // A won level says so where a lost one gives its reason, so the card has no empty band.
        Label(result.LevelCompleteObject.transform, "Praise", "All the work is done. Well driven!", UiTheme.BodySize, Center, new Vector2(560f, 36f), new Vector2(0f, 139f), color: UiTheme.InkSoft);
        result.LevelCompleteObject.SetActive(false);

        result.levelTxt = Row(c, "Level", "Level", HudIcons.Flag, 0);
        result.timeTxt = Row(c, "Time", "Time allowed", HudIcons.Timer, 1);
        result.earningTxt = Row(c, "Earning", "Earned", HudIcons.Coin, 2);
        result.totalEarningTxt = Row(c, "Total", "All-time earnings", HudIcons.Coin, 3);

        var buttons = new GameObject("Buttons", c);
        result.buttons = buttons;
        result.mainMenuButton = Button(c, "MainMenu", "Menu", result.MainMenu, Bottom, new Vector2(170f, 70f), new Vector2(-200f, 28f), UiTheme.SecondaryButton, HudIcons.Home, UiTheme.BodySize).gameObject;
        result.restartButton = Button(c, "Restart", "Again", result.Restart, Bottom, new Vector2(170f, 70f), new Vector2(0f, 28f), UiTheme.Wheat, HudIcons.Restart, UiTheme.BodySize).gameObject;
        var next = Button(c, "Next", "Next", result.Next, Bottom, new Vector2(170f, 70f), new Vector2(200f, 28f), UiTheme.PrimaryButton, HudIcons.Next, UiTheme.BodySize);
        result.nextButton = next.gameObject;
        Focus(canvas.gameObject, next.gameObject);

        // Made after the card, so the dialog is drawn over it.
        result.dialog = RateDialog(t, result);
        // Later siblings are drawn on top. The loading panel was made first, so without this the
        // card and the dialog would cover it.
        loading.transform.SetAsLastSibling();
        resultGo.SetActive(true);
    }

    /// <summary>
    /// Returns the ribbon hidden. The positive 36 offset lifts it above the card's top edge.
    /// </summary>
    static GameObject Banner(Transform card, string name, string text, Color colour)
    {
        var ribbon = UiFactory.CreatePanel(card, name, colour, UiTheme.PanelRadius);
        UiFactory.Place(ribbon.rectTransform, Top, new Vector2(520f, 70f), new Vector2(0f, 36f));
        Heading(ribbon.transform, "Text", text, Center, Vector2.Zero, UiTheme.HeadingSize, 500f);
        ribbon.gameObject.SetActive(false);
        return ribbon.gameObject;
    }

    /// <summary>
    /// Returns only the value label, empty until someone writes its text; the icon and caption stay
    /// fixed.
    /// </summary>
    static Text Row(Transform card, string name, string caption, Sprite icon, int row)
    {
        // Rows are 54 apart, so rows 0 to 3 land at -138, -192, -246 and -300. The tallest piece
        // is 44 high, which leaves a gap of 10.
        float y = -138f - row * 54f;
        Icon(card, name + " Icon", icon, Top, new Vector2(40f, 40f), new Vector2(-230f, y));
        Label(card, name + " Caption", caption, UiTheme.BodySize, Top, new Vector2(260f, 40f), new Vector2(-70f, y), TextAnchor.MiddleLeft, UiTheme.InkSoft);
        return Label(card, name + " Value", "", UiTheme.HeadingSize - 6, Top, new Vector2(200f, 44f), new Vector2(170f, y), TextAnchor.MiddleRight, UiTheme.DeepGreen, bold: true);
    }

    /// <summary>
    /// Sets the script's two dialog button fields itself, but returns the screen for the caller to
    /// store.
    /// </summary>
    static GameObject RateDialog(Transform canvas, GameOverScript result)
    {
        var screen = Screen(canvas, "Rate Dialog");
        // Made before the card so that it lies behind it, stretched over the whole screen.
        var shade = UiFactory.CreateImage(screen.transform, "Shade", null, UiTheme.Shade);
        UiFactory.Stretch(shade.rectTransform);
        var card = Card(screen.transform, "Card", Center, new Vector2(560f, 260f), Vector2.Zero, UiTheme.Paper);
        Icon(card.transform, "Star", HudIcons.Star, Top, new Vector2(64f, 64f), new Vector2(0f, -20f), UiTheme.Wheat);
        Label(card.transform, "Text", "Enjoying the farm? Tell others with a rating!", UiTheme.BodySize, Center, new Vector2(500f, 60f), new Vector2(0f, 10f), color: UiTheme.Ink);
        result.dialogYesButton = Button(card.transform, "Rate", "Rate now", result.RateUs, Bottom, new Vector2(200f, 64f), new Vector2(110f, 24f), UiTheme.PrimaryButton, HudIcons.Star, UiTheme.BodySize).gameObject;
        result.dialogNoButton = Button(card.transform, "Later", "Later", result.RateUsClose, Bottom, new Vector2(200f, 64f), new Vector2(-110f, 24f), UiTheme.SecondaryButton, MenuIcons.Back, UiTheme.BodySize).gameObject;
        var focus = Focus(screen, result.dialogYesButton);
        // Going back counts as choosing Later, so the dialog can be left without rating.
        focus.back = result.dialogNoButton.GetComponent<Button>();
        return screen;
    }
}
