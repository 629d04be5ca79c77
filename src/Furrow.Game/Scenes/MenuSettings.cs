/*
 * Builds the settings screen in code and hands its adjustable controls to a SettingsPanel
 * component through that component's fields. Build is the way in: it makes the screen, records it
 * in the scene's Refs, fills a card with three columns, then adds the Done button, the keyboard
 * focus and the legal links. The private helpers create one piece each on the card, on top of
 * MenuUi and UiFactory. Column positions are offsets from the middle of the card's top edge, so y
 * grows more negative going down. No control is given the player's stored value here.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Garage;
using Furrow.Game.Menus;
using Furrow.Game.Settings;
using static Furrow.Game.Scenes.MenuUi;

namespace Furrow.Game.Scenes;

/// <summary>The settings panel: sound, screen, driving layout, graphics, the gamepad buttons, and the rebindable keys.</summary>
internal static class MenuSettings
{
    /// <summary>
    /// With column centres at -355, 0 and 355, a width of 320 leaves 35 units between columns and
    /// 25 to the edge of the 1080-wide card. RowHeight spaces only the left column, so the "Screen"
    /// heading and the other columns must be moved by hand if it changes.
    /// </summary>
    const float ColumnWidth = 320f, RowHeight = 54f;

    /// <summary>
    /// Needs r.canvas set beforehand. A second call with the same Refs would add another screen to
    /// r.screens and point r.settings at the newer one.
    /// </summary>
    public static void Build(MainMenuScene.Refs r)
    {
        var screen = Screen(r.canvas, MainMenuScene.SettingsName);
        r.settings = screen;
        r.screens.Add(screen);
        UiFactory.CreateShade(screen.transform);
        var card = Card(screen.transform, "Card", MenuUi.Center, new Vector2(1080f, 660f), new Vector2(0f, -10f));
        card.gameObject.AddComponent<FitBelowBanner>();
        var t = card.transform;
        // Screen returns an inactive object, so the panel's fields below are filled in before the
        // screen is first shown.
        var panel = screen.AddComponent<SettingsPanel>();
        Label(t, "Heading", "Settings", UiTheme.HeadingSize, Top, new Vector2(600f, 50f), new Vector2(0f, -18f), color: UiTheme.DeepGreen, bold: true);

        // Sound and screen.
        float a = -355f;
        Section(t, "Sound", a, -78f);
        panel.masterVolume = Volume(t, "Master", "All sound", a, -120f);
        panel.musicVolume = Volume(t, "Music", "Music", a, -120f - RowHeight);
        // Rows step down from -120 by RowHeight: -120, -174, then -228 here.
        panel.effectsVolume = Volume(t, "Effects", "Effects", a, -120f - 2 * RowHeight);
        Section(t, "Screen", a, -300f);
        panel.fullscreen = Toggle(t, "Fullscreen", "Full screen", a, -342f);
        panel.vsync = Toggle(t, "VSync", "Smooth frames (vsync)", a, -342f - RowHeight);
        Label(t, "UiScaleLabel", "Text size", UiTheme.BodySize, Top, new Vector2(130f, 44f), new Vector2(a - 95f, -342f - 2 * RowHeight), TextAnchor.MiddleLeft);
        panel.uiScale = Dropdown(t, "UiScale", new[] { "Small", "Normal", "Large" }, new Vector2(170f, 44f), new Vector2(a + 75f, -342f - 2 * RowHeight));

        // Driving layout and the gamepad.
        Section(t, "Driving", 0f, -78f);
        Label(t, "LayoutLabel", "On-screen controls", UiTheme.BodySize, Top, new Vector2(ColumnWidth, 34f), new Vector2(0f, -116f), TextAnchor.MiddleLeft);
        panel.controlLayout = Dropdown(t, "ControlLayout", GameSettings.ControlLayoutLabels, new Vector2(ColumnWidth, 44f), new Vector2(0f, -160f));
        Section(t, "Graphics", 0f, -218f);
        panel.graphicsQuality = Choice(t, "GraphicsQuality", "Quality", GraphicsOptions.QualityLabels, -258f);
        panel.antiAliasing = Choice(t, "AntiAliasing", "Anti-aliasing", GraphicsOptions.AntiAliasingLabels, -306f);
        panel.renderScale = Choice(t, "RenderScale", "Render scale", GraphicsOptions.RenderScaleLabels, -354f);
        Section(t, "Gamepad", 0f, -408f);
        panel.gamepadList = Label(t, "GamepadList", "", UiTheme.SmallSize, Top, new Vector2(ColumnWidth, 190f), new Vector2(0f, -444f), TextAnchor.UpperLeft, UiTheme.InkSoft);
        panel.gamepadList.lineSpacing = 1.05f;

        // Keys.
        float c = 355f;
        Section(t, "Keys", c, -78f);
        // Slot i holds the button for RebindableActions[i]. ActionLabels is read with the same
        // index, so it needs at least as many entries in the same order.
        panel.keyButtons = new Button?[SettingsPanel.RebindableActions.Length];
        for (int i = 0; i < SettingsPanel.RebindableActions.Length; i++)
        {
            float y = -116f - i * 52f;
            Label(t, "Action" + i, SettingsPanel.ActionLabels[i], UiTheme.SmallSize + 2, Top, new Vector2(150f, 44f), new Vector2(c - 85f, y), TextAnchor.MiddleLeft);
            // The caption is empty and no click action is passed; the panel reaches the button
            // through keyButtons.
            var key = Button(t, "Key" + i, "", null, Top, new Vector2(160f, 44f), new Vector2(c + 80f, y), UiTheme.Paper, fontSize: UiTheme.SmallSize + 2);
            // Button takes no text colour, so the dark ink that reads on the pale paper fill is
            // set on its label afterwards.
            key.GetComponentInChildren<Text>(true)!.color = UiTheme.Ink;
            panel.keyButtons[i] = key;
        }
        // Sits below seven key rows: the seventh is at -116 - 6 * 52 = -428 and this button at
        // -486. An eighth row would land at -480, on top of it, so adding an action means moving
        // this too.
        Button(t, "ResetKeys", "Default keys", panel.ResetKeys, Top, new Vector2(ColumnWidth, 46f), new Vector2(c, -116f - 7 * 52f - 6f), UiTheme.SecondaryButton, fontSize: UiTheme.SmallSize + 2);

        var done = Button(t, "Done", "Done", panel.Close, Bottom, new Vector2(260f, 64f), new Vector2(0f, 22f), UiTheme.PrimaryButton);
        var focus = Focus(screen, done.gameObject);
        // Done is both the control selected first and the one the back action uses.
        focus.back = done;
        LegalLinks(t);
    }

    public const string LegalName = "Legal";

    /// <summary>The privacy policy and terms, as links in one line of rich text beside the Done button.</summary>
    static void LegalLinks(Transform card)
    {
        var go = new GameObject(LegalName, card);
        // Kept inactive until the text and both link targets are in place, so the components never
        // run half filled.
        go.SetActive(false);
        var label = go.AddComponent<Packages.RichText.LinkText>();
        // The ids "privacy" and "terms" must match the hyperlinkName values below, which tie each
        // link to its address.
        label.text = Packages.RichText.LinkText.Link("privacy", "Privacy policy") + "  ·  " + Packages.RichText.LinkText.Link("terms", "Terms of use");
        label.fontSize = UiTheme.SmallSize;
        label.alignment = TextAnchor.MiddleRight;
        label.color = UiTheme.InkSoft;
        // Bottom right, under the keys: the text-size list opens over the bottom left.
        UiFactory.Place(label.rectTransform, BottomRight, new Vector2(330f, 40f), new Vector2(-30f, 34f));
        var links = go.AddComponent<UI.HrefManager>();
        // The terms sit on the same page as the privacy policy.
        string address = SettingsStore.Current.privacyPageAddress;
        // The address is read once, while the screen is built; a later change to the setting does
        // not reach these links.
        links.hyperLinkDetails.Add(new UI.HyperLinkDetails { hyperlinkName = "privacy", hyperlinkURL = address });
        links.hyperLinkDetails.Add(new UI.HyperLinkDetails { hyperlinkName = "terms", hyperlinkURL = address + "#terms" });
        go.SetActive(true);
    }

    /// <summary>
    /// The title also becomes part of the object's name. x is the column's centre, so the
    /// left-aligned text starts 160 units to its left.
    /// </summary>
    static void Section(Transform parent, string title, float x, float y)
    {
        Label(parent, "Section" + title, title, UiTheme.BodySize + 2, Top, new Vector2(ColumnWidth, 36f), new Vector2(x, y), TextAnchor.MiddleLeft, UiTheme.WheatDark, bold: true);
    }

    /// <summary>A labelled volume slider, 0 to 100, with its value shown beside it.</summary>
    static Slider Volume(Transform parent, string name, string label, float x, float y)
    {
        Label(parent, name + "Label", label, UiTheme.SmallSize + 2, Top, new Vector2(110f, 40f), new Vector2(x - 105f, y), TextAnchor.MiddleLeft);
        // The top of the range comes from VolumeSteps but the starting value is a literal 100, so
        // check both when changing either.
        var slider = UiFactory.CreateSlider(parent, name, 0f, SettingsPanel.VolumeSteps, 100f, size: new Vector2(160f, 34f));
        slider.wholeNumbers = true;
        UiFactory.Place((RectTransform)slider.transform, Top, new Vector2(160f, 34f), new Vector2(x + 35f, y - 3f));
        var value = Label(parent, name + "Value", "", UiTheme.SmallSize + 2, Top, new Vector2(50f, 40f), new Vector2(x + 140f, y), TextAnchor.MiddleRight, UiTheme.InkSoft, bold: true);
        // The slider is switched off while the controller is added, so the controller already has
        // its value label when the object comes back on.
        slider.gameObject.SetActive(false);
        slider.gameObject.AddComponent<CustomizationController>().value = value;
        slider.gameObject.SetActive(true);
        return slider;
    }

    /// <summary>A label with a dropdown beside it, filling the middle column.</summary>
    static Dropdown Choice(Transform parent, string name, string label, string[] options, float y)
    {
        Label(parent, name + "Label", label, UiTheme.SmallSize + 2, Top, new Vector2(140f, 42f), new Vector2(-90f, y), TextAnchor.MiddleLeft);
        // The 140-wide label spans -160 to -20 and the 170-wide list -10 to 160, together the full
        // column.
        return Dropdown(parent, name, options, new Vector2(170f, 42f), new Vector2(75f, y));
    }

    static Toggle Toggle(Transform parent, string name, string label, float x, float y)
    {
        var toggle = UiFactory.CreateToggle(parent, name, label);
        UiFactory.Place((RectTransform)toggle.transform, Top, new Vector2(ColumnWidth, 44f), new Vector2(x, y));
        return toggle;
    }

    static Dropdown Dropdown(Transform parent, string name, IEnumerable<string> options, Vector2 size, Vector2 position)
    {
        var dd = UiFactory.CreateDropdown(parent, name, options, size);
        UiFactory.Place((RectTransform)dd.transform, Top, size, position);
        // Gives the list the card's rectangle as its bounds. The cast throws unless parent is a
        // RectTransform.
        dd.keepInside = (RectTransform)parent;
        return dd;
    }
}
