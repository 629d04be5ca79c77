using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// Stacks the active children in a row or a column with padding and spacing, keeping each child's own size
/// (or stretching it across, with <see cref="controlChildWidth"/>/<see cref="controlChildHeight"/>). With
/// <see cref="fitContent"/> the group resizes itself to hold them, which scroll-area content wants.
/// Applied during the canvas layout pass, before drawing and hit tests.
/// </summary>
public class LayoutGroup : UIBehaviour
{
    internal static readonly List<LayoutGroup> Active = new();

    public bool vertical = true;
    public float spacing = UiStyle.Spacing;
    /// <summary>Left, right, top, bottom.</summary>
    public Vector4 padding;
    /// <summary>Vertical stacks stretch children to the group's width; horizontal ones to its height.</summary>
    public bool controlChildWidth = true;
    public bool controlChildHeight;
    public bool fitContent;

    protected override void OnEnable()
    {
        UiSystem.EnsureRegistered();
        if (!Active.Contains(this)) Active.Add(this);
    }

    protected override void OnDisable() => Active.Remove(this);
    internal override void OnComponentDestroyed() => Active.Remove(this);

    internal static void ApplyAll()
    {
        for (int i = 0; i < Active.Count; i++) Active[i].Apply();
    }

    /// <summary>Places the children now.</summary>
    public void Apply()
    {
        var rt = rectTransform;
        var kids = rt.children;
        float left = padding.X, right = padding.Y, top = padding.Z, bottom = padding.W;
        float cursor = vertical ? top : left;
        int placed = 0;
        Rect own = rt.rect;
        for (int i = 0; i < kids.Count; i++)
        {
            if (kids[i] is not RectTransform c || !c.gameObject.activeSelf) continue;
            if (placed > 0) cursor += spacing;
            Vector2 size = c.rect.size;
            if (vertical)
            {
                // Anchor to the top-left corner so positions read down from the top.
                c.anchorMin = new Vector2(0, 1); c.anchorMax = new Vector2(0, 1);
                if (controlChildWidth) size.X = own.width - left - right;
                c.sizeDelta = size;
                c.anchoredPosition = new Vector2(left + c.pivot.X * size.X, -cursor - (1 - c.pivot.Y) * size.Y);
                cursor += size.Y;
            }
            else
            {
                c.anchorMin = new Vector2(0, 1); c.anchorMax = new Vector2(0, 1);
                if (controlChildHeight) size.Y = own.height - top - bottom;
                c.sizeDelta = size;
                c.anchoredPosition = new Vector2(cursor + c.pivot.X * size.X, -top - (1 - c.pivot.Y) * size.Y);
                cursor += size.X;
            }
            placed++;
        }
        if (!fitContent) return;
        float needed = cursor + (vertical ? bottom : right);
        var sd = rt.sizeDelta;
        Vector2 parentSize = rt.parent is RectTransform p ? p.rect.size : Vector2.Zero;
        if (vertical) sd.Y = needed - parentSize.Y * (rt.anchorMax.Y - rt.anchorMin.Y);
        else sd.X = needed - parentSize.X * (rt.anchorMax.X - rt.anchorMin.X);
        if (sd != rt.sizeDelta) rt.sizeDelta = sd;
    }
}
