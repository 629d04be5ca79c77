using System.Numerics;

namespace Furrow.Engine;

/// <summary>Which way a line's ribbon faces.</summary>
public enum LineAlignment
{
    /// <summary>Turns to face the camera along its whole length.</summary>
    View,
    /// <summary>Lies in the plane across the object's forward axis (a line flat on the ground when the object looks down).</summary>
    TransformZ,
}

/// <summary>A polyline drawn as a ribbon of a width that runs from <see cref="startWidth"/> to <see cref="endWidth"/>, coloured start to end.</summary>
public sealed class LineRenderer : Renderer
{
    Vector3[] points = new Vector3[4];
    int count;
    int version;
    Bounds cachedBounds;
    int boundsVersion = -1, boundsTransformVersion = -1;

    public float startWidth { get; set; } = 0.1f;
    public float endWidth { get; set; } = 0.1f;
    public float widthMultiplier { get; set; } = 1f;
    public Color startColor { get; set; } = Color.white;
    public Color endColor { get; set; } = Color.white;
    /// <summary>Points are world positions; when false they are in the object's local space.</summary>
    public bool useWorldSpace { get; set; } = true;
    /// <summary>Joins the last point back to the first.</summary>
    public bool loop { get; set; }
    public LineAlignment alignment { get; set; } = LineAlignment.View;

    /// <summary>Number of points; growing keeps the old ones and adds points at the origin.</summary>
    public int positionCount
    {
        get => count;
        set
        {
            value = Math.Max(0, value);
            if (value > points.Length) Array.Resize(ref points, Math.Max(value, points.Length * 2));
            for (int i = count; i < value; i++) points[i] = Vector3.Zero;
            count = value;
            version++;
        }
    }

    /// <summary>Makes room for <paramref name="points"/> points, so a line that grows to that many in play allocates nothing.</summary>
    public void EnsureCapacity(int points)
    {
        if (points > this.points.Length) Array.Resize(ref this.points, points);
    }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)count)
            throw new ArgumentOutOfRangeException(nameof(index), $"Line '{name}' has {count} points, no point {index}");
        points[index] = position;
        version++;
    }

    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)count)
            throw new ArgumentOutOfRangeException(nameof(index), $"Line '{name}' has {count} points, no point {index}");
        return points[index];
    }

    /// <summary>Replaces the points with the given ones (and sets <see cref="positionCount"/>).</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        positionCount = positions.Length;
        positions.CopyTo(points);
        version++;
    }

    public void SetPositions(Vector3[] positions) => SetPositions((ReadOnlySpan<Vector3>)(positions ?? Array.Empty<Vector3>()));

    /// <summary>Copies the points into <paramref name="into"/>; returns how many were copied.</summary>
    public int GetPositions(Vector3[] into)
    {
        int n = Math.Min(into.Length, count);
        Array.Copy(points, into, n);
        return n;
    }

    /// <summary>The point in world space.</summary>
    public Vector3 WorldPoint(int index)
    {
        var p = points[index];
        return useWorldSpace ? p : transform.TransformPoint(p);
    }

    /// <summary>Width at a share 0..1 of the way along the line.</summary>
    public float WidthAt(float t) => Mathf.Lerp(startWidth, endWidth, t) * widthMultiplier;

    public override Bounds bounds
    {
        get
        {
            var t = transform;
            if (boundsVersion == version && (useWorldSpace || boundsTransformVersion == t.version)) return cachedBounds;
            if (count == 0) cachedBounds = new Bounds(t.position, default);
            else
            {
                Vector3 lo = WorldPoint(0), hi = lo;
                for (int i = 1; i < count; i++)
                {
                    var p = WorldPoint(i);
                    lo = Vector3.Min(lo, p); hi = Vector3.Max(hi, p);
                }
                float w = MathF.Max(startWidth, endWidth) * widthMultiplier;
                var b = new Bounds();
                b.SetMinMax(lo - new Vector3(w), hi + new Vector3(w));
                cachedBounds = b;
            }
            boundsVersion = version;
            boundsTransformVersion = t.version;
            return cachedBounds;
        }
    }

    internal override void ForgetCaches() => boundsVersion = -1;

    /// <summary>
    /// Corners of the ribbon for a camera at <paramref name="eye"/>: for each point, the left and right edge in world
    /// space and its colour. Returns the number of points written (the first point again at the end when looped),
    /// or 0 when the arrays are too small or the line has fewer than two points.
    /// </summary>
    public int BuildRibbon(Vector3 eye, Span<Vector3> left, Span<Vector3> right, Span<Color32> colors)
    {
        int n = count + (loop && count > 2 ? 1 : 0);
        if (count < 2 || left.Length < n || right.Length < n || colors.Length < n) return 0;
        Vector3 planeNormal = transform.forward;
        float total = 0f;
        for (int i = 1; i < n; i++) total += Vector3.Distance(WorldPoint((i - 1) % count), WorldPoint(i % count));
        float along = 0f;
        Vector3 prevSide = Vector3.UnitX;
        for (int i = 0; i < n; i++)
        {
            Vector3 p = WorldPoint(i % count);
            Vector3 before = i > 0 ? WorldPoint((i - 1) % count) : p;
            Vector3 after = i < n - 1 ? WorldPoint((i + 1) % count) : p;
            if (i > 0) along += Vector3.Distance(before, p);
            Vector3 tangent = Vectors.NormalizedOrZero(after - before);
            Vector3 facing = alignment == LineAlignment.View ? eye - p : -planeNormal;
            Vector3 side = Vectors.NormalizedOrZero(Vector3.Cross(tangent, facing));
            if (side == Vector3.Zero) side = prevSide;
            prevSide = side;
            float share = total > 1e-6f ? along / total : 0f;
            float half = WidthAt(share) * 0.5f;
            left[i] = p - side * half;
            right[i] = p + side * half;
            colors[i] = Color.Lerp(startColor, endColor, share).ToColor32();
        }
        return n;
    }
}
