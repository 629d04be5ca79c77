namespace Furrow.Engine;

/// <summary>Something a canvas draws: a colour, whether it catches pointer hits, and the canvas it belongs to.</summary>
public abstract class Graphic : UIBehaviour
{
    Color colorField = Color.white;

    /// <summary>Tint (sprites) or fill colour (solid); multiplied by the canvas groups' alpha when drawn.</summary>
    public virtual Color color { get => colorField; set => colorField = value; }

    /// <summary>Whether pointer events stop at this graphic.</summary>
    public bool raycastTarget { get; set; } = true;

    /// <summary>Ignored by hits where this point is transparent; kept for game code that sets it.</summary>
    public float alphaHitTestMinimumThreshold { get; set; }

    // A colour-tint transition (buttons, fades) multiplies this in without touching the game's own colour.
    Color tweenFrom = Color.white, tweenTo = Color.white;
    float tweenStart, tweenDuration;
    bool tweenIgnoreTimeScale;

    /// <summary>The transition tint now; a cross-fade is computed from its start time, so nothing has to step it.</summary>
    public Color tint
    {
        get
        {
            if (tweenDuration <= 0f) return tweenTo;
            float now = tweenIgnoreTimeScale ? Time.unscaledTime : Time.time;
            float t = (now - tweenStart) / tweenDuration;
            return t >= 1f ? tweenTo : Color.Lerp(tweenFrom, tweenTo, t);
        }
    }

    /// <summary>The colour the painter uses: own colour times the transition tint.</summary>
    public Color drawColor => colorField * tint;

    /// <summary>The nearest canvas above (or on) this object.</summary>
    public Canvas? canvas => GetComponentInParent<Canvas>();

    /// <summary>Fades the transition tint towards <paramref name="target"/> over <paramref name="duration"/> seconds (0: at once).</summary>
    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale, bool useAlpha)
    {
        Color from = tint;
        if (!useAlpha) target = target with { a = from.a };
        tweenFrom = from;
        tweenTo = target;
        tweenDuration = duration > 0f ? duration : 0f;
        tweenIgnoreTimeScale = ignoreTimeScale;
        tweenStart = ignoreTimeScale ? Time.unscaledTime : Time.time;
    }

    /// <summary>Fades only the tint's alpha.</summary>
    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale)
        => CrossFadeColor(tint with { a = alpha }, duration, ignoreTimeScale, true);

    /// <summary>Sets the rect transform's size to the content's natural size (sprite or text).</summary>
    public virtual void SetNativeSize() { }

    /// <summary>Asks to be redrawn; drawing is immediate here, so this only exists for game code that calls it.</summary>
    public virtual void SetAllDirty() { }
    public virtual void SetVerticesDirty() { }
}
