/*
 * Exercises the settings store from file to running game: loading, applying, saving, setting aside
 * files it cannot use, and the panel and banner through which the player meets it. Many tests
 * write `FilePath` first, then call `SettingsStore.Load` or start the menu, and compare `Current`,
 * `Problems` and `Notice` with the live values in the mixer, key bindings, UI scale and ad
 * network. Those live values are static, so a test that wants to prove they came from the file
 * first sets them to something else. The last tests check that the settings card fits the screen
 * at several sizes.
 */
using Furrow.Engine;
using Furrow.Game.Scenes;
using Furrow.Game.Settings;
using Furrow.Packages.Ads;
using static Furrow.Game.Tests.Menus.MenuGame;

namespace Furrow.Game.Tests.Menus;

/// <summary>settings.json: defaults, saving and loading, files that cannot be used, and the settings panel.</summary>
public sealed class SettingsTests : IDisposable
{
    /// <summary>
    /// Made for each case even where no menu is opened, because it also supplies the running game
    /// whose warnings are checked.
    /// </summary>
    readonly MenuGame menu = new();

    public void Dispose() => menu.Dispose();

    static string FilePath => SettingsStore.FilePath;

    /// <summary>
    /// Records what the store sends, in order, so a test can compare the whole sequence or just the
    /// latest entry with `[^1]`.
    /// </summary>
    sealed class Sink : IDisplaySettingsSink
    {
        public readonly List<DisplayOptions> applied = new();
        public readonly List<GraphicsOptions> graphics = new();
        public void ApplyDisplay(DisplayOptions options) => applied.Add(options);
        public void ApplyGraphics(GraphicsOptions options) => graphics.Add(options);
    }

    [Fact]
    public void Load_WithoutAFile_AppliesTheDefaults_AndWritesThemForThePlayer()
    {
        SettingsStore.Load();
        var defaults = new GameSettings();
        Assert.True(File.Exists(FilePath));
        // The written file must match the defaults as a whole, so a field that is left out or
        // written differently fails too.
        Assert.Equal(defaults.ToJson(), File.ReadAllText(FilePath));
        Assert.Equal(defaults.musicVolume, AudioMixer.musicVolume);
        Assert.Empty(SettingsStore.Problems);
        Assert.Null(SettingsStore.Notice);
    }

    [Fact]
    public void SavedSettings_ComeBackOnTheNextLoad_AndAreApplied()
    {
        SettingsStore.Load();
        // Three different volumes are used so that a mix-up between the channels would show.
        SettingsStore.SetVolumes(0.25f, 0.5f, 0.75f);
        SettingsStore.SetDisplay(fullscreen: true, vsync: false);
        SettingsStore.SetUiScale(1.1f);
        SettingsStore.SetControlLayout("joystickControl");
        SettingsStore.SetGraphics(new GraphicsOptions("low", "4x", "0.5"));
        SettingsStore.Rebind(InputBindings.Throttle, KeyCode.I);
        Assert.True(SettingsStore.Save());

        InputBindings.ResetToDefaults();
        AudioMixer.musicVolume = 1f;
        SettingsStore.Load();
        var s = SettingsStore.Current;
        Assert.Equal((0.25f, 0.5f, 0.75f), (s.masterVolume, s.musicVolume, s.effectsVolume));
        Assert.Equal((0.25f, 0.5f, 0.75f), (AudioMixer.masterVolume, AudioMixer.musicVolume, AudioMixer.effectsVolume));
        Assert.Equal(new DisplayOptions(true, false), s.Display);
        Assert.Equal(1.1f, s.uiScale, 3);
        Assert.Equal(1.1f, UiScaling.Scale, 3);
        Assert.Equal("joystickControl", s.controlLayout);
        Assert.Equal(new GraphicsOptions("low", "4x", "0.5"), s.Graphics);
        Assert.Equal(new[] { KeyCode.I, KeyCode.UpArrow }, InputBindings.Get(InputBindings.Throttle));
        Assert.Equal("I", GameSettings.KeyLabel(InputBindings.Throttle));
        Assert.Empty(SettingsStore.Problems);
    }

