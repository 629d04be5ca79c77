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

    /// <summary>
    /// Gives the library box made for this static collider the size of <paramref name="scale"/> in place (an
    /// off-centre one its place too); false when its shapes are not the one box and must be made again.
    /// </summary>
    internal bool TryResize(Vector3 scale, List<RigidBodyShape> shapes)
    {
        if (shapes.Count != 1) return false;
        var size = Vector3.Max(Vector3.Abs(sizeField * scale), new Vector3(MinExtent)).J();
        switch (shapes[0])
        {
            case OwnedBox box:
                box.Size = size;
                return true;
            case OwnedTransformed { OriginalShape: OwnedBox inner } placed:
                inner.Size = size;
                placed.Translation = (center * scale).J();
                return true;
            default:
                return false;
        }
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
