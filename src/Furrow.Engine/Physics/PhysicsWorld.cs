using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JHinge = Jitter2.Dynamics.Constraints.HingeJoint;

namespace Furrow.Engine;

/// <summary>
/// The engine's physics system: one physics world per runtime, stepped in every fixed step after FixedUpdate.
/// Components register as they are added and report switches (enabled, active) as they happen; bodies and shapes
/// are created, changed and removed only between steps (at the start of a fixed step or before a query), never
/// inside the step or a contact callback. Moves of transforms are polled, as transforms report no moves.
/// </summary>
internal sealed partial class PhysicsWorld : IFrameSystem
{
    static PhysicsWorld? instance;

    /// <summary>The system, created and registered with the runtime on first use.</summary>
    internal static PhysicsWorld Instance
    {
        get
        {
            if (instance == null)
            {
                instance = new PhysicsWorld();
                Runtime.AddSystem(instance);
            }
            return instance;
        }
    }

    /// <summary>The system if anything physical was ever made, else null (queries then hit nothing).</summary>
    internal static PhysicsWorld? Current => instance;

    World? world;
    int nextId = 1;
    int stepIndex;
    float lastDt = -1f;
    bool structural;
    /// <summary>Inside the library's step or the contact callbacks: structure must not change now.</summary>
    bool locked;

    // Colliders are polled for moves: recently changed ones (and all parts of rigid bodies) every step, static ones
    // that have been still for a while a slice per step, so a field of a thousand chunks costs little.
    readonly List<ColliderEntry> hot = new(128);
    readonly List<ColliderEntry> cold = new(1024);
    readonly List<ColliderEntry> promotions = new(16);
    int coldCursor;
    const int ColdSlices = 8;
    const int QuietSteps = 50;
    readonly List<BodyEntry> bodies = new(32);
    readonly List<BodyEntry> writeOrder = new(32);
    readonly List<JointEntry> joints = new();
    readonly List<ColliderEntry> wheels = new();

    readonly List<ColliderEntry> attachQueue = new();
    readonly List<ColliderEntry> switchQueue = new();
    readonly List<BodyEntry> bodySwitchQueue = new();
    readonly List<ColliderEntry> shapeQueue = new();
    readonly List<ColliderEntry> removedColliders = new();
    readonly List<BodyEntry> newBodies = new();
    readonly List<BodyEntry> removedBodies = new();
    readonly List<Collider> scratchColliders = new();
    readonly List<RigidBodyShape> scratchShapes = new(16);

    /// <summary>Shape id to owner, for contacts (the library reports shape ids).</summary>
    readonly Dictionary<ulong, ColliderEntry> shapeOwners = new(1024);
    /// <summary>Body pairs that never collide (joined by a hinge), with a count per hinge.</summary>
    readonly Dictionary<ulong, int> ignoredBodyPairs = new();
    readonly Action<Arbiter> onBeginContact;

    PhysicsWorld()
    {
        onBeginContact = OnBeginContact;
        InitQueries();
    }

    internal World? JitterWorld => world;
    internal int StepIndex => stepIndex;

    World EnsureWorld()
    {
        if (world != null) return world;
        world = new World
        {
            SubstepCount = Physics.substepCount,
            Gravity = Physics.gravity.J(),
            BroadPhaseFilter = this,
        };
        world.SolverIterations = (Physics.solverIterations, world.SolverIterations.Item2);
        return world;
    }

    // ---- registration (any time; applied at the next flush) ----

    internal void Register(Collider c)
    {
        var e = new ColliderEntry(nextId++, c);
        c.entryField = e;
        AddHot(e);
        if (c is WheelCollider) wheels.Add(e);
        if (c is MeshCollider) meshColliders++;
        Enqueue(e);
    }

    internal void Register(Rigidbody rb)
    {
        var b = new BodyEntry(rb);
        rb.entryField = b;
        newBodies.Add(b);
        structural = true;
    }

    internal void Register(HingeJoint j)
    {
        var e = new JointEntry(j);
        j.entryField = e;
        joints.Add(e);
        structural = true;
    }

