using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// Hinges this object's rigid body to another (or to the world when <see cref="connectedBody"/> is null)
/// about <see cref="axis"/> through <see cref="anchor"/>, both in this object's local space. The pose at the
/// moment of connection is angle zero. The two bodies do not collide with each other unless asked.
/// </summary>
public sealed class HingeJoint : Component
{
    Rigidbody? connectedBodyField;
    Vector3 anchorField;
    Vector3 axisField = Vector3.UnitX;
    bool useLimitsField;
    JointLimits limitsField;
    bool enableCollisionField;
    [NonSerialized] internal JointEntry? entryField;   // per instance: a copy registers its own

    public Rigidbody? connectedBody
    {
        get => connectedBodyField;
        set { connectedBodyField = value; Changed(); }
    }

    public Vector3 anchor
    {
        get => anchorField;
        set { anchorField = value; Changed(); }
    }

    public Vector3 axis
    {
        get => axisField;
        set { axisField = value; Changed(); }
    }

    public bool useLimits
    {
        get => useLimitsField;
        set { useLimitsField = value; Changed(); }
    }

    /// <summary>Degrees about the axis, relative to the pose at connection; used when <see cref="useLimits"/> is on.</summary>
    public JointLimits limits
    {
        get => limitsField;
        set { limitsField = value; Changed(); }
    }

    public bool enableCollision
    {
        get => enableCollisionField;
        set { enableCollisionField = value; Changed(); }
    }

    /// <summary>Current angle in degrees about the axis (0 before the joint is connected).</summary>
    public float angle => PhysicsWorld.Current?.HingeAngle(this) ?? 0f;

    /// <summary>The anchor in world space, on this body.</summary>
    public Vector3 worldAnchor => transform.TransformPoint(anchorField);

    void Changed() => PhysicsWorld.Current?.OnJointChanged(this);

    internal override void Attach(GameObject go)
    {
        base.Attach(go);
        PhysicsWorld.Instance.Register(this);
    }

    internal override void OnComponentDestroyed() => PhysicsWorld.Current?.Unregister(this);
}
