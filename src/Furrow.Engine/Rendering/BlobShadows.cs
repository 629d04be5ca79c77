using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// Fixed soft shadows on the ground, in the object's local space: what static batching leaves behind for the
/// shadow-casting renderers it merged, or hand-placed blobs under scenery.
/// </summary>
public sealed class BlobShadows : Behaviour, ISlotted
{
    int ISlotted.Slot { get; set; } = -1;

    readonly List<Vector4> blobs = new();

    /// <summary>Blobs as (x, y, z, radius) in local space.</summary>
    public IReadOnlyList<Vector4> items => blobs;
    public int count => blobs.Count;

    public void Add(Vector3 localCenter, float radius) => blobs.Add(new Vector4(localCenter, radius));
    public void Clear() => blobs.Clear();

    protected override void OnEnable() => RenderWorld.Blobs.Add(this);
    protected override void OnDisable() => RenderWorld.Blobs.Remove(this);
}
