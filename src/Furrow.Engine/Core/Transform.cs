/*
 * Keeps objects in a parent-child tree and answers pose questions in local or world terms. Only
 * the local position, rotation and scale are stored as truth; writes in world terms are first
 * converted through the parent. Each pose write ends in MarkDirty, which invalidates the whole
 * subtree, and the next world read rebuilds the cached matrix and rotation through UpdateWorld,
 * parents first. The parent link and the parent's child list mirror each other, while objects
 * without a parent are listed by Runtime, so SetParent and ReplaceWith must update both sides
 * together.
 */
using System.Numerics;

namespace Furrow.Engine;

/// <summary>Which frame a direction or rotation is given in.</summary>
public enum Space { World, Self }

/// <summary>Position, rotation and scale of an object relative to its parent, with ordered children.</summary>
public class Transform : Component
{
    Vector3 localPositionField;
    Quaternion localRotationField = Quaternion.Identity;
    Vector3 localScaleField = Vector3.One;
    Transform? parentField;
    internal readonly List<Transform> children = new();

    /// <summary>
    /// Cache derived from the local fields and the parent chain, valid only while worldDirty is
    /// false. Read it through a member that calls UpdateWorld first.
    /// </summary>
    Matrix4x4 localToWorld = Matrix4x4.Identity;
    Quaternion worldRotation = Quaternion.Identity;
    bool worldDirty = true;

    /// <summary>Counts changes of this transform's world pose (its own or a parent's), so caches can skip unchanged work.</summary>
    public int version { get; private set; }