    /// <summary>
    /// The rows are JSON cut off in the middle, valid JSON whose root is not an object, and an
    /// empty file.
    /// </summary>
    [Theory]
    [InlineData("{ \"audio\": { \"music\": 0.3 ")]
    [InlineData("[1, 2, 3]")]
    [InlineData("")]
    public void MalformedFile_IsMovedAsideNotOverwritten_AndTheDefaultsServe(string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        File.WriteAllText(FilePath, text);
        SettingsStore.Load();

        Assert.NotEmpty(SettingsStore.Problems);
        Assert.Contains(menu.game.Warnings, w => w.Contains(SettingsStore.FileName, StringComparison.Ordinal));
        var aside = SettingsStore.MovedAsidePath;
        Assert.NotNull(aside);
        Assert.StartsWith(FilePath + ".bad-", aside);
        // The player's text must survive unchanged under the new name while a file of defaults
        // takes the old one.
        Assert.Equal(text, File.ReadAllText(aside));
        Assert.Equal(new GameSettings().ToJson(), File.ReadAllText(FilePath));
        // The notice gives the file name without its folder, hence `GetFileName`.
        Assert.Contains(Path.GetFileName(aside), SettingsStore.Notice);
        Assert.Equal(new GameSettings().musicVolume, AudioMixer.musicVolume);
    }

    /// <summary>
    /// Every row carries a good master volume of 0.4 next to one bad entry, so the test can tell a
    /// single rejected field from a file thrown away as a whole.
    /// </summary>
    [Theory]
    [InlineData("\"audio\": { \"master\": 0.4, \"music\": 3 }", "'audio.music'")]
    [InlineData("\"audio\": { \"master\": 0.4 }, \"display\": { \"uiScale\": \"big\" }", "'display.uiScale'")]
    [InlineData("\"audio\": { \"master\": 0.4 }, \"controls\": { \"layout\": \"Wheel\" }", "'controls.layout'")]
    [InlineData("\"audio\": { \"master\": 0.4 }, \"controls\": { \"keys\": { \"Throttle\": [\"Q1\"] } }", "'controls.keys'")]
    [InlineData("\"audio\": { \"master\": 0.4 }, \"privacyPageAddress\": \"ftp://farm\"", "'privacyPageAddress'")]
    [InlineData("\"audio\": { \"master\": 0.4 }, \"volume\": 1", "'volume' is not a known field")]
    [InlineData("\"audio\": { \"master\": 0.4 }, \"ads\": { \"latencySeconds\": -2 }", "'ads.latencySeconds'")]
    [InlineData("\"audio\": { \"master\": 0.4 }, \"graphics\": { \"quality\": \"ultra\" }", "'graphics.quality'")]
    [InlineData("\"audio\": { \"master\": 0.4 }, \"graphics\": { \"renderScale\": 2 }", "'graphics.renderScale'")]
    public void BadValue_IsNamedByItsField_TheGoodOnesStay_AndTheFileIsKeptAside(string body, string named)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        File.WriteAllText(FilePath, "{ " + body + " }");
        SettingsStore.Load();

