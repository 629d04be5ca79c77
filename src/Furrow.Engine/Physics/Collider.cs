using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Furrow.Engine;

/// <summary>
/// A shape that takes part in contacts and queries. Colliders on a rigid body's object and its children
/// (down to the next rigid body) form that body; colliders without a rigid body above them are static,
/// and moving their transform moves them. Changes apply at the next fixed step or query.
/// </summary>
public abstract class Collider : Component
{
    bool enabledField = true;
    bool isTriggerField;
    PhysicsMaterial? materialField;
    // The world's record of this instance; a copy registers its own, so it is never copied from a template.
    [NonSerialized] internal ColliderEntry? entryField;

    /// <summary>A disabled collider takes part in nothing; pairs it was in end with exit events.</summary>
    public bool enabled
    {
        get => enabledField;
        set
        {
            if (enabledField == value) return;
            enabledField = value;
            PhysicsWorld.Current?.OnSwitched(this);
        }
    }

    /// <summary>A trigger reports enter, stay and exit but never pushes.</summary>
    public bool isTrigger
    {
        get => isTriggerField;
        set
        {
            if (isTriggerField == value) return;
            isTriggerField = value;
            ShapeChanged();
        }
    }

    public PhysicsMaterial? sharedMaterial
    {
        get => materialField;
        set => materialField = value;
    }

    public PhysicsMaterial? material
    {
        get => materialField;
        set => materialField = value;
    }

    /// <summary>The nearest rigid body on this object or above it, or null for a static collider.</summary>
    public Rigidbody? attachedRigidbody => IsAttached ? FindRigidbody(transform) : null;

    /// <summary>World-space box around the collider, from its transform as it is now.</summary>
    public Bounds bounds => IsAttached ? ComputeBounds() : default;

    /// <summary>Ray cast against this collider alone (disabled colliders never hit).</summary>
    public bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance)
    {
        hitInfo = default;
        var world = PhysicsWorld.Current;
        return world != null && world.RaycastCollider(this, ray.origin, ray.direction, maxDistance, out hitInfo);
    }

    /// <summary>Enabled, alive and on an active object: the state in which it takes part.</summary>
    internal bool IsLive => enabledField && !IsDestroyed && IsAttached && gameObject.activeInHierarchyField;

    /// <summary>True when the collider makes physics shapes (a wheel only casts rays).</summary>
    internal virtual bool HasShapes => true;

    /// <summary>Volume for the centre of mass at unit density and its centre in the collider's own frame; zero for none.</summary>
    internal abstract float MassVolume(Vector3 scale, out Vector3 localCentre);

    /// <summary>Adds this collider's shapes, placed by <paramref name="frame"/> in its body's frame.</summary>
    internal abstract void CreateShapes(in ShapeFrame frame, ColliderEntry owner, List<RigidBodyShape> into);

    internal abstract Bounds ComputeBounds();

    /// <summary>For primitives: where the single shape sits and how it is turned in the collider's frame.</summary>
    internal virtual bool IsPrimitive => false;
    internal virtual Vector3 LocalCentre => Vector3.Zero;
    internal virtual Quaternion LocalTurn => Quaternion.Identity;

    /// <summary>Moves a primitive's shape in place (no new shapes); false when it has to be rebuilt.</summary>
    internal bool TryPlace(in ShapeFrame frame, List<RigidBodyShape> shapes)
    {
        if (!IsPrimitive || shapes.Count != 1 || shapes[0] is not OwnedTransformed t) return false;
        t.Translation = frame.Map(LocalCentre).J();
        t.Transformation = Conv.Matrix(frame.rotation * LocalTurn);
        return true;
    }

    /// <summary>Size or placement changed: the shapes are rebuilt before the next step or query.</summary>
    protected void ShapeChanged() => PhysicsWorld.Current?.OnShapeChanged(this);

    internal override void Attach(GameObject go)
    {
        base.Attach(go);
        PhysicsWorld.Instance.Register(this);
    }

    internal override void OnActiveChanged(bool active) => PhysicsWorld.Current?.OnSwitched(this);

    internal override void OnComponentDestroyed() => PhysicsWorld.Current?.Unregister(this);

    internal static Rigidbody? FindRigidbody(Transform from)
    {
        for (Transform? t = from; t != null; t = t.parent)
        {
            var rb = t.gameObject.GetComponent<Rigidbody>();
            if (rb != null) return rb;
        }
        return null;
    }

    /// <summary>A primitive placed at <paramref name="localCentre"/> and turned by <paramref name="localTurn"/> in the collider's frame.</summary>
    internal static RigidBodyShape Place(RigidBodyShape inner, in ShapeFrame frame, Vector3 localCentre, Quaternion localTurn, ColliderEntry owner)
    {
        Vector3 at = frame.Map(localCentre);
        Quaternion turn = frame.rotation * localTurn;
        bool identity = at.LengthSquared() < 1e-12f && MathF.Abs(turn.W) > 0.9999999f;
        if (identity && !frame.forceWrap) return inner;
        return new OwnedTransformed(inner, at.J(), Conv.Matrix(turn), owner);
    }

    /// <summary>World corners of a local box, folded into a bounds.</summary>
    internal Bounds BoxBounds(Vector3 localCentre, Vector3 localSize)
    {
        var m = transform.localToWorldMatrix;
        Vector3 c = Vector3.Transform(localCentre, m);
        Vector3 h = localSize * 0.5f;
        // Extents of a transformed box: sum of the absolute axis contributions.
        Vector3 ax = new Vector3(m.M11, m.M12, m.M13) * h.X;
        Vector3 ay = new Vector3(m.M21, m.M22, m.M23) * h.Y;
        Vector3 az = new Vector3(m.M31, m.M32, m.M33) * h.Z;
        Vector3 e = Vector3.Abs(ax) + Vector3.Abs(ay) + Vector3.Abs(az);
        return new Bounds(c, e * 2f);
    }

    internal static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));
    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}

/// <summary>Where a collider's own frame sits in its body: body point = offset + rotation * (scale * local point).</summary>
internal readonly struct ShapeFrame
{
    public readonly Vector3 offset;
    public readonly Quaternion rotation;
    public readonly Vector3 scale;
    /// <summary>Wrap every primitive so the body can shift it by its centre of mass.</summary>
    public readonly bool forceWrap;

    public ShapeFrame(Vector3 offset, Quaternion rotation, Vector3 scale, bool forceWrap)
    {
        this.offset = offset;
        this.rotation = rotation;
        this.scale = scale;
        this.forceWrap = forceWrap;
    }

    public Vector3 Map(Vector3 local) => offset + Vector3.Transform(local * scale, rotation);
}
