using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Furrow.Engine;

/// <summary>A box collider: centre and full size in the object's local space.</summary>
public sealed class BoxCollider : PrimitiveCollider
{
    Vector3 sizeField = Vector3.One;

    /// <summary>Full extents; negative components count as positive.</summary>
    public Vector3 size
    {
        get => sizeField;
        set { sizeField = value; ShapeChanged(); }
    }

    internal override float MassVolume(Vector3 scale, out Vector3 localCentre)
    {
        localCentre = center;
        Vector3 s = Vector3.Abs(sizeField * scale);
        return s.X * s.Y * s.Z;
    }

    internal override void CreateShapes(in ShapeFrame frame, ColliderEntry owner, List<RigidBodyShape> into)
    {
        Vector3 s = Vector3.Max(Vector3.Abs(sizeField * frame.scale), new Vector3(MinExtent));
        into.Add(Place(new OwnedBox(s.J(), owner), frame, center, Quaternion.Identity, owner));
    }

    internal override Bounds ComputeBounds() => BoxBounds(center, sizeField);
}
