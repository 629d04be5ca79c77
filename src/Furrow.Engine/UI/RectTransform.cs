using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// A transform for UI: a rectangle placed by anchors (fractions of the parent's rectangle), a pivot, a size
/// delta and an anchored position. Units are canvas units; under a screen canvas the world position is in screen
/// pixels with the origin at the bottom-left, so writing <c>transform.position</c> from a pointer position works.
/// The anchored position is kept when the parent's size, the anchors, the pivot or the size change (a window
/// resize re-lays every element out); only direct position writes change it.
/// </summary>
public class RectTransform : Transform
{
    Vector2 anchorMinField = new(0.5f);
    Vector2 anchorMaxField = new(0.5f);
    Vector2 pivotField = new(0.5f);
    Vector2 sizeDeltaField = new(100f, 100f);

    // The anchor reference point and parent the current local position was laid out against.
    Transform? syncedParent;
    Vector2 syncedReference;
    Vector3 syncedLocal;
    bool synced;

    /// <summary>
    /// Counts the changes that can move an element's laid-out position: anchors, pivot, size, a new parent, a new
    /// element, the screen. A canvas whose tree was laid out at the current count has nothing to redo.
    /// </summary>
    internal static int LayoutEpoch { get; private set; }

    internal static void NoteLayoutChange() => LayoutEpoch++;

    public RectTransform() => LayoutEpoch++;

    public Vector2 anchorMin
    {
        get => anchorMinField;
        set { if (anchorMinField == value) return; Sync(); anchorMinField = value; Sync(); LayoutEpoch++; }
    }

    public Vector2 anchorMax
    {
        get => anchorMaxField;
        set { if (anchorMaxField == value) return; Sync(); anchorMaxField = value; Sync(); LayoutEpoch++; }
    }

    /// <summary>The point (as a fraction of the own rectangle) that sits at the anchored position and that scale and rotation turn about.</summary>
    public Vector2 pivot
    {
        get => pivotField;
        set { if (pivotField == value) return; Sync(); pivotField = value; Sync(); LayoutEpoch++; }
    }

    /// <summary>Size minus the size the anchors span in the parent (equals the size when both anchors coincide).</summary>
    public Vector2 sizeDelta
    {
        get => sizeDeltaField;
        set { if (sizeDeltaField == value) return; Sync(); sizeDeltaField = value; Sync(); LayoutEpoch++; }
    }

    /// <summary>Position of the pivot relative to the anchor reference point, in the parent's units.</summary>
    public Vector2 anchoredPosition
    {
        get
        {
            Sync();
            var lp = localPosition;
            return new Vector2(lp.X - syncedReference.X, lp.Y - syncedReference.Y);
        }
        set
        {
            Sync();
            var lp = localPosition;
            var target = new Vector3(syncedReference.X + value.X, syncedReference.Y + value.Y, lp.Z);
            if (target != lp) localPosition = target;
            syncedLocal = target;
        }
    }

    public Vector3 anchoredPosition3D
    {
        get { var a = anchoredPosition; return new Vector3(a.X, a.Y, localPosition.Z); }
        set { anchoredPosition = new Vector2(value.X, value.Y); var lp = localPosition; localPosition = lp with { Z = value.Z }; syncedLocal = localPosition; }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - sizeDeltaField * pivotField;
        set
        {
            Vector2 max = offsetMax;
            SetOffsets(value, max);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + sizeDeltaField * (Vector2.One - pivotField);
        set
        {
            Vector2 min = offsetMin;
            SetOffsets(min, value);
        }
    }

    void SetOffsets(Vector2 min, Vector2 max)
    {
        Vector2 size = max - min;
        sizeDelta = size;
        anchoredPosition = min + size * pivotField;
    }

    /// <summary>The rectangle in local space: its origin is the pivot.</summary>
    public Rect rect
    {
        get
        {
            Vector2 size = LocalSize();
            return new Rect(-pivotField.X * size.X, -pivotField.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Sets the size along one axis, keeping the anchors (the size delta absorbs the difference).</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        Vector2 parentSize = ParentSize();
        var sd = sizeDeltaField;
        if (axis == Axis.Horizontal) sd.X = size - parentSize.X * (anchorMaxField.X - anchorMinField.X);
        else sd.Y = size - parentSize.Y * (anchorMaxField.Y - anchorMinField.Y);
        sizeDelta = sd;
    }

    /// <summary>Which axis a size or inset call changes.</summary>
    public enum Axis { Horizontal, Vertical }

    /// <summary>Fills <paramref name="corners"/> (length 4) with the world corners: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        if (corners == null || corners.Length < 4) throw new ArgumentException("GetWorldCorners needs an array of four corners", nameof(corners));
        GetWorldCorners(out corners[0], out corners[1], out corners[2], out corners[3]);
    }

    /// <summary>The world corners without an array: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(out Vector3 bl, out Vector3 tl, out Vector3 tr, out Vector3 br)
    {
        Sync();
        Rect r = rect;
        var m = localToWorldMatrix;
        bl = Vector3.Transform(new Vector3(r.xMin, r.yMin, 0), m);
        tl = Vector3.Transform(new Vector3(r.xMin, r.yMax, 0), m);
        tr = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0), m);
        br = Vector3.Transform(new Vector3(r.xMax, r.yMin, 0), m);
    }

