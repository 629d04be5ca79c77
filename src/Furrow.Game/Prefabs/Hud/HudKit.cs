using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Prefabs.Hud;

/// <summary>
/// The building blocks of the level HUD in one style: dark glass pills over the 3D view, cream cards for
/// messages and results, round icon buttons, bold shadowed type. Sizes are canvas units of the 1280x720 layout.
/// </summary>
public static class HudKit
{
    public static readonly Color Glass = new(0.07f, 0.09f, 0.07f, 0.58f);
    public static readonly Color GlassLight = new(1f, 1f, 1f, 0.14f);
    public static readonly Color ButtonBase = new(0.1f, 0.13f, 0.1f, 0.62f);

    public static Vector2 V(float x, float y) => new(x, y);

    /// <summary>Anchors a rect at a point of its parent (0..1), pivot at the same point, offset by <paramref name="pos"/>.</summary>
    public static RectTransform At(RectTransform rt, Vector2 anchor, Vector2 size, Vector2 pos, Vector2? pivot = null)
        => UiFactory.Place(rt, anchor, size, pos, pivot);

    public static Image Pill(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 pos, Color? colour = null, float radius = 16f)
    {
        var img = UiFactory.CreatePanel(parent, name, colour ?? Glass, radius);
        At(img.rectTransform, anchor, size, pos);
        return img;
    }

    public static Image Icon(Transform parent, string name, Sprite sprite, Vector2 anchor, Vector2 size, Vector2 pos, Color? tint = null)
    {
        var img = UiFactory.CreateImage(parent, name, sprite, tint ?? Color.white);
        img.preserveAspect = true;
        img.raycastTarget = false;
        At(img.rectTransform, anchor, size, pos);
        return img;
    }

    /// <summary>HUD type: bold, light, with a soft drop shadow so it reads over fields and sky.</summary>
    public static Text Label(Transform parent, string name, string text, int size, Vector2 anchor, Vector2 box, Vector2 pos,
        TextAnchor align = TextAnchor.MiddleLeft, Color? colour = null, bool bold = true, bool shadow = true)
    {
        var t = UiFactory.CreateText(parent, name, text, size, align, colour ?? UiTheme.HudText);
        if (bold) t.fontStyle = FontStyle.Bold;
        t.raycastTarget = false;
        At(t.rectTransform, anchor, box, pos);
        if (shadow)
        {
            var s = t.gameObject.AddComponent<Shadow>();
            s.effectColor = new Color(0, 0, 0, 0.55f);
            s.effectDistance = new Vector2(1.5f, -2f);
        }
        return t;
    }

    /// <summary>Card type: ink on cream, wrapped.</summary>
    public static Text Body(Transform parent, string name, string text, int size, Vector2 anchor, Vector2 box, Vector2 pos, TextAnchor align = TextAnchor.MiddleCenter, Color? colour = null)
    {
        var t = UiFactory.CreateText(parent, name, text, size, align, colour ?? UiTheme.Ink);
        t.raycastTarget = false;
        t.resizeTextForBestFit = true;
        t.resizeTextMinSize = 14;
        t.resizeTextMaxSize = size;
        At(t.rectTransform, anchor, box, pos);
        return t;
    }

    /// <summary>A round button with an icon, over a dark disc.</summary>
    public static Button RoundButton(Transform parent, string name, Sprite icon, float size, Vector2 anchor, Vector2 pos, Color? colour = null, float iconScale = 0.62f)
    {
        var img = UiFactory.CreatePanel(parent, name, colour ?? ButtonBase, size / 2f);
        At(img.rectTransform, anchor, new Vector2(size), pos);
        var button = img.gameObject.AddComponent<Button>();
        button.targetGraphic = img;
        button.colors = UiTheme.ButtonColors;
        var ring = UiFactory.CreatePanel(img.transform, "Ring", GlassLight, size / 2f - 3f);
        ring.raycastTarget = false;
        UiFactory.Stretch(ring.rectTransform, 4f);
        Icon(img.transform, "Icon", icon, V(0.5f, 0.5f), new Vector2(size * iconScale), Vector2.Zero);
        return button;
    }

