using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Ads;

/// <summary>
/// A scene of its own (not part of the game's flow) for looking at the ads: the advertising object, initialised,
/// and the test panel with one button per wrapper operation.
/// </summary>
public static class AdsDemoScene
{
    public const string Name = "AdsDemo";

    public static void Build()
    {
        var camera = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>().backgroundColor = new Color(0.55f, 0.75f, 0.55f);

        var ads = AdsPrefab.Create();
        ads.initialize(true);

        var canvas = UiFactory.CreateCanvas("Canvas");
        var panelObject = new GameObject("SamplePanel", canvas.transform);
        panelObject.SetActive(false);
        var sample = panelObject.AddComponent<SampleScript>();
        var panel = panelObject.AddComponent<Image>();
        panel.color = UiTheme.Cream;
        panel.cornerRadius = UiTheme.PanelRadius;
        UiFactory.Place(panel.rectTransform, new Vector2(0f, 0.5f), new Vector2(300, 620), new Vector2(24, 0));

        var title = UiFactory.CreateText(panelObject.transform, "Title", "Ads test panel", UiTheme.BodySize, TextAnchor.MiddleCenter, UiTheme.DeepGreen);
        title.fontStyle = FontStyle.Bold;
        UiFactory.Place(title.rectTransform, new Vector2(0.5f, 1f), new Vector2(280, 40), new Vector2(0, -12));

        (string label, Action action)[] buttons =
        {
            ("Interstitial", sample.ShowInterstitial),
            ("Rewarded video", sample.ShowRewardedVideo),
            ("Rewarded inter", sample.ShowRewardedInter),
            ("Smart banner", sample.ShowSmartBanner),
            ("Hide banner", sample.HideBanner),
            ("Rect banner", sample.ShowRectBanner),
            ("Hide rect", sample.HideRectBanner),
            ("App open", sample.ShowAppOpen),
        };
        for (int i = 0; i < buttons.Length; i++)
        {
            var b = UiFactory.CreateButton(panelObject.transform, buttons[i].label, buttons[i].label, buttons[i].action, size: new Vector2(260, 56));
            UiFactory.Place((RectTransform)b.transform, new Vector2(0.5f, 1f), new Vector2(260, 56), new Vector2(0, -64 - i * 68));
        }
        panelObject.SetActive(true);
        canvas.gameObject.AddComponent<AutoShow>();
    }

    /// <summary>Puts a banner up at once and a rewarded video on screen as soon as one has loaded, so a single screenshot shows both.</summary>
    sealed class AutoShow : Behaviour
    {
        bool shown;

        protected override void Start()
            => AdsManagerWrapper.Instance?.ShowBanner(UI.BannerSlots.TopPosition, UI.BannerSlots.TopSize);

        protected override void Update()
        {
            var ads = AdsManagerWrapper.Instance;
            if (shown || ads == null || !ads.IsRewardedVideoAvailable()) return;
            shown = true;
            ads.ShowRewardedVideo(() => Debug.Log("AdsDemo: reward earned"));
        }
    }
}
