using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// The visible part of a filled image as a polygon in unit coordinates (0..1 across the image, y up). Point 0
/// is the fill's pivot (or a corner for bars) and the polygon is star-shaped around it, so a triangle fan from
/// point 0 draws it. Shared by the painter and the tests so what is tested is what is drawn.
/// </summary>
public static class FillGeometry
{
    /// <summary>The most points <see cref="Build"/> writes.</summary>
    public const int MaxPoints = 7;

    /// <summary>
    /// Writes the filled polygon for <paramref name="amount"/> (clamped to 0..1) into <paramref name="points"/> and
    /// returns the count (0 when nothing shows). Radial fills turn about the centre (360), an edge's midpoint (180,
    /// origin = that edge) or a corner (90, origin = that corner), starting from the origin's side and going
    /// clockwise or counter-clockwise as seen on screen.
    /// </summary>
    public static int Build(Image.FillMethod method, int origin, bool clockwise, float amount, Span<Vector2> points)
    {
        if (points.Length < MaxPoints) throw new ArgumentException($"Fill geometry needs room for {MaxPoints} points", nameof(points));
        amount = float.IsNaN(amount) ? 0f : Mathf.Clamp01(amount);
        if (amount <= 0f) return 0;
        switch (method)
        {
            case Image.FillMethod.Horizontal:
                return origin == (int)Image.OriginHorizontal.Right
                    ? Box(points, 1f - amount, 0f, 1f, 1f)
                    : Box(points, 0f, 0f, amount, 1f);
            case Image.FillMethod.Vertical:
                return origin == (int)Image.OriginVertical.Top
                    ? Box(points, 0f, 1f - amount, 1f, 1f)
                    : Box(points, 0f, 0f, 1f, amount);
            case Image.FillMethod.Radial90:
            {
                // Corner pivot; clockwise starts along the edge that leads clockwise round the corner.
                var (pivot, cwStart) = (Image.Origin90)Math.Clamp(origin, 0, 3) switch
                {
                    Image.Origin90.BottomLeft => (new Vector2(0, 0), new Vector2(0, 1)),
                    Image.Origin90.TopLeft => (new Vector2(0, 1), new Vector2(1, 0)),
                    Image.Origin90.TopRight => (new Vector2(1, 1), new Vector2(0, -1)),
                    _ => (new Vector2(1, 0), new Vector2(-1, 0)),
                };
                return Wedge(points, pivot, clockwise ? cwStart : Rotate(cwStart, -MathF.PI / 2f), MathF.PI / 2f * amount, clockwise);
            }
            case Image.FillMethod.Radial180:
            {
                var (pivot, cwStart) = (Image.Origin180)Math.Clamp(origin, 0, 3) switch
                {
                    Image.Origin180.Bottom => (new Vector2(0.5f, 0), new Vector2(-1, 0)),
                    Image.Origin180.Left => (new Vector2(0, 0.5f), new Vector2(0, 1)),
                    Image.Origin180.Top => (new Vector2(0.5f, 1), new Vector2(1, 0)),
                    _ => (new Vector2(1, 0.5f), new Vector2(0, -1)),
                };
                return Wedge(points, pivot, clockwise ? cwStart : -cwStart, MathF.PI * amount, clockwise);
            }
            default:
            {
                Vector2 start = (Image.Origin360)Math.Clamp(origin, 0, 3) switch
                {
                    Image.Origin360.Bottom => new Vector2(0, -1),
                    Image.Origin360.Right => new Vector2(1, 0),
                    Image.Origin360.Top => new Vector2(0, 1),
                    _ => new Vector2(-1, 0),
                };
                return Wedge(points, new Vector2(0.5f), start, MathF.PI * 2f * amount, clockwise);
            }
        }
    }

    static int Box(Span<Vector2> p, float x0, float y0, float x1, float y1)
    {
        p[0] = new Vector2(x0, y0);
        p[1] = new Vector2(x1, y0);
        p[2] = new Vector2(x1, y1);
        p[3] = new Vector2(x0, y1);
        return 4;
    }

    // Rotates counter-clockwise by a (radians) in y-up space.
    static Vector2 Rotate(Vector2 v, float a)
    {
        float c = MathF.Cos(a), s = MathF.Sin(a);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    // The unit square cut by the wedge from `pivot`, starting along `start` and sweeping `sweep` radians.
    static int Wedge(Span<Vector2> p, Vector2 pivot, Vector2 start, float sweep, bool clockwise)
    {
        float sign = clockwise ? -1f : 1f;
        float a0 = MathF.Atan2(start.Y, start.X);
        int n = 0;
        p[n++] = pivot;
        p[n++] = Hit(pivot, a0);

        Span<float> progress = stackalloc float[4];
        Span<Vector2> corners = stackalloc Vector2[4];
        int k = 0;
        for (int c = 0; c < 4; c++)
        {
            var corner = new Vector2(c is 1 or 2 ? 1 : 0, c >= 2 ? 1 : 0);
            var d = corner - pivot;
            if (d.LengthSquared() < 1e-12f) continue;
            float t = (MathF.Atan2(d.Y, d.X) - a0) * sign;
            t %= MathF.Tau;
            if (t < 0) t += MathF.Tau;
            if (t <= 1e-5f || t >= sweep - 1e-5f) continue;
            // Insertion by progress along the sweep.
            int j = k++;
            while (j > 0 && progress[j - 1] > t) { progress[j] = progress[j - 1]; corners[j] = corners[j - 1]; j--; }
            progress[j] = t; corners[j] = corner;
        }
        for (int i = 0; i < k; i++) p[n++] = corners[i];
        p[n++] = Hit(pivot, a0 + sign * sweep);
        return n;
    }

    // Where a ray from a point in (or on) the unit square leaves it.
    static Vector2 Hit(Vector2 from, float angle)
    {
        float dx = MathF.Cos(angle), dy = MathF.Sin(angle);
        if (MathF.Abs(dx) < 1e-6f) dx = 0;
        if (MathF.Abs(dy) < 1e-6f) dy = 0;
        float t = float.MaxValue;
        if (dx > 0) t = MathF.Min(t, (1 - from.X) / dx);
        else if (dx < 0) t = MathF.Min(t, -from.X / dx);
        if (dy > 0) t = MathF.Min(t, (1 - from.Y) / dy);
        else if (dy < 0) t = MathF.Min(t, -from.Y / dy);
        if (t == float.MaxValue) t = 0;
        var hit = new Vector2(from.X + dx * t, from.Y + dy * t);
        return new Vector2(Mathf.Clamp01(hit.X), Mathf.Clamp01(hit.Y));
    }
}
