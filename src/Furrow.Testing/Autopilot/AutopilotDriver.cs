using System.Numerics;
using Furrow.Engine;

namespace Furrow.Testing.Autopilot;

/// <summary>
/// Steers and paces a vehicle along a polyline the way a careful player would: it aims at a point a little way
/// down the line (pure pursuit), eases off for bends and for the end of the line, and backs out when it is stuck.
/// It only computes stick values; the caller writes them as input.
/// </summary>
public sealed class AutopilotDriver
{
    readonly Vector3[] points = new Vector3[256];
    int count;
    int segment;

    /// <summary>Metres ahead along the line that the vehicle aims at.</summary>
    public float lookahead = 7f;
    /// <summary>Speeds in km/h on straights, in bends and when arriving.</summary>
    public float cruiseKmh = 26f, bendKmh = 11f, arriveKmh = 8f;
    /// <summary>Steering angle (degrees off the aim) that gives full lock.</summary>
    public float fullLockAngle = 32f;

    float stuckTime, reverseTime, reverseSteer;

    public int PointCount => count;
    public ReadOnlySpan<Vector3> Points => points.AsSpan(0, count);
    public Vector3 End => count > 0 ? points[count - 1] : Vector3.Zero;

    /// <summary>Replaces the line (the first point is usually where the vehicle is).</summary>
    public void SetPath(ReadOnlySpan<Vector3> line)
    {
        count = Math.Min(line.Length, points.Length);
        for (int i = 0; i < count; i++) points[i] = Vectors.Flat(line[i]);
        segment = 0;
    }

    public void SetPath(IReadOnlyList<Vector3> line)
    {
        count = Math.Min(line.Count, points.Length);
        for (int i = 0; i < count; i++) points[i] = Vectors.Flat(line[i]);
        segment = 0;
    }

    public void Clear() => count = 0;

    /// <summary>Distance left along the line from the nearest point to the vehicle.</summary>
    public float Remaining(Vector3 at)
    {
        if (count == 0) return 0f;
        var p = Vectors.Flat(at);
        Project(p, out int seg, out var q);
        float d = Vector3.Distance(q, points[Math.Min(seg + 1, count - 1)]);
        for (int i = seg + 1; i < count - 1; i++) d += Vector3.Distance(points[i], points[i + 1]);
        return d;
    }

    /// <summary>
    /// The stick for this frame: x steering (-1 left .. 1 right), y throttle (-1 brake or reverse .. 1).
    /// <paramref name="speedKmh"/> is signed along the vehicle's forward axis.
    /// </summary>
    public Vector2 Steer(Vector3 position, Vector3 forward, float speedKmh, float dt, bool stopAtEnd = true)
    {
        if (count == 0) return new Vector2(0, speedKmh > 1f ? -1f : 0f);
        var p = Vectors.Flat(position);
        var fwd = Vector3.Normalize(Vectors.Flat(forward) + new Vector3(0, 0, 1e-6f));

        // Backing out of a jam: reverse with the wheels turned the other way, then try again.
        if (reverseTime > 0f)
        {
            reverseTime -= dt;
            return new Vector2(reverseSteer, -1f);
        }

        Project(p, out segment, out var onLine);
        var aim = PointAhead(segment, onLine, lookahead);
        var to = aim - p;
        float angle = to.LengthSquared() < 1e-4f ? 0f : Vectors.SignedAngle(fwd, to, Vector3.UnitY);
        float steer = Math.Clamp(angle / fullLockAngle, -1f, 1f);

        float remaining = Remaining(p);
        float turn = MathF.Abs(angle);
        float target = turn > 60f ? bendKmh * 0.8f : turn > 25f ? bendKmh : cruiseKmh;
        // Sharper bends further on slow the approach too.
        float ahead = BendAhead(segment, onLine, 18f);
        if (ahead > 50f) target = MathF.Min(target, bendKmh);
        if (stopAtEnd) target = MathF.Min(target, MathF.Max(arriveKmh, remaining * 1.6f));

        float throttle;
        if (speedKmh < target - 2f) throttle = Math.Clamp((target - speedKmh) / 8f, 0.35f, 1f);
        else if (speedKmh > target + 3f) throttle = -Math.Clamp((speedKmh - target) / 10f, 0.2f, 1f);
        else throttle = 0.25f;

        // Stuck: pushing but not moving for a while.
        if (throttle > 0.3f && MathF.Abs(speedKmh) < 1.2f) stuckTime += dt;
        else stuckTime = MathF.Max(0f, stuckTime - dt);
        if (stuckTime > 2.5f)
        {
            stuckTime = 0f;
            reverseTime = 2.2f;
            reverseSteer = -MathF.Sign(steer == 0 ? 1f : steer);
        }
        return new Vector2(steer, throttle);
    }

    /// <summary>The point of the line nearest to <paramref name="p"/>, searching forward from the current segment.</summary>
    void Project(Vector3 p, out int seg, out Vector3 q)
    {
        seg = Math.Min(segment, Math.Max(0, count - 2));
        q = points[0];
        if (count == 1) { seg = 0; q = points[0]; return; }
        float best = float.PositiveInfinity;
        int bestSeg = seg;
        // Look a few segments ahead only, so a line that doubles back (a U-turn) is followed in order.
        int last = Math.Min(count - 2, seg + 3);
        for (int i = seg; i <= last; i++)
        {
            var c = Closest(points[i], points[i + 1], p);
            float d = Vector3.DistanceSquared(c, p);
            if (d < best - 0.01f) { best = d; bestSeg = i; q = c; }
        }
        seg = bestSeg;
    }

    Vector3 PointAhead(int seg, Vector3 from, float distance)
    {
        var cur = from;
        for (int i = seg; i < count - 1; i++)
        {
            var next = points[i + 1];
            float d = Vector3.Distance(cur, next);
            if (d >= distance) return cur + (next - cur) * (distance / MathF.Max(d, 1e-4f));
            distance -= d;
            cur = next;
        }
        return points[count - 1];
    }

    /// <summary>The largest heading change between segments within <paramref name="distance"/> ahead, degrees.</summary>
    float BendAhead(int seg, Vector3 from, float distance)
    {
        float worst = 0f;
        float travelled = Vector3.Distance(from, points[Math.Min(seg + 1, count - 1)]);
        for (int i = seg + 1; i < count - 1 && travelled < distance; i++)
        {
            var a = points[i] - points[i - 1];
            var b = points[i + 1] - points[i];
            if (a.LengthSquared() > 1e-4f && b.LengthSquared() > 1e-4f) worst = MathF.Max(worst, Vectors.Angle(a, b));
            travelled += b.Length();
        }
        return worst;
    }

    static Vector3 Closest(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        if (len2 < 1e-6f) return a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }
}
