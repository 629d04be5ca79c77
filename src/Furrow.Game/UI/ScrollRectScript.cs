using Furrow.Engine;

namespace Furrow.Game.UI;

/// <summary>Scrolls a horizontal scroll view while one of its two arrow buttons is held, a small step per frame.</summary>
public sealed class ScrollRectScript : Behaviour
{
    public const float Step = 0.01f, UpperLimit = 1.1f;

    public ScrollRect? scrollRect;
    public bool mouseDown, buttonDown, buttonUp;

    protected override void Start() => scrollRect ??= GetComponent<ScrollRect>();

    public void RightUp() => buttonDown = true;
    public void RightDown() => buttonDown = false;
    public void LeftUp() => buttonUp = true;
    public void LeftDown() => buttonUp = false;

    protected override void Update()
    {
        if (scrollRect == null) return;
        float p = scrollRect.horizontalNormalizedPosition;
        if (buttonDown) { if (p >= 0f) scrollRect.horizontalNormalizedPosition = p - Step; }
        else if (buttonUp && p <= UpperLimit) scrollRect.horizontalNormalizedPosition = p + Step;
    }
}
