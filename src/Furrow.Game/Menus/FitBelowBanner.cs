using System.Numerics;
using Furrow.Engine;
using Furrow.Packages.Ads;

namespace Furrow.Game.Menus;

/// <summary>
/// Keeps a centred menu card whole on screen and clear of a top banner: it is shrunk (never grown) to the space
/// left below the banner and centred in it. Large text or a small window would otherwise push its edges off the
/// screen or under the banner.
/// </summary>
public sealed class FitBelowBanner : Behaviour
{
    /// <summary>Free space kept around the card, in canvas units.</summary>
    public float margin = 8f;

    RectTransform? card;
    Canvas? canvas;
    Vector2 size;

    protected override void Awake()
    {
        card = GetComponent<RectTransform>();
        canvas = GetComponentInParent<Canvas>();
        if (card != null) size = card.sizeDelta;
    }

    protected override void OnEnable() => Fit();

    protected override void LateUpdate() => Fit();

    /// <summary>Scales and places the card for the screen and banner of this frame.</summary>
    public void Fit()
    {
        if (card == null || canvas == null) return;
        var area = canvas.rectTransform.rect;
        float scale = MathF.Max(0.01f, canvas.scaleFactor);
        float banner = BannerView.TopEdgeReach / scale;
        float top = area.height * 0.5f - MathF.Max(banner + margin, margin);
        float bottom = -area.height * 0.5f + margin;
        float fit = MathF.Min(1f, MathF.Min((area.width - 2f * margin) / size.X, (top - bottom) / size.Y));
        fit = MathF.Max(0.1f, fit);
        var wanted = new Vector3(fit, fit, 1f);
        if (card.localScale != wanted) card.localScale = wanted;
        var at = new Vector2(0f, MathF.Min(0f, (top + bottom) * 0.5f));
        if (card.anchoredPosition != at) card.anchoredPosition = at;
    }
}
