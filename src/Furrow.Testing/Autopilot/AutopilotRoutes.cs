using System.Numerics;
using Furrow.Engine;

namespace Furrow.Testing.Autopilot;

/// <summary>A field's rectangle on the ground (centre, size in metres) and its grid of blocks, as the lane planner sees it.</summary>
public readonly record struct FieldGrid(float x, float z, float width, float depth, int rows, int columns)
{
    public Vector2 Min => new(x - width / 2f, z - depth / 2f);
    public Vector2 Max => new(x + width / 2f, z + depth / 2f);
}

/// <summary>
/// How the lane planner works a field: lanes run on <c>margin</c> metres past its edges and the turns swing out
/// <c>bulgeScale</c> of the half gap between lanes, at least <c>minBulge</c> metres. With <c>fitToField</c> it turns
/// the lanes across a field too narrow to pair them for wide turns and starts at the lane side nearest the vehicle.
/// </summary>
public readonly record struct HeadlandStyle(float margin, float bulgeScale, float minBulge, bool fitToField);

/// <summary>The routes every mode's autopilot plans over a field: lanes with wide headland turns, and tours through what is left.</summary>
public static class AutopilotRoutes
{
    /// <summary>
    /// The lane worked <paramref name="nth"/> of <paramref name="lanes"/>: each lane followed by one at least two lanes
    /// away, so the headland turn is never tighter than a vehicle can make (0, k, 1, k+1, ... with k half the lanes;
    /// four lanes go 1, 3, 0, 2). Worked out per step, so planning a sweep during play makes no garbage.
    /// </summary>
    public static int LaneAt(int lanes, int nth)
    {
        if (lanes == 4) return nth switch { 0 => 1, 1 => 3, 2 => 0, _ => 2 };
        int half = (lanes + 1) / 2;
        return nth % 2 == 0 ? nth / 2 : half + nth / 2;
    }

    /// <summary>
    /// Replaces <paramref name="plan"/> with lanes over <paramref name="field"/> along its longer side (see
    /// <see cref="HeadlandStyle.fitToField"/>), starting from the end nearest <paramref name="from"/>; the way to the
    /// first lane follows the navigation mesh round what is in between.
    /// </summary>
    public static void Lanes(List<Vector3> plan, FieldGrid field, Vector3 from, HeadlandStyle style, NavMeshPath scratch, Vector3[] corners)
    {
        var f = field;
        plan.Clear();
        bool alongX = f.width >= f.depth;
        if (style.fitToField && (alongX ? f.rows : f.columns) < 5 && (alongX ? f.columns : f.rows) > (alongX ? f.rows : f.columns)) alongX = !alongX;
        int lanes = alongX ? f.rows : f.columns;
        float step = alongX ? f.depth / f.rows : f.width / f.columns;
        float lo = (alongX ? f.Min.X : f.Min.Y) - style.margin, hi = (alongX ? f.Max.X : f.Max.Y) + style.margin;
        float first = alongX ? f.Min.Y : f.Min.X;
        float across = alongX ? from.Z : from.X;
        bool mirror = style.fitToField && MathF.Abs(across - (first + (lanes - 0.5f) * step)) < MathF.Abs(across - (first + 0.5f * step));
        float along = alongX ? from.X : from.Z;
        bool forward = MathF.Abs(along - lo) <= MathF.Abs(along - hi);
        bool firstLane = true;
        for (int nth = 0; nth < lanes; nth++)
        {
            int raw = LaneAt(lanes, nth);
            int lane = mirror ? lanes - 1 - raw : raw;
            float c = first + (lane + 0.5f) * step;
            Vector3 a = alongX ? new Vector3(forward ? lo : hi, 0, c) : new Vector3(c, 0, forward ? lo : hi);
            Vector3 b = alongX ? new Vector3(forward ? hi : lo, 0, c) : new Vector3(c, 0, forward ? hi : lo);
            if (firstLane)
            {
                AutopilotInput.AppendPath(plan, from, a, scratch, corners);
                firstLane = false;
            }
            else HeadlandTurn(plan, plan[^1], a, alongX ? new Vector3(forward ? -1 : 1, 0, 0) : new Vector3(0, 0, forward ? -1 : 1), style);
            plan.Add(b);
            forward = !forward;
        }
    }

    /// <summary>A half circle at the headland from the end of one lane to the start of the next, bulging out along <paramref name="outward"/>.</summary>
    public static void HeadlandTurn(List<Vector3> plan, Vector3 from, Vector3 to, Vector3 outward, HeadlandStyle style)
    {
        var mid = (from + to) * 0.5f;
        float r = Vector3.Distance(from, to) * 0.5f;
        var across = r > 1e-3f ? (from - mid) / r : Vector3.Zero;
        float bulge = MathF.Max(r * style.bulgeScale, style.minBulge);
        for (int k = 1; k < 6; k++)
        {
            float a = MathF.PI * k / 6f;
            plan.Add(mid + across * (r * MathF.Cos(a)) + outward * (bulge * MathF.Sin(a)));
        }
        plan.Add(to);
    }

    /// <summary>
    /// Adds a tour through <paramref name="left"/> (emptied on the way) to <paramref name="plan"/>, always to the
    /// nearest point next, until the plan holds <paramref name="maxPlan"/> points. Points within
    /// <paramref name="gather"/> metres of a stop are passed on the way to it and get no stop of their own.
    /// </summary>
    public static void NearestFirst(List<Vector3> plan, List<Vector3> left, Vector3 from, float gather = 0f, int maxPlan = 200)
    {
        var cur = from;
        float gatherSq = gather * gather, skipSq = gatherSq / 4f;
        while (left.Count > 0 && plan.Count < maxPlan)
        {
            int best = 0;
            for (int i = 1; i < left.Count; i++)
                if (Vector3.DistanceSquared(left[i], cur) < Vector3.DistanceSquared(left[best], cur)) best = i;
            var stop = left[best];
            left.RemoveAt(best);
            if (gatherSq > 0f) left.RemoveAll(p => Vector3.DistanceSquared(p, stop) < gatherSq);
            if (gatherSq == 0f || Vector3.DistanceSquared(stop, cur) > skipSq) plan.Add(stop);
            cur = stop;
        }
    }

    /// <summary>Runs the plan on <paramref name="metres"/> past its end in the direction of its last leg; false when there is no last leg.</summary>
    public static bool RunOnPast(List<Vector3> plan, float metres)
    {
        if (plan.Count < 2) return false;
        var d = Vectors.Flat(plan[^1] - plan[^2]);
        if (d.LengthSquared() <= 1e-3f) return false;
        plan.Add(plan[^1] + Vector3.Normalize(d) * metres);
        return true;
    }
}
