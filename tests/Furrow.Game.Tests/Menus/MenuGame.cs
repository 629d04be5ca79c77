using Furrow.Engine;
using Furrow.Game.Ads;
using Furrow.Game.Core;
using Furrow.Game.Scenes;
using Furrow.Packages.Ads;
using Furrow.Packages.Platform;
using Furrow.Testing;

namespace Furrow.Game.Tests.Menus;

/// <summary>
/// A headless run of the menus: the game's scenes, a fixed clock, and an ad network that answers only when the
/// test lets it, so every step of a test happens on a known frame.
/// </summary>
public sealed class MenuGame : IDisposable
{
    public static readonly DateTime Noon = new(2025, 6, 14, 12, 0, 0, DateTimeKind.Local);
    public const string Root = MainMenuScene.CanvasName + "/";
    public const string OverlayClose = AdOverlay.ObjectName + "/Card/" + AdOverlay.CloseButtonName;

    public readonly GameHarness game = new();
    public readonly ManualAdScheduler network = new();

    public MenuGame(DateTime? now = null)
    {
        AdNetwork.Scheduler = network;
        GameClock.Set(now ?? Noon);
    }

    public void Dispose()
    {
        game.Dispose();
        GameClock.UseSystemClock();
    }

    public static Dictionary<string, object> Keys(params (string key, object value)[] pairs)
    {
        var d = new Dictionary<string, object>();
        foreach (var (k, v) in pairs) d[k] = v;
        return d;
    }

    /// <summary>Loads the main menu with <paramref name="stored"/> keys and runs its first frame.</summary>
    public void StartMenu(IReadOnlyDictionary<string, object>? stored = null, Action<Game_Controller>? configure = null)
    {
        game.Start(SceneNames.MainMenu, stored, configure);
        game.Step();
    }

    /// <summary>Creates the advertising object as the first scene does and lets it initialise and load every format.</summary>
    public AdsManagerWrapper StartAds()
    {
        var ads = AdsPrefab.Create();
        ads.initialize(true);
        Pump();
        return ads;
    }

    /// <summary>Answers everything the ad network has pending, a frame after each round, until it is quiet.</summary>
    public void Pump()
    {
        for (int round = 0; round < 60; round++)
        {
            int ran = network.RunPending();
            game.StepSeconds(0.25f);
            if (ran == 0 && network.Pending == 0) return;
        }
        throw new InvalidOperationException("the ad network never went quiet");
    }

    /// <summary>Lets the full-screen ad on screen run to its end and closes it with its button.</summary>
    public void WatchAd()
    {
        Assert.NotNull(AdOverlay.Current);
        game.StepSeconds((float)AdNetwork.Settings.rewardedDurationSeconds + 0.2f);
        game.Click(OverlayClose);
        // The close and the reward come from the network, then reach the game on the next frame.
        Pump();
    }

    public GameObject Screen(string name) => game.Find(Root + name, includeInactive: true);

    public bool Shown(string path) => game.TryFind(path, includeInactive: true) is { activeInHierarchy: true };

    public string TextOf(string path) => game.Find(path, includeInactive: true).GetComponent<Text>()!.text;

    public const string OfferPanel = "AdsManager/AdsCanvas/RewardedInterPanel";

    /// <summary>When a rewarded interstitial is offered (with ads running), lets its countdown run and watches it.</summary>
    public void SitThroughOffer()
    {
        if (!Shown(OfferPanel)) return;
        game.StepSeconds(3.2f);
        WatchAd();
    }

    /// <summary>Play, then the mode's card: the level selection of that mode is showing.</summary>
    public void OpenLevels(string modeCard)
    {
        game.Click(Root + MainMenuScene.MainPanel + "/Play");
        game.StepSeconds(0.2f);
        SitThroughOffer();
        game.Click(Root + MainMenuScene.Modes + "/" + modeCard);
        // The panel starts (reads its progress) on the frame after the click showed it.
        game.Step();
    }
}
