using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Furrow.Engine;

// Registration: components join and leave, switch and change at any time, even inside a step or a contact
// callback. Each change is queued (or marked) for the next flush; only a body's motion type and its sleep act at once.
internal sealed partial class PhysicsWorld
{
    internal void Register(Collider c)
    {
        var e = new ColliderEntry(run.nextId++, c);
        c.entryField = e;
        AddHot(e);
        if (c is WheelCollider) run.wheels.Add(e);
        if (c is MeshCollider) run.meshColliders++;
        Enqueue(e);
    }

    internal void Register(Rigidbody rb)
    {
        var b = new BodyEntry(rb);
        rb.entryField = b;
        run.newBodies.Add(b);
        run.structural = true;
    }

    internal void Register(HingeJoint j)
    {
        var e = new JointEntry(j);
        j.entryField = e;
        run.joints.Add(e);
        run.structural = true;
    }

    internal void Unregister(Collider c)
    {
        if (c.entryField is not { destroyed: false } e) return;
        e.destroyed = true;
        run.removedColliders.Add(e);
        run.structural = true;
    }

    internal void Unregister(Rigidbody rb)
    {
        if (rb.entryField is not { destroyed: false } b) return;
        b.destroyed = true;
        run.removedBodies.Add(b);
        run.structural = true;
    }

    internal void Unregister(HingeJoint j)
    {
        if (j.entryField is not { destroyed: false } e) return;
        e.destroyed = true;
        run.structural = true;
    }

    void Enqueue(ColliderEntry e)
    {
        if (!e.queued) { e.queued = true; run.attachQueue.Add(e); }
        run.structural = true;
    }

    internal RigidBody? BodyOf(Rigidbody rb) => rb.entryField?.jb;

    /// <summary>The collider was switched on or off, or its object's activity changed: taken up before the next step or query.</summary>
    internal void OnSwitched(Collider c)
    {
        if (c.entryField is not { destroyed: false, switchQueued: false } e) return;
        e.switchQueued = true;
        run.switchQueue.Add(e);
        run.structural = true;
    }

    /// <summary>The body's object became active or inactive: it enters or leaves the simulation before the next step or query.</summary>
    internal void OnSwitched(Rigidbody rb)
    {
        if (rb.entryField is not { destroyed: false, switchQueued: false } b) return;
        b.switchQueued = true;
        run.bodySwitchQueue.Add(b);
        run.structural = true;
    }

    void AddHot(ColliderEntry e)
    {
        e.cold = false;
        e.quiet = 0;
        e.index = run.hot.Count;
        run.hot.Add(e);
    }

    void RemoveFromPoll(ColliderEntry e)
    {
        var list = e.cold ? run.cold : run.hot;
        int i = e.index;
        if (i >= 0 && i < list.Count && list[i] == e)
        {
            var last = list[^1];
            list[i] = last;
            last.index = i;
            list.RemoveAt(list.Count - 1);
        }
        e.index = -1;
    }

    /// <summary>Back to polling every step (it changed, or its switch was flipped).</summary>
    void Promote(ColliderEntry e)
    {
        if (!e.cold || e.index < 0) { e.quiet = 0; return; }
        RemoveFromPoll(e);
        AddHot(e);
    }

    void Demote(ColliderEntry e)
    {
        RemoveFromPoll(e);
        e.cold = true;
        e.index = run.cold.Count;
        run.cold.Add(e);
    }

    internal void OnShapeChanged(Collider c)
    {
        if (c.entryField is not { destroyed: false } e) return;
        run.shapeQueue.Add(e);
        run.structural = true;
    }

    internal void OnMassChanged(Rigidbody rb)
    {
        if (rb.entryField is not { destroyed: false } b) return;
        b.shapesDirty = true;
        run.structural = true;
    }

    internal void OnJointChanged(HingeJoint j)
    {
        if (j.entryField is { destroyed: false } e) e.dirty = true;
        run.structural = true;
    }

    internal void OnKinematicChanged(Rigidbody rb)
    {
        if (rb.entryField is not { jb: { } jb } b) return;
        ApplyMotionType(b, jb);
    }

    internal void Sleep(Rigidbody rb)
    {
        if (rb.entryField?.jb is not { } jb || run.world == null || jb.MotionType == MotionType.Static) return;
        jb.Velocity = JVector.Zero;
        jb.AngularVelocity = JVector.Zero;
        run.world.ForceSleepIsland(jb.Island);
    }

    internal Vector3? CenterOfMassOf(Rigidbody rb)
    {
        Flush();
        return rb.entryField is { } b ? b.com : null;
    }
}
