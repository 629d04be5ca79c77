using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Furrow.Engine;

// Flush: the queued structural changes applied between steps: bodies in and out of the world, colliders
// attached to the rigid body above them (or to a static holder of their own), switches taken up.
internal sealed partial class PhysicsWorld
{
    /// <summary>Applies queued adds, removes and shape changes. Safe outside the step; skipped inside it.</summary>
    internal void Flush()
    {
        if (!run.structural || run.locked) return;
        var w = EnsureWorld();
        run.structural = false;

        for (int i = 0; i < run.removedBodies.Count; i++) RemoveBodyEntry(run.removedBodies[i]);
        run.removedBodies.Clear();

        for (int i = 0; i < run.removedColliders.Count; i++) RemoveColliderEntry(run.removedColliders[i]);
        run.removedColliders.Clear();

        for (int i = run.joints.Count - 1; i >= 0; i--)
        {
            if (!run.joints[i].destroyed) continue;
            DropHinge(run.joints[i]);
            run.joints.RemoveAt(i);
        }

        for (int i = 0; i < run.newBodies.Count; i++)
        {
            var b = run.newBodies[i];
            if (b.destroyed) continue;
            run.bodies.Add(b);
            run.scratchColliders.Clear();
            b.go.GetComponentsInChildren(true, run.scratchColliders);
            for (int k = 0; k < run.scratchColliders.Count; k++)
                if (run.scratchColliders[k].entryField is { destroyed: false } e) Enqueue(e);
        }
        run.newBodies.Clear();

        // Before attaching, so a collider re-parented while switched off is queued for its new body in this flush.
        for (int i = 0; i < run.switchQueue.Count; i++) ApplySwitch(run.switchQueue[i]);
        run.switchQueue.Clear();
        run.structural = false;

        for (int i = 0; i < run.attachQueue.Count; i++)
        {
            var e = run.attachQueue[i];
            e.queued = false;
            if (!e.destroyed) Attach(e, w);
        }
        run.attachQueue.Clear();

        for (int i = 0; i < run.shapeQueue.Count; i++)
        {
            var e = run.shapeQueue[i];
            if (e.destroyed || e.body == null) continue;
            if (e.body.rb != null) e.body.shapesDirty = true;
            else BuildHolderShapes(e);
        }
        run.shapeQueue.Clear();

        for (int i = 0; i < run.bodySwitchQueue.Count; i++)
        {
            var b = run.bodySwitchQueue[i];
            b.switchQueued = false;
            if (b.destroyed) continue;
            bool active = b.go.activeInHierarchyField;
            if (active && b.jb == null) PutInWorld(b);
            else if (!active && b.jb != null) TakeOutOfWorld(b);
        }
        run.bodySwitchQueue.Clear();

        for (int i = 0; i < run.bodies.Count; i++)
        {
            var b = run.bodies[i];
            if (b.jb != null && b.shapesDirty) BuildBodyShapes(b);
        }
        run.structural = false;
    }

    /// <summary>Takes up a collider's switch: its pairs end or it starts taking part, in the coming step.</summary>
    void ApplySwitch(ColliderEntry e)
    {
        e.switchQueued = false;
        if (e.destroyed) return;
        bool live = e.collider.enabled && e.go.activeInHierarchyField;
        var b = e.body;
        if (live != e.live)
        {
            e.live = live;
            MarkMoved(e);
            if (b?.rb != null) { if (!e.trigger && e.collider.HasShapes) b.shapesDirty = true; }
            // Re-placing a static body drops its contacts and wakes what rests on it, so a switched-off floor lets go.
            else if (b?.jb is { } holder) holder.Position = holder.Position;
        }
        if (!live) return;
        // Placed while it was off (a pooled object shown again): follow at once, and watch it closely for a while.
        PollMove(e);
        Promote(e);
    }

    void Attach(ColliderEntry e, World w)
    {
        // Which contact callbacks the object's behaviours have is found by reflection once per type: asking now
        // does it while the scene is built, not at the first touch in play.
        e.receivers.Get(e.go);
        var rb = Collider.FindRigidbody(e.tf);
        BodyEntry? target = rb?.entryField;
        target?.receivers.Get(target.go);
        if (target != null && target.destroyed) target = null;
        if (target != null)
        {
            if (e.body == target) { target.shapesDirty = true; return; }
            Detach(e);
            e.body = target;
            target.members.Add(e);
            Promote(e);
            if (e.collider is WheelCollider) target.wheelCount++;
            target.shapesDirty = true;
            return;
        }
        if (e.body != null && e.body.rb == null) { BuildHolderShapes(e); return; }
        Detach(e);
        if (!e.collider.HasShapes)
        {
            e.body = null;
            return;
        }
        var holder = new BodyEntry(e);
        var jb = run.spareHolders.Count > 0 ? run.spareHolders.Pop() : w.CreateRigidBody();
        jb.MotionType = MotionType.Static;
        jb.Tag = holder;
        jb.Friction = DefaultFriction;
        holder.jb = jb;
        e.body = holder;
        BuildHolderShapes(e);
    }

