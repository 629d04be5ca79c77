using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Furrow.Engine;

// The step: forces, moves and wheel forces go in before the library's step; afterwards the simulated poses
// are written back to the transforms, parents first.
internal sealed partial class PhysicsWorld
{
    void PreStep(float dt)
    {
        var w = run.world!;
        if (dt != run.lastDt)
        {
            run.lastDt = dt;
            for (int i = 0; i < run.bodies.Count; i++)
                if (run.bodies[i].jb is { } jb) jb.Damping = Damping(run.bodies[i].rb!.drag, run.bodies[i].rb!.angularDrag);
        }
        var g = Physics.gravity.J();
        if (w.Gravity != g) w.Gravity = g;

        for (int i = 0; i < run.joints.Count; i++)
            if (run.joints[i].dirty) BuildHinge(run.joints[i]);

        // Wheel forces go in as forces, integrated in the step together with gravity, so a parked vehicle reads zero velocity.
        for (int i = 0; i < run.wheels.Count; i++)
        {
            var e = run.wheels[i];
            if (!e.live || e.body?.jb == null) continue;
            ((WheelCollider)e.collider).Simulate(this, e, e.body, dt);
        }

        for (int i = 0; i < run.bodies.Count; i++)
        {
            var b = run.bodies[i];
            var jb = b.jb;
            if (jb == null) continue;
            if (b.hasMovePosition || b.hasMoveRotation)
            {
                var rot = b.hasMoveRotation ? b.moveRotation : jb.Orientation.N();
                var pos = b.hasMovePosition ? b.movePosition : jb.Position.N() - Vector3.Transform(b.com, jb.Orientation.N());
                var target = (pos + Vector3.Transform(b.com, rot)).J();
                if (jb.MotionType == MotionType.Kinematic) DriveKinematic(b, jb, target, rot.J());
                else
                {
                    jb.Position = target;
                    jb.Orientation = rot.J();
                }
                b.hasMovePosition = b.hasMoveRotation = false;
                b.written = true;
            }
            if (jb.MotionType == MotionType.Dynamic)
            {
                if (b.force != Vector3.Zero || b.torque != Vector3.Zero) PushWithinStep(jb, b.force, b.torque, dt);
                bool any = b.impulse != Vector3.Zero || b.angularImpulse != Vector3.Zero || b.velocityChange != Vector3.Zero || b.angularVelocityChange != Vector3.Zero;
                if (any)
                {
                    var v = jb.Velocity + (b.impulse * (1f / jb.Mass) + b.velocityChange).J();
                    var wv = jb.AngularVelocity + JVector.Transform(b.angularImpulse.J(), InverseInertiaWorld(jb)) + b.angularVelocityChange.J();
                    jb.Velocity = v;
                    jb.AngularVelocity = wv;
                }
            }
            b.force = b.torque = b.impulse = b.angularImpulse = b.velocityChange = b.angularVelocityChange = Vector3.Zero;
            b.preVelocity = jb.Velocity.N();
            b.preAngularVelocity = jb.AngularVelocity.N();
            // For interpolation, after teleports and moves: a blend never spans a jump the game asked for.
            (b.prevPosition, b.prevRotation) = PoseOf(b, jb);
        }
    }

    /// <summary>
    /// A force (and torque) acting over the coming step, spread over its substeps as gravity is. The library's own
    /// AddForce takes effect one step late, which makes stiff springs and grip oscillate.
    /// </summary>
    internal static void PushWithinStep(RigidBody jb, Vector3 force, Vector3 torque, float dt)
    {
        ref var d = ref jb.Data;
        float k = dt / jb.World.SubstepCount;
        d.DeltaVelocity += JVector.Multiply(force.J(), d.InverseMassVector) * k;
        d.DeltaAngularVelocity += JVector.Transform(torque.J(), d.InverseInertiaWorld) * k;
    }

    internal static void PushAtWithinStep(RigidBody jb, Vector3 force, Vector3 at, float dt)
    {
        var arm = at - jb.Position.N();
        PushWithinStep(jb, force, Vector3.Cross(arm, force), dt);
    }

    static JSymmetricMatrix InverseInertiaWorld(RigidBody jb)
    {
        var r = JMatrix.CreateFromQuaternion(jb.Orientation);
        return JSymmetricMatrix.Transform(jb.InverseInertia, r);
    }

