using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Furrow.Engine;

/// <summary>Grip of a tyre in one direction: the peak friction coefficient and a stiffness factor that scales it.</summary>
public struct WheelFrictionCurve
{
    /// <summary>Slip at which grip peaks (m/s forward, sideways as a slip ratio); beyond it the tyre slides.</summary>
    public float extremumSlip;
    /// <summary>Peak friction coefficient.</summary>
    public float extremumValue;
    public float asymptoteSlip;
    /// <summary>Friction coefficient while sliding.</summary>
    public float asymptoteValue;
    /// <summary>Multiplies both values: 0 is ice, 1 the tyre as built.</summary>
    public float stiffness;

    public static WheelFrictionCurve Forward => new() { extremumSlip = 0.4f, extremumValue = 1f, asymptoteSlip = 0.8f, asymptoteValue = 0.5f, stiffness = 1f };
    public static WheelFrictionCurve Sideways => new() { extremumSlip = 0.2f, extremumValue = 1f, asymptoteSlip = 0.5f, asymptoteValue = 0.75f, stiffness = 1f };
}

/// <summary>What a wheel touches this step.</summary>
public struct WheelHit
{
    public Vector3 point;
    public Vector3 normal;
    /// <summary>Rolling direction of the wheel on the ground.</summary>
    public Vector3 forwardDir;
    public Vector3 sidewaysDir;
    /// <summary>Suspension force pressing the wheel on the ground, in newtons.</summary>
    public float force;
    /// <summary>Wheel surface speed minus ground speed along <see cref="forwardDir"/>, m/s.</summary>
    public float forwardSlip;
    /// <summary>Sideways speed over rolling speed (0: rolling straight).</summary>
    public float sidewaysSlip;
    public Collider collider;
}

/// <summary>
/// A ray-cast wheel with a spring-damper suspension, for vehicles. Each fixed step it casts from its centre down
/// the object's up axis over the suspension travel plus its radius, then pushes its rigid body: suspension force
/// along up, drive and braking along the rolling direction, grip across it. Steering turns it about up
/// (positive to the right). Sizes are metres; torques N·m.
/// </summary>
public sealed class WheelCollider : Collider
{
    Vector3 centerField;
    float radiusField = 0.5f;
    float suspensionDistanceField = 0.3f;

    /// <summary>Spring N/m, damper N·s/m and the rest point as a fraction of travel (0 fully extended, 1 fully compressed).</summary>
    public JointSpring suspensionSpring = new(35000f, 4500f, 0.5f);
    public WheelFrictionCurve forwardFriction = WheelFrictionCurve.Forward;
    public WheelFrictionCurve sidewaysFriction = WheelFrictionCurve.Sideways;
    /// <summary>Kilograms of the wheel itself (spin-up when off the ground).</summary>
    public float mass = 20f;
    /// <summary>How fast a free wheel stops spinning.</summary>
    public float wheelDampingRate = 0.25f;
    /// <summary>Height above the contact point at which grip forces push; higher keeps a vehicle from rolling over.</summary>
    public float forceAppPointDistance;
    public float motorTorque;
    public float brakeTorque;
    /// <summary>Degrees about the up axis; positive turns right.</summary>
    public float steerAngle;

    bool grounded;
    WheelHit groundHit;
    float extension;
    float angularVelocity;
    float spin;

    /// <summary>Centre of the wheel at full compression, in the object's local space.</summary>
    public Vector3 center
    {
        get => centerField;
        set => centerField = value;
    }

    public float radius
    {
        get => radiusField;
        set => radiusField = float.IsFinite(value) ? MathF.Max(0.01f, value) : radiusField;
    }

    /// <summary>Travel of the suspension below <see cref="center"/>.</summary>
    public float suspensionDistance
    {
        get => suspensionDistanceField;
        set => suspensionDistanceField = float.IsFinite(value) ? MathF.Max(0f, value) : suspensionDistanceField;
    }

