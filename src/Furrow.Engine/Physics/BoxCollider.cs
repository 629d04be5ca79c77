using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Furrow.Engine;

/// <summary>A box collider: centre and full size in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 centerField;
    Vector3 sizeField = Vector3.One;

    public Vector3 center
    {
        get => centerField;
        set { centerField = value; ShapeChanged(); }
    }

    /// <summary>Full extents; negative components count as positive.</summary>
    public Vector3 size
    {
        get => sizeField;
        set { sizeField = value; ShapeChanged(); }
    }

    internal override bool IsPrimitive => true;
    internal override Vector3 LocalCentre => centerField;

    internal override float MassVolume(Vector3 scale, out Vector3 localCentre)
    {
        localCentre = centerField;
        Vector3 s = Vector3.Abs(sizeField * scale);
        return s.X * s.Y * s.Z;
    }

    internal override void CreateShapes(in ShapeFrame frame, ColliderEntry owner, List<RigidBodyShape> into)
    {
        Vector3 s = Vector3.Max(Vector3.Abs(sizeField * frame.scale), new Vector3(1e-4f));
        into.Add(Place(new OwnedBox(s.J(), owner), frame, centerField, Quaternion.Identity, owner));
    }

    internal override Bounds ComputeBounds() => BoxBounds(centerField, sizeField);
}
