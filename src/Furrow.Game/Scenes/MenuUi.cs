using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Menus;
using Furrow.Game.Prefabs.Hud;

namespace Furrow.Game.Scenes;

/// <summary>
/// The building blocks every menu screen is made of, in the one look of the game: screens, cards with a soft
/// shadow, headings, icon buttons, the cash badge and short notes. Positions are canvas units of the
/// 1280 x 720 layout; anchors are (0..1, 0..1) of the parent.
/// </summary>
internal static class MenuUi
{
    public static readonly Vector2 Center = new(0.5f, 0.5f), Top = new(0.5f, 1f), Bottom = new(0.5f, 0f);
    public static readonly Vector2 TopLeft = new(0f, 1f), TopRight = new(1f, 1f), BottomLeft = new(0f, 0f), BottomRight = new(1f, 0f);
    public static readonly Vector2 Left = new(0f, 0.5f), Right = new(1f, 0.5f);

    /// <summary>A full-screen container, inactive until the menu shows it.</summary>
    public static GameObject Screen(Transform parent, string name, bool active = false)
    {
        var rt = UiFactory.CreateRect(name, parent);
        UiFactory.Stretch(rt);
        rt.gameObject.SetActive(active);
        return rt.gameObject;
    }

    /// <summary>A rounded panel with a soft drop shadow.</summary>
    public static Image Card(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 position, Color? color = null, float radius = UiTheme.PanelRadius)
    {
        var card = UiFactory.CreatePanel(parent, name, color ?? UiTheme.Cream, radius);
        UiFactory.Place(card.rectTransform, anchor, size, position);
        var shadow = card.gameObject.AddComponent<Shadow>();
        shadow.effectColor = new Color(0f, 0f, 0f, 0.22f);
        shadow.effectDistance = new Vector2(0f, -5f);
        return card;
    }

    public static Text Label(Transform parent, string name, string text, int size, Vector2 anchor, Vector2 box, Vector2 position,
        TextAnchor alignment = TextAnchor.MiddleCenter, Color? color = null, bool bold = false, Vector2? pivot = null)
    {
        var t = UiFactory.CreateText(parent, name, text, size, alignment, color ?? UiTheme.Ink);
        t.raycastTarget = false;
        if (bold) t.fontStyle = FontStyle.Bold;
        UiFactory.Place(t.rectTransform, anchor, box, position, pivot);
        return t;
    }

    /// <summary>A big light heading with a dark outline, legible over the 3D scene.</summary>
    public static Text Heading(Transform parent, string name, string text, Vector2 anchor, Vector2 position, int size = UiTheme.TitleSize, float width = 700f, Vector2? pivot = null)
    {
        var t = Label(parent, name, text, size, anchor, new Vector2(width, size * 1.4f), position, TextAnchor.MiddleCenter, UiTheme.Paper, bold: true, pivot: pivot);
        var outline = t.gameObject.AddComponent<Outline>();
        outline.effectColor = new Color(0.1f, 0.16f, 0.08f, 0.85f);
        outline.effectDistance = new Vector2(2.5f, -2.5f);
        return t;
    }

    public static Image Icon(Transform parent, string name, Sprite sprite, Vector2 anchor, Vector2 size, Vector2 position, Color? tint = null)
    {
        var img = UiFactory.CreateImage(parent, name, sprite, tint ?? Color.white);
        img.raycastTarget = false;
        img.preserveAspect = true;
        UiFactory.Place(img.rectTransform, anchor, size, position);
        return img;
    }

    /// <summary>A themed button; with an icon the picture sits at the left and the label beside it.</summary>
    public static Button Button(Transform parent, string name, string label, Action? onClick, Vector2 anchor, Vector2 size, Vector2 position,
        Color? color = null, Sprite? icon = null, int fontSize = UiTheme.ButtonSize)
    {
        var b = UiFactory.CreateButton(parent, name, label, onClick, color, size);
        UiFactory.Place((RectTransform)b.transform, anchor, size, position);
        var text = b.GetComponentInChildren<Text>(true)!;
        text.resizeTextMaxSize = fontSize;
        text.fontSize = fontSize;
        var shadow = b.gameObject.AddComponent<Shadow>();
        shadow.effectColor = new Color(0f, 0f, 0f, 0.25f);
        shadow.effectDistance = new Vector2(0f, -4f);
        if (icon != null)
        {
            float s = MathF.Min(size.Y - 16f, 48f);
            Icon(b.transform, "Icon", icon, label.Length == 0 ? Center : Left, new Vector2(s, s), label.Length == 0 ? Vector2.Zero : new Vector2(12f, 0f),
                color is { } c && Luminance(c) > 0.6f ? UiTheme.Ink : Color.white);
            if (label.Length > 0) text.rectTransform.offsetMin = new Vector2(s + 18f, 8f);
        }
        return b;
    }

    /// <summary>A round button carrying only a picture.</summary>
    public static Button IconButton(Transform parent, string name, Sprite icon, Action? onClick, Vector2 anchor, float size, Vector2 position, Color? color = null)
    {
        var b = Button(parent, name, "", onClick, anchor, new Vector2(size, size), position, color, icon);
        b.GetComponent<Image>()!.cornerRadius = size * 0.5f;
        return b;
    }