    internal void Unregister(Collider c)
    {
        if (c.entryField is not { destroyed: false } e) return;
        e.destroyed = true;
        removedColliders.Add(e);
        structural = true;
    }

    internal void Unregister(Rigidbody rb)
    {
        if (rb.entryField is not { destroyed: false } b) return;
        b.destroyed = true;
        removedBodies.Add(b);
        structural = true;
    }

    internal void Unregister(HingeJoint j)
    {
        if (j.entryField is not { destroyed: false } e) return;
        e.destroyed = true;
        structural = true;
    }

    void Enqueue(ColliderEntry e)
    {
        if (!e.queued) { e.queued = true; attachQueue.Add(e); }
        structural = true;
    }

    internal RigidBody? BodyOf(Rigidbody rb) => rb.entryField?.jb;

    /// <summary>The collider was switched on or off, or its object's activity changed: taken up before the next step or query.</summary>
    internal void OnSwitched(Collider c)
    {
        if (c.entryField is not { destroyed: false, switchQueued: false } e) return;
        e.switchQueued = true;
        switchQueue.Add(e);
        structural = true;
    }

    /// <summary>The body's object became active or inactive: it enters or leaves the simulation before the next step or query.</summary>
    internal void OnSwitched(Rigidbody rb)
    {
        if (rb.entryField is not { destroyed: false, switchQueued: false } b) return;
        b.switchQueued = true;
        bodySwitchQueue.Add(b);
        structural = true;
    }

    void AddHot(ColliderEntry e)
    {
        e.cold = false;
        e.quiet = 0;
        e.index = hot.Count;
        hot.Add(e);
    }

    void RemoveFromPoll(ColliderEntry e)
    {
        var list = e.cold ? cold : hot;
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
        e.index = cold.Count;
        cold.Add(e);
    }

    internal void OnShapeChanged(Collider c)
    {
        if (c.entryField is not { destroyed: false } e) return;
        shapeQueue.Add(e);
        structural = true;
    }

    internal void OnMassChanged(Rigidbody rb)
    {
        if (rb.entryField is not { destroyed: false } b) return;
        b.shapesDirty = true;
        structural = true;
    }

    internal void OnJointChanged(HingeJoint j)
    {
        if (j.entryField is { destroyed: false } e) e.dirty = true;
        structural = true;
    }

    internal void OnKinematicChanged(Rigidbody rb)
    {
        if (rb.entryField is not { jb: { } jb } b) return;
        ApplyMotionType(b, jb);
    }

    internal void Sleep(Rigidbody rb)
    {
        if (rb.entryField?.jb is not { } jb || world == null || jb.MotionType == MotionType.Static) return;
        jb.Velocity = JVector.Zero;
        jb.AngularVelocity = JVector.Zero;
        world.ForceSleepIsland(jb.Island);
    }

    internal Vector3? CenterOfMassOf(Rigidbody rb)
    {
        Flush();
        return rb.entryField is { } b ? b.com : null;
    }

    // ---- IEngineSystem ----

    public void FixedStep(float dt)
    {
        if (world == null && !structural) return;
        if (locked) return;
        try
        {
            Flush();
            if (world == null) return;
            stepIndex++;
            Poll();
            PreStep(dt);
            locked = true;
            world.Step(dt, Physics.multithreaded);
            PostStep(dt);
            CollectContacts();
            ClearMoved();
            Dispatch();
        }
        catch (Exception e)
        {
            Debug.LogException(e, "Physics step");
        }
        finally
        {
            locked = false;
        }
    }

    public void SceneUnloaded()
    {
        // The scene's objects are gone; drop their bodies now so nothing of them is hit before the next step.
        if (!locked) Flush();
    }

