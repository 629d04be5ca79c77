using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Ads;
using Furrow.Game.Menus;
using Furrow.Game.Prefabs.Menus;
using Furrow.Game.Settings;
using static Furrow.Game.Scenes.MenuUi;

namespace Furrow.Game.Scenes;

/// <summary>
/// The first scene: the farmyard under the title, the advertising object, and the consent question on the first
/// launch; then a loading bar over the gate's 14 seconds until the main menu.
/// </summary>
public static class ConsentScene
{
    public const string Question = "Furrow is free to play because it shows ads. May we choose those ads by what interests you? " +
                                   "Either way you get the whole game, and you can change your answer from the main menu at any time.";

    /// <summary>How far below the canvas top the question card starts: clear of the title and its tagline.</summary>
    internal const float QuestionTop = 246f;

    public static void Build()
    {
        // Everything from here on reads the player's settings: volumes, keys, the ad network's behaviour.
        SettingsStore.EnsureLoaded();
        var stage = MenuBackdrop.Build();
        stage.camera.transform.position = MenuBackdrop.GarageCamera + new Vector3(-4f, 2f, -4f);
        stage.camera.transform.LookAt(MenuBackdrop.GarageLookAt);
        var showpiece = Prefabs.Env2.Env2TractorModels.Build(0, stage.turntable, "Showpiece");
        showpiece.transform.localPosition = new Vector3(0f, MenuBackdrop.TurntableHeight, 0f);
        stage.turntable.gameObject.AddComponent<Turntable>().degreesPerSecond = 10f;

        AdsPrefab.Create();

        var canvas = UiFactory.CreateCanvas("Canvas");
        var root = canvas.transform;

        var background = Screen(root, "Background", active: true);
        var shade = UiFactory.CreateImage(background.transform, "Shade", null, new Color(0.08f, 0.12f, 0.06f, 0.35f));
        UiFactory.Stretch(shade.rectTransform);
        shade.raycastTarget = false;
        Heading(background.transform, "Title", "FURROW", Top, new Vector2(0f, -110f), 96, 900f);
        Label(background.transform, "Tagline", "Plough, sow, spray and harvest your own farm", UiTheme.HeadingSize - 6, Top, new Vector2(900f, 50f), new Vector2(0f, -206f), color: UiTheme.Paper, bold: true)
            .gameObject.AddComponent<Outline>().effectColor = new Color(0f, 0f, 0f, 0.5f);

        var gateObject = new GameObject("ConsentManager");
        gateObject.SetActive(false);
        var gate = gateObject.AddComponent<UserConsentManager>();
        gate.Background = background;

        gate.TermsPanel = BuildQuestion(root, gate);
        gate.PrivacyButton = Button(root, "AdChoices", "Ad choices", gate.ShowTerms, BottomLeft, new Vector2(200f, 52f), new Vector2(24f, 24f), UiTheme.SecondaryButton, MenuIcons.Shield, UiTheme.SmallSize + 2).gameObject;
        gate.PrivacyButton.SetActive(false);

        BuildLoadingBar(root, gate);
        gateObject.SetActive(true);
    }

    /// <summary>The consent question: shown on the first launch (and from the Ad choices button later).</summary>
    internal static GameObject BuildQuestion(Transform root, UserConsentManager gate)
    {
        var panel = Screen(root, "TermsPanel");
        UiFactory.CreateShade(panel.transform);
        // Hung from the top, just under the tagline: the game's name stays whole above the question, and the card
        // still fits a short canvas (large text) with room below it.
        var card = Card(panel.transform, "Card", Top, new Vector2(780f, 384f), new Vector2(0f, -QuestionTop));
        Icon(card.transform, "Shield", MenuIcons.Shield, Top, new Vector2(56f, 56f), new Vector2(0f, -18f), UiTheme.DeepGreen);
        Label(card.transform, "Heading", "Before you start", UiTheme.HeadingSize, Top, new Vector2(700f, 48f), new Vector2(0f, -80f), color: UiTheme.DeepGreen, bold: true);
        var text = Label(card.transform, "Question", Question, UiTheme.BodySize, Top, new Vector2(700f, 120f), new Vector2(0f, -134f), TextAnchor.UpperCenter, UiTheme.InkSoft);
        text.lineSpacing = 1.15f;
        var yes = Button(card.transform, "Yes", "Yes, choose for me", gate.OnClickYes, Bottom, new Vector2(320f, 64f), new Vector2(-170f, 62f), UiTheme.PrimaryButton, fontSize: UiTheme.BodySize);
        Button(card.transform, "No", "No, show any ads", gate.OnClickNo, Bottom, new Vector2(320f, 64f), new Vector2(170f, 62f), UiTheme.SecondaryButton, fontSize: UiTheme.BodySize);
        var privacy = Button(card.transform, "Privacy", "Read the privacy policy", () => Menus.LinkToast.Open(SettingsStore.Current.privacyPageAddress),
            Bottom, new Vector2(300f, 36f), new Vector2(0f, 16f), UiTheme.Cream, fontSize: UiTheme.SmallSize);
        privacy.GetComponent<Shadow>()!.enabled = false;
        privacy.GetComponentInChildren<Text>(true)!.color = UiTheme.DeepGreen;
        Focus(panel, yes.gameObject);
        return panel;
    }

    static void BuildLoadingBar(Transform root, UserConsentManager gate)
    {
        var group = new GameObject("Loading", root);
        group.SetActive(false);
        var rt = group.AddComponent<RectTransform>();
        UiFactory.Place(rt, Bottom, new Vector2(640f, 90f), new Vector2(0f, 70f));
        var label = Label(group.transform, "Label", "", UiTheme.BodySize, Top, new Vector2(640f, 36f), new Vector2(0f, 0f), color: UiTheme.Paper, bold: true);
        label.gameObject.AddComponent<Outline>().effectColor = new Color(0f, 0f, 0f, 0.6f);
        var bar = UiFactory.CreateSlider(group.transform, "Bar", 0f, 1f, 0f, draggable: false, size: new Vector2(600f, 30f));
        UiFactory.Place((RectTransform)bar.transform, Bottom, new Vector2(600f, 30f), new Vector2(0f, 8f));

        var watcher = new GameObject("LoadingWatcher");
        watcher.SetActive(false);
        var loading = watcher.AddComponent<GateLoadingBar>();
        loading.gate = gate;
        loading.bar = bar;
        loading.label = label;
        loading.root = group;
        watcher.SetActive(true);
    }
}
