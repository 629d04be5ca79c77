using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Furrow.Engine;

// Poll: transforms report no moves, so before each step the colliders are looked at for moves the game made
// since the last one: recently changed ones every step, long-still static ones a slice at a time.
internal sealed partial class PhysicsWorld
{
    // A static collider still for this many steps is polled a slice at a time, in this many slices.
    const int QuietSteps = 50;
    const int ColdSlices = 8;

    /// <summary>Takes up a collider's move (or re-parenting) since the last look; true when its transform changed.</summary>
    bool PollMove(ColliderEntry e)
    {
        int version = e.tf.version;
        if (version == e.version || e.destroyed) return false;
        // A switched-off static collider (a harvested block shrinking away) is caught up by its switch when it comes
        // back on: re-shaping it on every move would make new shapes each step for nothing.
        if (!e.live && e.body is { rb: null }) return false;
        e.version = version;
        var b = e.body;
        if (b == null)
        {
            // Not in the world yet, or shapeless (a wheel with no body): a rigid body above it now takes it in.
            if (!e.queued && Collider.FindRigidbody(e.tf) != null) Enqueue(e);
            return true;
        }
        if (b.rb == null)
        {
            // A static collider moved, or was re-parented under a rigid body.
            if (Collider.FindRigidbody(e.tf) != null) { Enqueue(e); return true; }
            var t = e.tf;
            if (Vector3.DistanceSquared(t.lossyScale, e.relScale) > 1e-10f)
            {
                // A box squashed a little on every touch (a sand heap) keeps its shape object, resized.
                if (e.collider is not BoxCollider box || !box.TryResize(t.lossyScale, e.shapes)) { BuildHolderShapes(e); return true; }
                e.relScale = t.lossyScale;
            }
            b.jb!.Position = t.position.J();
            b.jb.Orientation = t.rotation.J();
            MarkMoved(e);
        }
        else if (b.jb != null)
        {
            if (Collider.FindRigidbody(e.tf) is { } rb && rb.entryField != b) { Enqueue(e); return true; }
            if (e.tf == b.tf) return true;
            // A child collider moved against its body (a tool lowered): triggers are re-placed, solids rebuild the body.
            var inv = Quaternion.Inverse(b.tf.rotation);
            var rel = Vector3.Transform(e.tf.position - b.tf.position, inv);
            var rot = Quaternion.Normalize(inv * e.tf.rotation);
            if (Vector3.DistanceSquared(rel, e.relPos) < 1e-8f && MathF.Abs(Quaternion.Dot(rot, e.relRot)) > 0.999999f
                && Vector3.DistanceSquared(e.tf.lossyScale, e.relScale) < 1e-10f) return true;
            MarkMoved(e);
            if (e.trigger && Vector3.DistanceSquared(e.tf.lossyScale, e.relScale) < 1e-10f
                && e.collider.TryPlace(new ShapeFrame(rel - b.com, rot, e.relScale, true), e.shapes))
            {
                e.relPos = rel;
                e.relRot = rot;
                return true;
            }
            b.shapesDirty = true;
        }
        return true;
    }

    void Poll(bool everything = false)
    {
        // Backwards, so a demotion's swap brings in an entry already polled.
        for (int i = run.hot.Count - 1; i >= 0; i--)
        {
            var e = run.hot[i];
            if (PollMove(e)) e.quiet = 0;
            else if (e.body?.rb == null && ++e.quiet > QuietSteps) Demote(e);
        }
        int n = run.cold.Count;
        if (n > 0)
        {
            int slice = everything ? n : (n + ColdSlices - 1) / ColdSlices;
            if (run.coldCursor >= n) run.coldCursor = 0;
            for (int k = 0; k < slice; k++)
            {
                var e = run.cold[(run.coldCursor + k) % n];
                if (PollMove(e)) run.promotions.Add(e);
            }
            run.coldCursor = (run.coldCursor + slice) % n;
            for (int k = 0; k < run.promotions.Count; k++) Promote(run.promotions[k]);
            run.promotions.Clear();
        }
        if (run.structural) Flush();

        for (int i = 0; i < run.bodies.Count; i++)
        {
            var b = run.bodies[i];
            var jb = b.jb;
            if (jb == null) continue;
            if (b.shapesDirty) { BuildBodyShapes(b); continue; }
            // The game set the transform: a teleport (for a kinematic body, a move it sweeps through).
            if (b.tf.version == b.version) continue;
            b.version = b.tf.version;
            var pos = b.tf.position;
            var rot = b.tf.rotation;
            var target = (pos + Vector3.Transform(b.com, rot)).J();
            if (jb.MotionType == MotionType.Kinematic) DriveKinematic(b, jb, target, rot.J());
            else
            {
                jb.Position = target;
                jb.Orientation = rot.J();
            }
            for (int k = 0; k < b.members.Count; k++) MarkMoved(b.members[k]);
        }
    }

    const float TeleportDistance = 5f;

    /// <summary>Gives a kinematic body the velocity that carries it to the target within the step, so it pushes what it meets.</summary>
    void DriveKinematic(BodyEntry b, RigidBody jb, JVector targetPos, JQuaternion targetRot)
    {
        float dt = Time.fixedDeltaTime;
        var delta = targetPos - jb.Position;
        var dq = JQuaternion.Multiply(targetRot, JQuaternion.Conjugate(jb.Orientation));
        if (dq.W < 0) dq = JQuaternion.Multiply(dq, -1f);
        float sinHalf = MathF.Sqrt(dq.X * dq.X + dq.Y * dq.Y + dq.Z * dq.Z);
        float angle = 2f * MathF.Atan2(sinHalf, dq.W);
        if (delta.Length() > TeleportDistance || angle > MathF.PI / 2f || dt <= 0)
        {
            jb.Position = targetPos;
            jb.Orientation = targetRot;
            jb.Velocity = JVector.Zero;
            jb.AngularVelocity = JVector.Zero;
            return;
        }
        jb.Velocity = delta * (1f / dt);
        jb.AngularVelocity = sinHalf > 1e-9f ? new JVector(dq.X, dq.Y, dq.Z) * (angle / sinHalf / dt) : JVector.Zero;
        b.kinematicDriven = true;
        b.prePosition = targetPos.N();
        b.moveRotation = targetRot.N();
    }
}
