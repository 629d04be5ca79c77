using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.UI;

/// <summary>
/// Keeps the shown ones of <see cref="items"/> side by side, centred on the parent's middle, so a row that loses
/// a button (the last level's win card has no Next) does not sit off to one side. Each keeps its own height.
/// </summary>
public sealed class CentredRow : Behaviour
{
    /// <summary>The row's pieces from left to right, anchored on their parent's vertical centre line.</summary>
    public RectTransform[] items = Array.Empty<RectTransform>();
    public float spacing = 20f;

    protected override void LateUpdate() => Place();

    /// <summary>Places the pieces now.</summary>
    public void Place()
    {
        float total = -spacing;
        foreach (var item in items)
            if (item.gameObject.activeSelf) total += item.rect.width + spacing;
        float x = -total / 2f;
        foreach (var item in items)
        {
            if (!item.gameObject.activeSelf) continue;
            float w = item.rect.width;
            var pos = item.anchoredPosition;
            float wanted = x + item.pivot.X * w;
            if (pos.X != wanted) item.anchoredPosition = new Vector2(wanted, pos.Y);
            x += w + spacing;
        }
    }
}