    public void Reset()
    {
        world?.Dispose();
        world = null;
        nextId = 1;
        stepIndex = 0;
        meshColliders = 0;
        lastDt = -1f;
        structural = locked = false;
        hot.Clear(); cold.Clear(); promotions.Clear(); coldCursor = 0;
        bodies.Clear(); writeOrder.Clear(); joints.Clear(); wheels.Clear();
        attachQueue.Clear(); switchQueue.Clear(); bodySwitchQueue.Clear(); frameOrder.Clear(); anyShown = false; shapeQueue.Clear(); removedColliders.Clear(); newBodies.Clear(); removedBodies.Clear();
        shapeOwners.Clear(); ignoredBodyPairs.Clear();
        ResetContacts();
        Physics.ResetSettings();
        LayerMask.ResetNames();
    }

    // ---- flush: structural changes ----

    /// <summary>Applies queued adds, removes and shape changes. Safe outside the step; skipped inside it.</summary>
    internal void Flush()
    {
        if (!structural || locked) return;
        var w = EnsureWorld();
        structural = false;

        for (int i = 0; i < removedBodies.Count; i++) RemoveBodyEntry(removedBodies[i]);
        removedBodies.Clear();

        for (int i = 0; i < removedColliders.Count; i++) RemoveColliderEntry(removedColliders[i]);
        removedColliders.Clear();

        for (int i = joints.Count - 1; i >= 0; i--)
        {
            if (!joints[i].destroyed) continue;
            DropHinge(joints[i]);
            joints.RemoveAt(i);
        }

        for (int i = 0; i < newBodies.Count; i++)
        {
            var b = newBodies[i];
            if (b.destroyed) continue;
            bodies.Add(b);
            scratchColliders.Clear();
            b.go.GetComponentsInChildren(true, scratchColliders);
            for (int k = 0; k < scratchColliders.Count; k++)
                if (scratchColliders[k].entryField is { destroyed: false } e) Enqueue(e);
        }
        newBodies.Clear();

        // Before attaching, so a collider re-parented while switched off is queued for its new body in this flush.
        for (int i = 0; i < switchQueue.Count; i++) ApplySwitch(switchQueue[i]);
        switchQueue.Clear();
        structural = false;

        for (int i = 0; i < attachQueue.Count; i++)
        {
            var e = attachQueue[i];
            e.queued = false;
            if (!e.destroyed) Attach(e, w);
        }
        attachQueue.Clear();

        for (int i = 0; i < shapeQueue.Count; i++)
        {
            var e = shapeQueue[i];
            if (e.destroyed || e.body == null) continue;
            if (e.body.rb != null) e.body.shapesDirty = true;
            else BuildHolderShapes(e);
        }
        shapeQueue.Clear();

        for (int i = 0; i < bodySwitchQueue.Count; i++)
        {
            var b = bodySwitchQueue[i];
            b.switchQueued = false;
            if (b.destroyed) continue;
            bool active = b.go.activeInHierarchyField;
            if (active && b.jb == null) PutInWorld(b);
            else if (!active && b.jb != null) TakeOutOfWorld(b);
        }
        bodySwitchQueue.Clear();

        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b.jb != null && b.shapesDirty) BuildBodyShapes(b);
        }
        structural = false;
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
        var rb = Collider.FindRigidbody(e.tf);
        BodyEntry? target = rb?.entryField;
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
        var jb = w.CreateRigidBody();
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
            if (b.jb != null && world != null) world.Remove(b.jb);
            b.jb = null;
        }
        else
        {
            b.members.Remove(e);
            if (e.collider is WheelCollider) b.wheelCount--;
            b.shapesDirty = true;
            structural = true;
        }
        e.body = null;
    }

    void ReleaseShapes(ColliderEntry e)
    {
        if (e.shapes.Count == 0) return;
        var jb = e.body?.jb;
        for (int i = 0; i < e.shapes.Count; i++)
        {
            shapeOwners.Remove(e.shapes[i].ShapeId);
            if (jb != null && e.shapes[i].RigidBody == jb) jb.RemoveShape(e.shapes[i], MassInertiaUpdateMode.Preserve);
        }
        e.shapes.Clear();
    }

    void RemoveColliderEntry(ColliderEntry e)
    {
        Detach(e);
        RemoveFromPoll(e);
        wheels.Remove(e);
        if (e.collider is MeshCollider) meshColliders--;
        e.live = false;
    }

    void RemoveBodyEntry(BodyEntry b)
    {
        TakeOutOfWorld(b);
        bodies.Remove(b);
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
        for (int i = 0; i < joints.Count; i++)
            if (joints[i].own == b || joints[i].other == b) DropHinge(joints[i]);
        for (int i = 0; i < b.members.Count; i++)
        {
            var m = b.members[i];
            for (int k = 0; k < m.shapes.Count; k++) shapeOwners.Remove(m.shapes[k].ShapeId);
            m.shapes.Clear();
            m.live = false;
        }
        world?.Remove(b.jb);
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

    // ---- shapes ----

    void BuildHolderShapes(ColliderEntry e)
    {
        var b = e.body!;
        var jb = b.jb!;
        ReleaseShapes(e);
        e.trigger = e.collider.isTrigger;
        var t = e.tf;
        jb.Position = t.position.J();
        jb.Orientation = t.rotation.J();
        scratchShapes.Clear();
        e.collider.CreateShapes(new ShapeFrame(Vector3.Zero, Quaternion.Identity, t.lossyScale, false), e, scratchShapes);
        AddShapes(e, jb, scratchShapes);
        e.version = t.version;
        e.relScale = t.lossyScale;
        MarkMoved(e);
    }

    void AddShapes(ColliderEntry e, RigidBody jb, List<RigidBodyShape> shapes)
    {
        for (int i = 0; i < shapes.Count; i++)
        {
            var s = shapes[i];
            jb.AddShape(s, MassInertiaUpdateMode.Preserve);
            e.shapes.Add(s);
            shapeOwners[s.ShapeId] = e;
        }
        shapes.Clear();
    }

    /// <summary>Rebuilds a rigid body from its colliders: centre of mass, shapes around it, mass and inertia.</summary>
    void BuildBodyShapes(BodyEntry b)
    {
        var jb = b.jb!;
        var rb = b.rb!;
        b.shapesDirty = false;
        for (int i = 0; i < b.members.Count; i++) ReleaseShapes(b.members[i]);

        var bodyPos = b.tf.position;
        var bodyRot = b.tf.rotation;
        var inv = Quaternion.Inverse(bodyRot);
        // Shapes are placed from the transforms; a body showing a blended pose keeps its simulated one.
        bool keepPose = b.shown && b.tf.version == b.version;
        var (simPos, simRot) = keepPose ? PoseOf(b, jb) : (bodyPos, bodyRot);
        b.shown = keepPose;

        // Centre of mass from the solid colliders' volumes, unless the game set one.
        float volume = 0f;
        Vector3 weighted = Vector3.Zero;
        for (int i = 0; i < b.members.Count; i++)
        {
            var m = b.members[i];
            m.relPos = Vector3.Transform(m.tf.position - bodyPos, inv);
            m.relRot = Quaternion.Normalize(inv * m.tf.rotation);
            m.relScale = m.tf.lossyScale;
            m.version = m.tf.version;
            m.live = m.collider.IsLive;
            m.trigger = m.collider.isTrigger;
            if (!m.live || m.trigger || !m.collider.HasShapes) continue;
            float v = m.collider.MassVolume(m.relScale, out var local);
            if (v <= 0) continue;
            var frame = new ShapeFrame(m.relPos, m.relRot, m.relScale, true);
            volume += v;
            weighted += v * frame.Map(local);
        }
        Vector3 oldCom = b.com;
        b.com = rb.HasCustomCenterOfMass ? rb.CustomCenterOfMass : volume > 0 ? weighted / volume : Vector3.Zero;

        var inertia = JSymmetricMatrix.Zero;
        float shapeMass = 0f;
        for (int i = 0; i < b.members.Count; i++)
        {
            var m = b.members[i];
            if (!m.collider.HasShapes) continue;
            // Disabled solids leave the body (and its mass); disabled triggers stay, ignored, so switching them costs nothing.
            if (!m.live && !m.trigger) continue;
            scratchShapes.Clear();
            m.collider.CreateShapes(new ShapeFrame(m.relPos - b.com, m.relRot, m.relScale, true), m, scratchShapes);
            if (!m.trigger && m.collider is not MeshCollider)
            {
                for (int k = 0; k < scratchShapes.Count; k++)
                {
                    scratchShapes[k].CalculateMassInertia(out var I, out _, out float sm);
                    inertia = JSymmetricMatrix.Add(inertia, I);
                    shapeMass += sm;
                }
            }
            else if (m.collider is MeshCollider && !m.trigger && !rb.isKinematic)
                Debug.LogWarning($"Mesh collider '{m.go.name}' on moving body '{b.go.name}' adds no mass; use primitives on dynamic bodies");
            AddShapes(m, jb, scratchShapes);
        }

        float mass = rb.mass;
        if (shapeMass > 1e-9f) inertia = JSymmetricMatrix.Multiply(inertia, mass / shapeMass);
        else inertia = JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, mass * 0.4f);
        try { jb.SetMassInertia(inertia, mass); }
        catch (ArgumentException) { jb.SetMassInertia(JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, mass * 0.4f), mass); }

        jb.Position = (simPos + Vector3.Transform(b.com, simRot)).J();
        jb.Orientation = simRot.J();
        b.version = b.tf.version;
        if (Vector3.DistanceSquared(oldCom, b.com) > 1e-10f) MarkJointsOf(b);
    }

    // ---- poll: what moved on the game side since the last step ----

    /// <summary>Takes up a collider's move (or re-parenting) since the last look; true when its transform changed.</summary>
    bool PollMove(ColliderEntry e)
    {
        int version = e.tf.version;
        if (version == e.version || e.destroyed) return false;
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
            if (Vector3.DistanceSquared(t.lossyScale, e.relScale) > 1e-10f) { BuildHolderShapes(e); return true; }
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
        for (int i = hot.Count - 1; i >= 0; i--)
        {
            var e = hot[i];
            if (PollMove(e)) e.quiet = 0;
            else if (e.body?.rb == null && ++e.quiet > QuietSteps) Demote(e);
        }
        int n = cold.Count;
        if (n > 0)
        {
            int slice = everything ? n : (n + ColdSlices - 1) / ColdSlices;
            if (coldCursor >= n) coldCursor = 0;
            for (int k = 0; k < slice; k++)
            {
                var e = cold[(coldCursor + k) % n];
                if (PollMove(e)) promotions.Add(e);
            }
            coldCursor = (coldCursor + slice) % n;
            for (int k = 0; k < promotions.Count; k++) Promote(promotions[k]);
            promotions.Clear();
        }
        if (structural) Flush();

        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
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

    // ---- around the step ----

    void PreStep(float dt)
    {
        var w = world!;
        if (dt != lastDt)
        {
            lastDt = dt;
            for (int i = 0; i < bodies.Count; i++)
                if (bodies[i].jb is { } jb) jb.Damping = Damping(bodies[i].rb!.drag, bodies[i].rb!.angularDrag);
        }
        var g = Physics.gravity.J();
        if (w.Gravity != g) w.Gravity = g;

        for (int i = 0; i < joints.Count; i++)
            if (joints[i].dirty) BuildHinge(joints[i]);

        // Wheel forces go in as forces, integrated in the step together with gravity, so a parked vehicle reads zero velocity.
        for (int i = 0; i < wheels.Count; i++)
        {
            var e = wheels[i];
            if (!e.live || e.body?.jb == null) continue;
            ((WheelCollider)e.collider).Simulate(this, e, e.body, dt);
        }

        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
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
        writeOrder.Clear();
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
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
            b.posesStep = stepIndex;
            if ((jb.MotionType == MotionType.Dynamic && jb.IsActive) || b.written)
            {
                b.depth = Depth(b.tf);
                writeOrder.Add(b);
            }
        }
        SortByDepth(writeOrder);
        for (int i = 0; i < writeOrder.Count; i++)
        {
            var b = writeOrder[i];
            var (pos, rot) = PoseOf(b, b.jb!);
            b.tf.SetWorldPoseFromPhysics(pos, rot);
        }
        for (int i = 0; i < writeOrder.Count; i++)
        {
            var b = writeOrder[i];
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

    // ---- hinges ----

    void MarkJointsOf(BodyEntry b)
    {
        for (int i = 0; i < joints.Count; i++)
        {
            var j = joints[i];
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
        if (own?.jb == null || (j.connectedBody != null && other?.jb == null)) return;
        if (own == other)
        {
            Debug.LogError($"Hinge joint on '{j.name}' is connected to its own body");
            e.dirty = false;
            return;
        }
        var w = world!;
        var center = j.transform.TransformPoint(j.anchor);
        var axis = j.transform.TransformDirection(j.axis);
        if (axis.LengthSquared() < 1e-12f) axis = Vector3.UnitX;
        axis = Vector3.Normalize(axis);
        var limit = j.useLimits ? AngularLimit.FromDegree(MathF.Min(j.limits.min, j.limits.max), MathF.Max(j.limits.min, j.limits.max)) : AngularLimit.Full;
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
            ignoredBodyPairs[e.ignoredPair] = ignoredBodyPairs.GetValueOrDefault(e.ignoredPair) + 1;
        }
    }

    void DropHinge(JointEntry e)
    {
        if (e.hinge != null)
        {
            if (e.hinge.Body1.IsValid && e.hinge.Body2.IsValid) e.hinge.Remove();
            e.hinge = null;
        }
        if (e.ignoredPair != 0)
        {
            if (ignoredBodyPairs.TryGetValue(e.ignoredPair, out int n) && n > 1) ignoredBodyPairs[e.ignoredPair] = n - 1;
            else ignoredBodyPairs.Remove(e.ignoredPair);
            e.ignoredPair = 0;
        }
        e.own = e.other = null;
        e.dirty = true;
    }

    internal float HingeAngle(HingeJoint j) => j.entryField?.hinge is { } h ? h.HingeAngle.Angle.Degree : 0f;

    // ---- helpers ----

    internal const float DefaultFriction = 0.6f;
    const float HingeBias = 0.5f;

    static ulong PairKey(ulong a, ulong b) => a < b ? (a << 32) ^ b : (b << 32) ^ a;

    /// <summary>Per-second drag to the library's per-step damping fraction, for the current fixed step.</summary>
    internal static (float, float) Damping(float drag, float angularDrag)
    {
        float dt = Time.fixedDeltaTime;
        float l = drag * dt, a = angularDrag * dt;
        return (l / (1f + l), a / (1f + a));
    }

    internal static MotionAxes Motion(RigidbodyConstraints c)
    {
        var m = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
        return m;
    }

    void OnBeginContact(Arbiter arbiter)
    {
        ref var cd = ref arbiter.Handle.Data;
        if (!shapeOwners.TryGetValue(cd.Key.Key1, out var a) || !shapeOwners.TryGetValue(cd.Key.Key2, out var b)) return;
        var ma = a.collider.sharedMaterial;
        var mb = b.collider.sharedMaterial;
        if (ma == null && mb == null) return;
        float fa = ma?.dynamicFriction ?? DefaultFriction, fb = mb?.dynamicFriction ?? DefaultFriction;
        float ba = ma?.bounciness ?? 0f, bb = mb?.bounciness ?? 0f;
        var fca = ma?.frictionCombine ?? PhysicsMaterialCombine.Average;
        var fcb = mb?.frictionCombine ?? PhysicsMaterialCombine.Average;
        var bca = ma?.bounceCombine ?? PhysicsMaterialCombine.Average;
        var bcb = mb?.bounceCombine ?? PhysicsMaterialCombine.Average;
        cd.Friction = MathF.Max(0f, PhysicsMaterial.Combine(fa, fb, fca, fcb));
        cd.Restitution = Math.Clamp(PhysicsMaterial.Combine(ba, bb, bca, bcb), 0f, 1f);
    }
}