    /// <summary>
    /// The one loading cover of the game, hidden until shown: the emblem, the title, a progress bar and a tip.
    /// Every scene that shows a load in progress builds it here, so they all look the same. The banner stays up
    /// through a load, so the cover's pieces are centred in the room below the banner's slot.
    /// </summary>
    public static GameObject LoadingCover(Transform canvas, string name, out Slider progress)
    {
        var panel = Screen(canvas, name);
        var bg = UiFactory.CreateImage(panel.transform, "Background", null, UiTheme.DeepGreen);
        UiFactory.Stretch(bg.rectTransform);
        var room = HudKit.BelowBanner(panel.transform);
        Icon(room, "Emblem", HudIcons.Wheat, Center, new Vector2(120f, 120f), new Vector2(0f, 110f), UiTheme.Wheat);
        Heading(room, "Title", "Heading out to the fields…", Center, new Vector2(0f, 10f), UiTheme.HeadingSize, 900f);
        progress = UiFactory.CreateSlider(room, "Progress", 0f, 1f, 0f, draggable: false, size: new Vector2(560f, 30f));
        UiFactory.Place((RectTransform)progress.transform, Center, new Vector2(560f, 30f), new Vector2(0f, -60f));
        Label(panel.transform, "Tip", "Tip: a vehicle wears out after four jobs. Repair it in the garage.", UiTheme.BodySize, Bottom,
            new Vector2(900f, 40f), new Vector2(0f, 60f), color: UiTheme.Cream);
        return panel;
    }

    /// <summary>A coin and an amount on a dark pill (a price, set by its screen).</summary>
    public static Text CashBadge(Transform parent, string name, Vector2 anchor, Vector2 position, float width = 210f)
    {
        var pill = Card(parent, name, anchor, new Vector2(width, 56f), position, new Color(0.12f, 0.16f, 0.1f, 0.78f), 28f);
        Icon(pill.transform, "Coin", HudIcons.Coin, Left, new Vector2(46f, 46f), new Vector2(6f, 0f));
        return Label(pill.transform, "Amount", "0", UiTheme.HudSize, Center, new Vector2(width - 64f, 48f), new Vector2(24f, 0f), TextAnchor.MiddleLeft, UiTheme.Paper, bold: true);
    }

    /// <summary>The player's cash: a badge whose amount follows the stored value by itself.</summary>
    public static Text StoredCashBadge(Transform parent, string name, Vector2 anchor, Vector2 position, float width = 210f)
    {
        var amount = CashBadge(parent, name, anchor, position, width);
        amount.gameObject.AddComponent<CashLabel>();
        return amount;
    }

    /// <summary>A short note over the screen that hides itself after <paramref name="seconds"/> (0: something else hides it).</summary>
    public static GameObject Note(Transform parent, string name, string text, float seconds, Vector2 position, Color? color = null, float width = 620f)
    {
        var card = Card(parent, name, Center, new Vector2(width, 84f), position, color ?? UiTheme.BarnRed, UiTheme.PanelRadius);
        card.raycastTarget = false;
        var label = Label(card.transform, "Text", text, UiTheme.BodySize, Center, new Vector2(width - 40f, 76f), Vector2.Zero, TextAnchor.MiddleCenter, UiTheme.Paper, bold: true);
        label.resizeTextForBestFit = true;
        label.resizeTextMinSize = 16;
        label.resizeTextMaxSize = UiTheme.BodySize;
        card.gameObject.SetActive(false);
        if (seconds > 0f) card.gameObject.AddComponent<Util.DeactiveAfterTime>().DeactivateTime = seconds;
        return card.gameObject;
    }

    /// <summary>A back button at the top left with the bound key as a hint, wired to the screen's keyboard focus.</summary>
    public static Button BackButton(Transform screen, Action onClick, MenuFocus focus)
    {
        var back = Button(screen, "Back", "Back", onClick, TopLeft, new Vector2(170f, 60f), new Vector2(24f, -24f), UiTheme.SecondaryButton, Prefabs.Menus.MenuIcons.Back, UiTheme.BodySize);
        var hint = Label(back.transform, "Hint", "", UiTheme.SmallSize, Bottom, new Vector2(80f, 22f), new Vector2(0f, -26f), TextAnchor.MiddleCenter, UiTheme.Paper, bold: true);
        hint.gameObject.AddComponent<Outline>().effectColor = new Color(0f, 0f, 0f, 0.6f);
        focus.back = back;
        focus.backHint = hint;
        return back;
    }

    /// <summary>Adds keyboard focus to a screen: <paramref name="first"/> is selected first.</summary>
    public static MenuFocus Focus(GameObject screen, GameObject? first)
    {
        var focus = screen.AddComponent<MenuFocus>();
        focus.first = first;
        return focus;
    }

    /// <summary>An audio source that plays the click on Play(), as the menus' "button click" objects do.</summary>
    public static GameObject ClickSource(Transform parent)
    {
        var go = new GameObject("ButtonClick", parent);
        var source = go.AddComponent<AudioSource>();
        source.clip = SoundBank.Get("click");
        source.playOnAwake = false;
        source.outputGroup = AudioGroup.Effects;
        return go;
    }

    static float Luminance(Color c) => 0.299f * c.r + 0.587f * c.g + 0.114f * c.b;
}
