/*
 * Describes one ball to the physics code: its volume for mass, its collision shape and its world
 * bounds take their radius from the same scaled value, so the three agree.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Furrow.Engine;

/// <summary>A sphere collider; its radius scales with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : PrimitiveCollider
{
    float radiusField = 0.5f;

    public float radius
    {
        get => radiusField;
        // Stored before the notification, so a rebuild it triggers reads the new radius.
        set { radiusField = value; ShapeChanged(); }
    }

    float ScaledRadius(Vector3 scale) => ScaledRadius(radiusField, MaxAbs(scale));

    internal override float MassVolume(Vector3 scale, out Vector3 localCentre)
    {
        localCentre = center;
        return BallVolume(ScaledRadius(scale));
    }

    internal override void CreateShapes(in ShapeFrame frame, ColliderEntry owner, List<RigidBodyShape> into)
        => into.Add(Place(new OwnedSphere(ScaledRadius(frame.scale), owner), frame, center, Quaternion.Identity, owner));

    internal override Bounds ComputeBounds()
    {
        float r = ScaledRadius(transform.lossyScale);
        // Size is the full diameter, and rotation doesn't matter for a ball: a scaled radius of
        // 1.5 gives a 3 x 3 x 3 box.
        return new Bounds(transform.TransformPoint(center), new Vector3(2f * r));
    }
}