    public void GetLocalCorners(Vector3[] corners)
    {
        if (corners == null || corners.Length < 4) throw new ArgumentException("GetLocalCorners needs an array of four corners", nameof(corners));
        Rect r = rect;
        corners[0] = new Vector3(r.xMin, r.yMin, 0);
        corners[1] = new Vector3(r.xMin, r.yMax, 0);
        corners[2] = new Vector3(r.xMax, r.yMax, 0);
        corners[3] = new Vector3(r.xMax, r.yMin, 0);
    }

    /// <summary>
    /// The axis-aligned bounds of the rectangle in world space; under a screen canvas that is screen pixels,
    /// origin bottom-left.
    /// </summary>
    public Rect worldRect
    {
        get
        {
            GetWorldCorners(out var a, out var b, out var c, out var d);
            float x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
            float x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
            float y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
            float y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
            return Rect.MinMaxRect(x0, y0, x1, y1);
        }
    }

    /// <summary>True when the world point (screen pixels under a screen canvas) lies inside the rectangle, honouring rotation and scale.</summary>
    public bool ContainsWorldPoint(Vector2 point)
    {
        Sync();
        if (!Matrix4x4.Invert(localToWorldMatrix, out var inv)) return false;
        var local = Vector3.Transform(new Vector3(point, 0), inv);
        return rect.Contains(new Vector2(local.X, local.Y));
    }

    // ---- layout ----

    internal Vector2 LocalSize()
    {
        Vector2 parentSize = ParentSize();
        return new Vector2(
            parentSize.X * (anchorMaxField.X - anchorMinField.X) + sizeDeltaField.X,
            parentSize.Y * (anchorMaxField.Y - anchorMinField.Y) + sizeDeltaField.Y);
    }

    Vector2 ParentSize() => parent is RectTransform p ? p.LocalSize() : Vector2.Zero;

    /// <summary>Where the anchored position is measured from, in the parent's local space.</summary>
    Vector2 AnchorReference()
    {
        if (parent is not RectTransform p) return Vector2.Zero;
        Vector2 ps = p.LocalSize();
        Vector2 pmin = -p.pivotField * ps;
        Vector2 a = anchorMinField + (anchorMaxField - anchorMinField) * pivotField;
        return pmin + ps * a;
    }

    /// <summary>
    /// Moves the local position along with its anchor reference point so the anchored position is kept through
    /// size, anchor and parent changes. A direct write of the position is taken as is.
    /// </summary>
    internal void Sync()
    {
        if (!IsAttached) return;
        Vector2 reference = AnchorReference();
        var p = parent;
        var lp = localPosition;
        if (!synced)
        {
            synced = true;
        }
        else if (p != syncedParent)
        {
            // Re-parenting that kept the local pose keeps the anchored position; one that kept the world pose keeps that.
            if (lp == syncedLocal) lp = Shift(lp, reference);
        }
        else if (reference != syncedReference)
        {
            lp = Shift(lp, reference);
        }
        syncedParent = p;
        syncedReference = reference;
        syncedLocal = lp;
    }

    Vector3 Shift(Vector3 lp, Vector2 reference)
    {
        var moved = new Vector3(lp.X + reference.X - syncedReference.X, lp.Y + reference.Y - syncedReference.Y, lp.Z);
        localPosition = moved;
        return moved;
    }

    /// <summary>Lays out this element and every rect transform below it.</summary>
    internal void SyncTree()
    {
        Sync();
        var kids = children;
        for (int i = 0; i < kids.Count; i++)
            if (kids[i] is RectTransform r) r.SyncTree();
    }

    /// <summary>Sets the root rectangle of a screen canvas: centred on the surface, scaled to canvas units.</summary>
    internal void PlaceAsScreenRoot(float screenWidth, float screenHeight, float scale)
    {
        var size = new Vector2(screenWidth / scale, screenHeight / scale);
        var pos = new Vector3(screenWidth * 0.5f, screenHeight * 0.5f, 0);
        if (anchorMinField != new Vector2(0.5f) || anchorMaxField != new Vector2(0.5f) || pivotField != new Vector2(0.5f))
        {
            anchorMinField = anchorMaxField = pivotField = new Vector2(0.5f);
            LayoutEpoch++;
        }
        if (sizeDeltaField != size) { sizeDeltaField = size; LayoutEpoch++; }
        if (localPosition != pos) localPosition = pos;
        var s = new Vector3(scale, scale, 1f);
        if (localScale != s) localScale = s;
        if (localRotation != Quaternion.Identity) localRotation = Quaternion.Identity;
        synced = true;
        syncedParent = parent;
        syncedReference = Vector2.Zero;
        syncedLocal = pos;
    }
}
