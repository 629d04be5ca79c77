using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Furrow.Engine;

/// <summary>
/// Puts an object under the physics simulation: gravity, forces, contacts. The colliders on this object and
/// its children (down to the next rigid body) are its shape. Setting the transform teleports it; a kinematic
/// body is moved only by its transform or MovePosition, and pushes dynamic bodies out of the way.
/// </summary>
public sealed class Rigidbody : Component
{
    float massField = 1f;
    float dragField;
    float angularDragField = 0.05f;
    bool useGravityField = true;
    bool isKinematicField;
    RigidbodyConstraints constraintsField;
    Vector3 centerOfMassField;
    bool customCenterOfMass;
    Vector3 pendingVelocity, pendingAngularVelocity;
    [NonSerialized] internal BodyEntry? entryField;   // per instance: a copy registers its own

    RigidBody? Body => PhysicsWorld.Current?.BodyOf(this);

    /// <summary>Kilograms; must be positive.</summary>
    public float mass
    {
        get => massField;
        set
        {
            if (!(value > 0) || !float.IsFinite(value)) { Debug.LogError($"Rigidbody mass on '{name}' must be positive and finite, not {value}; keeping {massField}"); return; }
            massField = value;
            PhysicsWorld.Current?.OnMassChanged(this);
        }
    }

    /// <summary>Linear damping per second: 0 none, 5 brings a coasting vehicle to rest within about two seconds.</summary>
    public float drag
    {
        get => dragField;
        set { dragField = float.IsFinite(value) ? MathF.Max(0f, value) : 0f; ApplyDamping(); }
    }

    public float angularDrag
    {
        get => angularDragField;
        set { angularDragField = float.IsFinite(value) ? MathF.Max(0f, value) : 0f; ApplyDamping(); }
    }

    public bool useGravity
    {
        get => useGravityField;
        set { useGravityField = value; if (Body is { } b) b.AffectedByGravity = value; }
    }

    /// <summary>A kinematic body stops where it is and moves only as its transform is moved; false makes it fall and collide again.</summary>
    public bool isKinematic
    {
        get => isKinematicField;
        set
        {
            if (isKinematicField == value) return;
            isKinematicField = value;
            PhysicsWorld.Current?.OnKinematicChanged(this);
        }
    }

    /// <summary>
    /// How the transform shows the body between fixed steps. <see cref="RigidbodyInterpolation.None"/> (the default)
    /// shows each step's pose until the next step, which judders when frames outnumber steps. <see cref="RigidbodyInterpolation.Interpolate"/>
    /// shows, each frame, the pose between the last two steps by how far the clock is into the next one: smooth at any
    /// frame rate, one fixed step behind. The simulation is unchanged by it; FixedUpdate sees the simulated pose, Update
    /// and LateUpdate the shown one. Worth it for bodies a camera follows (vehicles, the drone, the character); a body
    /// hinged to one that interpolates is shown the same way, so a hitch never seems to open.
    /// </summary>
    public RigidbodyInterpolation interpolation { get; set; }

    public RigidbodyConstraints constraints
    {
        get => constraintsField;
        set { constraintsField = value; if (Body is { } b) b.AllowedMotion = PhysicsWorld.Motion(value); }
    }