    void PostStep(float dt)
    {
        run.writeOrder.Clear();
        for (int i = 0; i < run.bodies.Count; i++)
        {
            var b = run.bodies[i];
            var jb = b.jb;
            if (jb == null) continue;
            if (b.kinematicDriven)
            {
                b.kinematicDriven = false;
                jb.Velocity = JVector.Zero;
                jb.AngularVelocity = JVector.Zero;
                // Only correct real drift: setting the pose drops the body's contacts, which are read next.
                var exact = b.prePosition.J();
                if ((jb.Position - exact).LengthSquared() > 1e-8f) jb.Position = exact;
                var q = b.moveRotation.J();
                if (MathF.Abs(JQuaternion.Dot(jb.Orientation, q)) < 0.9999995f) jb.Orientation = q;
            }
            (b.lastPosition, b.lastRotation) = PoseOf(b, jb);
            b.posesStep = run.stepIndex;
            if ((jb.MotionType == MotionType.Dynamic && jb.IsActive) || b.written)
            {
                b.depth = Depth(b.tf);
                run.writeOrder.Add(b);
            }
        }
        SortByDepth(run.writeOrder);
        for (int i = 0; i < run.writeOrder.Count; i++)
        {
            var b = run.writeOrder[i];
            var (pos, rot) = PoseOf(b, b.jb!);
            b.tf.SetWorldPoseFromPhysics(pos, rot);
        }
        for (int i = 0; i < run.writeOrder.Count; i++)
        {
            var b = run.writeOrder[i];
            b.written = false;
            b.version = b.tf.version;
            for (int k = 0; k < b.members.Count; k++) b.members[k].version = b.members[k].tf.version;
        }
    }

    /// <summary>Parents first (stable), so a child's pose is not moved again by its parent's write.</summary>
    static void SortByDepth(List<BodyEntry> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var x = list[i];
            int k = i - 1;
            while (k >= 0 && list[k].depth > x.depth) { list[k + 1] = list[k]; k--; }
            list[k + 1] = x;
        }
    }

    /// <summary>The object's pose as simulated: the physics body sits at the centre of mass.</summary>
    static (Vector3 position, Quaternion rotation) PoseOf(BodyEntry b, RigidBody jb)
    {
        var rot = jb.Orientation.N();
        return (jb.Position.N() - Vector3.Transform(b.com, rot), rot);
    }

    static int Depth(Transform t)
    {
        int d = 0;
        for (var p = t.parent; p != null; p = p.parent) d++;
        return d;
    }


    // ---- forces and moves from the game ----

    internal void AccumulateForce(Rigidbody rb, Vector3 force, Vector3? at, ForceMode mode)
    {
        // A zero force must not wake a resting body.
        if (force == Vector3.Zero || rb.entryField is not { } b) return;
        // Forces act over the next step; impulses and velocity changes at its start.
        Vector3 newtons = mode switch
        {
            ForceMode.Force => force,
            ForceMode.Acceleration => force * rb.mass,
            _ => Vector3.Zero,
        };
        Vector3 impulse = mode switch
        {
            ForceMode.Impulse => force,
            ForceMode.VelocityChange => force * rb.mass,
            _ => Vector3.Zero,
        };
        b.force += newtons;
        b.impulse += impulse;
        if (at is { } p)
        {
            var arm = p - (b.jb != null ? b.jb.Position.N() : rb.transform.TransformPoint(b.com));
            b.torque += Vector3.Cross(arm, newtons);
            b.angularImpulse += Vector3.Cross(arm, impulse);
        }
        b.jb?.SetActivationState(true);
    }

    internal void AccumulateTorque(Rigidbody rb, Vector3 torque, ForceMode mode)
    {
        if (torque == Vector3.Zero || rb.entryField is not { } b) return;
        switch (mode)
        {
            case ForceMode.Force: b.torque += torque; break;
            case ForceMode.Impulse: b.angularImpulse += torque; break;
            case ForceMode.Acceleration: b.angularVelocityChange += torque * Time.fixedDeltaTime; break;
            default: b.angularVelocityChange += torque; break;
        }
        b.jb?.SetActivationState(true);
    }

    internal void MoveTo(Rigidbody rb, Vector3? position, Quaternion? rotation)
    {
        if (rb.entryField is not { } b) return;
        if (position is { } p) { b.movePosition = p; b.hasMovePosition = true; }
        if (rotation is { } r) { b.moveRotation = r; b.hasMoveRotation = true; }
    }
}
