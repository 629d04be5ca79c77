/*
 * Builds the main panel and ties its buttons to the MainMenuScript passed in, then adds the chest,
 * the exit dialog and the daily reward panel. The chest hangs under the main panel and is hidden
 * along with it, while the two dialogs hang on the canvas and are handed over through Refs. Build
 * needs the canvas, gift box and coin sound on Refs, and must run before MenuModes.Build, which
 * reads the main panel stored here. The settings screen is looked up only when its button is
 * clicked, so it may be built later.
 */
using System.Globalization;
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Menus;
using Furrow.Game.Prefabs.Hud;
using Furrow.Game.Prefabs.Menus;
using Furrow.Game.Settings;
using static Furrow.Game.Scenes.MenuUi;

namespace Furrow.Game.Scenes;

/// <summary>The main panel with its buttons, cash and video offer, the chest, the exit dialog and the daily reward panel.</summary>
internal static class MenuMainPanel
{
    /// <summary>
    /// The middle of the button column, from the left edge of the canvas. Buttons in a pair sit at
    /// 330 - 121 = 209 and 330 + 121 = 451, which leaves the gap of 12 between two widths of 230.
    /// </summary>
    const float ColumnX = 330f;
    // Wide enough that every label of the two-button rows fits at body size, so none is shrunk below its neighbours.
    const float SmallButton = 230f, Gap = 12f, ColumnWidth = 2f * SmallButton + Gap, Half = (SmallButton + Gap) / 2f;
    /// <summary>The right edge of the button column, from the canvas's left edge.</summary>
    public const float ColumnRight = ColumnX + ColumnWidth / 2f;

    public static void Build(MainMenuScene.Refs r, MainMenuScript menu)
    {
        var panel = Screen(r.canvas, MainMenuScene.MainPanel);
        // Stored on r before the helpers run, and listed with the screens. The exit dialog and the
        // daily panel are not added to that list here.
        r.mainPanel = panel;
        r.screens.Add(panel);
        var t = panel.transform;

        // The centre pivot makes ColumnX the middle of the title, in line with the buttons below.
        Heading(t, "Title", "FURROW", TopLeft, new Vector2(ColumnX, -110f), 96, 560f, MenuUi.Center);
        Label(t, "Tagline", "Farm life, your way", UiTheme.HeadingSize - 6, TopLeft, new Vector2(560f, 44f), new Vector2(ColumnX, -192f), color: UiTheme.Paper, bold: true, pivot: MenuUi.Center)
            .gameObject.AddComponent<Outline>().effectColor = new Color(0f, 0f, 0f, 0.55f);

        var play = Button(t, "Play", "Play", menu.Play, TopLeft, new Vector2(ColumnWidth, 96f), new Vector2(ColumnX, -300f), UiTheme.PrimaryButton, HudIcons.Play, 40);
        Center(play);
        // The lower rows are 62 high and 74 apart, which leaves the same gap of 12 as between the
        // columns. A new row belongs at -618.
        var settingsButton = Button(t, "SettingsButton", "Settings", () => Open(r.settings, panel), TopLeft, new Vector2(SmallButton, 62f), new Vector2(ColumnX - Half, -396f), UiTheme.SecondaryButton, MenuIcons.Gear, UiTheme.BodySize);
        Center(settingsButton);
        var rate = Button(t, "Rate", "Rate us", menu.RateUs, TopLeft, new Vector2(SmallButton, 62f), new Vector2(ColumnX + Half, -396f), UiTheme.SecondaryButton, HudIcons.Star, UiTheme.BodySize);
        Center(rate);
        // The address is read at the click, not while building, so a change to the settings takes
        // effect without rebuilding the menu.
        var more = Button(t, "MoreGames", "More games", () => menu.MoreGames(SettingsStore.Current.moreGamesAddress), TopLeft, new Vector2(SmallButton, 62f), new Vector2(ColumnX - Half, -470f), UiTheme.SecondaryButton, HudIcons.Home, UiTheme.BodySize);
        Center(more);
        var privacy = Button(t, "Privacy", "Privacy", menu.ShowPrivacy, TopLeft, new Vector2(SmallButton, 62f), new Vector2(ColumnX + Half, -470f), UiTheme.SecondaryButton, MenuIcons.Shield, UiTheme.BodySize);
        Center(privacy);
        var exit = Button(t, "Exit", "Exit", menu.ExitButtonClicked, TopLeft, new Vector2(ColumnWidth, 62f), new Vector2(ColumnX, -544f), UiTheme.DangerButton, MenuIcons.Exit, UiTheme.BodySize);
        Center(exit);
        Focus(panel, play.gameObject);

        menu.cashTxt = StoredCashBadge(t, "Cash", TopRight, new Vector2(-24f, -24f), 230f);
        var video = Button(t, "FreeCash", "+" + MainMenuScript.VideoReward.ToString(CultureInfo.InvariantCulture) + " free", menu.ShowRewardedVideo, TopRight,
            new Vector2(230f, 60f), new Vector2(-24f, -92f), UiTheme.Wheat, HudIcons.Video, UiTheme.BodySize);
        // Stays hidden until the menu script, which gets the object on the next line, switches it
        // on.
        video.gameObject.SetActive(false);
        menu.videoBtn = video.gameObject;

        BuildChest(r, t);
        r.exitDialog = BuildExitDialog(r, menu);
        r.dailyPanel = BuildDailyPanel(r);
    }

