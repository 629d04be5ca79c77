/*
 * Finds what a ray, a swept sphere or a resting sphere meets among the colliders' shapes. A query
 * flushes queued changes, stores its filter settings in the run state, then asks the world's tree,
 * with Accept deciding which shapes count; RaycastCollider instead tests one collider's shapes
 * directly, with no mask or trigger filter. The multi-hit queries fill lists in the run state that
 * their wrappers copy out and clear, so one query must finish before another begins. A transform
 * moved by the game raises no flag for the flush, so the move may go unseen until the next poll or
 * SyncTransforms.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Furrow.Engine;

// Ray, sphere and overlap queries against the shapes as of the last flush. Queries run on the main thread;
// the query being run is kept in the run state, so the filter delegates are made once.
internal sealed partial class PhysicsWorld
{
    /// <summary>
    /// Null until InitQueries has run, which must come before the first cast.
    /// </summary>
    DynamicTree.RayCastFilterPre rayPre = null!;
    DynamicTree.RayCastFilterPost rayPost = null!;
    DynamicTree.SweepCastFilterPre sweepPre = null!;
    DynamicTree.SweepCastFilterPost sweepPost = null!;
    // Kept for the life of the system rather than the run: every new shape takes the next shape id, and ids
    // feed the library's pair order.
    readonly SphereShape probeSphere = new(0.5f);

    void InitQueries()
    {
        rayPre = Accept;
        // A zero normal has no direction, and normalising it later would put NaN into the hit.
        rayPost = static r => r.Normal.LengthSquared() > 0f;
        sweepPre = Accept;
        // Only surfaces met after the sphere has set off count; a result at distance zero is
        // dropped.
        sweepPost = static r => r.Lambda > 0f;
    }

    /// <summary>
    /// All three settings are overwritten each time, so an ignored body from an earlier query can't
    /// leak into this one.
    /// </summary>
    void SetQuery(int mask, QueryTriggerInteraction triggers, BodyEntry? ignore)
    {
        run.queryMask = mask;
        run.queryTriggers = triggers == QueryTriggerInteraction.Collide || (triggers == QueryTriggerInteraction.UseGlobal && Physics.queriesHitTriggers);
        run.queryIgnore = ignore;
    }

    bool Accept(IDynamicTreeProxy proxy)
    {
        if (proxy is not IOwnedShape o) return false;
        var e = o.Owner;
        // Being in the tree is not enough: a body's switched-off triggers keep their shapes there,
        // and this check hides them.
        if (e.destroyed || !e.collider.IsLive) return false;
        if (e.trigger && !run.queryTriggers) return false;
        int layer = e.go.layer;
        // C# takes a shift count modulo 32, so layer 32 would pass as layer 0 without the range
        // check; the cast turns negative layers into huge numbers that fail it too. Layer 3 tests
        // mask bit 8.
        if ((uint)layer >= 32u || (run.queryMask & (1 << layer)) == 0) return false;
        // Compares bodies, not colliders, so every collider belonging to the ignored body is
        // passed over.
        return run.queryIgnore == null || e.body != run.queryIgnore;
    }

    /// <summary>
    /// Scales the direction to length one in place, so the lambda of a cast is a distance in world
    /// units: (0, 0, 4) becomes (0, 0, 1). False means there is nothing to cast, and callers report
    /// no hit.
    /// </summary>
    bool Prepare(ref Vector3 direction, float maxDistance)
    {
        Flush();
        if (run.world == null) return false;
        float len = direction.Length();
        // Written as negated comparisons because any comparison with NaN is false, so a NaN length
        // is refused along with a zero one.
        if (!(len > 1e-12f) || !(maxDistance > 0f) || float.IsNaN(maxDistance)) return false;
        direction /= len;
        return true;
    }

    internal bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction triggers, out RaycastHit hit)
        => CastRay(origin, direction, maxDistance, mask, triggers, null, out hit);

    internal bool CastRay(Vector3 origin, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction triggers, BodyEntry? ignore, out RaycastHit hit)
        => CastRay(origin, direction, maxDistance, mask, triggers, ignore, out hit, out _);

    internal bool CastRay(Vector3 origin, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction triggers, BodyEntry? ignore, out RaycastHit hit, out ColliderEntry? owner)
    {
        hit = default;
        owner = null;
        if (!IsFinite(origin) || !Prepare(ref direction, maxDistance)) return false;
        SetQuery(mask, triggers, ignore);
        var tree = run.world!.DynamicTree;
        float max = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        if (!tree.RayCast(origin.J(), direction.J(), max, rayPre, rayPost, out var proxy, out var normal, out float lambda))
        {
            // A ray exactly along a mesh edge or through a vertex slips between triangles; try once a hair to the side.
            if (run.meshColliders == 0) return false;
            // Off both grid axes and the cell diagonals, which a one-axis nudge would land on again.
            var side1 = Vector3.Normalize(Vector3.Cross(direction, MathF.Abs(direction.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
            var side2 = Vector3.Cross(direction, side1);
            // The shift is across the ray, about 0.00107 long and some 20 degrees off side1.
            var side = side1 * 1e-3f + side2 * 3.7e-4f;
            if (!tree.RayCast((origin + side).J(), direction.J(), max, rayPre, rayPost, out proxy, out normal, out lambda)) return false;
        }
        owner = ((IOwnedShape)proxy!).Owner;
        // Measured from the caller's origin even when the shifted ray made the hit, so the point
        // stays on the ray that was asked for.
        hit = new RaycastHit { point = origin + direction * lambda, normal = Vector3.Normalize(normal.N()), distance = lambda, collider = owner.collider };
        return true;
    }

    internal bool RaycastCollider(Collider c, Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (!IsFinite(origin) || !Prepare(ref direction, maxDistance) || c.entryField is not { } e || !c.IsLive) return false;
        float best = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        bool found = false;
        for (int i = 0; i < e.shapes.Count; i++)
        {
            // Without a body the shape has no pose in the world to be tested at.
            if (e.shapes[i].RigidBody == null) continue;
            // The limit shrinks to each accepted hit, so the nearest shape wins whatever the
            // order; a hit exactly at the maximum distance does not count.
            if (e.shapes[i].RayCast(origin.J(), direction.J(), out var n, out float lambda) && lambda < best && n.LengthSquared() > 0)
            {
                best = lambda;
                hit = new RaycastHit { point = origin + direction * lambda, normal = Vector3.Normalize(n.N()), distance = lambda, collider = c };
                found = true;
            }
        }
        return found;
    }

    /// <summary>Every collider the ray meets (one hit each, nearest first) into <see cref="RunState.hitList"/>.</summary>
    int RaycastEvery(Vector3 origin, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction triggers)
    {
        run.hitList.Clear();
        if (!IsFinite(origin) || !Prepare(ref direction, maxDistance)) return 0;
        SetQuery(mask, triggers, null);
        run.candidates.Clear();
        var o = origin.J();
        var d = direction.J();
        // This tree query takes neither the filter delegates nor a maximum distance, so the loop
        // below applies Accept and the distance limit itself.
        run.world!.DynamicTree.Query(run.candidates, o, d);
        for (int i = 0; i < run.candidates.Count; i++)
        {
            var proxy = run.candidates[i];
            if (!Accept(proxy) || proxy is not RigidBodyShape shape || shape.RigidBody == null) continue;
            if (!shape.RayCast(o, d, out var n, out float lambda) || !(lambda < maxDistance) || n.LengthSquared() == 0f) continue;
            var c = ((IOwnedShape)proxy).Owner.collider;
            int existing = -1;
            // A collider can own several shapes. If they are hit at 4 and then 2.5, its single
            // entry is replaced by the nearer one.
            for (int k = 0; k < run.hitList.Count; k++) if (run.hitList[k].collider == c) { existing = k; break; }
            var h = new RaycastHit { point = origin + direction * lambda, normal = Vector3.Normalize(n.N()), distance = lambda, collider = c };
            if (existing < 0) run.hitList.Add(h);
            else if (lambda < run.hitList[existing].distance) run.hitList[existing] = h;
        }
        run.candidates.Clear();
        // Few hits: an insertion sort, which (unlike List.Sort with a comparison) allocates nothing.
        for (int i = 1; i < run.hitList.Count; i++)
        {
            var h = run.hitList[i];
            int k = i - 1;
            // Shifts only strictly farther hits, so equal distances keep the order they were found
            // in. 5, 2, 3 becomes 2, 5, 3 and then 2, 3, 5.
            while (k >= 0 && run.hitList[k].distance > h.distance) { run.hitList[k + 1] = run.hitList[k]; k--; }
            run.hitList[k + 1] = h;
        }
        return run.hitList.Count;
    }

    internal RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction triggers)
    {
        int n = RaycastEvery(origin, direction, maxDistance, mask, triggers);
        // The list is reused by the next query, so the caller gets its own copy.
        var result = n == 0 ? Array.Empty<RaycastHit>() : run.hitList.ToArray();
        run.hitList.Clear();
        return result;
    }

    internal int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance, int mask, QueryTriggerInteraction triggers)
    {
        // The hits are already sorted, so a short array receives the nearest: 7 hits into 4 slots
        // returns 4. Slots past the returned count keep their old contents.
        int n = Math.Min(RaycastEvery(origin, direction, maxDistance, mask, triggers), results.Length);
        for (int i = 0; i < n; i++) results[i] = run.hitList[i];
        run.hitList.Clear();
        return n;
    }

    internal bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction triggers, out RaycastHit hit)
    {
        hit = default;
        if (!IsFinite(origin) || !(radius > 0f) || !Prepare(ref direction, maxDistance)) return false;
        SetQuery(mask, triggers, null);
        float max = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        var o = origin.J();
        var d = direction.J();
        if (!run.world!.DynamicTree.SweepCastSphere(radius, o, d, max, sweepPre, sweepPost, out var proxy, out _, out var pointB, out var normal, out float lambda))
            return false;
        var owner = ((IOwnedShape)proxy!).Owner;
        // The library's normal points along the sweep into the surface; ours faces the caster.
        var n = normal.LengthSquared() > 0 ? -Vector3.Normalize(normal.N()) : -direction;
        // The distance is how far the sphere's centre travelled, not how far away the point is:
        // radius 0.5 sent straight at a wall 5 away gives 4.5.
        hit = new RaycastHit { point = pointB.N(), normal = n, distance = lambda, collider = owner.collider };
        return true;
    }

    /// <summary>Colliders overlapping a sphere, each once, into <see cref="RunState.colliderList"/>.</summary>
    int OverlapSphereInto(Vector3 center, float radius, int mask, QueryTriggerInteraction triggers)
    {
        run.colliderList.Clear();
        Flush();
        if (run.world == null || !IsFinite(center) || !(radius >= 0f)) return 0;
        SetQuery(mask, triggers, null);
        run.candidates.Clear();
        var c = center.J();
        var box = new JBoundingBox(c - new JVector(radius), c + new JVector(radius));
        run.world.DynamicTree.Query(run.candidates, box);
        // A zero radius is allowed and acts as a tiny probe. The sphere is shared, so its radius
        // must be set before each round of tests.
        probeSphere.Radius = MathF.Max(radius, 1e-4f);
        var identity = JQuaternion.Identity;
        for (int i = 0; i < run.candidates.Count; i++)
        {
            var proxy = run.candidates[i];
            if (!Accept(proxy) || proxy is not RigidBodyShape shape || shape.RigidBody is not { } body) continue;
            var col = ((IOwnedShape)proxy).Owner.collider;
            // Checked before the overlap test, so further shapes of a collider already found cost
            // no narrow-phase work.
            if (run.colliderList.Contains(col)) continue;
            if (NarrowPhase.Overlap(probeSphere, shape, identity, body.Orientation, c, body.Position)) run.colliderList.Add(col);
        }
        run.candidates.Clear();
        return run.colliderList.Count;
    }

    internal Collider[] OverlapSphere(Vector3 center, float radius, int mask, QueryTriggerInteraction triggers)
    {
        int n = OverlapSphereInto(center, radius, mask, triggers);
        var result = n == 0 ? Array.Empty<Collider>() : run.colliderList.ToArray();
        run.colliderList.Clear();
        return result;
    }

    internal int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int mask, QueryTriggerInteraction triggers)
    {
        // Unlike ray hits these are not sorted, so a short array gets the first ones found, not
        // the nearest.
        int n = Math.Min(OverlapSphereInto(center, radius, mask, triggers), results.Length);
        for (int i = 0; i < n; i++) results[i] = run.colliderList[i];
        run.colliderList.Clear();
        return n;
    }

    internal void SyncTransforms()
    {
        // While locked, structure must not change, and both calls below could change it.
        if (run.world == null || run.locked) return;
        Flush();
        // Looks at all the long-still colliders instead of one slice: with 20 of them an ordinary
        // poll would check only 3, (20 + 7) / 8.
        Poll(everything: true);
    }

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
