using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JHinge = Jitter2.Dynamics.Constraints.HingeJoint;

namespace Furrow.Engine;

/// <summary>The world's record of one collider: its body, shapes and the state last synchronised.</summary>
internal sealed class ColliderEntry
{
    public readonly int id;
    public readonly Collider collider;
    public readonly GameObject go;
    public readonly Transform tf;
    /// <summary>The rigid body it belongs to, or its own static holder; null until attached.</summary>
    public BodyEntry? body;
    public readonly List<RigidBodyShape> shapes = new(1);
    /// <summary>Enabled and on an active object, as of the last switch taken up; what the filter and contacts read.</summary>
    public bool live;
    public bool trigger, destroyed, queued, switchQueued;
    /// <summary>Its transform was unchanged when the frame's poses were last shown, so it may be marked as seen again.</summary>
    public bool frameClean;
    /// <summary>Moved or switched this step, so a sleeping overlap must be tested again rather than carried.</summary>
    public bool moved;
    public int version = int.MinValue;
    /// <summary>Slot in the world's hot or cold poll list.</summary>
    public int index = -1;
    public bool cold;
    public int quiet;
    public Vector3 relPos, relScale = Vector3.One;
    public Quaternion relRot = Quaternion.Identity;
    public ReceiverCache receivers;

    public ColliderEntry(int id, Collider collider)
    {
        this.id = id;
        this.collider = collider;
        go = collider.gameObject;
        tf = go.transformField;
    }

    public bool IsStatic => body?.rb == null;
    /// <summary>The object of the rigid body when it differs from the collider's own object.</summary>
    public GameObject? BodyObject => body?.rb is { } rb && rb.gameObject != go ? rb.gameObject : null;
}

/// <summary>The world's record of one physics body: a rigid body with its colliders, or the holder of one static collider.</summary>
internal sealed class BodyEntry
{
    public readonly Rigidbody? rb;
    public readonly ColliderEntry? holderOf;
    public readonly GameObject go;
    public readonly Transform tf;
    public RigidBody? jb;
    public readonly List<ColliderEntry> members = new(2);
    /// <summary>Centre of mass in the rigid body's unscaled local frame: the physics body sits there.</summary>
    public Vector3 com;
    public bool shapesDirty = true, destroyed, kinematicDriven, written, switchQueued;
    public int version = int.MinValue;
    public int depth;
    public Vector3 force, torque, impulse, angularImpulse, velocityChange, angularVelocityChange;
    public bool hasMovePosition, hasMoveRotation;
    public Vector3 movePosition;
    public Quaternion moveRotation = Quaternion.Identity;
    public Vector3 preVelocity, preAngularVelocity, prePosition;
    public int wheelCount;
    public ReceiverCache receivers;
    // Interpolation: the object's pose before and after the last step, and what the transform shows between frames
    // (for a body the game moved, shownPosition/Rotation hold the pose it was given while the frame is written).
    public Vector3 prevPosition, lastPosition, shownPosition;
    public Quaternion prevRotation = Quaternion.Identity, lastRotation = Quaternion.Identity, shownRotation = Quaternion.Identity;
    /// <summary>The step whose poses are held; older ones are not blended.</summary>
    public int posesStep = -1;
    /// <summary>The transform shows a blended pose rather than the simulated one.</summary>
    public bool shown;
    /// <summary>Blended this frame: asked for, or hinged to a body that is.</summary>
    public bool interpolates;
    public bool frameClean;

    public BodyEntry(Rigidbody rb)
    {
        this.rb = rb;
        go = rb.gameObject;
        tf = go.transformField;
    }

    public BodyEntry(ColliderEntry holderOf)
    {
        this.holderOf = holderOf;
        go = holderOf.go;
        tf = holderOf.tf;
    }

    public bool IsDynamic => rb != null && !rb.isKinematic;
    public bool Active => jb != null && rb != null && jb.IsActive;
}

/// <summary>The world's record of one hinge.</summary>
internal sealed class JointEntry
{
    public readonly HingeJoint joint;
    public JHinge? hinge;
    public BodyEntry? own, other;
    public ulong ignoredPair;
    public bool dirty = true, destroyed;

    public JointEntry(HingeJoint joint) => this.joint = joint;
}

/// <summary>Which contact callbacks the behaviours of one object override, re-read when its components change.</summary>
internal struct ReceiverCache
{
    int count;
    Component? last;
    PhysicsHooks hooks;

    public PhysicsHooks Get(GameObject go)
    {
        var list = go.components;
        int n = list.Count;
        var tail = n > 0 ? list[n - 1] : null;
        if (n == count && ReferenceEquals(tail, last)) return hooks;
        count = n;
        last = tail;
        hooks = PhysicsHooks.None;
        for (int i = 0; i < n; i++)
            if (list[i] is Behaviour b && !b.IsDestroyed) hooks |= PhysicsHookTable.For(b.GetType());
        return hooks;
    }
}

[Flags]
internal enum PhysicsHooks : byte
{
    None = 0,
    TriggerEnter = 1, TriggerStay = 2, TriggerExit = 4,
    CollisionEnter = 8, CollisionStay = 16, CollisionExit = 32,
}

/// <summary>Per behaviour type, which contact callbacks it overrides (looked up once per type).</summary>
internal static class PhysicsHookTable
{
    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, PhysicsHooks> Cache = new();

    public static PhysicsHooks For(Type t) => Cache.GetOrAdd(t, static type =>
    {
        var h = PhysicsHooks.None;
        if (Overrides(type, Behaviour.Hook.TriggerEnter, typeof(Collider))) h |= PhysicsHooks.TriggerEnter;
        if (Overrides(type, Behaviour.Hook.TriggerStay, typeof(Collider))) h |= PhysicsHooks.TriggerStay;
        if (Overrides(type, Behaviour.Hook.TriggerExit, typeof(Collider))) h |= PhysicsHooks.TriggerExit;
        if (Overrides(type, Behaviour.Hook.CollisionEnter, typeof(Collision))) h |= PhysicsHooks.CollisionEnter;
        if (Overrides(type, Behaviour.Hook.CollisionStay, typeof(Collision))) h |= PhysicsHooks.CollisionStay;
        if (Overrides(type, Behaviour.Hook.CollisionExit, typeof(Collision))) h |= PhysicsHooks.CollisionExit;
        return h;
    });

    static bool Overrides(Type t, string method, Type arg)
    {
        var m = t.GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, null, new[] { arg }, null);
        return m != null && m.DeclaringType != typeof(Behaviour);
    }
}
