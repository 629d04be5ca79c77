/*
 * Checks the main menu by clicking its buttons in a headless game and reading back which panels
 * show, what the labels say and what was stored. A test opens the menu through
 * `MenuGame.StartMenu`, usually with stored keys or a change to the hub, then clicks by object
 * path and advances the clock itself, since nothing moves on without a step. Tests that need ads
 * call `StartAds` after the menu is up and finish a video with `WatchAd`. The path prefixes `Main`
 * and `Modes` are shared by the tests, while the game object is made anew for each case.
 */
using Furrow.Engine;
using Furrow.Game.Core;
using Furrow.Game.Menus;
using Furrow.Game.Scenes;
using Furrow.Game.Settings;
using Furrow.Game.UI;
using static Furrow.Game.Tests.Menus.MenuGame;

namespace Furrow.Game.Tests.Menus;

/// <summary>The main panel and the mode selection, as a player uses them.</summary>
public sealed class MainMenuTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each case, so each case gets its own game,
    /// fixed clock and manual ad network; `Dispose` then ends that game and returns to the system
    /// clock.
    /// </summary>
    readonly MenuGame menu = new();

    public void Dispose() => menu.Dispose();

    /// <summary>
    /// Both prefixes end in a slash, so a child's name is appended directly, as in `Main + "Play"`.
    /// </summary>
    const string Main = Root + MainMenuScene.MainPanel + "/", Modes = Root + MainMenuScene.Modes + "/";

    /// <summary>
    /// The last row is the telling one: with both flags set the tractor garage opens and only the
    /// tractor's flag is used up, so the drone's stays true for the next visit.
    /// </summary>
    [Theory]
    [InlineData(false, false, MainMenuScene.MainPanel, false, false)]
    [InlineData(true, false, MainMenuScene.TractorGarage, false, false)]
    [InlineData(false, true, MainMenuScene.DroneGarage, false, false)]
    [InlineData(true, true, MainMenuScene.TractorGarage, false, true)]
    public void FirstScreen_FollowsTheMaintenanceFlags_TractorFirst(bool tractor, bool drone, string expected, bool tractorAfter, bool droneAfter)
    {
        // The flags go in through `configure`, which `StartMenu` passes to the game's start, so
        // they are in place before the menu's first frame chooses a screen.
        menu.StartMenu(configure: hub =>
        {
            hub.backForTractorMaintance = tractor;
            hub.backForDroneMaintance = drone;
        });
        string[] screens = { MainMenuScene.MainPanel, MainMenuScene.TractorGarage, MainMenuScene.DroneGarage };
        // Comparing each of the three screens with the expected one proves that the right one is
        // open and also that the other two are closed.
        foreach (var s in screens) Assert.Equal(s == expected, menu.Shown(Root + s));
        // The garage models on the turntable are separate objects from the panels and must follow
        // the same choice.
        Assert.Equal(expected == MainMenuScene.TractorGarage, menu.Shown("Farmyard/Turntable/TractorGarage"));
        Assert.Equal(expected == MainMenuScene.DroneGarage, menu.Shown("Farmyard/Turntable/DroneGarage"));
        Assert.Equal(tractorAfter, menu.game.Hub.backForTractorMaintance);
        Assert.Equal(droneAfter, menu.game.Hub.backForDroneMaintance);

        // The flag left over opens its garage at the next visit to the menu.
        menu.StartMenu();
        // In the both-flags row this second visit opens the drone garage and clears its flag; in
        // the other rows `droneAfter` is false and the garage must stay shut.
        Assert.Equal(droneAfter, menu.Shown(Root + MainMenuScene.DroneGarage));
        Assert.False(menu.game.Hub.backForDroneMaintance);
    }

    [Theory]
    [InlineData(null, "0")]
    [InlineData(4321, "4321")]
    public void CashText_ShowsTheStoredCash(int? stored, string shown)
    {
        // A null row starts without a stored cash key, and the label must then read 0.
        menu.StartMenu(stored is { } c ? Keys(("Cash", c)) : null);
        Assert.Equal(shown, menu.TextOf(Main + "Cash/Amount"));
        // The store is changed behind the menu's back, so the label can only reach 77 by being
        // refreshed while frames run, not just when the menu loads.
        StoredKeys.Cash.Set(77);
        menu.game.StepSeconds(0.05f);
        Assert.Equal("77", menu.TextOf(Main + "Cash/Amount"));
    }

    [Fact]
    public void Play_WithoutAds_SwitchesToTheModeSelectionATenthOfASecondLater()
    {
        menu.StartMenu();
        menu.game.Click(Main + "Play");
        // A second click while the first is still waiting must neither switch early nor log an
        // error, which the last assertion checks.
        menu.game.Click(Main + "Play");
        Assert.True(menu.Shown(Root + MainMenuScene.MainPanel));
        // Stepping by the script's own delay keeps the test right if that constant changes.
        menu.game.StepSeconds(MainMenuScript.AssignDelaySeconds);
        Assert.False(menu.Shown(Root + MainMenuScene.MainPanel));
        Assert.True(menu.Shown(Root + MainMenuScene.Modes));
        menu.game.AssertNoErrors();
    }

    [Fact]
    public void FreeCashButton_ShowsWhenAVideoIsReady_AndPaysTwoHundredWhenWatched()
    {
        menu.StartMenu(Keys(("Cash", 50)));
        Assert.False(menu.Shown(Main + "FreeCash"));
        // `StartAds` pumps the network until it is quiet, so a video has loaded by the time the
        // button is looked for.
        menu.StartAds();
        Assert.True(menu.Shown(Main + "FreeCash"));

        menu.game.Click(Main + "FreeCash");
        menu.WatchAd();
        // 50 stored plus the reward of 200 gives 250.
        Assert.Equal(250, StoredKeys.Cash.Get());
        Assert.Equal("250", menu.TextOf(Main + "Cash/Amount"));
    }

    [Fact]
    public void Play_OffersTheRewardedInterstitial_WorthAHundredOnceWatched()
    {
        menu.StartMenu();
        menu.StartAds();
        menu.game.Click(Main + "Play");
        Assert.True(menu.Shown(OfferPanel));
        // 0.2 seconds is longer than the menu's switching delay, so the modes are up behind the
        // offer.
        menu.game.StepSeconds(0.2f);
        Assert.True(menu.Shown(Root + MainMenuScene.Modes));

        // The offer's countdown has to run out first, because `WatchAd` asserts that an ad is
        // already on screen.
        menu.game.StepSeconds(3.2f);
        menu.WatchAd();
        Assert.Equal(100, StoredKeys.Cash.Get());
        menu.game.StepSeconds(0.05f);
        // The label sits on the main panel, now replaced by the modes; `TextOf` finds inactive
        // objects too, so it can still be read.
        Assert.Equal("100", menu.TextOf(Main + "Cash/Amount"));
    }

    [Fact]
    public void PageButtons_OpenTheStorePrivacyAndMoreGamesAddresses()
    {
        menu.StartMenu();
        var s = SettingsStore.Current;
        menu.game.Click(Main + "Rate");
        menu.game.Click(Main + "Privacy");
        menu.game.Click(Main + "MoreGames");
        // Only the store address gets the application identifier appended. `OriginalString` is
        // compared because a `Uri` may normalise the text it gives back elsewhere.
        Assert.Equal(new[] { s.storePageAddress + Application.identifier, s.privacyPageAddress, s.moreGamesAddress },
            menu.game.OpenedUrls.Select(u => u.OriginalString));
    }

    [Fact]
    public void SmallButtons_OfTheMainPanel_ShowTheirLabelsAtOneSize()
    {
        menu.StartMenu();
        var names = new[] { "SettingsButton", "Rate", "MoreGames", "Privacy" };
        // The size is taken from the finished layout, so a label that had to be fitted at another
        // size than its neighbours fails here.
        var sizes = names.Select(n => menu.game.Find(Main + n + "/Text").GetComponent<Text>()!.Layout().fontSizeUsed).ToArray();
        Assert.All(sizes, size => Assert.Equal(UiTheme.BodySize, size));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void PageButtons_SayWhatHappened_InANoteThatGoesAway(bool browserOpens)
    {
        menu.StartMenu();
        var opener = Application.UrlOpener;
        // The wrapper still calls the opener it replaces and changes only the answer, which lets
        // one test play both a browser that opens and one that does not.
        Application.UrlOpener = uri => { opener(uri); return browserOpens; };
        try
        {
            menu.game.Click(Main + "Privacy");
            string address = SettingsStore.Current.privacyPageAddress;
            Assert.Equal(browserOpens ? LinkToast.OpenedText : LinkToast.NotOpenedText(address), LinkToast.Shown);
            menu.game.StepSeconds(LinkToast.Seconds + 0.1f);
            // `Shown` is null once the note's time, passed here by a tenth of a second, is over.
            Assert.Null(LinkToast.Shown);
        }
        finally { Application.UrlOpener = opener; }
    }

    [Fact]
    public void ExitDialog_NoKeepsTheGame_YesQuits()
    {
        menu.StartMenu();
        menu.game.Click(Main + "Exit");
        Assert.True(menu.Shown(Root + MainMenuScene.ExitDialog));
        menu.game.Click(Root + MainMenuScene.ExitDialog + "/Card/No");
        Assert.False(menu.Shown(Root + MainMenuScene.ExitDialog));
        // Checked before the second click on Exit, so the true value at the end can only come from
        // the Yes button.
        Assert.False(Application.quitRequested);

        menu.game.Click(Main + "Exit");
        menu.game.Click(Root + MainMenuScene.ExitDialog + "/Card/Yes");
        Assert.True(Application.quitRequested);
    }

    [Fact]
    public void CancelKey_ClosesTheTopScreenOnly()
    {
        menu.StartMenu();
        menu.game.Click(Main + "Exit");
        menu.game.PressKey(KeyCode.Escape);
        menu.game.Step(2);
        Assert.False(menu.Shown(Root + MainMenuScene.ExitDialog));
        // Escape with the dialog open must stop at the dialog. The main panel is also needed next,
        // since `OpenLevels` begins by clicking its Play button.
        Assert.True(menu.Shown(Root + MainMenuScene.MainPanel));

        menu.OpenLevels("Drone");
        menu.game.PressKey(KeyCode.Escape);
        menu.game.Step(2);
        Assert.True(menu.Shown(Root + MainMenuScene.Modes));
        Assert.False(menu.Shown(Root + MainMenuScene.DroneLevels));
    }

    [Theory]
    [InlineData("Tractor", RoleType.Tractor, MainMenuScene.TractorLevels)]
    [InlineData("Drone", RoleType.Drone, MainMenuScene.DroneLevels)]
    [InlineData("Harvester", RoleType.IOMode, MainMenuScene.HarvesterLevels)]
    public void ModeCards_SetTheModeAndOpenItsLevels(string card, RoleType role, string panel)
    {
        // The hub starts in a role other than the expected one, so the card has to change it: the
        // Tractor row starts as Drone, the other two as Tractor.
        menu.StartMenu(configure: hub => hub.Role = role == RoleType.Tractor ? RoleType.Drone : RoleType.Tractor);
        menu.OpenLevels(card);
        Assert.Equal(role, menu.game.Hub.Role);
        Assert.True(menu.Shown(Root + panel));
        Assert.False(menu.Shown(Root + MainMenuScene.Modes));
    }

    [Fact]
    public void OpenWorld_FromTheModeSelection_LoadsItsSceneAndLeavesTheModeAsItWas()
    {
        menu.StartMenu(configure: hub => hub.Role = RoleType.Drone);
        // `OpenLevels` is used for its clicks alone, as this card leads to the loading screen
        // instead of a level panel.
        menu.OpenLevels("OpenWorld");
        Assert.True(menu.Shown(Root + MainMenuScene.Loading));
        Assert.Equal(SceneNames.OpenWorld, menu.game.FindComponent<LoadingScreen>().sceneName);

        menu.game.StepUntil(() => menu.game.ActiveScene == SceneNames.OpenWorld, 10f);
        Assert.Equal(RoleType.Drone, menu.game.Hub.Role);
        // Only errors that name this scene in quotes fail the test; others logged on the way are
        // let through.
        Assert.DoesNotContain(menu.game.Errors, e => e.Contains("'OpenWorld'", StringComparison.Ordinal));
    }

    [Fact]
    public void AdChoices_InTheMenu_ReopensTheQuestionAndStoresTheNewAnswer()
    {
        // These keys describe a player who has already answered yes, so the stored value has to go
        // from 1 to 0.
        menu.StartMenu(Keys(("TermsShown", 1), ("userConsent", 1)));
        menu.game.Click(Main + "AdChoices");
        menu.game.Click(Root + "TermsPanel/Card/No");
        Assert.Equal(0, StoredKeys.userConsent.Get());
        Assert.False(menu.Shown(Root + "TermsPanel"));
        // A long wait shows that answering from the menu does not lead on to another scene
        // afterwards.
        menu.game.StepSeconds(15f);
        Assert.Equal(SceneNames.MainMenu, menu.game.ActiveScene);
    }
}
