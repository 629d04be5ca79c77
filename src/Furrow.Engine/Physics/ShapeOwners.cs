/*
 * Ties each physics shape to its collider entry by subclassing the library's shapes, and converts
 * vectors and rotations between System.Numerics and the library. Code handed a bare shape can test
 * it for the interface and read the owner from it. The conversions copy component by component,
 * with no change of axes or units.
 */
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Furrow.Engine;

/// <summary>A physics shape that knows which collider it belongs to, so filters and queries skip dictionary look-ups.</summary>
internal interface IOwnedShape
{
    /// <summary>
    /// Set only in the constructors, so a shape keeps one owner for life; another owner needs a new
    /// shape.
    /// </summary>
    ColliderEntry Owner { get; }
}

internal sealed class OwnedBox : BoxShape, IOwnedShape
{
    public OwnedBox(JVector size, ColliderEntry owner) : base(size) => Owner = owner;
    public ColliderEntry Owner { get; }
}

internal sealed class OwnedSphere : SphereShape, IOwnedShape
{
    public OwnedSphere(float radius, ColliderEntry owner) : base(radius) => Owner = owner;
    public ColliderEntry Owner { get; }
}

internal sealed class OwnedCapsule : CapsuleShape, IOwnedShape
{
    public OwnedCapsule(float radius, float length, ColliderEntry owner) : base(radius, length) => Owner = owner;
    public ColliderEntry Owner { get; }
}

internal sealed class OwnedTriangle : TriangleShape, IOwnedShape
{
    public OwnedTriangle(TriangleMesh mesh, int index, ColliderEntry owner) : base(mesh, index) => Owner = owner;
    public ColliderEntry Owner { get; }
}

internal sealed class OwnedTransformed : TransformedShape, IOwnedShape
{
    /// <summary>
    /// The wrapper carries the owner itself, so inner can be a plain library shape.
    /// </summary>
    public OwnedTransformed(RigidBodyShape inner, JVector translation, JMatrix rotation, ColliderEntry owner)
        : base(inner, translation, rotation) => Owner = owner;
    public ColliderEntry Owner { get; }
}

/// <summary>Conversions between the engine's vectors and the physics library's.</summary>
internal static class Conv
{
    public static JVector J(this System.Numerics.Vector3 v) => new(v.X, v.Y, v.Z);
    public static System.Numerics.Vector3 N(this JVector v) => new(v.X, v.Y, v.Z);
    /// <summary>
    /// Nothing is normalised here: a non-unit rotation stays non-unit.
    /// </summary>
    public static JQuaternion J(this System.Numerics.Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static System.Numerics.Quaternion N(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>
    /// Expects a unit quaternion; otherwise the matrix is not a pure rotation.
    /// </summary>
    public static JMatrix Matrix(System.Numerics.Quaternion q) => JMatrix.CreateFromQuaternion(q.J());
}