        Assert.Contains(SettingsStore.Problems, p => p.Contains(named, StringComparison.Ordinal));
        Assert.Equal(0.4f, SettingsStore.Current.masterVolume, 3);
        Assert.Equal(0.4f, AudioMixer.masterVolume, 3);
        Assert.NotNull(SettingsStore.MovedAsidePath);
        // The file at the usual path is rewritten with the values that were kept, so 0.4 must be
        // in it as well as in memory.
        Assert.Contains("0.4", File.ReadAllText(FilePath));
        // The game keeps working keys whatever the file said.
        Assert.NotEmpty(InputBindings.Get(InputBindings.Throttle));
    }

    [Fact]
    public void AdNetworkValues_ReachTheSimulatedNetwork()
    {
        File.WriteAllText(FilePath, "{ \"ads\": { \"fillRate\": 0.25, \"latencySeconds\": 3 } }");
        SettingsStore.Load();
        // Loading is enough to pass these on; no ad object has to exist.
        Assert.Equal(0.25, AdNetwork.Settings.fillRate, 3);
        Assert.Equal(3.0, AdNetwork.Settings.latencySeconds, 3);
    }

    [Fact]
    public void DisplaySink_GetsTheWindowOptionsWhenAttached_AndOnEveryChange()
    {
        SettingsStore.Load();
        var sink = new Sink();
        SettingsStore.DisplaySink = sink;
        SettingsStore.SetDisplay(fullscreen: true, vsync: true);
        // Two entries are expected: attaching the sink delivers the current options, windowed with
        // vsync, and the change to fullscreen delivers the second.
        Assert.Equal(new[] { new DisplayOptions(false, true), new DisplayOptions(true, true) }, sink.applied);
    }

    [Fact]
    public void SettingsPanel_AppliesChangesAtOnce_RebindsAKey_AndSavesWhenClosed()
    {
        var sink = new Sink();
        menu.StartMenu();
        // Attaching sends the current options straight away, so the checks below look only at the
        // last entry instead of counting them.
        SettingsStore.DisplaySink = sink;
        const string Panel = Root + MainMenuScene.SettingsName + "/Card/";
        menu.game.Click(Root + MainMenuScene.MainPanel + "/SettingsButton");
        Assert.True(menu.Shown(Root + MainMenuScene.SettingsName));
        Assert.Equal("70", menu.TextOf(Panel + "MusicValue"));

        // The slider works in whole percent and the mixer in fractions, so 30 becomes 0.3 and the
        // label reads 30.
        menu.game.Find(Panel + "Music").GetComponent<Slider>()!.value = 30;
        Assert.Equal(0.3f, AudioMixer.musicVolume, 3);
        Assert.Equal("30", menu.TextOf(Panel + "MusicValue"));
        menu.game.Click(Panel + "Fullscreen");
        Assert.Equal(new DisplayOptions(true, true), sink.applied[^1]);
        // Setting the dropdown's index acts as the player's choice; index 2 is the 0.75 entry, and
        // the other two graphics options must stay on auto.
        menu.game.Find(Panel + "RenderScale").GetComponent<Dropdown>()!.value = 2;
        Assert.Equal(new GraphicsOptions("auto", "auto", "0.75"), sink.graphics[^1]);

        menu.game.Click(Panel + "Key0");
        Assert.Equal(SettingsPanel.WaitingText, menu.TextOf(Panel + "Key0/Text"));
        menu.game.PressKey(KeyCode.I);
        menu.game.Step(2);
        Assert.Equal("I / ↑", menu.TextOf(Panel + "Key0/Text"));
        Assert.Equal(KeyCode.I, InputBindings.Get(InputBindings.Throttle)[0]);
        Assert.False(File.ReadAllText(FilePath).Contains("\"I\"", StringComparison.Ordinal));

        menu.game.Click(Panel + "Done");
        Assert.True(menu.Shown(Root + MainMenuScene.MainPanel));
        // The saved file is read back with the game's own parser, which checks the values without
        // depending on how the JSON is laid out.
        var saved = GameSettings.Read("settings.json", File.ReadAllText(FilePath), new List<string>());
        Assert.Equal(0.3f, saved.musicVolume, 3);
        Assert.True(saved.fullscreen);
        Assert.Equal("0.75", saved.renderScale);
        Assert.Equal(new[] { "I", "UpArrow" }, saved.keyBindings[InputBindings.Throttle]);
    }

    [Fact]
    public void Rebinding_CanBeCancelledWithEscape()
    {
        menu.StartMenu();
        const string Panel = Root + MainMenuScene.SettingsName + "/Card/";
        menu.game.Click(Root + MainMenuScene.MainPanel + "/SettingsButton");
        menu.game.Click(Panel + "Key2");
        menu.game.PressKey(KeyCode.Escape);
        menu.game.Step(2);
        // Escape is used up by the waiting row: the old keys stay, and the panel, which the same
        // key might otherwise close, is still open.
        Assert.Equal("A / ←", menu.TextOf(Panel + "Key2/Text"));
        Assert.True(menu.Shown(Root + MainMenuScene.SettingsName));
    }

    [Fact]
    public void TheRangesEnds_AsWrittenInTheFile_AreAccepted()
    {
        // The limits are part of the range. As a float, 1.15 is about 1.14999998, so a check that
        // compared the file's 1.15 as a double would put it just over the maximum.
        File.WriteAllText(FilePath, "{ \"display\": { \"uiScale\": 1.15 }, \"audio\": { \"music\": 1 } }");
        SettingsStore.Load();
        Assert.Empty(SettingsStore.Problems);
        Assert.Equal(GameSettings.MaxUiScale, SettingsStore.Current.uiScale);
        // The lower end errs the other way: 0.85 as a float is about 0.85000002, so a double of
        // 0.85 would fall just under the minimum.
        File.WriteAllText(FilePath, "{ \"display\": { \"uiScale\": 0.85 } }");
        SettingsStore.Load();
        Assert.Empty(SettingsStore.Problems);
        Assert.Equal(GameSettings.MinUiScale, SettingsStore.Current.uiScale);
    }

    [Fact]
    public void MenuBanner_TellsThePlayerAboutAPutAsideFile_OnTheMainPanelOnly_UntilClosed()
    {
        // Text that is not JSON, written before the menu starts, so the start itself loads it,
        // moves it aside and raises the notice.
        File.WriteAllText(FilePath, "{ oops");
        menu.StartMenu();
        Assert.True(menu.Shown(Root + "Notice"));
        Assert.Contains(".bad-", menu.TextOf(Root + "Notice/Text"));
        // Another screen in front of the main panel does not get the banner over its heading.
        menu.game.Click(Root + MainMenuScene.MainPanel + "/SettingsButton");
        menu.game.Step();
        Assert.False(menu.Shown(Root + "Notice"));
        menu.game.Click(Root + MainMenuScene.SettingsName + "/Card/Done");
        menu.game.Step();
        // Leaving the main panel only hides the banner; it returns because the notice has not been
        // closed yet.
        Assert.True(menu.Shown(Root + "Notice"));
        menu.game.Click(Root + "Notice/Close");
        Assert.False(menu.Shown(Root + "Notice"));
        // Closing clears the notice in the store as well, so there is nothing left to bring the
        // banner back.
        Assert.Null(SettingsStore.Notice);
    }

    [Fact]
    public void MenuBanner_TellsThePlayerAboutAnUnreadableFile_AndLeavesItWhereItIs()
    {
        // A folder where the file should be cannot be read as text, as a file without read permission cannot.
        Directory.CreateDirectory(FilePath);
        menu.StartMenu();
        Assert.True(menu.Shown(Root + "Notice"));
        Assert.Contains("could not be read", menu.TextOf(Root + "Notice/Text"));
        // An unreadable path is not moved aside, unlike a malformed file, so the folder must still
        // be there.
        Assert.True(Directory.Exists(FilePath));
        menu.game.Click(Root + "Notice/Close");
        Assert.False(menu.Shown(Root + "Notice"));
    }

    /// <summary>
    /// The rows cover a wide and a 4:3 screen, with the enlarged text at 1.1 and at the top of the
    /// range, 1.15, where room is tightest.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(800, 600, 1f)]
    [InlineData(800, 600, 1.1f)]
    [InlineData(1280, 720, 1.15f)]
    public void SettingsCard_StaysOnScreen_BelowTheBanner_AndTheTextSizeListInsideIt(int width, int height, float uiScale)
    {
        Screen.SetSize(width, height);
        // The screen size is static, so it is set back even when an assertion throws; later tests
        // would otherwise run at 800 by 600.
        try { CardAndListFit(width, height, uiScale); }
        finally { Screen.SetSize(1280, 720); }
    }

    /// <summary>
    /// Brings up the ad banner and the settings card together, then compares their rectangles in
    /// screen units, where y grows upwards from the bottom edge.
    /// </summary>
    void CardAndListFit(int width, int height, float uiScale)
    {
        menu.StartAds();
        menu.StartMenu();
        SettingsStore.SetUiScale(uiScale);
        // Answers the network's pending requests so that the banner is really up before anything
        // is measured.
        menu.Pump();
        menu.game.Click(Root + MainMenuScene.MainPanel + "/SettingsButton");
        menu.game.Step(2);
        // The banner hangs from the top edge, so its lower edge is the height less its reach: a
        // reach of 90 on a 720 screen gives 630.
        float bannerBottom = height - BannerView.TopEdgeReach;
        // Without a banner the limit would be the top of the screen and the check on the card's
        // top would prove nothing about it.
        Assert.True(BannerView.TopEdgeReach > 0f, "the menu's banner should be up");

        var card = menu.game.Find(Root + MainMenuScene.SettingsName + "/Card").GetComponent<RectTransform>()!.worldRect;
        Assert.True(card.xMin >= 0f && card.xMax <= width && card.yMin >= 0f, $"card {card} leaves the {width}x{height} screen");
        Assert.True(card.yMax <= bannerBottom, $"card top {card.yMax} is under the banner (from {bannerBottom})");

        var textSize = menu.game.Find(Root + MainMenuScene.SettingsName + "/Card/UiScale").GetComponent<Dropdown>()!;
        // The list has to be opened first, as `listObject` is read from the open dropdown.
        textSize.Show();
        var list = textSize.listObject!.GetComponent<RectTransform>()!.worldRect;
        // Half a unit of slack on each side absorbs rounding in the layout.
        Assert.True(list.yMin >= card.yMin - 0.5f && list.yMax <= card.yMax + 0.5f, $"list {list} spills out of card {card}");
        textSize.Hide();
    }
}