    void Detach(ColliderEntry e)
    {
        var b = e.body;
        if (b == null) return;
        ReleaseShapes(e);
        if (b.rb == null)
        {
            if (b.jb != null && run.world != null) RetireHolder(b.jb, run.world);
            b.jb = null;
        }
        else
        {
            b.members.Remove(e);
            if (e.collider is WheelCollider) b.wheelCount--;
            b.shapesDirty = true;
            run.structural = true;
        }
        e.body = null;
    }

    void RetireHolder(RigidBody jb, World w)
    {
        if (jb.Shapes.Count > 0 || run.spareHolders.Count >= RunState.SpareHolderRoom)
        {
            w.Remove(jb);
            return;
        }
        // Its shapes (and with them its contacts and tree entries) are gone; only the bare body waits.
        jb.Tag = null;
        run.spareHolders.Push(jb);
    }

    void ReleaseShapes(ColliderEntry e)
    {
        if (e.shapes.Count == 0) return;
        var jb = e.body?.jb;
        for (int i = 0; i < e.shapes.Count; i++)
        {
            run.shapeOwners.Remove(e.shapes[i].ShapeId);
            if (jb != null && e.shapes[i].RigidBody == jb) jb.RemoveShape(e.shapes[i], MassInertiaUpdateMode.Preserve);
        }
        e.shapes.Clear();
    }

    void RemoveColliderEntry(ColliderEntry e)
    {
        Detach(e);
        RemoveFromPoll(e);
        // Only wheels are listed; asking the list otherwise would make its comparer mid-level, the first time a chunk goes.
        if (e.collider is WheelCollider) run.wheels.Remove(e);
        if (e.collider is MeshCollider) run.meshColliders--;
        e.live = false;
    }

    void RemoveBodyEntry(BodyEntry b)
    {
        TakeOutOfWorld(b);
        run.bodies.Remove(b);
        // Its colliders fall to the next rigid body above, or become static.
        for (int i = 0; i < b.members.Count; i++)
        {
            var m = b.members[i];
            m.body = null;
            m.shapes.Clear();
            if (!m.destroyed) Enqueue(m);
        }
        b.members.Clear();
        b.wheelCount = 0;
    }

    /// <summary>Puts a rigid body into the simulation (its object became active, or it was just added).</summary>
    void PutInWorld(BodyEntry b)
    {
        var w = EnsureWorld();
        var rb = b.rb!;
        var jb = w.CreateRigidBody();
        jb.Tag = b;
        jb.Friction = DefaultFriction;
        jb.AffectedByGravity = rb.useGravity;
        jb.Damping = Damping(rb.drag, rb.angularDrag);
        jb.AllowedMotion = Motion(rb.constraints);
        jb.BeginCollide += onBeginContact;
        b.jb = jb;
        b.shapesDirty = true;
        BuildBodyShapes(b);
        ApplyMotionType(b, jb);
        var (linear, angular) = rb.TakePendingVelocity();
        if (!rb.isKinematic)
        {
            jb.Velocity = linear.J();
            jb.AngularVelocity = angular.J();
            // The library works out gravity for a step at the end of the step before, so a new body would float
            // through its first step; give it that step's share now.
            if (rb.useGravity) jb.Data.DeltaVelocity = (Physics.gravity * (Time.fixedDeltaTime / w.SubstepCount)).J();
        }
        MarkJointsOf(b);
    }

    /// <summary>Takes a rigid body out of the simulation; hinges on it wait until it is back.</summary>
    void TakeOutOfWorld(BodyEntry b)
    {
        if (b.jb == null) return;
        // It comes back where it was simulated, not where it was last shown.
        if (b.shown && b.tf.version == b.version && !b.go.IsDestroyed)
        {
            var (pos, rot) = PoseOf(b, b.jb);
            b.tf.SetWorldPoseFromPhysics(pos, rot);
            b.version = b.tf.version;
        }
        b.shown = false;
        for (int i = 0; i < run.joints.Count; i++)
            if (run.joints[i].own == b || run.joints[i].other == b) DropHinge(run.joints[i]);
        for (int i = 0; i < b.members.Count; i++)
        {
            var m = b.members[i];
            for (int k = 0; k < m.shapes.Count; k++) run.shapeOwners.Remove(m.shapes[k].ShapeId);
            m.shapes.Clear();
            m.live = false;
        }
        run.world?.Remove(b.jb);
        b.jb = null;
        b.shapesDirty = true;
        b.kinematicDriven = false;
    }

    void ApplyMotionType(BodyEntry b, RigidBody jb)
    {
        bool kinematic = b.rb!.isKinematic;
        var want = kinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (jb.MotionType != want) jb.MotionType = want;
        // A kinematic body is frozen where it is; the library would keep drifting at its old velocity.
        if (kinematic)
        {
            jb.Velocity = JVector.Zero;
            jb.AngularVelocity = JVector.Zero;
        }
        else jb.SetActivationState(true);
    }
}
