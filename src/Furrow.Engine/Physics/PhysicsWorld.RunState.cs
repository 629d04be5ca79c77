using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Furrow.Engine;

internal sealed partial class PhysicsWorld
{
    /// <summary>
    /// Everything one run of the physics changes. A reset replaces the whole object, so state added here can never
    /// outlive a run; within a run the lists are cleared and reused, so steps allocate nothing.
    /// </summary>
    sealed class RunState
    {
        public const int SpareHolderRoom = 4096;

        public World? world;
        public int nextId = 1;
        public int stepIndex;
        public float lastDt = -1f;
        public bool structural;
        /// <summary>Inside the library's step or the contact callbacks: structure must not change now.</summary>
        public bool locked;

        // Colliders are polled for moves: recently changed ones (and all parts of rigid bodies) every step, static
        // ones that have been still for a while a slice per step, so a field of a thousand chunks costs little.
        public readonly List<ColliderEntry> hot = new(128);
        public readonly List<ColliderEntry> cold = new(1024);
        public readonly List<ColliderEntry> promotions = new(16);
        public int coldCursor;
        public readonly List<BodyEntry> bodies = new(32);
        public readonly List<BodyEntry> writeOrder = new(32);
        /// <summary>
        /// Static bodies whose collider went away (a chunk worked off the field), kept shapeless for the next static
        /// collider: taking them out of the library's world would grow its pools a step at a time all level long.
        /// </summary>
        public readonly Stack<RigidBody> spareHolders = new(SpareHolderRoom);
        public readonly List<JointEntry> joints = new(16);
        public readonly List<ColliderEntry> wheels = new(16);
        public int meshColliders;

        // Changes waiting for the next flush, with room for a busy step's worth from the start: mid-level, chunks
        // switched off or removed by the tools would otherwise grow these the first time.
        public readonly List<ColliderEntry> attachQueue = new(64);
        public readonly List<ColliderEntry> switchQueue = new(64);
        public readonly List<BodyEntry> bodySwitchQueue = new(16);
        public readonly List<ColliderEntry> shapeQueue = new(64);
        public readonly List<ColliderEntry> removedColliders = new(64);
        public readonly List<BodyEntry> newBodies = new(16);
        public readonly List<BodyEntry> removedBodies = new(16);
        public readonly List<Collider> scratchColliders = new(16);
        public readonly List<RigidBodyShape> scratchShapes = new(16);

        /// <summary>Shape id to owner, for contacts (the library reports shape ids).</summary>
        public readonly Dictionary<ulong, ColliderEntry> shapeOwners = new(1024);
        /// <summary>Body pairs that never collide (joined by a hinge), with a count per hinge.</summary>
        public readonly Dictionary<ulong, int> ignoredBodyPairs = new();

        // Contacts.
        public readonly Dictionary<ulong, Pair> triggerPairs = new(256);
        public readonly Dictionary<ulong, Pair> collisionPairs = new(64);
        public readonly List<Pair> newTriggers = new(64), newCollisions = new(16);
        public readonly List<Pair> exits = new(64), enters = new(64), stays = new(256);
        public readonly Stack<Pair> pairPool = NewPairPool();
        public readonly HashSet<ulong> ignoredColliderPairs = new();
        public readonly List<ColliderEntry> movedList = new(32);

        // Interpolation.
        public readonly List<BodyEntry> frameOrder = new(32);
        public bool anyShown;

        // The query being run, read by the filter delegates, and its scratch lists.
        public int queryMask;
        public bool queryTriggers;
        public BodyEntry? queryIgnore;
        public readonly List<IDynamicTreeProxy> candidates = new(64);
        public readonly List<RaycastHit> hitList = new(16);
        public readonly List<Collider> colliderList = new(16);

        /// <summary>
        /// Pairs made ahead, enough for a vehicle sweeping through a field's chunk triggers: a pool that only grew
        /// in play would allocate now and then for minutes, until it had met the busiest moment of the level.
        /// </summary>
        static Stack<Pair> NewPairPool()
        {
            const int Ready = 128;
            var pool = new Stack<Pair>(Ready * 2);
            // With their collision reports made too: a pair's first touch in play fills them instead of allocating.
            for (int i = 0; i < Ready; i++) pool.Push(new Pair { forA = new Collision(), forB = new Collision() });
            return pool;
        }
    }
}