    /// <summary>A wide themed button with an optional icon before its label.</summary>
    public static Button WideButton(Transform parent, string name, string label, Color colour, Vector2 anchor, Vector2 size, Vector2 pos, Sprite? icon = null, Action? onClick = null)
    {
        var b = UiFactory.CreateButton(parent, name, label, onClick, colour, size);
        At((RectTransform)b.transform, anchor, size, pos);
        var text = b.GetComponentInChildren<Text>(true)!;
        if (icon != null)
        {
            Icon(b.transform, "Icon", icon, V(0f, 0.5f), new Vector2(size.Y * 0.6f), new Vector2(size.Y * 0.25f, 0), null);
            text.rectTransform.offsetMin = new Vector2(size.Y * 0.9f, 0);
        }
        // A darker lip under the button gives it depth.
        var lip = UiFactory.CreatePanel(b.transform, "Lip", new Color(0, 0, 0, 0.22f), UiTheme.ButtonRadius);
        lip.raycastTarget = false;
        At(lip.rectTransform, V(0.5f, 0f), new Vector2(size.X, 8), new Vector2(0, -3), V(0.5f, 0.5f));
        lip.transform.SetAsFirstSibling();
        return b;
    }

    /// <summary>
    /// A centred card: cream body, a coloured ribbon with the title across its top, a soft shadow (a sibling drawn
    /// before it) below. Content goes under the returned card; its size is <paramref name="size"/>.
    /// </summary>
    public static Image Card(Transform parent, string name, Vector2 size, string title, Color ribbon, Vector2? pos = null, Sprite? titleIcon = null)
    {
        var shadow = UiFactory.CreatePanel(parent, name + " Shadow", new Color(0, 0, 0, 0.3f), UiTheme.PanelRadius + 4);
        At(shadow.rectTransform, V(0.5f, 0.5f), size + new Vector2(12, 12), (pos ?? Vector2.Zero) + new Vector2(0, -8));
        shadow.raycastTarget = false;
        var card = UiFactory.CreatePanel(parent, name, UiTheme.Cream, UiTheme.PanelRadius);
        At(card.rectTransform, V(0.5f, 0.5f), size, pos ?? Vector2.Zero);
        var band = UiFactory.CreatePanel(card.transform, "Ribbon", ribbon, UiTheme.PanelRadius);
        band.raycastTarget = false;
        At(band.rectTransform, V(0.5f, 1f), new Vector2(size.X, 74), Vector2.Zero, V(0.5f, 1f));
        // Square lower corners: the band's rounding belongs to the card's top only, and would show the cream below.
        var foot = UiFactory.CreatePanel(band.transform, "Foot", ribbon, 0);
        foot.raycastTarget = false;
        At(foot.rectTransform, V(0.5f, 0f), new Vector2(size.X, UiTheme.PanelRadius + 2), Vector2.Zero, V(0.5f, 0f));
        var seam = UiFactory.CreatePanel(band.transform, "Seam", ribbon * 0.82f, 0);
        seam.raycastTarget = false;
        At(seam.rectTransform, V(0.5f, 0f), new Vector2(size.X, 6), Vector2.Zero, V(0.5f, 0f));
        float textX = titleIcon != null ? 26f : 0f;
        if (titleIcon != null) Icon(band.transform, "Title Icon", titleIcon, V(0.5f, 0.5f), new Vector2(48), new Vector2(-TitleWidth(title) / 2f - 10f, 2));
        Label(band.transform, "Title", title, UiTheme.HeadingSize, V(0.5f, 0.5f), new Vector2(size.X - 40, 60), new Vector2(textX, 2), TextAnchor.MiddleCenter);
        return card;
    }

    static float TitleWidth(string title) => title.Length * UiTheme.HeadingSize * 0.58f;

    /// <summary>
    /// The full-screen layer a level's opening card stands on, in every mode: the level stays in sight but dimmed,
    /// so the card reads apart from the HUD it may cover on a small window.
    /// </summary>
    public static RectTransform OpeningLayer(Transform parent, string name)
    {
        var layer = UiFactory.CreateRect(name, parent);
        UiFactory.Stretch(layer);
        Shade(layer, alpha: 0.5f);
        return layer;
    }