    public bool freezeRotation
    {
        get => (constraintsField & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => constraints = value ? constraintsField | RigidbodyConstraints.FreezeRotation : constraintsField & ~RigidbodyConstraints.FreezeRotation;
    }

    /// <summary>m/s of the centre of mass, in world space.</summary>
    public Vector3 velocity
    {
        get => Body is { } b ? b.Velocity.N() : pendingVelocity;
        set
        {
            if (!IsFinite(value)) { Debug.LogError($"Rigidbody velocity on '{name}' must be finite, not {value}"); return; }
            if (Body is { } b) { if (!isKinematicField) b.Velocity = value.J(); }
            else pendingVelocity = value;
        }
    }

    /// <summary>Radians per second about world axes.</summary>
    public Vector3 angularVelocity
    {
        get => Body is { } b ? b.AngularVelocity.N() : pendingAngularVelocity;
        set
        {
            if (!IsFinite(value)) { Debug.LogError($"Rigidbody angular velocity on '{name}' must be finite, not {value}"); return; }
            if (Body is { } b) { if (!isKinematicField) b.AngularVelocity = value.J(); }
            else pendingAngularVelocity = value;
        }
    }

    /// <summary>Centre of mass in the object's local space (unscaled); computed from the solid colliders until set.</summary>
    public Vector3 centerOfMass
    {
        get => customCenterOfMass ? centerOfMassField : PhysicsWorld.Current?.CenterOfMassOf(this) ?? Vector3.Zero;
        set
        {
            if (!IsFinite(value)) { Debug.LogError($"Rigidbody centre of mass on '{name}' must be finite, not {value}"); return; }
            centerOfMassField = value;
            customCenterOfMass = true;
            PhysicsWorld.Current?.OnMassChanged(this);
        }
    }

    internal bool HasCustomCenterOfMass => customCenterOfMass;
    internal Vector3 CustomCenterOfMass => centerOfMassField;
    /// <summary>Velocities set before the body entered the simulation; taken once when it does.</summary>
    internal (Vector3 linear, Vector3 angular) TakePendingVelocity()
    {
        var v = (pendingVelocity, pendingAngularVelocity);
        pendingVelocity = pendingAngularVelocity = Vector3.Zero;
        return v;
    }

    /// <summary>Goes back to the centre of mass computed from the colliders.</summary>
    public void ResetCenterOfMass()
    {
        customCenterOfMass = false;
        PhysicsWorld.Current?.OnMassChanged(this);
    }

    public Vector3 worldCenterOfMass => Body is { } b ? b.Position.N() : transform.TransformPoint(centerOfMass);

    /// <summary>The object's world position; setting it teleports the body.</summary>
    public Vector3 position
    {
        get => transform.position;
        set => transform.position = value;
    }

    public Quaternion rotation
    {
        get => transform.rotation;
        set => transform.rotation = value;
    }

    /// <summary>Moves the body to a pose during the next step: a kinematic body sweeps there and pushes what is in the way.</summary>
    public void MovePosition(Vector3 target)
    {
        if (!IsFinite(target)) { Debug.LogError($"MovePosition on '{name}' needs a finite position, not {target}"); return; }
        PhysicsWorld.Instance.MoveTo(this, target, null);
    }

    public void MoveRotation(Quaternion target) => PhysicsWorld.Instance.MoveTo(this, null, Quaternion.Normalize(target));

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force) => Push(force, null, mode);
    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => Push(new Vector3(x, y, z), null, mode);
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => Push(transform.TransformDirection(force), null, mode);

    /// <summary>A force through a world point: pushes and turns.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(worldPoint)) return;
        Push(force, worldPoint, mode);
    }

    /// <summary>Torque about world axes (N·m for Force).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(torque)) { Debug.LogError($"AddTorque on '{name}' needs a finite torque, not {torque}"); return; }
        PhysicsWorld.Instance.AccumulateTorque(this, torque, mode);
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(transform.TransformDirection(torque), mode);

    void Push(Vector3 force, Vector3? at, ForceMode mode)
    {
        if (!IsFinite(force)) { Debug.LogError($"AddForce on '{name}' needs a finite force, not {force}"); return; }
        PhysicsWorld.Instance.AccumulateForce(this, force, at, mode);
    }

    /// <summary>Velocity of a world point moving with the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        if (Body is not { } b) return pendingVelocity;
        return (b.Velocity + (b.AngularVelocity % (worldPoint.J() - b.Position))).N();
    }

    /// <summary>Stops the body and puts it (with what it rests on) to sleep until something wakes it.</summary>
    public void Sleep() => PhysicsWorld.Current?.Sleep(this);
    public void WakeUp() => Body?.SetActivationState(true);
    public bool IsSleeping() => Body is not { } b || !b.IsActive;

    void ApplyDamping()
    {
        if (Body is { } b) b.Damping = PhysicsWorld.Damping(dragField, angularDragField);
    }

    internal override void Attach(GameObject go)
    {
        base.Attach(go);
        PhysicsWorld.Instance.Register(this);
    }

    internal override void OnActiveChanged(bool active) => PhysicsWorld.Current?.OnSwitched(this);

    internal override void OnComponentDestroyed() => PhysicsWorld.Current?.Unregister(this);

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
