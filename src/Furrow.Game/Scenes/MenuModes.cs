/*
 * Builds the mode selection screen and the tractor, drone and harvester level panels it leads to.
 * A mode card calls ModSelection, which holds the three panels, and a level card passes its index
 * to the LevelSelectionScript of its panel. The mode screen is stored on Refs first because
 * LevelPanel reads it as the way back. The garages do not exist yet at that point, so their fields
 * stay empty until MenuGarage.Build has made them and calls WireGarages.
 */
using System.Globalization;
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Menus;
using Furrow.Game.Prefabs.Hud;
using Furrow.Game.Prefabs.Menus;
using static Furrow.Game.Scenes.MenuUi;

namespace Furrow.Game.Scenes;

/// <summary>The mode selection with its five modes, and the three level selection panels of ten levels each.</summary>
internal static class MenuModes
{
    /// <summary>Level buttons show the chosen level in a warm wheat tint.</summary>
    static ColorBlock LevelColors
    {
        get
        {
            var c = UiTheme.ButtonColors;
            // Only the pressed colour departs from the theme, since that is the one a chosen level
            // is shown in.
            c.pressedColor = new Color(1f, 0.86f, 0.52f);
            return c;
        }
    }

    public static void Build(MainMenuScene.Refs r)
    {
        var modes = Screen(r.canvas, MainMenuScene.Modes);
        // Must be set before the LevelPanel calls below, which copy r.modes into their
        // ModeSelection.
        r.modes = modes;
        r.screens.Add(modes);
        // Added before the cards, because their click actions are methods of this very component.
        var selection = modes.AddComponent<ModSelection>();
        selection.ref_LoadingScreen = r.loading;
        selection.loadingImg = r.loadingPanel;
        selection.MainMenuPanel = r.mainPanel;
        selection.buttonclick = r.click;

        Heading(modes.transform, "Heading", "Choose your work", Top, new Vector2(0f, -110f), UiTheme.TitleSize);
        (string name, string title, string text, Sprite icon, Action pick)[] cards =
        {
            ("Tractor", "Tractor career", "Ten jobs on the farm: plough, sow, spray and harvest.", HudIcons.Tractor(0), selection.TractorSelection),
            ("Drone", "Drone career", "Ten flights: spray and seed the fields from the air.", MenuIcons.Drone, selection.DroneSelection),
            ("Harvester", "Harvester", "Cut the grain field by field and fill the wagons.", MenuIcons.Harvester, selection.HarvesterLevelSelection),
            ("OpenWorld", "Open world", "Your own farm: pick a crop for each field and work it.", MenuIcons.OpenWorld, selection.OpenWorldSelection),
            ("Classic", "Classic levels", "Ten timed jobs: fetch the lit tool and watch your truck work.", HudIcons.Timer, PlayClassic),
        };
        // Five across still fit the narrowest (4:3) screen.
        const float w = 206f, gap = 12f;
        // Ends up as the leftmost card, which gets the first focus; the ??= in the loop ignores
        // the later ones.
        GameObject? first = null;
        for (int i = 0; i < cards.Length; i++)
        {
            var (name, title, text, icon, pick) = cards[i];
            // Centres the row for any number of cards. With five, the step is 206 + 12 = 218, so
            // they stand at -436, -218, 0, 218 and 436 and take 1078 in all.
            var card = ModeCard(modes.transform, name, title, text, icon, pick, new Vector2((i - (cards.Length - 1) / 2f) * (w + gap), -30f), new Vector2(w, 340f));
            first ??= card;
        }
        var focus = Focus(modes, first);
        BackButton(modes.transform, selection.Back, focus);

        // The last argument picks the card picture and the how-to gallery: 0 tractor, 1 drone, 2
        // harvester. It has to agree with the selection type, as nothing checks one against the
        // other.
        r.tractorLevels = LevelPanel(r, MainMenuScene.TractorLevels, "Tractor career", LevelSelectionScript.SelectionType.TruckLevelSelection, 0);
        r.droneLevels = LevelPanel(r, MainMenuScene.DroneLevels, "Drone career", LevelSelectionScript.SelectionType.DroneLevelSelection, 1);
        r.harvesterLevels = LevelPanel(r, MainMenuScene.HarvesterLevels, "Harvester", LevelSelectionScript.SelectionType.HarvesterLevelSelection, 2);
        // The cards above already point at the selection's methods, but those need the panels only
        // at a click, so filling them in this late is enough.
        selection.tractorLevelSelectionPanel = r.tractorLevels;
        selection.droneLevelSelectionPanel = r.droneLevels;
        selection.harvesterLevelSelectionPanel = r.harvesterLevels;
    }