    /// <summary>A driving button's key, in small type centred under the button: x is the button's middle.</summary>
    public static Text KeyHint(Transform parent, string text, Vector2 anchor, Vector2 pos)
    {
        var label = Label(parent, "Key " + text, text, 15, anchor, V(120, 20), pos, TextAnchor.MiddleCenter, new Color(1, 1, 1, 0.8f));
        label.rectTransform.pivot = V(0.5f, 0f);
        return label;
    }

    /// <summary>A full-screen dim layer that catches presses behind a modal panel.</summary>
    public static Image Shade(Transform parent, string name = "Shade", float alpha = 0.55f)
    {
        var s = UiFactory.CreateShade(parent, name);
        s.color = new Color(0.06f, 0.07f, 0.05f, alpha);
        return s;
    }

    /// <summary>A field's progress bar, 0 to 100 in leaf green, that keeps <paramref name="label"/> showing its percent.</summary>
    public static Slider FieldProgress(Transform parent, string name, Text label)
    {
        var bar = UiFactory.CreateSlider(parent, name, 0f, 100f, 0f, draggable: false, size: V(200, 26));
        bar.fillRect!.GetComponent<Image>()!.color = UiTheme.LeafGreen;
        bar.interactable = false;
        bar.gameObject.AddComponent<FieldProgressLabel>().label = label;
        return bar;
    }

    /// <summary>A filled bar with a track, an icon at its left and an optional value label inside.</summary>
    public static Slider Bar(Transform parent, string name, Sprite icon, Color fill, Vector2 anchor, Vector2 size, Vector2 pos, float max)
    {
        var back = Pill(parent, name + " Back", anchor, size + new Vector2(66, 14), pos);
        back.raycastTarget = false;
        Icon(back.transform, "Icon", icon, V(0f, 0.5f), new Vector2(32), new Vector2(10, 0));
        var slider = UiFactory.CreateSlider(back.transform, name, 0f, max, max, draggable: false, size: size);
        At((RectTransform)slider.transform, V(0f, 0.5f), size, new Vector2(52, 0), V(0f, 0.5f));
        var fillImg = slider.fillRect!.GetComponent<Image>()!;
        fillImg.color = fill;
        slider.interactable = false;
        return slider;
    }

    /// <summary>A hidden full-screen modal: dim shade and a card; returns the panel root.</summary>
    public static GameObject Modal(Transform parent, string name, out Image card, Vector2 size, string title, Color ribbon, Sprite icon, Vector2? pos = null)
    {
        var panel = UiFactory.CreateRect(name, parent);
        UiFactory.Stretch(panel);
        Shade(panel);
        card = Card(panel, "Card", size, title, ribbon, pos, icon);
        panel.gameObject.SetActive(false);
        return panel.gameObject;
    }

    /// <summary>The card in the top-left corner: which level (small, in wheat) over its title.</summary>
    public static Image LevelCard(Transform root, string number, string? title)
    {
        var card = Pill(root, "Level Card", V(0, 1), V(330, 72), V(16, -16));
        Label(card.transform, "Level Number", number, 16, V(0, 1), V(300, 22), V(16, -10), TextAnchor.UpperLeft, UiTheme.Wheat);
        Label(card.transform, "Level Title", title ?? "", 26, V(0, 1), V(300, 32), V(16, -30), TextAnchor.UpperLeft);
        return card;
    }

    /// <summary>
    /// The part of <paramref name="canvas"/> below the top banner's slot: the whole canvas but a band along the top
    /// edge. A HUD's top row goes under it, so nothing the player needs ever sits under the banner. Made once per
    /// canvas; later calls return the same rect.
    /// </summary>
    public static RectTransform BelowBanner(Transform canvas)
    {
        if (canvas.Find(BelowBannerName) is RectTransform existing) return existing;
        var rt = UiFactory.CreateRect(BelowBannerName, canvas);
        UiFactory.Stretch(rt);
        rt.offsetMax = new Vector2(0f, -UI.BannerSlots.TopReserve);
        return rt;
    }

    public const string BelowBannerName = "Below Banner";

    /// <summary>Width of the column of cards down a driving HUD's left edge.</summary>
    public const float LeftColumnWidth = 330f;

