using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Ads;
using Furrow.Game.Core;
using Furrow.Game.Garage;
using Furrow.Game.Menus;
using Furrow.Game.Prefabs.Env2;
using Furrow.Game.Prefabs.Menus;
using Furrow.Game.Settings;
using Furrow.Game.Util;
using static Furrow.Game.Scenes.MenuUi;

namespace Furrow.Game.Scenes;

/// <summary>
/// The scene "Main Menu": the farmyard with its turntable behind the menu screens (main panel, mode selection,
/// three level selections, two garages, settings, exit dialog, daily reward, chest) and the loading panel that
/// leaves for a level. Every screen is built inactive and shown by the menu's own components.
/// </summary>
public static class MainMenuScene
{
    /// <summary>Object names the screens are found by (tests click through them).</summary>
    public const string CanvasName = "Canvas", MainPanel = "MainMenuPanel", Modes = "ModeSelection", Loading = "Loading",
        TractorLevels = "TractorLevels", DroneLevels = "DroneLevels", HarvesterLevels = "HarvesterLevels",
        TractorGarage = "TractorSelection", DroneGarage = "DroneSelection", SettingsName = "Settings", ExitDialog = "ExitDialog",
        DailyReward = "DailyRewardPanel", ComingSoon = "ComingSoon", LoadProblem = "LoadProblem";

    /// <summary>What the screen builders share while the scene is put together.</summary>
    internal sealed class Refs
    {
        public Transform canvas = null!;
        public GameObject click = null!;
        public AudioManager music = null!;
        public LoadingScreen loading = null!;
        public GameObject loadingPanel = null!;
        public Transform turntable = null!;
        public GameObject mainPanel = null!, modes = null!, settings = null!, exitDialog = null!, dailyPanel = null!;
        public GameObject tractorLevels = null!, droneLevels = null!, harvesterLevels = null!;
        public GameObject tractorScreen = null!, droneScreen = null!;
        public TractorContainer tractorGarage = null!;
        public DroneContainer droneGarage = null!;
        public GiftBox giftBox = null!;
        public AudioSource coinSound = null!;
        public readonly List<GameObject> screens = new();
    }

    public static void Build()
    {
        SettingsStore.EnsureLoaded();
        var r = new Refs();
        var stage = MenuBackdrop.Build();
        r.turntable = stage.turntable;
        r.turntable.gameObject.AddComponent<Turntable>();
        r.music = AudioManager._instance.IsAlive() ? AudioManager._instance! : AudioManager.Create();
        r.giftBox = BuildConfetti(stage.camera.transform);

        var canvas = UiFactory.CreateCanvas(CanvasName);
        r.canvas = canvas.transform;
        r.click = ClickSource(r.canvas);
        var coin = new GameObject("CoinSound", r.canvas);
        r.coinSound = coin.AddComponent<AudioSource>();
        r.coinSound.clip = SoundBank.Get("coin");
        r.coinSound.playOnAwake = false;

        BuildLoadingPanel(r);
        var menuObject = new GameObject("MainMenu");
        menuObject.SetActive(false);
        menuObject.AddComponent<AudioSource>().playOnAwake = false;
        var menu = menuObject.AddComponent<MainMenuScript>();

        MenuMainPanel.Build(r, menu);
        MenuModes.Build(r);
        MenuGarage.Build(r);
        MenuSettings.Build(r);
        BuildConsent(r);
        BuildNotice(r);

        // The loading panel and the notes draw over every screen.
        r.loadingPanel.transform.SetAsLastSibling();
        r.canvas.Find(ComingSoon)?.SetAsLastSibling();
        r.canvas.Find(LoadProblem)?.SetAsLastSibling();

        var guard = r.loadingPanel.AddComponent<MissingSceneGuard>();
        guard.loadingScreen = r.loading;
        guard.screens = r.screens.ToArray();
        guard.note = r.canvas.Find(ComingSoon)?.gameObject;
        guard.problemNote = r.canvas.Find(LoadProblem)?.gameObject;
        guard.problemText = guard.problemNote?.transform.Find("Text")?.GetComponent<Text>();

        menu.mainMenuPanel = r.mainPanel;
        menu.modeSelection = r.modes;
        menu.exitDialog = r.exitDialog;
        menu.TractorSelectionPanel = r.tractorScreen;
        menu.TractorContainer = r.tractorGarage.gameObject;
        menu.DroneSelectionPanel = r.droneScreen;
        menu.DroneContainer = r.droneGarage.gameObject;
        menu.tractorLevelSelection = r.tractorLevels;
        menu.buttonclick = SoundBank.Get("click");

        var stageDirector = stage.root.AddComponent<MenuStage>();
        stageDirector.cameraRig = stage.camera.transform;
        stageDirector.menuPosition = MenuBackdrop.MenuCamera;
        stageDirector.menuLookAt = MenuBackdrop.MenuLookAt;
        stageDirector.garagePosition = MenuBackdrop.GarageCamera;
        stageDirector.garageLookAt = MenuBackdrop.GarageLookAt;
        stageDirector.garages = new[] { r.tractorGarage.gameObject, r.droneGarage.gameObject };
        stageDirector.showpiece = BuildShowpiece(r.turntable);

        var daily = new GameObject("DailyReward");
        daily.SetActive(false);
        var reward = daily.AddComponent<DailyRewardNew>();
        reward.dailyRewardPanel = r.dailyPanel;
        reward.audioSource = r.coinSound;
        daily.SetActive(true);

        menuObject.SetActive(true);
    }

