using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Furrow.Engine;

/// <summary>
/// The engine's physics system: one physics world per runtime, stepped in every fixed step after FixedUpdate.
/// Components register as they are added and report switches (enabled, active) as they happen; bodies and shapes
/// are created, changed and removed only between steps (at the start of a fixed step or before a query), never
/// inside the step or a contact callback. Moves of transforms are polled, as transforms report no moves.
/// </summary>
/// <remarks>
/// One partial file per phase: registration, flush, shapes, poll, step, hinges, contacts, interpolation and
/// queries. Everything a run changes lives in <see cref="RunState"/>, which a reset replaces whole.
/// </remarks>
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

    RunState run = new();
    readonly Action<Arbiter> onBeginContact;

    PhysicsWorld()
    {
        onBeginContact = OnBeginContact;
        InitQueries();
    }

    internal World? JitterWorld => run.world;
    internal int StepIndex => run.stepIndex;

    World EnsureWorld()
    {
        if (run.world != null) return run.world;
        var world = new World
        {
            SubstepCount = Physics.substepCount,
            Gravity = Physics.gravity.J(),
            BroadPhaseFilter = this,
        };
        world.SolverIterations = (Physics.solverIterations, world.SolverIterations.Item2);
        WarmPools(world);
        return run.world = world;
    }

    /// <summary>Contacts the library keeps ready from the start, beyond the busiest moment seen in a level.</summary>
    internal const int ReadyContacts = 512;
    /// <summary>Bodies the library keeps room for (islands, body data) before the scene adds its own.</summary>
    internal const int ReadyBodies = 64;
    /// <summary>Shapes whose tree entries are made and dropped once, several times what a level takes away.</summary>
    internal const int ReadyTreeEntries = 512;

    /// <summary>
    /// The library recycles contacts, body islands and the nodes of its box tree through pools that only grow:
    /// left alone they grow a step at a time during play, whenever contacts end or shapes leave at a new high.
    /// Making and dropping that many once, before anything real is in the world, gives the pools their room up front.
    /// </summary>
    static void WarmPools(World world)
    {
        var bodies = new RigidBody[ReadyBodies];
        for (int i = 0; i < bodies.Length; i++) bodies[i] = world.CreateRigidBody();
        var contacts = new Arbiter[ReadyContacts];
        // Ids from the top of the range, far from the ones shapes are given; they are all gone before any shape exists.
        for (int i = 0; i < contacts.Length; i++)
            world.GetOrCreateArbiter(ulong.MaxValue - (ulong)i, ulong.MaxValue - ReadyContacts - 1, bodies[0], bodies[1], out contacts[i]);
        for (int i = contacts.Length - 1; i >= 0; i--) world.Remove(contacts[i]);
        // Apart from each other, or the tree would record every pair of them as overlapping.
        var holder = bodies[0];
        holder.Position = new JVector(0f, -10000f, 0f);
        var shapes = new RigidBodyShape[ReadyTreeEntries];
        for (int i = 0; i < shapes.Length; i++)
        {
            shapes[i] = new TransformedShape(new SphereShape(0.5f), new JVector(4f * i, 0f, 0f));
            holder.AddShape(shapes[i], MassInertiaUpdateMode.Preserve);
        }
        // The tree also lists the entries that left their boxes in a step, a list that grows the first time a whole
        // chain of wagons crosses its boxes together. One step with the holder flung upwards moves every entry out
        // at once and gives that list its room; rebalancing is off for it, so the tree's own cursor is left as it was.
        var tree = world.DynamicTree;
        bool rebalances = tree.EnableAutomaticOptimization;
        tree.EnableAutomaticOptimization = false;
        // Islands that fall asleep in a step are queued on a stack that only grows, a few entries at a time, the
        // first time many settle at once (a level's loose objects coming to rest). The other bodies, made
        // sleepy, all settle in the step after the first, so that queue has room for all of them up front.
        for (int i = 1; i < bodies.Length; i++) bodies[i].DeactivationTime = TimeSpan.Zero;
        holder.Velocity = new JVector(0f, 1000f, 0f);
        world.Step(1f / 60f, false);
        holder.MotionType = MotionType.Static;
        for (int i = shapes.Length - 1; i >= 0; i--) holder.RemoveShape(shapes[i], MassInertiaUpdateMode.Preserve);
        world.Step(1f / 60f, false);
        tree.EnableAutomaticOptimization = rebalances;
        for (int i = bodies.Length - 1; i >= 0; i--) world.Remove(bodies[i]);
    }

    // ---- the fixed step ----

    public void FixedStep(float dt)
    {
        if (run.world == null && !run.structural) return;
        if (run.locked) return;
        try
        {
            Flush();
            if (run.world == null) return;
            run.stepIndex++;
            Poll();
            PreStep(dt);
            run.locked = true;
            run.world.Step(dt, Physics.multithreaded);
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
            run.locked = false;
        }
    }

    public void SceneUnloaded()
    {
        // The scene's objects are gone; drop their bodies now so nothing of them is hit before the next step.
        if (!run.locked) Flush();
    }

    /// <summary>No bodies, no contacts, default settings (an entry of <see cref="RunReset"/>).</summary>
    internal static void ResetRun()
    {
        if (instance != null)
        {
            instance.run.world?.Dispose();
            instance.run = new RunState();
        }
        Physics.ResetSettings();
    }

    // ---- helpers ----

    internal const float DefaultFriction = 0.6f;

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
        if (!run.shapeOwners.TryGetValue(cd.Key.Key1, out var a) || !run.shapeOwners.TryGetValue(cd.Key.Key2, out var b)) return;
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