    /// <summary>The classic levels have a scene of their own, which the menu's direct route opens.</summary>
    static void PlayClassic() => EngineObject.FindObjectOfType<MainMenuScript>()?.PlayButton_OnClickListener(null);

    /// <summary>
    /// The whole card is the button, with its background as the target graphic, so a click on the
    /// picture or the text counts too.
    /// </summary>
    static GameObject ModeCard(Transform parent, string name, string title, string text, Sprite icon, Action pick, Vector2 position, Vector2 size)
    {
        var card = Card(parent, name, MenuUi.Center, size, position, UiTheme.Cream);
        var button = card.gameObject.AddComponent<Button>();
        button.targetGraphic = card;
        button.colors = UiTheme.ButtonColors;
        button.onClick.AddListener(pick);
        var art = UiFactory.CreatePanel(card.transform, "Art", UiTheme.CreamDark, UiTheme.SmallRadius + 4f);
        UiFactory.Place(art.rectTransform, Top, new Vector2(size.X - 28f, 150f), new Vector2(0f, -14f));
        // Lets clicks on the picture area through to the card.
        art.raycastTarget = false;
        Icon(art.transform, "Icon", icon, MenuUi.Center, new Vector2(130f, 130f), Vector2.Zero);
        Label(card.transform, "Title", title, UiTheme.HeadingSize - 6, Top, new Vector2(size.X - 20f, 40f), new Vector2(0f, -178f), color: UiTheme.DeepGreen, bold: true);
        var body = Label(card.transform, "Text", text, UiTheme.SmallSize, Top, new Vector2(size.X - 36f, 90f), new Vector2(0f, -222f), TextAnchor.UpperCenter, UiTheme.InkSoft);
        body.lineSpacing = 1.1f;
        return card.gameObject;
    }

    /// <summary>
    /// One builder for the three careers. They differ only in title, type and art, and the
    /// harvester panel has no encore button.
    /// </summary>
    static GameObject LevelPanel(MainMenuScene.Refs r, string name, string title, LevelSelectionScript.SelectionType type, int art)
    {
        var panel = Screen(r.canvas, name);
        r.screens.Add(panel);
        var levels = panel.AddComponent<LevelSelectionScript>();
        levels.selectionType = type;
        levels.ref_LoadingScreen = r.loading;
        levels.loadingPanel = r.loadingPanel;
        levels.ModeSelection = r.modes;
        levels.buttonclick = r.click;
        // The garages are wired once they exist.
        Heading(panel.transform, "Heading", title, Top, new Vector2(0f, -110f), UiTheme.TitleSize);
        Label(panel.transform, "Hint", "Finish a level to open the next one.", UiTheme.BodySize, Top, new Vector2(800f, 36f), new Vector2(0f, -168f), color: UiTheme.Paper, bold: true)
            .gameObject.AddComponent<Outline>().effectColor = new Color(0f, 0f, 0f, 0.55f);

        const float w = 178f, h = 150f, gap = 22f;
        var board = UiFactory.CreatePanel(panel.transform, "Board", new Color(0.1f, 0.16f, 0.08f, 0.45f), UiTheme.PanelRadius + 6f);
        // Five columns and two rows with 20 of margin around them: 5 * 178 + 4 * 22 + 40 = 1018
        // wide and 2 * 150 + 22 + 40 = 362 high. It is created before the cards so that it lies
        // behind them.
        UiFactory.Place(board.rectTransform, MenuUi.Center, new Vector2(5 * w + 4 * gap + 40f, 2 * h + gap + 40f), new Vector2(0f, -24f));
        board.raycastTarget = false;
        levels.LevelImages = new GameObject?[LevelSelectionScript.LevelCount];
        for (int i = 0; i < LevelSelectionScript.LevelCount; i++)
        {
            // Fills row by row: index 0 lands at (-400, 62), and index 7 is column 2, row 1, at
            // (0, -110). Both the position and the board assume ten levels; an eleventh card would
            // start a third row below the board.
            int col = i % 5, row = i / 5;
            var pos = new Vector2((col - 2) * (w + gap), -24f - (row - 0.5f) * (h + gap));
            levels.LevelImages[i] = LevelCard(panel.transform, i, art, pos, new Vector2(w, h), levels);
        }
        var focus = Focus(panel, levels.LevelImages[0]);
        BackButton(panel.transform, levels.Back, focus);

        var video = Button(panel.transform, "UnlockNext", "Unlock the next level", levels.WatchRewardedVideo, Bottom, new Vector2(380f, 64f), new Vector2(0f, 40f), UiTheme.Wheat, HudIcons.Video, UiTheme.BodySize);
        // Kept by the script so it can switch the offer. The encore button has exactly the same
        // place and size, so only one of the two may be visible.
        levels.watchVideoButton = video.gameObject;
        if (type != LevelSelectionScript.SelectionType.HarvesterLevelSelection)
        {
            // A career's eleventh level takes the video's place once every card above is won.
            const int encore = LevelSelectionScript.LevelCount;
            string label = type == LevelSelectionScript.SelectionType.DroneLevelSelection ? "11  Encore Flight" : "11  Festival Encore";
            // Level indices count from 0, so LevelCount, one past the last card, is the eleventh
            // level and the object is named "Level11". It starts hidden and has no slot in
            // LevelImages.
            var encoreButton = Button(panel.transform, "Level" + (encore + 1), label, () => levels.levelSelect(encore), Bottom, new Vector2(380f, 64f), new Vector2(0f, 40f), UiTheme.Wheat, HudIcons.Star, UiTheme.BodySize);
            encoreButton.gameObject.SetActive(false);
            levels.encoreButton = encoreButton.gameObject;
        }
        // The panel's own routine hides the lock message, so the note gets no timer of its own.
        levels.lockDialog = Note(panel.transform, "LockDialog", "Locked! Finish the level before it, or unlock it with a video.", 0f, new Vector2(0f, -230f), UiTheme.BarnRed, 700f);
        // Anything but 1 or 2 falls back to the tractor gallery.
        HowToPlay.Place(panel.transform, art switch { 1 => HowToPlay.Gallery.DroneCareer, 2 => HowToPlay.Gallery.Harvester, _ => HowToPlay.Gallery.TractorCareer });
        return panel;
    }

