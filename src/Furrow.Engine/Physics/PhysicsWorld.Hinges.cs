/*
 * Builds and drops the library hinges behind joint entries. MarkJointsOf flags entries as dirty
 * when a body enters the world, BuildHinge replaces the hinge, and DropHinge undoes both the hinge
 * and its entry in run.ignoredBodyPairs, which the contact filter reads.
 */
using System.Numerics;
using Jitter2.Dynamics.Constraints;
using JHinge = Jitter2.Dynamics.Constraints.HingeJoint;

namespace Furrow.Engine;

// Hinges: a hinge joint becomes a library hinge once both its bodies are in the world, and is dropped and
// rebuilt whenever either of them changes.
internal sealed partial class PhysicsWorld
{
    const float HingeBias = 0.5f;

    void MarkJointsOf(BodyEntry b)
    {
        for (int i = 0; i < run.joints.Count; i++)
        {
            var j = run.joints[i];
            // An entry without a hinge has no bodies recorded to match against, so it is flagged
            // whichever body arrived.
            if (j.own == b || j.other == b || j.hinge == null) j.dirty = true;
        }
    }

    void BuildHinge(JointEntry e)
    {
        DropHinge(e);
        var j = e.joint;
        if (e.destroyed || j.IsDestroyed || !j.gameObject.activeInHierarchy) return;
        var ownRb = j.gameObject.GetComponent<Rigidbody>();
        if (ownRb == null)
        {
            if (!e.dirty) return;
            Debug.LogError($"Hinge joint on '{j.name}' needs a rigid body on the same object");
            e.dirty = false;
            return;
        }
        var own = ownRb.entryField;
        var other = j.connectedBody is { IsDestroyed: false } cb ? cb.entryField : null;
        // Returns with the entry still dirty, so it can be built once the missing body is in the
        // world.
        if (own?.jb == null || (j.connectedBody != null && other?.jb == null)) return;
        if (own == other)
        {
            Debug.LogError($"Hinge joint on '{j.name}' is connected to its own body");
            e.dirty = false;
            return;
        }
        var w = run.world!;
        var center = j.transform.TransformPoint(j.anchor);
        var axis = j.transform.TransformDirection(j.axis);
        // A zero axis would normalise to NaN.
        if (axis.LengthSquared() < 1e-12f) axis = Vector3.UnitX;
        axis = Vector3.Normalize(axis);
        // Swapped limits are put in order: min 30 and max -10 become -10 to 30.
        var limit = j.useLimits ? AngularLimit.FromDegree(MathF.Min(j.limits.min, j.limits.max), MathF.Max(j.limits.min, j.limits.max)) : AngularLimit.Full;
        // Without a connected body the hinge is anchored to the world.
        var body1 = other?.jb ?? w.NullBody;
        e.hinge = new JHinge(w, body1, own.jb, center.J(), axis.J(), limit, JointDrive.None);
        // Firmer than the library's default, so a chain of wagons pulled at speed keeps its hitches closed.
        e.hinge.BallSocket.Bias = HingeBias;
        e.hinge.HingeAngle.Bias = HingeBias;
        e.own = own;
        e.other = other;
        e.dirty = false;
        if (other != null && !j.enableCollision)
        {
            e.ignoredPair = PairKey(own.jb.RigidBodyId, other.jb!.RigidBodyId);
            // Counts hinges per body pair: with two, dropping one leaves 1 and the bodies still
            // ignore each other.
            run.ignoredBodyPairs[e.ignoredPair] = run.ignoredBodyPairs.GetValueOrDefault(e.ignoredPair) + 1;
        }
    }

    void DropHinge(JointEntry e)
    {
        if (e.hinge != null)
        {
            // The library drops a body's constraints along with the body, so Remove is called only
            // while both handles are valid.
            if (e.hinge.Body1.IsValid && e.hinge.Body2.IsValid) e.hinge.Remove();
            e.hinge = null;
        }
        if (e.ignoredPair != 0)
        {
            if (run.ignoredBodyPairs.TryGetValue(e.ignoredPair, out int n) && n > 1) run.ignoredBodyPairs[e.ignoredPair] = n - 1;
            else run.ignoredBodyPairs.Remove(e.ignoredPair);
            e.ignoredPair = 0;
        }
        e.own = e.other = null;
        e.dirty = true;
    }

    internal float HingeAngle(HingeJoint j) => j.entryField?.hinge is { } h ? h.HingeAngle.Angle.Degree : 0f;
}
