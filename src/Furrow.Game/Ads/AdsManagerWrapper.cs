using System.Collections;
using Furrow.Engine;
using Furrow.Packages.Ads;

namespace Furrow.Game.Ads;

/// <summary>
/// The one way into advertising: created in the first scene and kept across scene loads, it owns a loader per
/// format and guards every operation until the network is initialised. Show operations never block or fail
/// loudly; rewards run on the main thread on the frame step after the network reported them, once per show.
/// </summary>
public sealed class AdsManagerWrapper : Behaviour
{
    public const string InitCalledLine = "Init Called";
    public const string InitSuccessLine = "Init Success";

    static AdsManagerWrapper? instance;

    /// <summary>The live wrapper, or null when there is none (or it was destroyed).</summary>
    public static AdsManagerWrapper? Instance => instance.IsAlive() ? instance : null;

    public Interstitial? _inter;
    public Rewarded? _rewarded;
    public BannerAd? _banner;
    public BannerAd? _rectBanner;
    public AppOpen? _appOpen;
    public RewardedInterstitial? _rewardInter;
    /// <summary>The countdown panel before a rewarded interstitial; inactive until needed.</summary>
    public RewardedInterPanel? RewardPanel;
    /// <summary>True once initialisation finished and all four full-screen formats were asked to load.</summary>
    public bool InitSucceded;
    /// <summary>Some full-screen ad already played since the player last returned to the game, so no app-open ad follows.</summary>
    public bool AdShown;
    public List<string> testDeviceIds = new();
    /// <summary>Optional on-screen log line.</summary>
    public Text? _log;

    Coroutine? initRoutine;
    bool duplicate;

    internal static void ResetStatics() => instance = null;

    protected override void Awake()
    {
        if (Instance != null && Instance != this)
        {
            duplicate = true;
            gameObject.SetActive(false);
            Destroy(gameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Starts the network (the argument is kept for callers and ignored); loads the full-screen formats when it is ready.</summary>
    public void initialize(bool agree)
    {
        _ = agree;
        if (duplicate) return;
        AdNetwork.Initialize(_ => Runtime.RunOnMainThread(OnInitialized));
        Line(InitCalledLine);
        if (testDeviceIds.Count > 0) AdNetwork.SetTestDeviceIds(testDeviceIds);
    }

    void OnInitialized()
    {
        if (!this.IsAlive() || !isActiveAndEnabled) return;
        // A second initialisation starts the sequence over rather than running two side by side.
        if (initRoutine != null) StopCoroutine(initRoutine);
        initRoutine = StartCoroutine(LoadAllFormats());
    }

    IEnumerator LoadAllFormats()
    {
        Line(InitSuccessLine);
        _inter?.LoadAd();
        yield return new WaitForSeconds(0.2f);
        _rewarded?.LoadAd();
        yield return new WaitForSeconds(0.2f);
        _rewardInter?.LoadAd();
        yield return new WaitForSeconds(0.2f);
        _appOpen?.LoadAd();
        InitSucceded = true;
        initRoutine = null;
    }

    public void ShowInterstitial()
    {
        if (InitSucceded) _inter?.ShowAd();
    }

    public bool IsInterstitialAvailable() => InitSucceded && _inter != null && _inter.isAdAvailable();

    /// <summary>Shows a rewarded video if one is ready; <paramref name="_Reward"/> runs only when it was watched to the end.</summary>
    public void ShowRewardedVideo(Action? _Reward = null)
    {
        if (InitSucceded) _rewarded?.ShowAd(_Reward);
    }

    public bool IsRewardedVideoAvailable() => InitSucceded && _rewarded != null && _rewarded.isAdAvailable();

    /// <summary>Shows the rewarded interstitial now, without the countdown.</summary>
    public void ShowRewardedInterStitial(Action? _Reward = null)
    {
        if (InitSucceded) _rewardInter?.ShowAd(_Reward);
    }

    /// <summary>
    /// Opens the countdown panel, which then shows the rewarded interstitial, when one is ready; otherwise only
    /// starts a load.
    /// </summary>
    public void ShowRewardedInterStitialHandler(Action? _Reward = null)
    {
        if (_rewardInter == null) return;
        if (_rewardInter.IsAdAvailable())
        {
            if (RewardPanel == null) return;
            RewardPanel.RewardedAction = _Reward;
            RewardPanel.gameObject.SetActive(true);
        }
        else
        {
            _rewardInter.ShowAd(_Reward);
        }
    }

    public void ShowBanner(AdPosition adPosition, AdSize _adSize)
    {
        if (InitSucceded) _banner?.ShowAd(adPosition, _adSize);
    }

    public void HideBanner()
    {
        if (InitSucceded) _banner?.HideAd();
    }

    public void ShowRectBanner(AdPosition adPosition, AdSize _adsize)
    {
        if (InitSucceded) _rectBanner?.ShowAd(adPosition, _adsize);
    }

    public void HideRectBanner()
    {
        if (InitSucceded) _rectBanner?.HideAd();
    }

    /// <summary>Shows the app-open ad if one is ready; counts as a full-screen ad either way.</summary>
    public void ShowAppOpen()
    {
        if (!InitSucceded) return;
        _appOpen?.ShowAd();
        AdShown = true;
    }

    public void Log(string text)
    {
        if (_log != null) _log.text = text;
    }

    /// <summary>Writes a line of the ads log: the platform log and the on-screen line.</summary>
    internal static void Line(string text)
    {
        Debug.Log(text);
        Instance?.Log(text);
    }
}