    /// <summary>The tractor last confirmed in the garage, on the turntable while the menus show.</summary>
    static GameObject BuildShowpiece(Transform turntable)
    {
        int last = Math.Clamp(StoredKeys.LastTruckSelected.Get(), 0, Env2TractorModels.Count - 1);
        var showpiece = Env2TractorModels.Build(last, turntable, "Showpiece");
        showpiece.transform.localPosition = new Vector3(0f, MenuBackdrop.TurntableHeight, 0f);
        showpiece.transform.localRotation = Vectors.Euler(0f, 210f, 0f);
        return showpiece;
    }

    /// <summary>Confetti a little in front of the camera, where the reward panels show.</summary>
    static GiftBox BuildConfetti(Transform camera)
    {
        var go = new GameObject("GiftBox", camera);
        go.SetActive(false);
        go.transform.localPosition = new Vector3(0f, 1.6f, 5f);
        var confetti = go.AddComponent<ParticleSystem>();
        confetti.ApplyPreset(ParticlePreset.Confetti);
        confetti.playOnAwake = false;
        confetti.loop = false;
        var gift = go.AddComponent<GiftBox>();
        gift.Confetti = confetti;
        go.SetActive(true);
        return gift;
    }

    static void BuildLoadingPanel(Refs r)
    {
        var panel = LoadingCover(r.canvas, Loading, out var slider);
        var loading = panel.AddComponent<LoadingScreen>();
        loading.image = slider;
        r.loading = loading;
        r.loadingPanel = panel;
        Note(r.canvas, ComingSoon, "This part of the farm is still being built. Try another mode!", 3f, new Vector2(0f, -200f), UiTheme.DeepGreen);
        Note(r.canvas, LoadProblem, "", 6f, new Vector2(0f, -200f), width: 900f);
    }

    /// <summary>The consent component of later scenes: the Ad choices button on the main panel reopens the question.</summary>
    static void BuildConsent(Refs r)
    {
        var go = new GameObject("ConsentManager");
        go.SetActive(false);
        var gate = go.AddComponent<UserConsentManager>();
        gate.TermsPanel = ConsentScene.BuildQuestion(r.canvas, gate);
        // Beside the button column rather than under it: on wide windows the canvas is short and the column
        // reaches the bottom edge.
        var button = Button(r.mainPanel.transform, "AdChoices", "Ad choices", gate.ShowTerms, BottomLeft, new Vector2(190f, 50f), new Vector2(MenuMainPanel.ColumnRight + 24f, 24f), UiTheme.Cream, MenuIcons.Shield, UiTheme.SmallSize + 2);
        button.gameObject.SetActive(false);
        gate.PrivacyButton = button.gameObject;
        go.SetActive(true);
    }

    const float NoticeWidth = 500f;

    static void BuildNotice(Refs r)
    {
        // At the right under the cash and the video offer, clear of the title and the button column.
        var card = Card(r.canvas, "Notice", TopRight, new Vector2(NoticeWidth, 100f), new Vector2(-24f, -168f), UiTheme.Paper);
        card.gameObject.SetActive(false);
        // Just above the main panel, so the dialogs opened over that panel still cover it.
        card.transform.SetSiblingIndex(r.mainPanel.transform.GetSiblingIndex() + 1);
        var text = Label(card.transform, "Text", "", UiTheme.SmallSize, Left, new Vector2(NoticeWidth - 100f, 92f), new Vector2(20f, 0f), TextAnchor.MiddleLeft, UiTheme.Ink);
        text.resizeTextForBestFit = true;
        text.resizeTextMinSize = 12;
        text.resizeTextMaxSize = UiTheme.SmallSize;
        var notice = new GameObject("NoticeWatcher");
        notice.SetActive(false);
        var n = notice.AddComponent<MenuNotice>();
        n.banner = card.gameObject;
        n.message = text;
        n.screen = r.mainPanel;
        IconButton(card.transform, "Close", Prefabs.Hud.HudIcons.Close, n.Dismiss, Right, 52f, new Vector2(-40f, 0f), UiTheme.SecondaryButton);
        notice.SetActive(true);
    }
}
