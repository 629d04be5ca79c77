using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// A rectangle drawn as a sprite or a solid colour, optionally rounded, sliced (nine-patch) or partly filled
/// (bars and radial timers).
/// </summary>
public class Image : Graphic
{
    /// <summary>How the sprite covers the rectangle.</summary>
    public enum Type { Simple, Sliced, Tiled, Filled }

    /// <summary>Which way a filled image grows.</summary>
    public enum FillMethod { Horizontal, Vertical, Radial90, Radial180, Radial360 }

    public enum OriginHorizontal { Left, Right }
    public enum OriginVertical { Bottom, Top }
    public enum Origin90 { BottomLeft, TopLeft, TopRight, BottomRight }
    public enum Origin180 { Bottom, Left, Top, Right }
    public enum Origin360 { Bottom, Right, Top, Left }

    float fillAmountField = 1f;

    /// <summary>The picture; null draws a solid rectangle in <see cref="Graphic.color"/>.</summary>
    public Sprite? sprite { get; set; }
    /// <summary>Shown instead of <see cref="sprite"/> while set (pressed looks, swaps).</summary>
    public Sprite? overrideSprite { get; set; }
    public Sprite? activeSprite => overrideSprite ?? sprite;

    public Type type { get; set; } = Type.Simple;
    public FillMethod fillMethod { get; set; } = FillMethod.Radial360;
    /// <summary>Start edge or corner, an int of the Origin enum that matches the method.</summary>
    public int fillOrigin { get; set; }
    public bool fillClockwise { get; set; } = true;
    /// <summary>For sliced images: whether the middle is drawn.</summary>
    public bool fillCenter { get; set; } = true;
    /// <summary>Keeps the sprite's aspect ratio inside the rectangle (letterboxed).</summary>
    public bool preserveAspect { get; set; }
    /// <summary>Rounds the corners of the drawn rectangle, in canvas units; 0 for square corners.</summary>
    public float cornerRadius { get; set; }

    /// <summary>How much of a filled image shows, clamped to 0..1.</summary>
    public float fillAmount
    {
        get => fillAmountField;
        set => fillAmountField = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
    }

    public override void SetNativeSize()
    {
        var s = activeSprite;
        if (s == null) return;
        var rt = rectTransform;
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = s.rect.size;
    }

    /// <summary>
    /// The rectangle (local to the rect transform) the sprite is drawn into: the full rect, or with
    /// <see cref="preserveAspect"/> the largest centred part with the sprite's aspect ratio.
    /// </summary>
    public Rect GetDrawRect()
    {
        Rect r = rectTransform.rect;
        var s = activeSprite;
        if (!preserveAspect || s == null || s.rect.height <= 0 || r.height <= 0) return r;
        float spriteAspect = s.rect.width / s.rect.height;
        float rectAspect = r.width / r.height;
        if (spriteAspect > rectAspect)
        {
            float h = r.width / spriteAspect;
            return new Rect(r.x, r.y + (r.height - h) * 0.5f, r.width, h);
        }
        float w = r.height * spriteAspect;
        return new Rect(r.x + (r.width - w) * 0.5f, r.y, w, r.height);
    }
}
