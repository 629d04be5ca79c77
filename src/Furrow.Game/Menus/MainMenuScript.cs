using System.Globalization;
using Furrow.Engine;
using Furrow.Game.Ads;
using Furrow.Game.Core;
using Furrow.Game.Settings;
using Furrow.Game.Util;
using Furrow.Packages.Ads;

namespace Furrow.Game.Menus;

/// <summary>
/// The main menu's root: cash on show, ad rewards, links to the store, privacy and more-games pages, the exit
/// dialog, and Play into the mode choice. A player sent back from a level to repair lands in that garage at once.
/// </summary>
public sealed class MainMenuScript : Behaviour
{
    /// <summary>Cash for a rewarded video from the menu button, and for the rewarded interstitial offered on Play.</summary>
    public const int VideoReward = 200, PlayReward = 100;
    /// <summary>Game seconds from Play to the mode selection.</summary>
    public const float AssignDelaySeconds = 0.1f;

    public GameObject? videoBtn;
    public GameObject? mainMenuPanel;
    public Text? cashTxt;
    public GameObject? exitDialog;
    public GameObject? modeSelection;
    public GameObject? TractorSelectionPanel, DroneSelectionPanel;
    public GameObject? TractorContainer, DroneContainer;
    /// <summary>The tractor career's level selection, opened first after a level could not be played.</summary>
    public GameObject? tractorLevelSelection;
    public AudioClip? buttonclick;
    /// <summary>The audio source on the menu object; clicks play on it as one-shots.</summary>
    public AudioSource? mainSource;


    protected override void Awake() => mainSource = GetComponent<AudioSource>();

    protected override void OnEnable()
    {
        RefreshCash();
        AdsManagerWrapper.Instance?.ShowBanner(UI.BannerSlots.TopPosition, UI.BannerSlots.TopSize);
    }

    protected override void Start()
    {
        mainSource?.Play();
        var music = AudioManager._instance;
        if (music.IsAlive()) music!.Play(music.mainMenuMusic);
        var hub = Game_Controller.Instance;
        // Exactly one first screen; only the first set flag is used up, so the other waits for the next visit.
        if (hub.backForTractorMaintance)
        {
            hub.backForTractorMaintance = false;
            TractorSelectionPanel?.SetActive(true);
            TractorContainer?.SetActive(true);
        }
        else if (hub.backToLevelSelection && tractorLevelSelection != null)
        {
            hub.backToLevelSelection = false;
            tractorLevelSelection.SetActive(true);
        }
        else if (hub.backForDroneMaintance)
        {
            hub.backForDroneMaintance = false;
            DroneSelectionPanel?.SetActive(true);
            DroneContainer?.SetActive(true);
        }
        else
        {
            mainMenuPanel?.SetActive(true);
        }
    }

    protected override void FixedUpdate()
    {
        var ads = AdsManagerWrapper.Instance;
        if (ads != null && videoBtn != null)
        {
            bool available = ads.IsRewardedVideoAvailable();
            if (videoBtn.activeSelf != available) videoBtn.SetActive(available);
        }
        RefreshCash();
    }

    void RefreshCash() => cashTxt?.GetComponent<CashLabel>()?.Refresh();

    // ---- ads ----

    public void ShowRewardedVideo()
    {
        var ads = AdsManagerWrapper.Instance;
        if (ads != null && ads.IsRewardedVideoAvailable()) ads.ShowRewardedVideo(OnCashCalculated);
    }

    /// <summary>Reward of the menu's video button.</summary>
    public void OnCashCalculated()
    {
        StoredKeys.Cash.Add(VideoReward);
        RefreshCash();
    }

    public void Play()
    {
        PlayClick();
        AdsManagerWrapper.Instance?.ShowRewardedInterStitialHandler(OnCashCalculated_Video);
        Invoke(nameof(AssignDelay), AssignDelaySeconds);
    }

    /// <summary>Reward of the interstitial offered on Play; the text follows at the next physics step.</summary>
    public void OnCashCalculated_Video() => StoredKeys.Cash.Add(PlayReward);

    public void AssignDelay()
    {
        mainMenuPanel?.SetActive(false);
        modeSelection?.SetActive(true);
    }

    // ---- pages ----

    /// <summary>The store page of this game: the store address followed by the application's identifier.</summary>
    public void RateUs() => StorePage.Open();

    public void MoreGames(string url)
    {
        PlayClick();
        LinkToast.Open(url);
    }

    public void ShowPrivacy()
    {
        PlayClick();
        LinkToast.Open(SettingsStore.Current.privacyPageAddress);
    }

    // ---- exit ----

    public void ExitButtonClicked()
    {
        PlayClick();
        exitDialog?.SetActive(true);
    }

    public void ExitYes()
    {
        PlayClick();
        Application.Quit();
    }

    public void Exit_YesButton_OnClickListener(object? sender) => ExitYes();

    public void ExitNo()
    {
        PlayClick();
        exitDialog?.SetActive(false);
    }

    public void Exit_NoButton_OnClickListener(object? sender) => exitDialog?.SetActive(false);

    /// <summary>The older direct route to a level selection scene.</summary>
    public void PlayButton_OnClickListener(object? sender)
    {
        PlayClick();
        SceneManager.LoadScene(SceneNames.LevelSelection);
    }

    public void MoreButton_OnClickListener(object? sender) => PlayClick();

    public void PlayButtonSound() => PlayClick();

    public void FeedbackButton_OnClickListener(object? sender) { }

    public void SendFeedbackMail() { }

    public void GA(string temp) { }

    void PlayClick()
    {
        if (buttonclick != null) mainSource?.PlayOneShot(buttonclick);
    }
}