    public Transform? parent
    {
        get => parentField;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t.parentField != null) t = t.parentField;
            return t;
        }
    }

    public int childCount => children.Count;

    public Transform GetChild(int index)
    {
        // The cast turns a negative index into a huge unsigned number, so one comparison rejects
        // both ends of the range.
        if ((uint)index >= (uint)children.Count)
            throw new ArgumentOutOfRangeException(nameof(index), $"'{name}' has {children.Count} children, no child {index}");
        return children[index];
    }

    public int GetSiblingIndex() => parentField?.children.IndexOf(this) ?? Runtime.RootIndex(gameObject);

    /// <summary>Moves this transform among its siblings (or among the roots of its scene); out-of-range indices clamp.</summary>
    public void SetSiblingIndex(int index)
    {
        if (parentField == null)
        {
            Runtime.SetRootIndex(gameObject, index);
            return;
        }
        var list = parentField.children;
        // Removing first shortens the list, so the clamp allows exactly the end position. In A, B,
        // C, moving A to int.MaxValue leaves B, C, clamps to 2 and gives B, C, A. Poses don't
        // depend on sibling order, so nothing is marked dirty.
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>
    /// A transform counts as a child of itself here; SetParent relies on that to refuse parenting
    /// an object under itself as well as under a descendant.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.parentField) if (t == other) return true;
        return false;
    }

    /// <summary>Finds a descendant by a relative path of names ("Panel/Button").</summary>
    public Transform? Find(string path)
    {
        // Each part takes the first child of that name and there is no backtracking: with two
        // children named Panel, only the first is searched for Button. A path with no parts
        // returns this transform.
        Transform? current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (var c in current!.children)
                if (c.gameObject.name == part) { next = c; break; }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    public void SetParent(Transform? newParent) => SetParent(newParent, true);

    /// <summary>Re-parents; with <paramref name="worldPositionStays"/> the world pose is kept, else the local one.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays)
    {
        // Setting the current parent again changes nothing, so the sibling position is kept too.
        if (newParent == parentField) return;
        if (IsDestroyed) throw new InvalidOperationException($"Cannot re-parent destroyed '{name}'");
        if (newParent != null && newParent.IsChildOf(this))
            throw new InvalidOperationException($"Cannot parent '{name}' under itself or its own descendant '{newParent.name}'");
        if (newParent is { IsDestroyed: true })
            throw new InvalidOperationException($"Cannot parent '{name}' under destroyed '{newParent.name}'");
        Vector3 wp = default; Quaternion wr = default; Vector3 ws = default;
        // The world pose has to be read before the parent link changes, because these getters
        // compute through the current parent.
        if (worldPositionStays) { wp = position; wr = rotation; ws = lossyScale; }

        if (parentField != null) parentField.children.Remove(this);
        else Runtime.UnregisterRoot(gameObject);
        parentField = newParent;
        if (this is RectTransform) RectTransform.NoteLayoutChange();
        if (newParent != null)
        {
            newParent.children.Add(this);
            // An object belongs to the scene (or template, or kept-alive set) of its new root.
            gameObject.template = false;
            Runtime.SetPersistent(gameObject, newParent.gameObject.persistent);
        }
        else Runtime.RegisterRoot(gameObject);

        if (worldPositionStays)
        {
            Vector3 parentScale = newParent?.lossyScale ?? Vector3.One;
            // Dividing by the new parent's scale undoes the product in lossyScale: a world scale
            // of 2 under a parent scaled by 4 becomes 0.5 locally.
            localScaleField = new Vector3(SafeDiv(ws.X, parentScale.X), SafeDiv(ws.Y, parentScale.Y), SafeDiv(ws.Z, parentScale.Z));
            SetWorldPoseRaw(wp, wr);
        }
        // Needed even when the local pose is kept, since the same local values give a different
        // world pose under the new parent.
        MarkDirty();
        Lifecycle.RefreshActivation(gameObject);
    }

    // ---- local pose ----

    public Vector3 localPosition
    {
        get => localPositionField;
        set { localPositionField = value; MarkDirty(); }
    }

    public Quaternion localRotation
    {
        get => localRotationField;
        set { localRotationField = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 localScale
    {
        get => localScaleField;
        set { localScaleField = value; MarkDirty(); }
    }

    public Vector3 localEulerAngles
    {
        get => Vectors.ToEuler(localRotationField);
        set => localRotation = Vectors.Euler(value);
    }

    // ---- world pose ----

    public Vector3 position
    {
        get { UpdateWorld(); return localToWorld.Translation; }
        set
        {
            localPositionField = parentField == null ? value : parentField.InverseTransformPoint(value);
            MarkDirty();
        }
    }

    public Quaternion rotation
    {
        get { UpdateWorld(); return worldRotation; }
        set
        {
            // UpdateWorld composes parent * local, so multiplying by the parent's inverse on the
            // left leaves the local part.
            localRotationField = parentField == null ? Quaternion.Normalize(value) : Quaternion.Normalize(Quaternion.Inverse(parentField.rotation) * value);
            MarkDirty();
        }
    }

    public Vector3 eulerAngles
    {
        get => Vectors.ToEuler(rotation);
        set => rotation = Vectors.Euler(value);
    }

    /// <summary>World scale, ignoring skew.</summary>
    public Vector3 lossyScale => parentField == null ? localScaleField : localScaleField * parentField.lossyScale;

    public Matrix4x4 localToWorldMatrix { get { UpdateWorld(); return localToWorld; } }
    /// <summary>
    /// A matrix that can't be inverted, such as one with a zero scale on an axis, yields the
    /// identity, so InverseTransformPoint then returns its input unchanged.
    /// </summary>
    public Matrix4x4 worldToLocalMatrix => Matrix4x4.Invert(localToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = Vectors.LookRotation(value);
    }

    public Vector3 right
    {
        get => Vector3.Transform(Vector3.UnitX, rotation);
        // The new rotation is the shortest turn from the world X axis to the value; the previous
        // rotation, including any roll about that axis, is discarded.
        set => rotation = FromToRotation(Vector3.UnitX, value);
    }

    public Vector3 up
    {
        get => Vector3.Transform(Vector3.UnitY, rotation);
        set => rotation = FromToRotation(Vector3.UnitY, value);
    }

    public void SetPositionAndRotation(Vector3 worldPosition, Quaternion worldRotationValue)
    {
        SetWorldPoseRaw(worldPosition, worldRotationValue);
        MarkDirty();
    }

    public void SetLocalPositionAndRotation(Vector3 p, Quaternion r)
    {
        localPositionField = p; localRotationField = Quaternion.Normalize(r);
        MarkDirty();
    }

    // ---- moves ----

    public void Translate(Vector3 translation, Space relativeTo = Space.Self)
        => position += relativeTo == Space.Self ? TransformDirection(translation) : translation;

    public void Rotate(Vector3 eulers, Space relativeTo = Space.Self)
    {
        var delta = Vectors.Euler(eulers);
        // The right-hand factor applies first, so delta on the right turns about the object's own
        // axes, and delta on the left, as below, about the world's.
        if (relativeTo == Space.Self) localRotation = localRotationField * delta;
        else rotation = delta * rotation;
    }

    public void Rotate(float x, float y, float z, Space relativeTo = Space.Self) => Rotate(new Vector3(x, y, z), relativeTo);

    public void Rotate(Vector3 axis, float degrees, Space relativeTo = Space.Self)
    {
        if (relativeTo == Space.Self) localRotation = localRotationField * Vectors.AngleAxis(degrees, axis);
        else rotation = Vectors.AngleAxis(degrees, axis) * rotation;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Vectors.AngleAxis(degrees, axis);
        // Turns the offset from the pivot and adds the pivot back: pivot (1,0,0), position (3,0,0)
        // and 180 degrees about Y turn the offset (2,0,0) into (-2,0,0), giving (-1,0,0).
        Vector3 p = point + Vector3.Transform(position - point, q);
        SetPositionAndRotation(p, q * rotation);
    }

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.UnitY);

    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        Vector3 dir = worldPosition - position;
        // A target within about 1e-6 units gives no usable direction, so the rotation stays as it
        // is.
        if (dir.LengthSquared() > 1e-12f) rotation = Vectors.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.position, Vector3.UnitY);

    // ---- point and direction transforms ----

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);
    /// <summary>
    /// Uses the rotation alone, so length is kept whatever the scale; TransformVector goes through
    /// the matrix and does apply scale, but no translation.
    /// </summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, localToWorldMatrix);
    public Vector3 InverseTransformVector(Vector3 v) => Vector3.TransformNormal(v, worldToLocalMatrix);

    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        from = Vector3.Normalize(from); to = Vector3.Normalize(to);
        float d = Vector3.Dot(from, to);
        if (d > 0.999999f) return Quaternion.Identity;
        // For opposite vectors the cross product and 1 + d both approach zero, so the formula at
        // the end would have nothing to normalise. Any axis perpendicular to from serves for the
        // half turn; crossing with Y replaces crossing with X when from lies along X.
        if (d < -0.999999f)
        {
            Vector3 axis = Vector3.Cross(Vector3.UnitX, from);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vector3.UnitY, from);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        Vector3 c = Vector3.Cross(from, to);
        // Normalising (cross, 1 + dot) gives the half-angle quaternion without trigonometry: X to
        // Y gives (0,0,1,1), which becomes about (0,0,0.707,0.707), 90 degrees about Z.
        return Quaternion.Normalize(new Quaternion(c.X, c.Y, c.Z, 1f + d));
    }

    // ---- internals ----

    /// <summary>Physics writes poses through this so it is not told about its own moves.</summary>
    internal void SetWorldPoseFromPhysics(Vector3 p, Quaternion r)
    {
        SetWorldPoseRaw(p, r);
        MarkDirty();
    }

    /// <summary>
    /// Converts a world pose to local fields through the current parent and leaves the caches
    /// stale, so callers must follow with MarkDirty.
    /// </summary>
    void SetWorldPoseRaw(Vector3 p, Quaternion r)
    {
        if (parentField == null)
        {
            localPositionField = p;
            localRotationField = Quaternion.Normalize(r);
        }
        else
        {
            localPositionField = parentField.InverseTransformPoint(p);
            localRotationField = Quaternion.Normalize(Quaternion.Inverse(parentField.rotation) * r);
        }
    }

    void MarkDirty()
    {
        version++;
        worldDirty = true;
        // Descends even into children that are already dirty, because their version must count
        // this change too.
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    void UpdateWorld()
    {
        if (!worldDirty) return;
        // System.Numerics multiplies row vectors from the left, so this scales first, then
        // rotates, then translates; the parent's matrix follows on the right for the same reason.
        var local = Matrix4x4.CreateScale(localScaleField) * Matrix4x4.CreateFromQuaternion(localRotationField) * Matrix4x4.CreateTranslation(localPositionField);
        if (parentField == null)
        {
            localToWorld = local;
            worldRotation = localRotationField;
        }
        else
        {
            localToWorld = local * parentField.localToWorldMatrix;
            // Rotation is composed separately from the matrix, which also carries scale and
            // possibly skew.
            worldRotation = Quaternion.Normalize(parentField.rotation * localRotationField);
        }
        worldDirty = false;
    }

    /// <summary>Hands parent, children and pose over to a specialised transform that replaces this one.</summary>
    internal void ReplaceWith(Transform successor)
    {
        var go = gameObject;
        successor.Attach(go);
        successor.localPositionField = localPositionField;
        successor.localRotationField = localRotationField;
        successor.localScaleField = localScaleField;
        successor.parentField = parentField;
        RectTransform.NoteLayoutChange();
        // Taking over the same slot preserves sibling order.
        if (parentField != null) parentField.children[parentField.children.IndexOf(this)] = successor;
        foreach (var c in children) { c.parentField = successor; successor.children.Add(c); }
        // The children now belong to the successor; the old transform must not keep listing them.
        children.Clear();
        go.components[go.components.IndexOf(this)] = successor;
        go.transformField = successor;
        // Comes after the children have moved, so their cached world poses are invalidated as
        // well.
        successor.MarkDirty();
        IsDestroyed = true;
    }

    internal void AttachTo(GameObject go) => Attach(go);

    /// <summary>
    /// With a divisor near zero the world value is kept as the local one, avoiding an infinite or
    /// NaN scale.
    /// </summary>
    static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-9f ? a : a / b;
}
