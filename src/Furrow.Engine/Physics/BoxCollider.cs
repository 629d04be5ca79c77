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

    /// <summary>
    /// Gives the library box made for this static collider the size of <paramref name="scale"/> in place (an
    /// off-centre one its place too); false when its shapes are not the one box and must be made again.
    /// </summary>
    internal bool TryResize(Vector3 scale, List<RigidBodyShape> shapes)
    {
        if (shapes.Count != 1) return false;
        var size = Vector3.Max(Vector3.Abs(sizeField * scale), new Vector3(1e-4f)).J();
        switch (shapes[0])
        {
            case OwnedBox box:
                box.Size = size;
                return true;
            case OwnedTransformed { OriginalShape: OwnedBox inner } placed:
                inner.Size = size;
                placed.Translation = (centerField * scale).J();
                return true;
            default:
                return false;
        }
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
