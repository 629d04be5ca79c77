namespace Furrow.Engine;

/// <summary>Clips everything below it to its rectangle, for drawing and for pointer hits (scroll area viewports).</summary>
public class RectMask2D : UIBehaviour
{
    /// <summary>Pixels of extra room around the rectangle before clipping.</summary>
    public System.Numerics.Vector4 padding;

    /// <summary>The clip rectangle in screen pixels (origin bottom-left).</summary>
    public Rect canvasRect => rectTransform.worldRect;

    /// <summary>True when an enabled mask on <paramref name="go"/> clips its children.</summary>
    internal static bool TryGetClip(GameObject go, out Rect clip)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is RectMask2D m && m.isActiveAndEnabled) { clip = m.canvasRect; return true; }
            if (comps[i] is Mask k && k.isActiveAndEnabled) { clip = k.rectTransform.worldRect; return true; }
        }
        clip = default;
        return false;
    }
}

/// <summary>Clips children to its rectangle (drawn as a rectangle clip); the own graphic can be hidden.</summary>
public class Mask : UIBehaviour
{
    /// <summary>Off: the mask's image is not drawn, only used to clip.</summary>
    public bool showMaskGraphic { get; set; } = true;
}
