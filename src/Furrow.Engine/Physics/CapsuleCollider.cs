/*
 * Describes a capsule by radius, full height and axis, and turns it into a physics shape, a volume
 * and a world box. Scaled is the shared step: it converts the local sizes into a scaled radius and
 * the length of the straight part between the caps. CreateShapes builds the shape along Y and
 * passes AxisTurn to Place, while ComputeBounds works from the transform directly. The size
 * setters call ShapeChanged so that existing shapes are rebuilt.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Furrow.Engine;

/// <summary>A capsule collider: radius, full height (caps included) and the local axis it lies along (0 = X, 1 = Y, 2 = Z).</summary>
public sealed class CapsuleCollider : PrimitiveCollider
{
    float radiusField = 0.5f;
    float heightField = 2f;
    int directionField = 1;

    public float radius
    {
        get => radiusField;
        set { radiusField = value; ShapeChanged(); }
    }

    public float height
    {
        get => heightField;
        set { heightField = value; ShapeChanged(); }
    }

    public int direction
    {
        get => directionField;
        set
        {
            // The cast turns negatives into huge values, so one comparison rejects both ends
            // before the field changes.
            if ((uint)value > 2u) throw new ArgumentOutOfRangeException(nameof(value), $"Capsule direction must be 0 (X), 1 (Y) or 2 (Z), not {value}");
            directionField = value;
            ShapeChanged();
        }
    }

    void Scaled(Vector3 scale, out float r, out float cylinder)
    {
        Vector3 s = Vector3.Abs(scale);
        float along = directionField == 0 ? s.X : directionField == 1 ? s.Y : s.Z;
        float across = directionField == 0 ? MathF.Max(s.Y, s.Z) : directionField == 1 ? MathF.Max(s.X, s.Z) : MathF.Max(s.X, s.Y);
        r = ScaledRadius(radiusField, across);
        // Height includes both caps, so they come off: height 2 scaled by 3 with r 0.5 leaves 5. A
        // capsule too short for its caps gives 0.
        cylinder = MathF.Max(MathF.Abs(heightField) * along - 2f * r, 0f);
    }

    /// <summary>Turns the library's Y-axis capsule onto the chosen axis.</summary>
    Quaternion AxisTurn => directionField switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };

    /// <summary>
    /// Must match the turn used in CreateShapes, because TryPlace rewrites the shape's rotation
    /// from it.
    /// </summary>
    internal override Quaternion LocalTurn => AxisTurn;

    internal override float MassVolume(Vector3 scale, out Vector3 localCentre)
    {
        localCentre = center;
        Scaled(scale, out float r, out float cyl);
        return MathF.PI * r * r * cyl + BallVolume(r);
    }

    internal override void CreateShapes(in ShapeFrame frame, ColliderEntry owner, List<RigidBodyShape> into)
    {
        Scaled(frame.scale, out float r, out float cyl);
        // With almost no straight part left, a sphere stands in for the capsule.
        RigidBodyShape inner = cyl > MinExtent ? new OwnedCapsule(r, cyl, owner) : new OwnedSphere(r, owner);
        into.Add(Place(inner, frame, center, AxisTurn, owner));
    }

    internal override Bounds ComputeBounds()
    {
        Scaled(transform.lossyScale, out float r, out float cyl);
        Vector3 axis = directionField == 0 ? Vector3.UnitX : directionField == 1 ? Vector3.UnitY : Vector3.UnitZ;
        Vector3 c = transform.TransformPoint(center);
        // Normalised because cyl already includes the scale.
        Vector3 half = Vector3.Normalize(transform.TransformDirection(axis)) * (cyl * 0.5f);
        var b = new Bounds(c + half, new Vector3(2f * r));
        b.Encapsulate(new Bounds(c - half, new Vector3(2f * r)));
        return b;
    }
}