    /// <summary>
    /// The line telling the player what to do next, hidden until a message comes, at the foot of the left column
    /// (<paramref name="top"/> below the top of <paramref name="belowBanner"/>). Never in the middle above the
    /// vehicle: that is where the guide arrow rides, and a card there would cover it.
    /// </summary>
    public static Career.Navigation.PrintInstruction InstructionLine(RectTransform belowBanner, float top)
    {
        var panel = Pill(belowBanner, "Instruction Panel", V(0, 1), V(LeftColumnWidth, 62), V(16, top), new Color(0.98f, 0.95f, 0.86f, 0.92f), 14f);
        var text = Body(panel.transform, "Instruction Text", "", 18, V(0.5f, 0.5f), V(LeftColumnWidth - 20, 56), Vector2.Zero);
        text.resizeTextForBestFit = true;
        text.resizeTextMinSize = 13;
        text.resizeTextMaxSize = 18;
        var line = new GameObject("Print Instruction", belowBanner).AddComponent<Career.Navigation.PrintInstruction>();
        line.instructionPanel = panel.gameObject;
        line.instructionTxt = text;
        panel.gameObject.SetActive(false);
        return line;
    }

    /// <summary>The speed readout in km/h: a glass pill with a big number, fed by <paramref name="vehicle"/> every frame.</summary>
    public static UI.Speedometer Speedometer(Transform parent, Vector2 anchor, Vector2 pos, Func<GameObject?> vehicle)
    {
        var pill = Pill(parent, "Speedometer", anchor, V(140, 58), pos);
        pill.raycastTarget = false;
        var value = Label(pill.transform, "Speed", "0", 34, V(0, 0.5f), V(70, 50), V(6, 0), TextAnchor.MiddleRight);
        Label(pill.transform, "Unit", "km/h", 17, V(0, 0.5f), V(56, 30), V(82, -4), TextAnchor.MiddleLeft, UiTheme.Wheat);
        var meter = pill.gameObject.AddComponent<UI.Speedometer>();
        meter.value = value;
        meter.vehicleSource = vehicle;
        return meter;
    }

    /// <summary>The full-screen fader over <paramref name="top"/>, clear until a fade starts.</summary>
    public static Core.UIFader Fader(Canvas top)
    {
        var img = UiFactory.CreateImage(top.transform, "Fader", null, new Color(0.03f, 0.04f, 0.03f, 1f));
        UiFactory.Stretch(img.rectTransform);
        img.raycastTarget = false;
        img.enabled = false;
        var fader = top.gameObject.AddComponent<Core.UIFader>();
        fader.img = img;
        return fader;
    }

    /// <summary>The on-screen joystick at the bottom left: a dark disc with a ring, and the knob that follows the finger.</summary>
    public static (Image stick, Packages.Joystick.Joystick logic) Stick(Transform parent)
    {
        var (stick, knob) = StickPad(parent, "Joystick");
        var logic = stick.gameObject.AddComponent<Packages.Joystick.Joystick>();
        logic.radius = 70f;
        logic.idleOpacity = 0.55f;
        var view = stick.gameObject.AddComponent<UI.JoystickView>();
        view.joystick = logic;
        view.knob = knob.rectTransform;
        return (stick, logic);
    }

    /// <summary>A round on-screen stick in the bottom-left corner, look only: its pad and its knob (the stick's logic goes on the pad).</summary>
    public static (Image pad, Image knob) StickPad(Transform parent, string name)
    {
        var stick = UiFactory.CreatePanel(parent, name, ButtonBase, 95f);
        At(stick.rectTransform, V(0, 0), V(190, 190), V(60, 50));
        var ring = UiFactory.CreatePanel(stick.transform, "Ring", GlassLight, 90f);
        ring.raycastTarget = false;
        UiFactory.Stretch(ring.rectTransform, 6f);
        var knob = UiFactory.CreatePanel(stick.transform, "Knob", new Color(0.98f, 0.95f, 0.86f, 0.95f), 38f);
        knob.raycastTarget = false;
        At(knob.rectTransform, V(0.5f, 0.5f), V(76, 76), Vector2.Zero);
        return (stick, knob);
    }
}
