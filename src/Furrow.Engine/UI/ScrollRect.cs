/*
 * Keeps all scrolling as changes to the content's anchoredPosition; nothing else is moved. Pointer
 * handlers and the normalised setters write that position directly, while LateUpdate moves it
 * between drags by spring or glide. OutOfBounds measures edge corrections in viewport units, and
 * ViewToContentParent converts them before they are applied. Drag frames leave a speed in glide
 * that LateUpdate picks up once OnEndDrag clears dragging. Each of these paths ends in
 * NotifyIfMoved, which raises the change event.
 */
using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// A viewport over larger content that the player drags (or wheels) to scroll, horizontally and/or vertically,
/// with inertia and an elastic or clamped edge. Normalised positions: 0 is left/bottom, 1 is right/top.
/// </summary>
public class ScrollRect : UIBehaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>
    /// Unrestricted skips edge correction. Elastic lets a drag pass the edge with damping and
    /// springs back afterwards, but wheel scrolling still stops hard at the edge. Clamped corrects
    /// in full on every move.
    /// </summary>
    public enum MovementType { Unrestricted, Elastic, Clamped }

    [Serializable]
    public sealed class ScrollRectEvent : UiEvent<Vector2> { }

    public RectTransform? content;
    /// <summary>The visible area; the scroll rect's own rectangle when unset.</summary>
    public RectTransform? viewport;
    /// <summary>
    /// The axis switches limit drags, wheel input and edge correction; setting a normalised
    /// position moves its axis regardless.
    /// </summary>
    public bool horizontal = true;
    public bool vertical = true;
    public MovementType movementType = MovementType.Elastic;
    /// <summary>Seconds the content takes to spring back inside (elastic).</summary>
    public float elasticity = 0.1f;
    /// <summary>
    /// When off, LateUpdate drops the drag's leftover speed on its next run instead of gliding.
    /// </summary>
    public bool inertia = true;
    /// <summary>Fraction of the speed kept after one second of gliding.</summary>
    public float decelerationRate = 0.135f;
    /// <summary>Canvas units per wheel notch.</summary>
    public float scrollSensitivity = 30f;
    public ScrollRectEvent onValueChanged = new();

    Vector2 glide;
    bool dragging;
    /// <summary>
    /// Pointer in viewport local space, content as anchored position; OnDrag works from this pair
    /// rather than from the previous frame.
    /// </summary>
    Vector2 dragStartPointer, dragStartContent;
    Vector2 lastContentPos;
    /// <summary>
    /// SmoothDamp's speed per axis, which must survive between frames for the spring to move
    /// smoothly.
    /// </summary>
    Vector2 springSpeed;

    /// <summary>The gliding speed in canvas units per second.</summary>
    public Vector2 velocity { get => glide; set => glide = value; }
    public bool isDragging => dragging;

    RectTransform View => viewport != null && viewport.IsAlive() ? viewport : rectTransform;

    /// <summary>The content's rectangle in the viewport's local space.</summary>
    Rect ContentBounds()
    {
        var view = View;
        // Two opposite corners are enough while content and viewport are not rotated against each
        // other. The call also syncs the content's layout before it is measured.
        content!.GetWorldCorners(out var bl, out _, out var tr, out _);
        if (!Matrix4x4.Invert(view.localToWorldMatrix, out var inv)) return default;
        var a = Vector3.Transform(bl, inv);
        var b = Vector3.Transform(tr, inv);
        return Rect.MinMaxRect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    /// <summary>
    /// Guards every path that dereferences content; ContentBounds, ViewToContentParent and
    /// NotifyIfMoved rely on the caller having checked it.
    /// </summary>
    bool Ready => content != null && content.IsAlive();

    // View units to content-parent units (they differ when the content sits under a scaled parent).
    Vector2 ViewToContentParent(Vector2 d)
    {
        // Goes through world units: 10 view units at view scale 2 under a content parent of scale
        // 4 become 10 * 2 / 4 = 5. A zero parent scale passes the value through to avoid dividing
        // by zero.
        var vs = View.lossyScale;
        var cs = content!.parent?.lossyScale ?? Vector3.One;
        return new Vector2(cs.X != 0 ? d.X * vs.X / cs.X : d.X, cs.Y != 0 ? d.Y * vs.Y / cs.Y : d.Y);
    }

    public float horizontalNormalizedPosition
    {
        get
        {
            if (!Ready) return 0;
            Rect c = ContentBounds(), v = View.rect;
            float range = c.width - v.width;
            // Content that fits has no scroll range to divide by, so the result is just 0 or 1,
            // depending on which side of the view's left edge the content starts.
            if (range <= 0.001f) return v.xMin > c.xMin ? 1f : 0f;
            // With content 300 wide, a view of 100 and the content's left edge 50 beyond the
            // view's, this gives 50 / 200 = 0.25.
            return (v.xMin - c.xMin) / range;
        }
        set => SetNormalized(0, value);
    }

    public float verticalNormalizedPosition
    {
        get
        {
            if (!Ready) return 0;
            Rect c = ContentBounds(), v = View.rect;
            float range = c.height - v.height;
            if (range <= 0.001f) return v.yMin > c.yMin ? 1f : 0f;
            return (v.yMin - c.yMin) / range;
        }
        set => SetNormalized(1, value);
    }

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        // Each axis notifies on its own, so one assignment can raise onValueChanged twice, first
        // with only the horizontal part applied.
        set { SetNormalized(0, value.X); SetNormalized(1, value.Y); }
    }

    void SetNormalized(int axis, float value)
    {
        if (!Ready) return;
        value = Mathf.Clamp01(value);
        Rect c = ContentBounds(), v = View.rect;
        float range = axis == 0 ? c.width - v.width : c.height - v.height;
        // Inverse of the getters; a negative range counts as 0, so content smaller than the view
        // is aligned to its left or bottom edge for any value.
        float desiredMin = (axis == 0 ? v.xMin : v.yMin) - value * MathF.Max(0f, range);
        float delta = desiredMin - (axis == 0 ? c.xMin : c.yMin);
        var d = ViewToContentParent(axis == 0 ? new Vector2(delta, 0) : new Vector2(0, delta));
        if (MathF.Abs(delta) > 1e-4f) content!.anchoredPosition += d;
        glide = Vector2.Zero;
        NotifyIfMoved();
    }

    /// <summary>How far the content must move (view units) to stop showing space beyond its edges.</summary>
    Vector2 OutOfBounds(Vector2 extraMove)
    {
        Rect c = ContentBounds(), v = View.rect;
        c.x += extraMove.X; c.y += extraMove.Y;
        Vector2 o = Vector2.Zero;
        if (horizontal)
        {
            // For a view spanning 0 to 100 and content spanning 20 to 320, the left edge shows a
            // gap and the correction is -20.
            if (c.width <= v.width) o.X = v.xMin - c.xMin;          // small content hugs the left
            else if (c.xMin > v.xMin) o.X = v.xMin - c.xMin;
            else if (c.xMax < v.xMax) o.X = v.xMax - c.xMax;
        }
        if (vertical)
        {
            if (c.height <= v.height) o.Y = v.yMax - c.yMax;        // and the top
            else if (c.yMax < v.yMax) o.Y = v.yMax - c.yMax;
            else if (c.yMin > v.yMin) o.Y = v.yMin - c.yMin;
        }
        return o;
    }

    public void OnInitializePotentialDrag(PointerEventData e)
    {
        glide = Vector2.Zero;
    }

    public void OnBeginDrag(PointerEventData e)
    {
        if (!Ready || !IsActive() || e.button != PointerEventData.InputButton.Left) return;
        dragging = true;
        // From the press, so the content stays under the finger through the drag threshold.
        RectTransformUtility.ScreenPointToLocalPointInRectangle(View, e.pressPosition, null, out dragStartPointer);
        dragStartContent = content!.anchoredPosition;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!dragging || !Ready) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(View, e.position, null, out var local)) return;
        Vector2 move = local - dragStartPointer;
        if (!horizontal) move.X = 0;
        if (!vertical) move.Y = 0;
        // Computed from the drag's start, so the edge correction below is never fed into the next
        // frame's target and cannot build up.
        Vector2 target = dragStartContent + ViewToContentParent(move);
        Vector2 before = content!.anchoredPosition;
        content.anchoredPosition = target;
        if (movementType != MovementType.Unrestricted)
        {
            Vector2 o = OutOfBounds(Vector2.Zero);
            if (movementType == MovementType.Clamped) content.anchoredPosition += ViewToContentParent(o);
            else
            {
                // Rubber band: the farther past the edge, the less it follows.
                var v = View.rect;
                Vector2 damped = new(o.X == 0 ? 0 : o.X + Rubber(-o.X, v.width), o.Y == 0 ? 0 : o.Y + Rubber(-o.Y, v.height));
                content.anchoredPosition += ViewToContentParent(damped);
            }
        }
        float dt = Time.unscaledDeltaTime;
        // Averages the old speed with this frame's, which smooths jitter in the release speed; a
        // zero time step would divide by zero.
        if (dt > 0) glide = Vector2.Lerp(glide, (content.anchoredPosition - before) / dt, 0.5f);
        NotifyIfMoved();
    }

    /// <summary>
    /// Approaches viewSize but never reaches it: 50 past the edge of a 100 view gives (1 - 1 /
    /// 1.275) * 100, about 21.6. OnDrag then pulls back the remaining 28.4.
    /// </summary>
    static float Rubber(float overStretch, float viewSize)
        => (1 - 1 / (MathF.Abs(overStretch) * 0.55f / MathF.Max(viewSize, 1f) + 1)) * viewSize * MathF.Sign(overStretch);

    public void OnEndDrag(PointerEventData e)
    {
        dragging = false;
    }

    public void OnScroll(PointerEventData e)
    {
        if (!Ready || !IsActive()) return;
        Vector2 d = e.scrollDelta;
        // Only one direction: the wheel moves that one.
        if (vertical && !horizontal) d = new Vector2(0, d.Y != 0 ? d.Y : d.X);
        if (horizontal && !vertical) d = new Vector2(d.X != 0 ? d.X : d.Y, 0);
        // Y is negated so that a positive wheel delta moves the content down and reveals what lies
        // above.
        var move = new Vector2(d.X * scrollSensitivity, -d.Y * scrollSensitivity);
        content!.anchoredPosition += ViewToContentParent(move);
        if (movementType != MovementType.Unrestricted) content.anchoredPosition += ViewToContentParent(OutOfBounds(Vector2.Zero));
        glide = Vector2.Zero;
        NotifyIfMoved();
    }

    protected override void LateUpdate()
    {
        if (!Ready || dragging) return;
        float dt = Time.unscaledDeltaTime;
        if (dt <= 0) return;
        Vector2 o = movementType == MovementType.Unrestricted ? Vector2.Zero : OutOfBounds(Vector2.Zero);
        var pos = content!.anchoredPosition;
        var step = Vector2.Zero;
        for (int axis = 0; axis < 2; axis++)
        {
            float off = axis == 0 ? o.X : o.Y;
            float vel = axis == 0 ? glide.X : glide.Y;
            float spring = axis == 0 ? springSpeed.X : springSpeed.Y;
            float s = 0;
            if (movementType == MovementType.Elastic && MathF.Abs(off) > 0.01f)
            {
                // Damping from 0 towards the remaining offset makes the result this frame's step,
                // not a position. Any glide on that axis is dropped so the two don't compete.
                float moved = Mathf.SmoothDamp(0, off, ref spring, elasticity, dt);
                s = moved; vel = 0;
            }
            else if (inertia && MathF.Abs(vel) > 1f)
            {
                // Raising to dt makes the decay independent of frame rate: at 0.135, a speed of
                // 1000 is 135 after one second.
                vel *= MathF.Pow(decelerationRate, dt);
                s = vel * dt;
                spring = 0;
            }
            else { vel = 0; spring = 0; }
            if (axis == 0) { step.X = s; glide.X = vel; springSpeed.X = spring; }
            else { step.Y = s; glide.Y = vel; springSpeed.Y = spring; }
        }
        if (step != Vector2.Zero) content.anchoredPosition = pos + ViewToContentParent(step);
        if (movementType == MovementType.Clamped)
        {
            // Measured again because the glide step may have crossed an edge; this also pulls
            // content back after a resize. Hitting an edge stops the glide on both axes.
            var c = OutOfBounds(Vector2.Zero);
            if (c != Vector2.Zero) { content.anchoredPosition += ViewToContentParent(c); glide = Vector2.Zero; }
        }
        NotifyIfMoved();
    }

    void NotifyIfMoved()
    {
        var p = content!.anchoredPosition;
        if (p == lastContentPos) return;
        // Stored before the event is raised, so a listener that scrolls again compares against the
        // current position.
        lastContentPos = p;
        onValueChanged.Invoke(normalizedPosition);
    }

    /// <summary>Stops gliding and springing at once.</summary>
    public void StopMovement()
    {
        // Leaves a drag in progress alone. Elastic content still outside its edges starts
        // springing back again from rest at the next LateUpdate.
        glide = Vector2.Zero;
        springSpeed = Vector2.Zero;
    }
}
