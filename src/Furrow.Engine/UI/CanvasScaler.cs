namespace Furrow.Engine;

/// <summary>Sizes a screen canvas: a constant pixel scale, or a scale that fits a reference resolution to the screen.</summary>
public sealed class CanvasScaler : Behaviour
{
    /// <summary>How the scale is chosen.</summary>
    public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize }

    public ScaleMode uiScaleMode = ScaleMode.ScaleWithScreenSize;
    /// <summary>The screen size the layout was made for, in canvas units.</summary>
    public System.Numerics.Vector2 referenceResolution = new(1280, 720);
    /// <summary>0 follows the width, 1 the height, between mixes them (logarithmically, so halves and doubles balance).</summary>
    public float matchWidthOrHeight = 0.5f;
    /// <summary>
    /// On screens wider than the reference, scale by the height alone: the canvas is then never shorter than the
    /// layout it was made for, and the extra room goes to its width.
    /// </summary>
    public bool keepReferenceHeight = true;
    /// <summary>The scale in constant pixel size mode.</summary>
    public float scaleFactor = 1f;

    /// <summary>Canvas units to pixels for a surface of the given size; never zero or negative.</summary>
    public float ComputeScale(float screenWidth, float screenHeight)
    {
        float s;
        if (uiScaleMode == ScaleMode.ConstantPixelSize) s = scaleFactor;
        else
        {
            float rw = referenceResolution.X > 0 ? referenceResolution.X : 1f;
            float rh = referenceResolution.Y > 0 ? referenceResolution.Y : 1f;
            float lw = MathF.Log2(MathF.Max(screenWidth, 1f) / rw);
            float lh = MathF.Log2(MathF.Max(screenHeight, 1f) / rh);
            float m = Mathf.Clamp01(matchWidthOrHeight);
            s = MathF.Pow(2f, lw + (lh - lw) * m);
            if (keepReferenceHeight && lw > lh) s = MathF.Min(s, MathF.Pow(2f, lh));
        }
        return float.IsFinite(s) && s > 1e-4f ? s : 1f;
    }
}