    /// <summary>
    /// Makes the given position the button's centre instead of its top left corner. Play, 472 wide
    /// at x 330, then spans 94 to 566, and 566 is ColumnRight. A button added to the column without
    /// this call would sit too far right and too low.
    /// </summary>
    static void Center(Button b) => ((RectTransform)b.transform).pivot = new Vector2(0.5f, 0.5f);

    /// <summary>Shows <paramref name="screen"/> over the menu, remembering where its close button returns.</summary>
    static void Open(GameObject screen, GameObject from)
    {
        // The return target is set before the screen is switched on, so it is already there when
        // the panel wakes up. A screen without a SettingsPanel is still shown, but nothing is
        // remembered for it.
        var panel = screen.GetComponent<SettingsPanel>();
        if (panel != null) panel.returnTo = from;
        from.SetActive(false);
        screen.SetActive(true);
    }

    /// <summary>The chest button: its first text is the countdown, then what it gives.</summary>
    static void BuildChest(MainMenuScene.Refs r, Transform parent)
    {
        var rewards = MenuContent.Rewards;
        var chest = UiFactory.CreatePanel(parent, "Chest", UiTheme.Cream, UiTheme.PanelRadius);
        // Off until the timer and the reward have all their fields, so neither becomes active with
        // an unset wait or amount. The last line switches it on.
        chest.gameObject.SetActive(false);
        UiFactory.Place(chest.rectTransform, BottomRight, new Vector2(250f, 96f), new Vector2(-24f, 24f));
        chest.gameObject.AddComponent<Shadow>().effectColor = new Color(0f, 0f, 0f, 0.22f);
        var button = chest.gameObject.AddComponent<Button>();
        button.targetGraphic = chest;
        button.colors = UiTheme.ButtonColors;
        // ChestTimer is given no reference to this label, so the order of creation matters: a text
        // added to the chest before it would take its place as the first one.
        var countdown = Label(chest.transform, "Countdown", ChestTimer.Ready, UiTheme.BodySize, Right, new Vector2(160f, 40f), new Vector2(-10f, 12f), TextAnchor.MiddleCenter, UiTheme.DeepGreen, bold: true);
        var caption = Label(chest.transform, "Caption", "Chest  +" + rewards.chestCash.ToString(CultureInfo.InvariantCulture), UiTheme.SmallSize, Right, new Vector2(160f, 30f), new Vector2(-10f, -22f), TextAnchor.MiddleCenter, UiTheme.InkSoft);
        Icon(chest.transform, "Icon", MenuIcons.Chest, Left, new Vector2(80f, 80f), new Vector2(8f, 0f));

        // A child of the panel, not of the chest, so it does not count among the chest's texts. It
        // sits at 130, just above the chest, which reaches from 24 to 120.
        var popup = Label(parent, "ChestPopup", "+" + rewards.chestCash.ToString(CultureInfo.InvariantCulture), UiTheme.TitleSize, BottomRight, new Vector2(250f, 60f), new Vector2(-24f, 130f), color: UiTheme.Wheat, bold: true);
        popup.gameObject.AddComponent<Outline>().effectColor = new Color(0.1f, 0.1f, 0f, 0.8f);
        popup.gameObject.SetActive(false);

        var timer = chest.gameObject.AddComponent<ChestTimer>();
        // Despite the field's name, the value handed over is a number of seconds.
        timer.msWait = rewards.chestWaitSeconds;
        var reward = chest.gameObject.AddComponent<ChestReward>();
        // The caption, the popup and the payment all take chestCash from the same rewards object,
        // so the promised and the paid amount cannot drift apart.
        reward.cash = rewards.chestCash;
        reward.giftBox = r.giftBox;
        reward.popup = popup.gameObject;
        reward.sound = r.coinSound;
        // Paid before the chest locks itself for the wait; a locked button takes neither.
        button.onClick.AddListener(() =>
        {
            // The cash and the time of opening are one event: a chest paid is a chest locked.
            using (PlayerPrefs.Batch())
            {
                reward.Open();
                timer.ChestClick();
            }
        });
        // Only now may the chest run: the fields are filled and the click handler is attached.
        chest.gameObject.SetActive(true);
    }

