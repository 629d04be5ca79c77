/*
 * Keeps an axis-aligned box as a centre and half-size, and derives its corners, full size and
 * tests from those two vectors. Setting a corner and both Encapsulate overloads go through
 * SetMinMax, which sorts the corners on each axis and then writes both fields. Contains and
 * Intersects count the faces as part of the box. A default value is a single point at the origin,
 * so encapsulating into it keeps the origin inside.
 */
using System.Numerics;

namespace Furrow.Engine;

/// <summary>An axis-aligned box in world space (collider extents, mesh bounds).</summary>
public struct Bounds : IEquatable<Bounds>
{
    Vector3 centerField, extentsField;

    public Bounds(Vector3 center, Vector3 size)
    {
        centerField = center;
        extentsField = Vector3.Abs(size) * 0.5f;
    }

    public Vector3 center { readonly get => centerField; set => centerField = value; }
    public Vector3 size { readonly get => extentsField * 2f; set => extentsField = Vector3.Abs(value) * 0.5f; }
    public Vector3 extents { readonly get => extentsField; set => extentsField = Vector3.Abs(value); }
    /// <summary>
    /// A min set past the current max swaps roles on that axis: a box from 0 to 2 given min 5
    /// becomes 2 to 5.
    /// </summary>
    public Vector3 min { readonly get => centerField - extentsField; set => SetMinMax(value, max); }
    public Vector3 max { readonly get => centerField + extentsField; set => SetMinMax(min, value); }

    public void SetMinMax(Vector3 minimum, Vector3 maximum)
    {
        var lo = Vector3.Min(minimum, maximum);
        var hi = Vector3.Max(minimum, maximum);
        extentsField = (hi - lo) * 0.5f;
        // Needs the extents written just above: corners 2 and 6 give extents 2, then centre 4.
        centerField = lo + extentsField;
    }

    public readonly bool Contains(Vector3 point)
    {
        var d = Vector3.Abs(point - centerField);
        return d.X <= extentsField.X && d.Y <= extentsField.Y && d.Z <= extentsField.Z;
    }

    public readonly bool Intersects(Bounds other)
    {
        Vector3 a0 = min, a1 = max, b0 = other.min, b1 = other.max;
        return a0.X <= b1.X && a1.X >= b0.X && a0.Y <= b1.Y && a1.Y >= b0.Y && a0.Z <= b1.Z && a1.Z >= b0.Z;
    }

    /// <summary>Grows the box to include the point.</summary>
    public void Encapsulate(Vector3 point) => SetMinMax(Vector3.Min(min, point), Vector3.Max(max, point));

    public void Encapsulate(Bounds other)
    {
        SetMinMax(Vector3.Min(min, other.min), Vector3.Max(max, other.max));
    }

    /// <summary>Grows every side by half of <paramref name="amount"/>.</summary>
    public void Expand(float amount) => extentsField += new Vector3(amount * 0.5f);

    /// <summary>
    /// A point inside comes back unchanged, which makes SqrDistance 0 there.
    /// </summary>
    public readonly Vector3 ClosestPoint(Vector3 point) => Vector3.Clamp(point, min, max);

    public readonly float SqrDistance(Vector3 point) => Vector3.DistanceSquared(point, ClosestPoint(point));

    /// <summary>
    /// Exact float comparison without tolerance, so boxes differing only by rounding are unequal.
    /// </summary>
    public readonly bool Equals(Bounds other) => centerField == other.centerField && extentsField == other.extentsField;
    public override readonly bool Equals(object? obj) => obj is Bounds b && Equals(b);
    public override readonly int GetHashCode() => HashCode.Combine(centerField, extentsField);
    public static bool operator ==(Bounds a, Bounds b) => a.Equals(b);
    public static bool operator !=(Bounds a, Bounds b) => !a.Equals(b);
    public override readonly string ToString() => $"Center: {centerField}, Extents: {extentsField}";
}
