/*
 * Builds the ads from coloured panels and text. CreateBanner finds or makes the shared banner
 * canvas, sizes a panel on it and fills that as a strip or a rectangle, depending on its height.
 * Both fillings use FieldArt and Badge, which the full-screen overlay also calls for its card, on
 * a canvas of its own from CreateScreenCanvas. The one piece of changing state is the reference to
 * the banner canvas: TopBannerPixels measures its children, and a network reset drops it through
 * ForgetCanvases.
 */
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Packages.Ads;

/// <summary>
/// Draws the network's house ads for Furrow with the engine UI: banner strips on a canvas kept across scene
/// loads, and the full-screen card of <see cref="AdOverlay"/>. Main thread only.
/// </summary>
internal static class AdVisuals
{
    public const string BannerCanvasName = "-AdBanners";
    /// <summary>
    /// Below AdOverlay.SortingOrder (32000), so a full-screen ad covers the banners.
    /// </summary>
    public const int BannerSortingOrder = 31000;
    public const string Tagline = "Furrow - more fields await!";

    // The house ad's own colours: straw, sky, crop rows and a red barn. Its text and panels follow the UiStyle.
    internal static readonly Color Straw = Color.FromBytes(0xE9, 0xC4, 0x6A);
    internal static readonly Color StrawDark = Color.FromBytes(0xC9, 0x9A, 0x3B);
    static readonly Color Sky = Color.FromBytes(0x7E, 0xC8, 0xE3);
    static readonly Color Crop = Color.FromBytes(0x5F, 0xA8, 0x4A);
    static readonly Color Barn = Color.FromBytes(0xB5, 0x41, 0x2F);

    static Canvas? bannerCanvas;

    /// <summary>
    /// Drops the reference without destroying the canvas; the next CreateBanner then builds a new
    /// one.
    /// </summary>
    public static void ForgetCanvases() => bannerCanvas = null;

