/*
 * Turns what the physics library finds in a step into trigger and collision callbacks. Filter runs
 * inside the step and records trigger overlaps through SeeTrigger; after the step CollectContacts
 * carries resting trigger pairs over and reads the solid contacts, and Dispatch then splits both
 * pair sets into exits, enters and stays and sends them. The link between these stages is
 * Pair.seen, compared with run.stepIndex, so the index must stay the same from the filter to the
 * end of Dispatch. Pairs come from and go back to run.pairPool.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Furrow.Engine;

// Contacts: the broad-phase filter sees every overlapping shape pair in the step. Trigger pairs are tested
// for overlap there and never pushed; solid pairs are read from the contact list after the step. Both are
// kept per collider pair, and enter, stay and exit go to the behaviours of both sides after the step.
internal sealed partial class PhysicsWorld : IBroadPhaseFilter
{
    /// <summary>
    /// Stays in its pair set from the first touch until its exit is sent or Drop removes it, then
    /// returns to the pool. Side a is the collider with the lower id, because NewPair swaps the two
    /// if needed.
    /// </summary>
    sealed class Pair
    {
        public ulong key;
        public ColliderEntry a = null!, b = null!;
        public Collider ca = null!, cb = null!;
        /// <summary>Rigid-body objects of each side (when not the collider's own), kept for exits after removal.</summary>
        public GameObject? bodyA, bodyB;
        /// <summary>
        /// Step index at which the pair was last found touching; when it lags behind run.stepIndex,
        /// Split treats the pair as ended.
        /// </summary>
        public int seen;
        /// <summary>
        /// fresh holds until the enter has been sent. carried marks a trigger pair kept alive by
        /// CollectContacts without a report from the filter, which also holds back its stays.
        /// </summary>
        public bool fresh, carried;
        /// <summary>
        /// Made on the first collision callback and refilled for each later one, so a behaviour
        /// that keeps the object will see its contents change.
        /// </summary>
        public Collision? forA, forB;
        // Solid contact of this step, with normals pointing towards a.
        public readonly Vector3[] points = new Vector3[Collision.MaxContacts];
        public readonly Vector3[] normals = new Vector3[Collision.MaxContacts];
        public readonly float[] separations = new float[Collision.MaxContacts];
        /// <summary>
        /// Number of filled slots in the three arrays; slots from here on hold leftovers of earlier
        /// steps or of an earlier use of the pooled pair.
        /// </summary>
        public int count;
        public float impulse;
    }

    /// <summary>
    /// Guards the trigger set, its new list and the pool inside SeeTrigger, since the library can
    /// run the filter on several worker threads. CollectContacts and Dispatch take no lock and so
    /// must stay outside the step.
    /// </summary>
    readonly object filterGate = new();

    /// <summary>
    /// Puts the lower id in the high half, so argument order does not matter: ids 7 and 3 give
    /// 0x0000000300000007 either way. The uint casts stop sign extension from spilling into the
    /// other half.
    /// </summary>
    static ulong ColliderKey(ColliderEntry a, ColliderEntry b)
        => a.id < b.id ? ((ulong)(uint)a.id << 32) | (uint)b.id : ((ulong)(uint)b.id << 32) | (uint)a.id;

    /// <summary>Called by the library in the step for each pair of overlapping boxes; false means no contact.</summary>
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not IOwnedShape oa || proxyB is not IOwnedShape ob) return false;
        var a = oa.Owner;
        var b = ob.Owner;
        if (!a.live || !b.live) return false;
        var ba = a.body;
        var bb = b.body;
        // Colliders attached to the same body do not touch each other, so a body built from
        // several shapes does not push itself apart.
        if (ba == null || bb == null || ba == bb) return false;
        // A body entry without a rigid body is a static holder. Two of them are rejected before
        // the trigger test, so a static trigger does not report static colliders.
        bool staticA = ba.rb == null, staticB = bb.rb == null;
        if (staticA && staticB) return false;
        if (!Physics.LayersCollide(a.go.layer, b.go.layer)) return false;
        var sa = (RigidBodyShape)proxyA;
        var sb = (RigidBodyShape)proxyB;
        if (a.trigger || b.trigger)
        {
            var ra = sa.RigidBody;
            var rb = sb.RigidBody;
            // Only the bounding boxes are known to overlap here, so the exact shapes are tested
            // before the pair counts as inside.
            if (NarrowPhase.Overlap(sa, sb, ra.Orientation, rb.Orientation, ra.Position, rb.Position)) SeeTrigger(a, b);
            return false;
        }
        // Hinges register only pairs of two rigid bodies, so a static side can skip the lookup.
        if (!staticA && !staticB && run.ignoredBodyPairs.Count > 0
            && run.ignoredBodyPairs.ContainsKey(PairKey(sa.RigidBody.RigidBodyId, sb.RigidBody.RigidBodyId))) return false;
        if (run.ignoredColliderPairs.Count > 0 && run.ignoredColliderPairs.Contains(ColliderKey(a, b))) return false;
        return true;
    }

    void SeeTrigger(ColliderEntry a, ColliderEntry b)
    {
        ulong key = ColliderKey(a, b);
        lock (filterGate)
        {
            // A pair of colliders with several shapes can arrive many times in a step; only the
            // first sighting creates a pair, the rest just renew the stamp.
            if (run.triggerPairs.TryGetValue(key, out var p)) { p.seen = run.stepIndex; return; }
            p = NewPair(key, a, b);
            p.seen = run.stepIndex;
            run.triggerPairs.Add(key, p);
            run.newTriggers.Add(p);
        }
    }

    Pair NewPair(ulong key, ColliderEntry a, ColliderEntry b)
    {
        if (a.id > b.id) (a, b) = (b, a);
        // A pooled pair still carries its old seen value, which the caller has to stamp.
        var p = run.pairPool.Count > 0 ? run.pairPool.Pop() : new Pair();
        p.key = key;
        p.a = a; p.b = b;
        p.ca = a.collider; p.cb = b.collider;
        p.bodyA = a.BodyObject; p.bodyB = b.BodyObject;
        p.fresh = true;
        p.carried = false;
        p.count = 0;
        p.impulse = 0;
        return p;
    }

    internal void SetIgnoreCollision(Collider c1, Collider c2, bool ignore)
    {
        if (c1.entryField is not { } a || c2.entryField is not { } b || a == b) return;
        if (ignore) run.ignoredColliderPairs.Add(ColliderKey(a, b));
        else run.ignoredColliderPairs.Remove(ColliderKey(a, b));
    }

    internal bool GetIgnoreCollision(Collider c1, Collider c2)
        => c1.entryField is { } a && c2.entryField is { } b && run.ignoredColliderPairs.Contains(ColliderKey(a, b));

    /// <summary>
    /// False for static holders and for bodies out of the world, as well as for sleeping ones.
    /// </summary>
    static bool Awake(BodyEntry? b) => b?.rb != null && b.jb != null && b.jb.IsActive;

    void CollectContacts()
    {
        // A pair whose bodies all fell asleep leaves the broad phase; it is still inside.
        foreach (var (_, p) in run.triggerPairs)
        {
            if (p.seen == run.stepIndex) { p.carried = false; continue; }
            // Leaves the old stamp in place, so Split turns the pair into an exit.
            if (!p.a.live || !p.b.live || p.a.destroyed || p.b.destroyed) continue;
            // With a body awake the filter would have reported the overlap, so its silence means
            // the two have parted.
            if (Awake(p.a.body) || Awake(p.b.body)) continue;
            // Sleeping colliders that were moved or switched may no longer overlap, so only these
            // are tested again.
            if ((p.a.moved || p.b.moved) && !Overlaps(p.a, p.b)) continue;
            p.seen = run.stepIndex;
            p.carried = true;
        }

        var w = run.world!;
        var contacts = w.RawData.Contacts;
        int substeps = w.SubstepCount;
        for (int i = 0; i < contacts.Length; i++)
        {
            ref var cd = ref contacts[i];
            // Low bits: points valid now; high bits: points the solver used in this step. A sliding body's points
            // break and re-form within the step, so either counts as touching.
            uint used = (cd.UsageMask | (cd.UsageMask >> 4)) & 0xFu;
            // A mask of 0x20 gives (0x20 | 0x02) & 0xF = 0x2, so a point set only in the high bits
            // still counts.
            if (used == 0) continue;
            if (!run.shapeOwners.TryGetValue(cd.Key.Key1, out var e1) || !run.shapeOwners.TryGetValue(cd.Key.Key2, out var e2)) continue;
            // Triggers get their pairs from the filter alone. The null checks also cover the body
            // handles used below.
            if (e1.trigger || e2.trigger || e1.body?.jb == null || e2.body?.jb == null) continue;
            ulong key = ColliderKey(e1, e2);
            if (!run.collisionPairs.TryGetValue(key, out var p))
            {
                p = NewPair(key, e1, e2);
                run.collisionPairs.Add(key, p);
                run.newCollisions.Add(p);
            }
            // One collider pair can own several contact entries, one per pair of shapes. The first
            // entry in a step resets the totals and the later ones add to them.
            if (p.seen != run.stepIndex)
            {
                p.seen = run.stepIndex;
                p.count = 0;
                p.impulse = 0;
                p.bodyA = p.a.BodyObject ?? p.bodyA;
                p.bodyB = p.b.BodyObject ?? p.bodyB;
            }
            var jbA = p.a.body!.jb!;
            var jbB = p.b.body!.jb!;
            // The library's body order is unrelated to collider ids, so it is matched to side a
            // before offsets and normals are read.
            bool aIsBody1 = cd.Body1.Equals(jbA.Handle);
            var body1 = aIsBody1 ? jbA : jbB;
            var body2 = aIsBody1 ? jbB : jbA;
            AddContact(p, ref cd.Contact0, used & ContactData.MaskContact0, body1, body2, aIsBody1, substeps);
            AddContact(p, ref cd.Contact1, used & ContactData.MaskContact1, body1, body2, aIsBody1, substeps);
            AddContact(p, ref cd.Contact2, used & ContactData.MaskContact2, body1, body2, aIsBody1, substeps);
            AddContact(p, ref cd.Contact3, used & ContactData.MaskContact3, body1, body2, aIsBody1, substeps);
        }
    }

    static void AddContact(Pair p, ref ContactData.Contact c, uint valid, RigidBody body1, RigidBody body2, bool aIsBody1, int substeps)
    {
        if (valid == 0) return;
        // The stored impulse is scaled to the whole step: 2.5 with 4 substeps adds 10. It is added
        // before the cap below, so points without a slot still count in the total.
        p.impulse += c.Impulse * substeps;
        if (p.count >= Collision.MaxContacts) return;
        var p1 = body1.Position + c.RelativePosition1;
        var p2 = body2.Position + c.RelativePosition2;
        var n = c.Normal;
        // The library's normal points from body 1 to body 2; ours points towards side a.
        var toA = aIsBody1 ? -n.N() : n.N();
        p.points[p.count] = ((p1 + p2) * 0.5f).N();
        p.normals[p.count] = toA;
        // Negative when the bodies overlap: with the normal along +x, p1 at x = 1.02 and p2 at x =
        // 1.00 give -0.02.
        p.separations[p.count] = JVector.Dot(p2 - p1, n);
        p.count++;
    }

    /// <summary>
    /// Repeats the filter's exact test for pairs it did not report, with a cheap box check first.
    /// One touching pair of shapes is enough.
    /// </summary>
    bool Overlaps(ColliderEntry a, ColliderEntry b)
    {
        for (int i = 0; i < a.shapes.Count; i++)
        {
            var sa = a.shapes[i];
            var ra = sa.RigidBody;
            if (ra == null) continue;
            for (int k = 0; k < b.shapes.Count; k++)
            {
                var sb = b.shapes[k];
                var rb = sb.RigidBody;
                if (rb == null || JBoundingBox.Disjoint(sa.WorldBoundingBox, sb.WorldBoundingBox)) continue;
                if (NarrowPhase.Overlap(sa, sb, ra.Orientation, rb.Orientation, ra.Position, rb.Position)) return true;
            }
        }
        return false;
    }

    // ---- dispatch ----

    void Dispatch()
    {
        Split(run.triggerPairs, run.newTriggers);
        // Split has already taken these out of the set, so each can go back to the pool once its
        // exit is sent.
        for (int i = 0; i < run.exits.Count; i++) { SendTrigger(run.exits[i], PhysicsHooks.TriggerExit); run.pairPool.Push(run.exits[i]); }
        for (int i = 0; i < run.enters.Count; i++)
        {
            var p = run.enters[i];
            // An earlier callback may have switched a collider off. The pair is then dropped
            // without an enter, and so without an exit.
            if (!Both(p)) { Drop(run.triggerPairs, p); continue; }
            SendTrigger(p, PhysicsHooks.TriggerEnter);
            // Switched off by its own enter: the pair ends here, with nothing more for it.
            if (!Both(p)) Drop(run.triggerPairs, p);
            else p.fresh = false;
        }
        for (int i = 0; i < run.stays.Count; i++)
            if (Both(run.stays[i])) SendTrigger(run.stays[i], PhysicsHooks.TriggerStay);

        // Reuses the same three lists, so trigger dispatch must be finished. Splitting only now
        // also lets solid pairs end when a trigger callback switched a collider off.
        Split(run.collisionPairs, run.newCollisions);
        for (int i = 0; i < run.exits.Count; i++) { SendCollision(run.exits[i], PhysicsHooks.CollisionExit); run.pairPool.Push(run.exits[i]); }
        for (int i = 0; i < run.enters.Count; i++)
        {
            var p = run.enters[i];
            if (!Both(p)) { Drop(run.collisionPairs, p); continue; }
            SendCollision(p, PhysicsHooks.CollisionEnter);
            if (!Both(p)) Drop(run.collisionPairs, p);
            else p.fresh = false;
        }
        for (int i = 0; i < run.stays.Count; i++)
            if (Both(run.stays[i])) SendCollision(run.stays[i], PhysicsHooks.CollisionStay);
        run.exits.Clear(); run.enters.Clear(); run.stays.Clear();
    }

    static bool Both(Pair p) => p.ca.IsLive && p.cb.IsLive;

    void Drop(Dictionary<ulong, Pair> set, Pair p)
    {
        // Pools the pair only if it was still in the set, so it cannot enter the pool twice.
        if (set.Remove(p.key)) run.pairPool.Push(p);
    }

    /// <summary>Sorts a pair set into this step's exits (removed from the set), enters and stays.</summary>
    void Split(Dictionary<ulong, Pair> set, List<Pair> fresh)
    {
        run.exits.Clear(); run.enters.Clear(); run.stays.Clear();
        // A fresh pair whose collider is already off is not made an exit here; it goes to the
        // enters, where Dispatch drops it silently.
        foreach (var (_, p) in set)
        {
            // A collider switched off since the filter ran (by a callback of this step, say) ends its pairs now.
            if (p.seen != run.stepIndex || (!p.fresh && !Both(p))) run.exits.Add(p);
            // No stays for pairs at rest (both asleep or static), as with common engines.
            else if (!p.fresh && !p.carried && (Awake(p.a.body) || Awake(p.b.body))) run.stays.Add(p);
        }
        for (int i = 0; i < run.exits.Count; i++) set.Remove(run.exits[i].key);
        for (int i = 0; i < fresh.Count; i++)
            if (fresh[i].seen == run.stepIndex && fresh[i].fresh) run.enters.Add(fresh[i]);
        fresh.Clear();
        // The library reports new pairs in an order that differs from run to run; collider ids do not.
        if (run.enters.Count > 1) run.enters.Sort(ByKey);
    }

    /// <summary>
    /// Orders by the lower collider id, then by the higher one.
    /// </summary>
    static readonly Comparison<Pair> ByKey = static (x, y) => x.key.CompareTo(y.key);

    void SendTrigger(Pair p, PhysicsHooks kind)
    {
        Send(p.a.go, ref p.a.receivers, kind, p.cb, null);
        if (p.bodyA != null) SendBody(p.a, p.bodyA, kind, p.cb, null);
        Send(p.b.go, ref p.b.receivers, kind, p.ca, null);
        if (p.bodyB != null) SendBody(p.b, p.bodyB, kind, p.ca, null);
    }

    void SendCollision(Pair p, PhysicsHooks kind)
    {
        bool enter = kind == PhysicsHooks.CollisionEnter;
        var forA = Fill(p.forA ??= new Collision(), p, true, enter);
        Send(p.a.go, ref p.a.receivers, kind, null, forA);
        if (p.bodyA != null) SendBody(p.a, p.bodyA, kind, null, forA);
        var forB = Fill(p.forB ??= new Collision(), p, false, enter);
        Send(p.b.go, ref p.b.receivers, kind, null, forB);
        if (p.bodyB != null) SendBody(p.b, p.bodyB, kind, null, forB);
    }

    void SendBody(ColliderEntry side, GameObject bodyObject, PhysicsHooks kind, Collider? other, Collision? collision)
    {
        // The body's cache fits only while the collider still belongs to that object. After a
        // removal or re-parenting a throwaway cache is used, so the new body's cache is not filled
        // for the wrong object.
        if (side.body is { } b && b.go == bodyObject) Send(bodyObject, ref b.receivers, kind, other, collision);
        else
        {
            var scratch = default(ReceiverCache);
            Send(bodyObject, ref scratch, kind, other, collision);
        }
    }

    Collision Fill(Collision c, Pair p, bool forA, bool enter)
    {
        var self = forA ? p.a : p.b;
        var other = forA ? p.b : p.a;
        c.collider = other.collider;
        c.rigidbody = other.body?.rb;
        c.count = p.count;
        // Normals are stored pointing towards a, so side b gets them reversed.
        float sign = forA ? 1f : -1f;
        Vector3 normalSum = Vector3.Zero;
        for (int i = 0; i < p.count; i++)
        {
            var n = p.normals[i] * sign;
            normalSum += n;
            c.points[i] = new ContactPoint(p.points[i], n, p.separations[i], self.collider, other.collider);
        }
        // Opposing normals can cancel out, as when squeezed from both sides; the direction is then
        // zero instead of NaN, and the reported impulse is zero too.
        var dir = normalSum.LengthSquared() > 1e-12f ? Vector3.Normalize(normalSum) : Vector3.Zero;
        c.impulse = dir * p.impulse;
        c.relativeVelocity = VelocityOf(self.body, enter) - VelocityOf(other.body, enter);
        return c;
    }

    static Vector3 VelocityOf(BodyEntry? b, bool beforeStep)
    {
        if (b?.rb == null || b.jb == null) return Vector3.Zero;
        // By the time an enter is sent the solver has already changed the velocity, so the one
        // saved before the step shows how fast the bodies met.
        return beforeStep ? b.preVelocity : b.jb.Velocity.N();
    }

    static void Send(GameObject go, ref ReceiverCache cache, PhysicsHooks kind, Collider? other, Collision? collision)
    {
        if (go.IsDestroyed || !go.activeInHierarchyField) return;
        if ((cache.Get(go) & kind) == 0) return;
        var list = go.components;
        // Components added by a callback do not get this event, as the count is taken first; the
        // second bound in the loop covers components being removed.
        int n = list.Count;
        for (int i = 0; i < n && i < list.Count; i++)
        {
            // Like common engines, contacts reach disabled behaviours too, so they can switch themselves on.
            if (list[i] is not Behaviour b || b.IsDestroyed || b.stage == LifecycleStage.Created || b.stage == LifecycleStage.Destroyed) continue;
            try
            {
                switch (kind)
                {
                    case PhysicsHooks.TriggerEnter: b.CallOnTriggerEnter(other!); break;
                    case PhysicsHooks.TriggerStay: b.CallOnTriggerStay(other!); break;
                    case PhysicsHooks.TriggerExit: b.CallOnTriggerExit(other!); break;
                    case PhysicsHooks.CollisionEnter: b.CallOnCollisionEnter(collision!); break;
                    case PhysicsHooks.CollisionStay: b.CallOnCollisionStay(collision!); break;
                    case PhysicsHooks.CollisionExit: b.CallOnCollisionExit(collision!); break;
                }
            }
            catch (Exception e)
            {
                // Reporting instead of rethrowing lets the remaining behaviours still get the
                // event.
                Guard.Report(b, HookName(kind), e);
            }
            if (go.IsDestroyed || !go.activeInHierarchyField) return;
        }
    }

    static string HookName(PhysicsHooks kind) => kind switch
    {
        PhysicsHooks.TriggerEnter => "OnTriggerEnter",
        PhysicsHooks.TriggerStay => "OnTriggerStay",
        PhysicsHooks.TriggerExit => "OnTriggerExit",
        PhysicsHooks.CollisionEnter => "OnCollisionEnter",
        PhysicsHooks.CollisionStay => "OnCollisionStay",
        _ => "OnCollisionExit",
    };

    void MarkMoved(ColliderEntry e)
    {
        // The flag keeps a collider from being listed twice.
        if (e.moved) return;
        e.moved = true;
        run.movedList.Add(e);
    }

    void ClearMoved()
    {
        // The flags must last until CollectContacts has read them, or sleeping trigger pairs would
        // miss their overlap test.
        for (int i = 0; i < run.movedList.Count; i++) run.movedList[i].moved = false;
        run.movedList.Clear();
    }
}