    static GameObject BuildExitDialog(MainMenuScene.Refs r, MainMenuScript menu)
    {
        var dialog = Screen(r.canvas, MainMenuScene.ExitDialog);
        // Created before the card so that it is drawn behind it. The same order is used in the
        // daily panel.
        UiFactory.CreateShade(dialog.transform);
        var card = Card(dialog.transform, "Card", MenuUi.Center, new Vector2(560f, 300f), Vector2.Zero);
        Label(card.transform, "Heading", "Leaving the farm?", UiTheme.HeadingSize, Top, new Vector2(500f, 50f), new Vector2(0f, -44f), color: UiTheme.DeepGreen, bold: true);
        Label(card.transform, "Text", "Your cash, vehicles and levels are saved.", UiTheme.BodySize, Top, new Vector2(500f, 40f), new Vector2(0f, -110f), color: UiTheme.InkSoft);
        var stay = Button(card.transform, "No", "Stay", menu.ExitNo, Bottom, new Vector2(220f, 64f), new Vector2(-125f, 40f), UiTheme.PrimaryButton);
        Button(card.transform, "Yes", "Quit", menu.ExitYes, Bottom, new Vector2(220f, 64f), new Vector2(125f, 40f), UiTheme.DangerButton);
        var focus = Focus(dialog, stay.gameObject);
        // Stay has the first focus and also answers the back key, so neither a quick confirm nor
        // backing out quits the game.
        focus.back = stay;
        return dialog;
    }

    static GameObject BuildDailyPanel(MainMenuScene.Refs r)
    {
        var rewards = MenuContent.Rewards;
        var panel = Screen(r.canvas, MainMenuScene.DailyReward);
        UiFactory.CreateShade(panel.transform);
        var card = Card(panel.transform, "Card", MenuUi.Center, new Vector2(820f, 500f), new Vector2(0f, -20f));
        var ct = card.transform;
        Icon(ct, "Calendar", MenuIcons.Calendar, Top, new Vector2(84f, 84f), new Vector2(0f, -18f));
        Label(ct, "Heading", "Daily reward", UiTheme.HeadingSize, Top, new Vector2(700f, 46f), new Vector2(0f, -112f), color: UiTheme.DeepGreen, bold: true);
        // The component sits on the panel itself and is added before the labels, because they are
        // stored into its fields as they are made.
        var claim = panel.AddComponent<DailyRewardClaim>();
        claim.title = Label(ct, "Day", "Day 1 of " + RewardContent.WelcomeDays, UiTheme.BodySize, Top, new Vector2(700f, 34f), new Vector2(0f, -156f), color: UiTheme.InkSoft);

        const float tile = 76f, gap = 8f;
        claim.dayTiles = new Image?[RewardContent.WelcomeDays];
        claim.dayLabels = new Text?[RewardContent.WelcomeDays];
        // Centres the row whatever the number of days. With 7 days the step is 84 and start is
        // -252, so the tiles run from -252 to 252 with the fourth at 0.
        float start = -(RewardContent.WelcomeDays - 1) * (tile + gap) / 2f;
        for (int i = 0; i < RewardContent.WelcomeDays; i++)
        {
            var day = UiFactory.CreatePanel(ct, "Day" + (i + 1), UiTheme.Paper, UiTheme.SmallRadius);
            UiFactory.Place(day.rectTransform, Top, new Vector2(tile, tile), new Vector2(start + i * (tile + gap), -238f));
            day.raycastTarget = false;
            Label(day.transform, "Number", "Day " + (i + 1), UiTheme.SmallSize - 4, Top, new Vector2(tile, 24f), new Vector2(0f, -4f), color: UiTheme.InkSoft);
            // Days count from 1 in CashOfDay and in the captions, but from 0 in the arrays: slot 0
            // holds day 1.
            claim.dayLabels[i] = Label(day.transform, "Cash", rewards.CashOfDay(i + 1).ToString(CultureInfo.InvariantCulture), UiTheme.SmallSize, Bottom, new Vector2(tile, 34f), new Vector2(0f, 8f), color: UiTheme.Ink, bold: true);
            claim.dayTiles[i] = day;
        }

        var amountRow = UiFactory.CreateRect("Today", ct);
        UiFactory.Place(amountRow, Top, new Vector2(300f, 60f), new Vector2(0f, -322f));
        Icon(amountRow, "Coin", HudIcons.Coin, Left, new Vector2(56f, 56f), new Vector2(40f, 0f));
        claim.amount = Label(amountRow, "Amount", "+0", UiTheme.TitleSize, Right, new Vector2(190f, 60f), new Vector2(-10f, 0f), TextAnchor.MiddleLeft, UiTheme.Ink, bold: true);

        var take = Button(ct, "Claim", "Claim", claim.Claim, Bottom, new Vector2(260f, 66f), new Vector2(0f, 30f), UiTheme.PrimaryButton, HudIcons.Check);
        // Claim spans -130 to 130 and the double button 10 to 270, so they overlap while Claim is
        // centred. Whoever shows the double button has to shift Claim to the left, and this is the
        // handle for it.
        claim.claimButton = (RectTransform)take.transform;
        var twice = Button(ct, "ClaimDouble", "Claim x2", claim.ClaimDouble, Bottom, new Vector2(260f, 66f), new Vector2(140f, 30f), UiTheme.Wheat, HudIcons.Video);
        twice.gameObject.SetActive(false);
        claim.doubleButton = twice.gameObject;
        claim.sound = r.coinSound;
        claim.giftBox = r.giftBox;
        var focus = Focus(panel, take.gameObject);
        // Back presses Claim as well, so leaving the panel that way still collects the reward.
        focus.back = take;
        return panel;
    }
}
