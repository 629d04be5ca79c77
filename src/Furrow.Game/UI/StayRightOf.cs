using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.UI;

/// <summary>
/// Keeps a piece of a HUD row where it was built unless that would put it over <see cref="left"/>, a sibling to
/// its left; then it moves right just far enough. A narrow canvas (a portrait window with large text) has no room
/// for the level card and a centred clock side by side. Both are anchored at a single point of their parent.
/// </summary>
public sealed class StayRightOf : Behaviour
{
    public RectTransform? left;
    /// <summary>Canvas units kept between the two.</summary>
    public float gap = 12f;

    RectTransform? rt;
    float builtX;

    protected override void Start()
    {
        rt = GetComponent<RectTransform>();
        if (rt != null) builtX = rt.anchoredPosition.X;
    }

    protected override void LateUpdate()
    {
        if (rt == null || left == null || rt.parent is not RectTransform parent) return;
        float width = parent.rect.width;
        float leftEdge = left.anchorMin.X * width + left.anchoredPosition.X + (1f - left.pivot.X) * left.rect.width;
        float ownEdgeAtBuilt = rt.anchorMin.X * width + builtX - rt.pivot.X * rt.rect.width;
        float wanted = builtX + MathF.Max(0f, leftEdge + gap - ownEdgeAtBuilt);
        var pos = rt.anchoredPosition;
        if (pos.X != wanted) rt.anchoredPosition = new Vector2(wanted, pos.Y);
    }
}
