using System.Numerics;

namespace Furrow.Engine;

// The funnel gives the shortest line through the chosen polygons, but another chain could have been straighter:
// such a path bends where two polygons meet in open ground. Tidying drops every corner the straight line can skip
// and re-solves what is left of those bends with the exact search in a small box around them.
public sealed partial class NavMeshData
{
    // A bend in open ground is straightened within this reach along its two segments, searching a box that
    // much wider; a few hundred nodes settle all but odd cases, which keep their bend.
    const float RepairReach = 12f;
    const float RepairMargin = 3f;
    const int RepairBudget = 800;
    const int RepairPasses = 4;
    readonly NavMeshPath repair = new();

    void Tidy(NavMeshPath path, int mask)
    {
        if (path.count < 3) return;
        Shortcut(path, mask);
        // A repair that had to cut a long segment leaves a bend at the cut, which the next pass straightens in turn.
        for (int pass = 0; pass < RepairPasses; pass++)
        {
            bool changed = false;
            for (int i = 1; i < path.count - 1; i++)
            {
                if (CornerVertex(Flat(path.buffer[i]), mask) >= 0) continue;
                int added = Repair(path, i, mask, float.PositiveInfinity);
                if (added < 0) added = Repair(path, i, mask, RepairReach);
                if (added < 0) continue;
                changed = true;
                i += added - 1;
            }
            if (!changed) break;
            Shortcut(path, mask);
        }
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    /// <summary>Greedy string pulling: keeps a corner only when the last kept corner cannot see the one after it.</summary>
    void Shortcut(NavMeshPath path, int mask)
    {
        var c = path.buffer;
        int kept = 1;
        for (int i = 1; i < path.count - 1; i++)
        {
            if (Visible(Flat(c[kept - 1]), Flat(c[i + 1]), mask)) continue;
            c[kept++] = c[i];
        }
        c[kept++] = c[path.count - 1];
        path.count = kept;
    }

    /// <summary>
    /// Replaces corner <paramref name="i"/> by the exact path between points on its two segments at most
    /// <paramref name="reach"/> away; returns how many corners it became, or -1 when that found nothing.
    /// </summary>
    int Repair(NavMeshPath path, int i, int mask, float reach)
    {
        var prev = Flat(path.buffer[i - 1]);
        var c = Flat(path.buffer[i]);
        var next = Flat(path.buffer[i + 1]);
        float inLength = Vector2.Distance(prev, c), outLength = Vector2.Distance(c, next);
        bool cutIn = inLength > reach, cutOut = outLength > reach;
        var a = cutIn ? c + (prev - c) * (reach / inLength) : prev;
        var b = cutOut ? c + (next - c) * (reach / outLength) : next;
        var min = Vector2.Min(a, Vector2.Min(b, c)) - new Vector2(RepairMargin);
        var max = Vector2.Max(a, Vector2.Max(b, c)) + new Vector2(RepairMargin);
        int from = RegionContaining(a, mask), to = RegionContaining(b, mask);
        if (from < 0 || to < 0) return -1;
        if (!IntervalSearch(from, a, to, b, mask, min, max, RepairBudget, repair)) return -1;

        // New corners: the cut points (when the segments were longer than the reach) and the repair's own bends.
        int inner = repair.count - 2;
        int added = inner + (cutIn ? 1 : 0) + (cutOut ? 1 : 0);
        int tail = path.count - (i + 1);
        int grown = path.count - 1 + added;
        while (path.buffer.Length < grown) Array.Resize(ref path.buffer, path.buffer.Length * 2);
        Array.Copy(path.buffer, i + 1, path.buffer, i + added, tail);
        int w = i;
        if (cutIn) path.buffer[w++] = OnGround(a, from);
        Array.Copy(repair.buffer, 1, path.buffer, w, inner);
        w += inner;
        if (cutOut) path.buffer[w] = OnGround(b, to);
        path.count = grown;
        return added;
    }

    Vector3 OnGround(Vector2 p, int region) => new(p.X, HeightAt(region, p.X, p.Y), p.Y);

    /// <summary>A polygon in the mask whose closed rectangle contains <paramref name="p"/>, or -1.</summary>
    int RegionContaining(Vector2 p, int mask)
    {
        const float probe = 1e-3f;
        for (int k = 0; k < 4; k++)
        {
            int r = RegionAt(p.X + ((k & 1) == 0 ? -probe : probe), p.Y + ((k & 2) == 0 ? -probe : probe));
            if (r >= 0 && Allowed(mask, regionArea[r]) && DistanceSquaredToRegion(r, p) < 1e-8f) return r;
        }
        return -1;
    }

    /// <summary>Whether the straight line a→b stays on cells walkable in the mask (touching a blocked cell's corner counts as blocked).</summary>
    bool Visible(Vector2 a, Vector2 b, int mask)
    {
        var d = b - a;
        float length = d.Length();
        if (length < 1e-6f) return true;
        float cs = cellSize;
        // Start in the cell the line actually enters, which matters when a sits on a cell edge or corner.
        var inside = a + d * (1e-4f / length);
        int ix = (int)MathF.Floor((inside.X - originX) / cs);
        int iz = (int)MathF.Floor((inside.Y - originZ) / cs);
        int region = 0;
        if (!Open(ix, iz, mask, ref region)) return false;
        int stepX = d.X > 0 ? 1 : d.X < 0 ? -1 : 0;
        int stepZ = d.Y > 0 ? 1 : d.Y < 0 ? -1 : 0;
        float tMaxX = stepX != 0 ? (originX + (ix + (stepX > 0 ? 1 : 0)) * cs - a.X) / d.X : float.PositiveInfinity;
        float tMaxZ = stepZ != 0 ? (originZ + (iz + (stepZ > 0 ? 1 : 0)) * cs - a.Y) / d.Y : float.PositiveInfinity;
        float tDeltaX = stepX != 0 ? cs / MathF.Abs(d.X) : float.PositiveInfinity;
        float tDeltaZ = stepZ != 0 ? cs / MathF.Abs(d.Y) : float.PositiveInfinity;
        // The end may sit on a cell edge too: stop just short of it.
        float end = 1f - 1e-4f / length;
        while (true)
        {
            float t = MathF.Min(tMaxX, tMaxZ);
            if (t >= end) return true;
            if (MathF.Abs(tMaxX - tMaxZ) < 1e-7f)
            {
                if (!Open(ix + stepX, iz, mask, ref region) || !Open(ix, iz + stepZ, mask, ref region)) return false;
                ix += stepX; iz += stepZ; tMaxX += tDeltaX; tMaxZ += tDeltaZ;
            }
            else if (tMaxX < tMaxZ) { ix += stepX; tMaxX += tDeltaX; }
            else { iz += stepZ; tMaxZ += tDeltaZ; }
            if (!Open(ix, iz, mask, ref region)) return false;
        }
    }
}
