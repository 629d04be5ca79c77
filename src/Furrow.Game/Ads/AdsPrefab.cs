/*
 * Builds the object tree that advertising runs on, in code rather than from a scene. Create makes
 * an inactive root with the wrapper on it, hangs one child per ad slot through Loader, adds the
 * countdown panel through BuildPanel, and only then activates the root. Activation lets the
 * wrapper's Awake register it as the live instance and keep the tree across scene loads. No ad is
 * requested here: loading starts once the wrapper's initialize has been called and the network has
 * answered.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Packages.Ads;

namespace Furrow.Game.Ads;

/// <summary>Builds the advertising object of the first scene: the wrapper, its loaders and the countdown panel.</summary>
public static class AdsPrefab
{
    public const string ObjectName = "AdsManager";
    public const string PanelName = "RewardedInterPanel";
    public const string DeclineButtonName = "NoThanks";
    /// <summary>Above the game's screens, below the network's own ads and toasts.</summary>
    public const int CanvasSortingOrder = 29000;

    /// <summary>
    /// Creates the wrapper with unit identifiers from <paramref name="units"/> (default:
    /// <see cref="AdUnitSettings.Current"/>) and returns the live wrapper: when one exists already, the new
    /// object removes itself and the existing wrapper is returned.
    /// </summary>
    public static AdsManagerWrapper Create(AdUnitSettings? units = null)
    {
        units ??= AdUnitSettings.Current;
        var defaults = new AdUnitSettings();
        // With a live wrapper this returns before anything is built, so the units passed to a
        // second call have no effect.
        var existing = AdsManagerWrapper.Instance;
        if (existing != null) return existing;

        var root = new GameObject(ObjectName);
        // Kept inactive while the fields are filled in, so Awake runs on a fully wired wrapper.
        root.SetActive(false);
        var wrapper = root.AddComponent<AdsManagerWrapper>();
        // The second argument is the same format's list from a fresh AdUnitSettings, not from the
        // caller's units.
        wrapper._inter = Loader<Interstitial>(root, "Interstitial", AdUnitSettings.Clean(units.interstitial, defaults.interstitial));
        wrapper._rewarded = Loader<Rewarded>(root, "Rewarded", AdUnitSettings.Clean(units.rewarded, defaults.rewarded));
        wrapper._banner = Loader<BannerAd>(root, "Banner", AdUnitSettings.Clean(units.banner, defaults.banner));
        wrapper._rectBanner = Loader<BannerAd>(root, "RectBanner", AdUnitSettings.Clean(units.rectBanner, defaults.rectBanner));
        // Starting values only: ShowAd overwrites size and position with its own arguments on each
        // show that starts a load.
        wrapper._rectBanner.BannerSize = UI.BannerSlots.RectangleSize;
        wrapper._rectBanner.BannerPos = UI.BannerSlots.RectanglePosition;
        wrapper._appOpen = Loader<AppOpen>(root, "AppOpen", AdUnitSettings.Clean(units.appOpen, defaults.appOpen));
        wrapper._rewardInter = Loader<RewardedInterstitial>(root, "RewardedInterstitial", AdUnitSettings.Clean(units.rewardedInterstitial, defaults.rewardedInterstitial));
        // The fallback is an empty list, and initialize registers test devices only when the count
        // is above zero.
        wrapper.testDeviceIds = AdUnitSettings.Clean(units.testDeviceIds, new List<string>());
        wrapper.RewardPanel = BuildPanel(root.transform);
        root.SetActive(true);
        return wrapper;
    }

    static T Loader<T>(GameObject root, string name, List<string> units) where T : Behaviour, new()
    {
        var go = new GameObject(name, root.transform);
        var loader = go.AddComponent<T>();
        // AdUnitID is set per concrete type, so a new loader type needs its own case here; without
        // one its units would be dropped silently.
        switch (loader)
        {
            case Interstitial l: l.AdUnitID = units; break;
            case Rewarded l: l.AdUnitID = units; break;
            case BannerAd l: l.AdUnitID = units; break;
            case AppOpen l: l.AdUnitID = units; break;
            case RewardedInterstitial l: l.AdUnitID = units; break;
        }
        return loader;
    }

    static RewardedInterPanel BuildPanel(Transform root)
    {
        var canvasObject = new GameObject("AdsCanvas", root);
        canvasObject.AddComponent<RectTransform>();
        var scaler = canvasObject.AddComponent<CanvasScaler>();
        scaler.referenceResolution = UiTheme.ReferenceResolution;
        scaler.matchWidthOrHeight = 0.5f;
        canvasObject.AddComponent<Canvas>().sortingOrder = CanvasSortingOrder;

        var panelRect = UiFactory.CreateRect(PanelName, canvasObject.transform);
        UiFactory.Stretch(panelRect);
        var panelObject = panelRect.gameObject;
        // Must be inactive before RewardedInterPanel is added: its OnEnable starts the countdown,
        // so an active panel would begin counting as soon as Create activates the root.
        panelObject.SetActive(false);
        UiFactory.CreateShade(panelRect);

        var card = UiFactory.CreatePanel(panelRect, "Card", UiTheme.Cream, UiTheme.PanelRadius);
        UiFactory.Place(card.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(560, 300), Vector2.Zero);

        var title = UiFactory.CreateText(card.transform, "Title", "Free reward!", UiTheme.HeadingSize, TextAnchor.MiddleCenter, UiTheme.DeepGreen);
        title.fontStyle = FontStyle.Bold;
        title.raycastTarget = false;
        UiFactory.Place(title.rectTransform, new Vector2(0.5f, 1f), new Vector2(500, 50), new Vector2(0, -26));

        // Uses the constant that Ads_Handler pays out, so text and payout change together; at 100
        // it reads "Watch a short ad to earn 100 cash."
        var line = UiFactory.CreateText(card.transform, "Line", "Watch a short ad to earn " + Ads_Handler.InterstitialReward + " cash.", UiTheme.BodySize, TextAnchor.MiddleCenter, UiTheme.InkSoft);
        line.raycastTarget = false;
        UiFactory.Place(line.rectTransform, new Vector2(0.5f, 1f), new Vector2(500, 40), new Vector2(0, -84));

        // Empty until the panel opens; the countdown then writes "Ads Starting in 3 sec" and so on
        // into it.
        var msg = UiFactory.CreateText(card.transform, "Message", "", UiTheme.BodySize, TextAnchor.MiddleCenter, UiTheme.Ink);
        msg.fontStyle = FontStyle.Bold;
        msg.raycastTarget = false;
        UiFactory.Place(msg.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(500, 40), new Vector2(0, -6));

        var panel = panelObject.AddComponent<RewardedInterPanel>();
        panel.msg = msg;
        // Created after the panel component because the click is bound to that instance's
        // Nothanks.
        var decline = UiFactory.CreateButton(card.transform, DeclineButtonName, "No thanks", panel.Nothanks, UiTheme.SecondaryButton, new Vector2(220, 60));
        UiFactory.Place((RectTransform)decline.transform, new Vector2(0.5f, 0f), new Vector2(220, 60), new Vector2(0, 26));
        return panel;
    }
}
