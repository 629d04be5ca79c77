/*
 * Builds ready-made widgets by composing small helpers: CreateRect makes the object, CreateImage,
 * CreatePanel and CreateText put a graphic on it, and the larger methods nest those and add the
 * control that drives them. Stretch and Place then set anchors, pivot, size and offset together,
 * so any finer change to a rect has to follow them. UiStyle is read while a widget is being built,
 * so replacing a style value later leaves existing widgets as they were. The one piece of state
 * kept between calls is the chevron sprite, shared by the drop-downs.
 */
using System.Numerics;

namespace Furrow.Engine;

/// <summary>Builds UI objects in code, in the look of <see cref="UiStyle"/>: canvases, panels, labels, buttons, bars, sliders, toggles, lists.</summary>
public static class UiFactory
{
    /// <summary>A screen canvas scaled from the reference resolution (balanced between width and height).</summary>
    public static Canvas CreateCanvas(string name, int sortingOrder = 0, Vector2? referenceResolution = null, float matchWidthOrHeight = 0.5f)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.referenceResolution = referenceResolution ?? UiStyle.ReferenceResolution;
        scaler.matchWidthOrHeight = matchWidthOrHeight;
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        // Runs last, once the scaler and the sorting order have their values, so the first layout
        // does not start from half-set ones.
        canvas.Layout();
        return canvas;
    }

    /// <summary>An empty rect transform under <paramref name="parent"/> (100 x 100, centred).</summary>
    public static RectTransform CreateRect(string name, Transform parent)
    {
        var go = new GameObject(name, parent);
        return go.AddComponent<RectTransform>();
    }

    /// <summary>Fills the parent, inset on every side.</summary>
    public static RectTransform Stretch(RectTransform rt, float inset = 0f)
    {
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.pivot = new Vector2(0.5f);
        // With the anchors on the parent's corners, sizeDelta is added to the parent's size, so a
        // negative value shrinks the rect. An inset of 8 in a 240 x 64 parent gives 224 x 48, and
        // the central pivot splits the loss evenly between opposite sides.
        rt.sizeDelta = new Vector2(-2 * inset);
        rt.anchoredPosition = Vector2.Zero;
        return rt;
    }

    /// <summary>Anchors at one point of the parent (0..1 each axis) with a size and an offset; the pivot defaults to the anchor.</summary>
    public static RectTransform Place(RectTransform rt, Vector2 anchor, Vector2 size, Vector2 position, Vector2? pivot = null)
    {
        rt.anchorMin = anchor;
        rt.anchorMax = anchor;
        // Using the anchor as pivot makes the offset run from edge to edge: anchor (1, 0.5) with
        // position (-14, 0) leaves the right edge 14 units inside the parent's right edge.
        rt.pivot = pivot ?? anchor;
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return rt;
    }

    /// <summary>
    /// The rect keeps the size CreateRect gave it, so callers set size and anchors afterwards. A
    /// null sprite is allowed; the panels pass one and rely on colour and corner radius alone.
    /// </summary>
    public static Image CreateImage(Transform parent, string name, Sprite? sprite, Color color)
    {
        var rt = CreateRect(name, parent);
        var img = rt.gameObject.AddComponent<Image>();
        img.sprite = sprite;
        img.color = color;
        return img;
    }

    /// <summary>A rounded panel in the surface colour (or the given one).</summary>
    public static Image CreatePanel(Transform parent, string name, Color? color = null, float? radius = null)
    {
        var img = CreateImage(parent, name, null, color ?? UiStyle.Surface);
        img.cornerRadius = radius ?? UiStyle.PanelRadius;
        return img;
    }

    /// <summary>A full-screen dim layer that swallows pointer presses behind a dialog.</summary>
    public static Image CreateShade(Transform parent, string name = "Shade")
    {
        var img = CreateImage(parent, name, null, UiStyle.Shade);
        Stretch(img.rectTransform);
        // Its raycastTarget is left as it is, unlike the labels and fills built here; turning it
        // off would let presses reach what lies behind.
        return img;
    }

    /// <summary>
    /// Omitted size and colour fall back to the body style. The text can catch pointer hits until
    /// the caller clears raycastTarget, which the widgets here do for their labels.
    /// </summary>
    public static Text CreateText(Transform parent, string name, string text, int? size = null,
        TextAnchor alignment = TextAnchor.MiddleCenter, Color? color = null)
    {
        var rt = CreateRect(name, parent);
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size ?? UiStyle.BodySize;
        t.alignment = alignment;
        t.color = color ?? UiStyle.Text;
        return t;
    }

    /// <summary>A rounded button with a centred label; the label does not catch hits.</summary>
    public static Button CreateButton(Transform parent, string name, string label, Action? onClick = null, Color? color = null, Vector2? size = null)
    {
        var img = CreatePanel(parent, name, color ?? UiStyle.Accent, UiStyle.ButtonRadius);
        img.rectTransform.sizeDelta = size ?? new Vector2(240, 64);
        var button = img.gameObject.AddComponent<Button>();
        button.targetGraphic = img;
        button.colors = UiStyle.ButtonColors;
        // An explicit colour with luminance above 0.6 gets the body text colour, anything else the
        // on-accent one. For example (1, 0.75, 0) gives about 0.74 and so body text. With no
        // colour passed, the on-accent colour is used whatever the accent's own brightness.
        var text = CreateText(img.transform, "Text", label, UiStyle.ButtonSize, TextAnchor.MiddleCenter,
            color is { } c && Luminance(c) > 0.6f ? UiStyle.Text : UiStyle.OnAccent);
        text.fontStyle = FontStyle.Bold;
        text.raycastTarget = false;
        text.resizeTextForBestFit = true;
        text.resizeTextMinSize = 12;
        text.resizeTextMaxSize = UiStyle.ButtonSize;
        Stretch(text.rectTransform, 8f);
        if (onClick != null) button.onClick.AddListener(onClick);
        return button;
    }

    /// <summary>A bar that shows a 0..1 amount by filling left to right (a filled image over a dark track).</summary>
    public static Image CreateBar(Transform parent, string name, Color? fill = null, Vector2? size = null)
    {
        var track = CreatePanel(parent, name, UiStyle.BarTrack, UiStyle.SmallRadius);
        track.rectTransform.sizeDelta = size ?? new Vector2(300, 24);
        track.raycastTarget = false;
        var bar = CreateImage(track.transform, "Fill", null, fill ?? UiStyle.BarFill);
        bar.cornerRadius = UiStyle.SmallRadius;
        bar.type = Image.Type.Filled;
        bar.fillMethod = Image.FillMethod.Horizontal;
        bar.fillOrigin = (int)Image.OriginHorizontal.Left;
        bar.raycastTarget = false;
        Stretch(bar.rectTransform);
        // The fill is returned, not the track. The track is its parent and holds the bar's size,
        // so move or resize the bar through that parent.
        return bar;
    }

    /// <summary>A slider with a track, a fill and a round handle; with <paramref name="draggable"/> off it is a progress bar.</summary>
    public static Slider CreateSlider(Transform parent, string name, float min = 0f, float max = 1f, float value = 0f, bool draggable = true, Vector2? size = null)
    {
        var rt = CreateRect(name, parent);
        rt.sizeDelta = size ?? new Vector2(320, 36);
        var track = CreatePanel(rt, "Background", UiStyle.BarTrack, UiStyle.SmallRadius);
        Stretch(track.rectTransform);
        // Narrows the track to 60% of the control's height: at 36 the delta is -14.4, leaving
        // 21.6, centred by Stretch's pivot. The fill area repeats the figure so that the fill
        // covers the track exactly.
        track.rectTransform.sizeDelta = new Vector2(0, -rt.sizeDelta.Y * 0.4f);
        var fillArea = CreateRect("Fill Area", rt);
        Stretch(fillArea);
        fillArea.sizeDelta = new Vector2(0, -rt.sizeDelta.Y * 0.4f);
        var fill = CreatePanel(fillArea, "Fill", UiStyle.BarFill, UiStyle.SmallRadius);
        Stretch(fill.rectTransform);
        fill.raycastTarget = false;
        var slider = rt.gameObject.AddComponent<Slider>();
        slider.fillRect = fill.rectTransform;
        if (draggable)
        {
            var handleArea = CreateRect("Handle Slide Area", rt);
            Stretch(handleArea);
            // The radius is half the control's height. The anchors below stretch the handle to
            // that full height and sizeDelta makes it equally wide, so a height of 36 gives a 36 x
            // 36 square with radius 18, which is a circle.
            var handle = CreatePanel(handleArea, "Handle", UiStyle.Field, rt.sizeDelta.Y * 0.5f);
            handle.rectTransform.anchorMin = new Vector2(0, 0);
            handle.rectTransform.anchorMax = new Vector2(0, 1);
            handle.rectTransform.sizeDelta = new Vector2(rt.sizeDelta.Y, 0);
            slider.handleRect = handle.rectTransform;
            slider.targetGraphic = handle;
        }
        else
        {
            // Without a handle there is no target graphic to tint. The fill already ignores hits,
            // so clearing the track's flag too lets presses pass through a progress bar.
            slider.transition = Selectable.Transition.None;
            track.raycastTarget = false;
        }
        slider.draggable = draggable;
        slider.minValue = min;
        slider.maxValue = max;
        // Comes after the limits so that the value is applied to the requested range, not the
        // slider's initial one.
        slider.SetValueWithoutNotify(value);
        return slider;
    }

    /// <summary>A check box with a label to its right.</summary>
    public static Toggle CreateToggle(Transform parent, string name, string label, bool isOn = false)
    {
        var rt = CreateRect(name, parent);
        rt.sizeDelta = new Vector2(320, 44);
        rt.gameObject.AddComponent<Image>().color = Color.clear;   // the whole row takes the press
        var box = CreatePanel(rt, "Background", UiStyle.Field, UiStyle.SmallRadius);
        // The box spans x 4 to 40 in the row, and the label's left edge at 52 leaves a gap of 12.
        Place(box.rectTransform, new Vector2(0, 0.5f), new Vector2(36, 36), new Vector2(4, 0));
        var check = CreatePanel(box.transform, "Checkmark", UiStyle.Accent, UiStyle.SmallRadius * 0.6f);
        Stretch(check.rectTransform, 7f);
        check.raycastTarget = false;
        var text = CreateText(rt, "Label", label, UiStyle.BodySize, TextAnchor.MiddleLeft);
        text.raycastTarget = false;
        Stretch(text.rectTransform);
        // Must follow Stretch, which would reset it; only the left edge moves, the right one stays
        // on the row's edge.
        text.rectTransform.offsetMin = new Vector2(52, 0);
        var toggle = rt.gameObject.AddComponent<Toggle>();
        toggle.targetGraphic = box;
        toggle.graphic = check;
        toggle.colors = UiStyle.ButtonColors;
        // Needs graphic to be assigned already. Even when isOn is false and nothing changes,
        // Toggle's setter still refreshes the check mark, and that is what hides it on a toggle
        // that starts off.
        toggle.SetIsOnWithoutNotify(isOn);
        return toggle;
    }

    /// <summary>A drop-down showing the chosen option; its list opens below on click.</summary>
    public static Dropdown CreateDropdown(Transform parent, string name, IEnumerable<string> options, Vector2? size = null)
    {
        var img = CreatePanel(parent, name, UiStyle.Field, UiStyle.SmallRadius);
        img.rectTransform.sizeDelta = size ?? new Vector2(300, 48);
        var caption = CreateText(img.transform, "Label", "", UiStyle.BodySize, TextAnchor.MiddleLeft);
        caption.raycastTarget = false;
        Stretch(caption.rectTransform);
        caption.rectTransform.offsetMin = new Vector2(14, 0);
        // Keeps the caption clear of the arrow, which covers 14 to 36 units from the right edge.
        caption.rectTransform.offsetMax = new Vector2(-40, 0);
        var arrow = CreateImage(img.transform, "Arrow", Chevron, UiStyle.TextMuted);
        arrow.raycastTarget = false;
        arrow.preserveAspect = true;
        Place(arrow.rectTransform, new Vector2(1, 0.5f), new Vector2(22, 22), new Vector2(-14, 0));
        var dd = img.gameObject.AddComponent<Dropdown>();
        dd.targetGraphic = img;
        dd.captionText = caption;
        dd.colors = UiStyle.ButtonColors;
        foreach (var o in options) dd.options.Add(new Dropdown.OptionData(o));
        // Must follow the caption and the options, because the caption was created empty and takes
        // its text from them.
        dd.RefreshShownValue();
        return dd;
    }

    /// <summary>A clipped viewport with a content object that grows with its stacked children.</summary>
    public static ScrollRect CreateScrollView(Transform parent, string name, bool vertical = true, Vector2? size = null)
    {
        var bg = CreatePanel(parent, name, UiStyle.SurfaceDim, UiStyle.SmallRadius);
        bg.rectTransform.sizeDelta = size ?? new Vector2(400, 300);
        var viewport = CreateRect("Viewport", bg.transform);
        Stretch(viewport, 6f);
        viewport.gameObject.AddComponent<RectMask2D>();
        var content = CreateRect("Content", viewport);
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = vertical ? new Vector2(1, 1) : new Vector2(0, 1);
        // The top-left pivot holds that corner in place, so added children extend the content
        // downwards or to the right.
        content.pivot = new Vector2(0, 1);
        // A vertical list takes its width from the stretched anchors. A horizontal one has both
        // anchors at a single point, so it needs the viewport's height as a number, which is right
        // only after Stretch: 288 for the default 300 with an inset of 6.
        content.sizeDelta = vertical ? new Vector2(0, 0) : new Vector2(0, viewport.rect.height);
        content.anchoredPosition = Vector2.Zero;
        var group = content.gameObject.AddComponent<LayoutGroup>();
        group.vertical = vertical;
        group.fitContent = true;
        group.controlChildWidth = vertical;
        group.controlChildHeight = !vertical;
        var sr = bg.gameObject.AddComponent<ScrollRect>();
        sr.viewport = viewport;
        sr.content = content;
        sr.vertical = vertical;
        sr.horizontal = !vertical;
        return sr;
    }

    /// <summary>
    /// Filled on first use and then handed to every caller, so tint the image that shows it and
    /// leave the sprite itself alone.
    /// </summary>
    static Sprite? chevron;

    /// <summary>A downward chevron, white on clear (tinted by its image), drawn once.</summary>
    public static Sprite Chevron => chevron ??= MakeChevron(48);

    /// <summary>
    /// Draws by distance: a texel's alpha depends on how far its centre lies from the nearer of two
    /// strokes. At size 48 the strokes run from (7.68, 32.64) and (40.32, 32.64) to the tip at (24,
    /// 15.36), with a half width of 4.08.
    /// </summary>
    static Sprite MakeChevron(int size)
    {
        var texture = new Texture2D(size, size);
        // Two strokes meeting at the bottom middle; rows run bottom-up, so the point is at the lower y.
        var a = new Vector2(0.16f, 0.68f) * size;
        var tip = new Vector2(0.5f, 0.32f) * size;
        var b = new Vector2(0.84f, 0.68f) * size;
        float half = 0.085f * size;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float d = MathF.Min(SegmentDistance(p, a, tip), SegmentDistance(p, tip, b));
                // Fades the edge over one texel. With a half width of 4.08, alpha is 1 up to
                // distance 3.58, 0.5 at 4.08 and 0 from 4.58 on.
                float alpha = Math.Clamp(half - d + 0.5f, 0f, 1f);
                // Clear texels are written as white too, so bilinear sampling at the edge does not
                // mix in a dark colour.
                texture.SetPixel(x, y, new Color(1f, 1f, 1f, alpha));
            }
        texture.Apply();
        return Sprite.Create(texture);
    }

    /// <summary>
    /// Projects p onto the line and clamps to the ends, which rounds the stroke's caps. From (0, 0)
    /// to (10, 0), the point (13, 4) gives t = 1.3, clamped to 1, and a distance of 5. The ends
    /// must differ, since their squared distance is the divisor.
    /// </summary>
    static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>
    /// The weights add up to 1, so channels in 0..1 give a result in 0..1; alpha is not counted.
    /// </summary>
    static float Luminance(Color c) => 0.299f * c.r + 0.587f * c.g + 0.114f * c.b;
}