    /// <summary>A level card: the picture and button, the lock overlay as its first child, the number on top.</summary>
    static GameObject LevelCard(Transform parent, int index, int art, Vector2 position, Vector2 size, LevelSelectionScript levels)
    {
        var card = UiFactory.CreateImage(parent, "Level" + (index + 1), MenuIcons.LevelCard(art), Color.white);
        UiFactory.Place(card.rectTransform, MenuUi.Center, size, position);
        var button = card.gameObject.AddComponent<Button>();
        button.targetGraphic = card;
        button.colors = LevelColors;
        int level = index;
        // The script gets the index counted from 0, while the object name and the printed number
        // are one higher: the card showing 3 selects level 2.
        button.onClick.AddListener(() => levels.levelSelect(level));

        var lockOverlay = UiFactory.CreatePanel(card.transform, "Lock", new Color(0.1f, 0.1f, 0.08f, 0.62f), UiTheme.PanelRadius);
        UiFactory.Stretch(lockOverlay.rectTransform);
        // The overlay covers the card but lets clicks through, so a locked card still reaches
        // levelSelect, where the lock can be answered with a message.
        lockOverlay.raycastTarget = false;
        Icon(lockOverlay.transform, "Padlock", MenuIcons.Padlock, MenuUi.Center, new Vector2(64f, 64f), new Vector2(0f, -16f));

        // Created after the overlay so that it is drawn on top and stays readable on a locked
        // card.
        var number = Label(card.transform, "Number", (index + 1).ToString(CultureInfo.InvariantCulture), UiTheme.TitleSize, Top, new Vector2(size.X, 60f), new Vector2(0f, -4f), color: UiTheme.Paper, bold: true);
        number.gameObject.AddComponent<Outline>().effectColor = new Color(0.1f, 0.1f, 0.05f, 0.8f);
        return card.gameObject;
    }

    /// <summary>Hands the garages to the level panels (they open them) once both exist.</summary>
    public static void WireGarages(MainMenuScene.Refs r)
    {
        // All three panels get both garages, the harvester's included. The panels, the screens and
        // the garage components must all be on r by now, as a missing panel or garage raises a
        // null reference here.
        foreach (var panel in new[] { r.tractorLevels, r.droneLevels, r.harvesterLevels })
        {
            var levels = panel.GetComponent<LevelSelectionScript>()!;
            levels.TractorSelectionPanel = r.tractorScreen;
            levels.TractorContainer = r.tractorGarage.gameObject;
            levels.DroneSelectionPanel = r.droneScreen;
            levels.DroneContainer = r.droneGarage.gameObject;
        }
    }
}
