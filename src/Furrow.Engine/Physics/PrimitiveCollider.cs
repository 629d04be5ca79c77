using System.Numerics;

namespace Furrow.Engine;

/// <summary>A collider of one simple shape (box, sphere, capsule) placed around a centre in the object's local space.</summary>
public abstract class PrimitiveCollider : Collider
{
    /// <summary>The least size a shape is given, so a vanishing scale or size still makes one the solver accepts.</summary>
    internal const float MinExtent = 1e-4f;

    Vector3 centerField;

    /// <summary>The shape's centre in the object's local space.</summary>
    public Vector3 center
    {
        get => centerField;
        set { centerField = value; ShapeChanged(); }
    }

    internal override bool IsPrimitive => true;
    internal override Vector3 LocalCentre => centerField;

    /// <summary>A radius grown by <paramref name="scale"/>, never below <see cref="MinExtent"/>.</summary>
    internal static float ScaledRadius(float radius, float scale) => MathF.Max(MathF.Abs(radius) * scale, MinExtent);

    /// <summary>The volume of a ball of radius <paramref name="r"/>.</summary>
    internal static float BallVolume(float r) => 4f / 3f * MathF.PI * r * r * r;
}