    public static Canvas CreateScreenCanvas(string name, int sortingOrder)
    {
        var go = new GameObject(name);
        EngineObject.DontDestroyOnLoad(go);
        go.AddComponent<RectTransform>();
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.referenceResolution = UiStyle.ReferenceResolution;
        scaler.matchWidthOrHeight = 0.5f;
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>
    /// How far down from the top of the screen, in pixels, the banners shown along the top edge reach (0 when none
    /// shows), so a screen can keep its panels clear of them.
    /// </summary>
    public static float TopBannerPixels()
    {
        if (!bannerCanvas.IsAlive()) return 0f;
        float reach = 0f;
        var root = bannerCanvas!.transform;
        for (int i = 0; i < root.childCount; i++)
        {
            // Only active children anchored to the top edge count; bottom and centre banners have
            // an anchor Y below 1.
            if (root.GetChild(i) is not RectTransform rt || !rt.gameObject.activeInHierarchy || rt.anchorMin.Y < 1f) continue;
            // World Y grows upwards, so the distance from the top is the screen height minus the
            // lower edge: on a 720-pixel screen a banner with yMin 670 reaches 50. The deepest
            // banner wins.
            reach = MathF.Max(reach, Screen.height - rt.worldRect.yMin);
        }
        return reach;
    }

    static Canvas BannerCanvas()
    {
        // The liveness test also catches a canvas that was destroyed while still referenced here.
        if (!bannerCanvas.IsAlive()) bannerCanvas = CreateScreenCanvas(BannerCanvasName, BannerSortingOrder);
        return bannerCanvas!;
    }

    /// <summary>A banner of <paramref name="size"/> at <paramref name="position"/>.</summary>
    public static GameObject CreateBanner(AdSize size, AdPosition position, string unit)
    {
        var canvas = BannerCanvas();
        // 300x250 gets the picture layout; 320x50 and 468x60 get the strip. A full-width banner is
        // a strip at any height.
        bool rectangle = !size.fullWidth && size.height >= 150;
        var panel = UiFactory.CreatePanel(canvas.transform, "Banner " + size, rectangle ? UiStyle.Surface : UiStyle.Accent, UiStyle.SmallRadius);
        panel.gameObject.name = "Banner " + size + " " + unit;
        var rt = panel.rectTransform;
        Vector2 anchor = Anchor(position);
        if (size.fullWidth)
        {
            // Turns pixels into canvas units, which SmartHeight expects: 1440 pixels at scale
            // factor 2 are 720 units, giving a height of 50. The lower limit keeps a zero scale
            // factor from dividing by zero.
            float canvasHeight = Screen.height / MathF.Max(0.01f, canvas.scaleFactor);
            // The anchors span the full width, so a width delta of 0 means as wide as the canvas.
            // Only the anchor's Y is used: TopLeft and TopRight act like Top here.
            rt.anchorMin = new Vector2(0f, anchor.Y);
            rt.anchorMax = new Vector2(1f, anchor.Y);
            rt.pivot = new Vector2(0.5f, anchor.Y);
            rt.sizeDelta = new Vector2(0f, AdSize.SmartHeight(canvasHeight));
            rt.anchoredPosition = Vector2.Zero;
            panel.cornerRadius = 0f;
        }
        else
        {
            UiFactory.Place(rt, anchor, new Vector2(size.width, size.height), Vector2.Zero);
        }

        // SmartBanner itself carries height 0, so its contents are laid out for SmartHeight(720),
        // which is 50.
        if (rectangle) FillRectangle(panel.transform, size);
        else FillStrip(panel.transform, size.fullWidth ? AdSize.SmartHeight(720) : size.height);
        return panel.gameObject;
    }

    /// <summary>
    /// Bottom has no case of its own and takes the default, as does an undefined value.
    /// </summary>
    static Vector2 Anchor(AdPosition p) => p switch
    {
        AdPosition.Top => new Vector2(0.5f, 1f),
        AdPosition.TopLeft => new Vector2(0f, 1f),
        AdPosition.TopRight => new Vector2(1f, 1f),
        AdPosition.BottomLeft => new Vector2(0f, 0f),
        AdPosition.BottomRight => new Vector2(1f, 0f),
        AdPosition.Center => new Vector2(0.5f, 0.5f),
        _ => new Vector2(0.5f, 0f),
    };

    static void FillStrip(Transform parent, float height)
    {
        float icon = height - 12f;
        var art = FieldArt(parent, "Icon", new Vector2(icon, icon));
        UiFactory.Place(art, new Vector2(0f, 0.5f), new Vector2(icon, icon), new Vector2(6f, 0f));
        var text = UiFactory.CreateText(parent, "Text", Tagline, (int)MathF.Min(UiStyle.BodySize, height * 0.42f), TextAnchor.MiddleCenter, UiStyle.OnAccent);
        text.fontStyle = FontStyle.Bold;
        text.raycastTarget = false;
        text.resizeTextForBestFit = true;
        text.resizeTextMinSize = 10;
        text.resizeTextMaxSize = (int)MathF.Min(UiStyle.BodySize, height * 0.42f);
        UiFactory.Stretch(text.rectTransform);
        // Keeps the text between icon and badge. In a strip 50 high the icon is 38 wide and starts
        // at 6, so it ends at 44 and the text begins at 52; the 36 on the right is the badge's
        // width of 30 plus its margin of 6.
        text.rectTransform.offsetMin = new Vector2(icon + 14f, 4f);
        text.rectTransform.offsetMax = new Vector2(-36f, -4f);
        Badge(parent);
    }

    static void FillRectangle(Transform parent, AdSize size)
    {
        // For 300x250 the art is 284x125 and ends 117 above the bottom edge, just over the title,
        // which spans 62 to 106.
        var art = FieldArt(parent, "Art", new Vector2(size.width - 16, size.height * 0.5f));
        UiFactory.Place(art, new Vector2(0.5f, 1f), art.sizeDelta, new Vector2(0f, -8f));
        var title = UiFactory.CreateText(parent, "Title", "Furrow", UiStyle.HeadingSize, TextAnchor.MiddleCenter, UiStyle.Accent);
        title.fontStyle = FontStyle.Bold;
        title.raycastTarget = false;
        UiFactory.Place(title.rectTransform, new Vector2(0.5f, 0f), new Vector2(size.width - 20, 44), new Vector2(0f, 62f));
        var line = UiFactory.CreateText(parent, "Text", "New tractors wait in the garage!", UiStyle.SmallSize, TextAnchor.MiddleCenter, UiStyle.TextMuted);
        line.raycastTarget = false;
        UiFactory.Place(line.rectTransform, new Vector2(0.5f, 0f), new Vector2(size.width - 20, 40), new Vector2(0f, 18f));
        Badge(parent);
    }

    /// <summary>The small "AD" label every ad carries.</summary>
    public static void Badge(Transform parent, bool left = false)
    {
        var badge = UiFactory.CreatePanel(parent, "AdBadge", Straw, 6f);
        badge.raycastTarget = false;
        var anchor = left ? new Vector2(0f, 1f) : new Vector2(1f, 1f);
        UiFactory.Place(badge.rectTransform, anchor, new Vector2(30, 18), new Vector2(left ? 6f : -6f, -6f));
        var text = UiFactory.CreateText(badge.transform, "Text", "AD", 13, TextAnchor.MiddleCenter, UiStyle.Text);
        text.fontStyle = FontStyle.Bold;
        text.raycastTarget = false;
        UiFactory.Stretch(text.rectTransform);
    }

    /// <summary>A little farm picture from shapes: sky, a barn, and rows of crops.</summary>
    public static RectTransform FieldArt(Transform parent, string name, Vector2 size)
    {
        var sky = UiFactory.CreatePanel(parent, name, Sky, UiStyle.SmallRadius);
        sky.raycastTarget = false;
        var rt = sky.rectTransform;
        // Set before returning because callers pass art.sizeDelta on to Place.
        rt.sizeDelta = size;
        int rows = size.Y >= 80 ? 4 : 2;
        // The rows together fill the lower 55% of the picture: at height 210, four rows of 28.875
        // reach 115.5.
        float rowHeight = size.Y * 0.55f / rows;
        for (int i = 0; i < rows; i++)
        {
            var row = UiFactory.CreateImage(sky.transform, "Row" + i, null, (i & 1) == 0 ? Crop : Straw);
            row.raycastTarget = false;
            // Only the bottom row touches the picture's rounded corners, so only it is rounded.
            row.cornerRadius = i == 0 ? UiStyle.SmallRadius : 0f;
            var r = row.rectTransform;
            r.anchorMin = new Vector2(0f, 0f);
            r.anchorMax = new Vector2(1f, 0f);
            r.pivot = new Vector2(0.5f, 0f);
            r.sizeDelta = new Vector2(0f, rowHeight);
            r.anchoredPosition = new Vector2(0f, i * rowHeight);
        }
        var barn = UiFactory.CreatePanel(sky.transform, "Barn", Barn, 3f);
        barn.raycastTarget = false;
        float barnSize = size.Y * 0.34f;
        // Stands on the top row, at the same 55%; with its own 34% it ends at 89% of the height,
        // inside the sky.
        UiFactory.Place(barn.rectTransform, new Vector2(0.78f, 0f), new Vector2(barnSize * 1.2f, barnSize), new Vector2(0f, size.Y * 0.55f), new Vector2(0.5f, 0f));
        // The radius is half the side of 18%, which makes the square panel a disc.
        var sun = UiFactory.CreatePanel(sky.transform, "Sun", Straw, size.Y * 0.09f);
        sun.raycastTarget = false;
        UiFactory.Place(sun.rectTransform, new Vector2(0.15f, 1f), new Vector2(size.Y * 0.18f, size.Y * 0.18f), new Vector2(0f, -size.Y * 0.08f), new Vector2(0.5f, 1f));
        return rt;
    }
}
