using Furrow.Engine;
using Furrow.Game.Fieldwork;

namespace Furrow.Game.OpenWorld;

/// <summary>
/// The open world's track painter: paints from the point under the tool of the crop chosen for the field being
/// worked when it first starts, and keeps that point. Switched on and off by the field triggers and the crop choice.
/// </summary>
public sealed class DrawField : TrackPainter
{
    public AllFieldReference? allFieldReference;

    protected override bool RereadsPaintPoint => false;

    protected override Transform? FindPaintPoint(bool report)
    {
        var field = OpenWorldManager.Current?.activeCrop?.GetComponentInParent<CropsData>();
        int crop = field != null && allFieldReference?.Field(field.fieldId) is { } r ? (int)r.selectedCrop : 0;
        var pool = Entry(positionPool, itemNum, nameof(positionPool), "tractor", itemNum);
        return pool == null ? null : Entry(pool.paintPoitions, crop, nameof(PositionPool.paintPoitions), "crop", crop);
    }
}
