using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Furrow.Engine;

/// <summary>A sphere collider; its radius scales with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    Vector3 centerField;
    float radiusField = 0.5f;

    public Vector3 center
    {
        get => centerField;
        set { centerField = value; ShapeChanged(); }
    }

    public float radius
    {
        get => radiusField;
        set { radiusField = value; ShapeChanged(); }
    }

    float ScaledRadius(Vector3 scale) => MathF.Max(MathF.Abs(radiusField) * MaxAbs(scale), 1e-4f);

    internal override bool IsPrimitive => true;
    internal override Vector3 LocalCentre => centerField;

    internal override float MassVolume(Vector3 scale, out Vector3 localCentre)
    {
        localCentre = centerField;
        float r = ScaledRadius(scale);
        return 4f / 3f * MathF.PI * r * r * r;
    }

    internal override void CreateShapes(in ShapeFrame frame, ColliderEntry owner, List<RigidBodyShape> into)
        => into.Add(Place(new OwnedSphere(ScaledRadius(frame.scale), owner), frame, centerField, Quaternion.Identity, owner));

    internal override Bounds ComputeBounds()
    {
        float r = ScaledRadius(transform.lossyScale);
        return new Bounds(transform.TransformPoint(centerField), new Vector3(2f * r));
    }
}
