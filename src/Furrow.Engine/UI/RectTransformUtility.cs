using System.Numerics;

namespace Furrow.Engine;

/// <summary>Conversions between screen pixels (origin bottom-left) and rect transforms of screen canvases.</summary>
public static class RectTransformUtility
{
    /// <summary>
    /// The screen point in the rect transform's local space (its pivot is the origin). The camera is accepted for
    /// the game's calls and not needed: screen canvases are laid out in screen pixels.
    /// </summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Component? camera, out Vector2 localPoint)
    {
        localPoint = Vector2.Zero;
        if (rect == null || !rect.IsAlive()) return false;
        rect.Sync();
        if (!Matrix4x4.Invert(rect.localToWorldMatrix, out var inv)) return false;
        var p = Vector3.Transform(new Vector3(screenPoint, 0f), inv);
        localPoint = new Vector2(p.X, p.Y);
        return true;
    }

    /// <summary>The screen point as a world point on the rect transform's plane (equal to the screen point for screen canvases).</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, Component? camera, out Vector3 worldPoint)
    {
        worldPoint = new Vector3(screenPoint, 0f);
        return rect != null && rect.IsAlive();
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Component? camera = null)
        => rect != null && rect.IsAlive() && rect.ContainsWorldPoint(screenPoint);

    /// <summary>A world point of a screen canvas as screen pixels.</summary>
    public static Vector2 WorldToScreenPoint(Component? camera, Vector3 worldPoint) => new(worldPoint.X, worldPoint.Y);
}