    public bool isGrounded => grounded;
    /// <summary>Revolutions per minute, positive rolling forward.</summary>
    public float rpm => angularVelocity * 60f / (2f * MathF.PI);
    /// <summary>Share of the body's mass this wheel carries.</summary>
    public float sprungMass { get; private set; }
    /// <summary>0 with the suspension fully extended, 1 fully compressed.</summary>
    public float compression => suspensionDistanceField > 0 ? Math.Clamp(1f - extension / suspensionDistanceField, 0f, 1f) : grounded ? 1f : 0f;

    public bool GetGroundHit(out WheelHit hit)
    {
        hit = groundHit;
        return grounded;
    }

    /// <summary>Where the wheel's model goes: down the suspension, steered and spun.</summary>
    public void GetWorldPose(out Vector3 pos, out Quaternion quat)
    {
        var t = transform;
        var up = t.up;
        pos = t.TransformPoint(centerField) - up * extension;
        quat = t.rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, steerAngle * Mathf.Deg2Rad) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, spin);
    }

    internal override bool HasShapes => false;

    internal override float MassVolume(Vector3 scale, out Vector3 localCentre)
    {
        localCentre = centerField;
        return 0f;
    }

    internal override void CreateShapes(in ShapeFrame frame, ColliderEntry owner, List<Jitter2.Collision.Shapes.RigidBodyShape> into) { }

    internal override Bounds ComputeBounds()
    {
        var c = transform.TransformPoint(centerField) - transform.up * (suspensionDistanceField * 0.5f);
        return new Bounds(c, new Vector3(2f * radiusField, 2f * radiusField + suspensionDistanceField, 2f * radiusField));
    }

    /// <summary>One fixed step, before the physics step: cast, then push the body with suspension, drive, brake and grip forces.</summary>
    internal void Simulate(PhysicsWorld world, ColliderEntry self, BodyEntry body, float dt)
    {
        var jb = body.jb!;
        var rb = body.rb!;
        // The wheel's frame from the physics body and the wheel's place in it: no transform reads in the step.
        var bodyRot = jb.Orientation.N();
        var frame = bodyRot * self.relRot;
        Vector3 up = Vector3.Transform(Vector3.UnitY, frame);
        Vector3 mount = jb.Position.N() + Vector3.Transform(self.relPos + Vector3.Transform(centerField * self.relScale, self.relRot) - body.com, bodyRot);
        float reach = suspensionDistanceField + radiusField;
        sprungMass = rb.mass / Math.Max(1, body.wheelCount);

        // A face much steeper than the wheel's own tilt is the flank of an obstacle, not ground to stand on: the
        // tyre's side meets it and the body's colliders take the knock, rather than the spring lifting that
        // corner up the flank and rolling the vehicle.
        if (!world.CastRay(mount, -up, reach, Physics.CollisionMask(self.go.layer), QueryTriggerInteraction.Ignore, body, out var hit, out var ground)
            || Vector3.Dot(hit.normal, up) < SteepestGroundCos)
        {
            grounded = false;
            extension = suspensionDistanceField;
            groundHit = default;
            // A free wheel spins up under the motor and slows under brakes and its own damping.
            float inertia = MathF.Max(0.5f * mass * radiusField * radiusField, 1e-3f);
            angularVelocity += motorTorque / inertia * dt;
            float slow = (brakeTorque / inertia + wheelDampingRate) * dt;
            angularVelocity = MathF.Abs(angularVelocity) <= slow ? 0f : angularVelocity - MathF.Sign(angularVelocity) * slow;
            spin = Wrap(spin + angularVelocity * dt);
            return;
        }

        grounded = true;
        float ext = hit.distance - radiusField;
        extension = Math.Clamp(ext, 0f, suspensionDistanceField);
        float comp = suspensionDistanceField - ext;

        bool dynamic = jb.MotionType == MotionType.Dynamic;
        Vector3 n = hit.normal;
        Vector3 p = hit.point;
        Vector3 v = (jb.Velocity + (jb.AngularVelocity % (p.J() - jb.Position))).N();
        if (ground?.body is { rb: not null, jb: { } gb }) v -= (gb.Velocity + (gb.AngularVelocity % (p.J() - gb.Position))).N();
        // Compression speed from the body's own motion at the wheel: smooth, and what the solver will see.
        float compVel = -Vector3.Dot(v, up);
        // Spring around the rest point, carrying this wheel's share of the weight there; hard stop past full compression.
        float rest = suspensionDistanceField * Math.Clamp(suspensionSpring.targetPosition, 0f, 1f);
        float weight = sprungMass * -Vector3.Dot(Physics.gravity, up);
        float fz = weight + suspensionSpring.spring * (comp - rest) + suspensionSpring.damper * compVel;
        if (ext < 0f) fz += 10f * suspensionSpring.spring * -ext;
        fz = Math.Clamp(fz, 0f, 20f * MathF.Max(weight, 1f));

        Vector3 fwd = Vector3.Transform(Vector3.Transform(Vector3.UnitZ, frame), Quaternion.CreateFromAxisAngle(up, steerAngle * Mathf.Deg2Rad));
        Vector3 f = fwd - n * Vector3.Dot(fwd, n);
        f = f.LengthSquared() > 1e-8f ? Vector3.Normalize(f) : fwd;
        Vector3 s = Vector3.Normalize(Vector3.Cross(n, f));
        float vf = Vector3.Dot(v, f), vs = Vector3.Dot(v, s);

        // Drive and brakes along the rolling direction; brakes never push back past standstill.
        float share = sprungMass;
        float fx = motorTorque / radiusField;
        float stop = -vf * share / dt * StopGain;
        float brake = brakeTorque / radiusField;
        if (brake > 0f) fx += Math.Clamp(stop - fx, -brake, brake);
        fx += -vf * share * 0.05f;
        // Grip across: remove most of the sideways slide within the step, as far as friction allows.
        float fy = -vs * share / dt * GripGain;

        float maxX = fz * forwardFriction.extremumValue * MathF.Max(0f, forwardFriction.stiffness);
        float maxY = fz * sidewaysFriction.extremumValue * MathF.Max(0f, sidewaysFriction.stiffness);
        float wantX = fx;
        fx = Math.Clamp(fx, -maxX, maxX);
        fy = Math.Clamp(fy, -maxY, maxY);
        float rx = maxX > 0 ? fx / maxX : 0f, ry = maxY > 0 ? fy / maxY : 0f;
        float circle = rx * rx + ry * ry;
        if (circle > 1f)
        {
            float k = 1f / MathF.Sqrt(circle);
            fx *= k;
            fy *= k;
        }

        if (dynamic)
        {
            // A sleeping vehicle stays asleep unless driven.
            bool wake = motorTorque != 0f || jb.IsActive;
            if (wake)
            {
                if (!jb.IsActive) jb.SetActivationState(true);
                PhysicsWorld.PushAtWithinStep(jb, up * fz, p, dt);
                PhysicsWorld.PushAtWithinStep(jb, f * fx + s * fy, p + up * forceAppPointDistance, dt);
            }
        }

        angularVelocity = vf / radiusField + (wantX - fx) / MathF.Max(share, 1f) * dt / radiusField;
        spin = Wrap(spin + angularVelocity * dt);
        groundHit = new WheelHit
        {
            point = p,
            normal = n,
            forwardDir = f,
            sidewaysDir = s,
            force = fz,
            forwardSlip = angularVelocity * radiusField - vf,
            sidewaysSlip = vs / MathF.Max(MathF.Abs(vf), 1f),
            collider = hit.collider,
        };
    }

    // Fractions of a wheel's slide removed per step. Below one, because each wheel also tips the body about its
    // centre of mass; a full correction at every wheel makes a braked vehicle rock on its springs.
    const float StopGain = 0.5f;
    const float GripGain = 0.6f;
    // Cosine of the steepest face (45 degrees from the wheel's up) the wheel still stands on.
    const float SteepestGroundCos = 0.7071f;

    static float Wrap(float a) => a > MathF.Tau || a < -MathF.Tau ? a % MathF.Tau : a;
}
