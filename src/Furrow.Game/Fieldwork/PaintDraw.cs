using Furrow.Engine;
using Furrow.Game.Core;

namespace Furrow.Game.Fieldwork;

/// <summary>
/// The track painter of the career levels (tractor and drone): paints from the selected vehicle's paint point of
/// the level being played, looked up again every drawing frame. Switched on and off by the field's trigger.
/// </summary>
public sealed class PaintDraw : TrackPainter
{
    protected override Transform? FindPaintPoint(bool report)
    {
        int level = Game_Controller.Instance.levelNum;
        if (report)
        {
            var pool = Entry(positionPool, itemNum, nameof(positionPool), "vehicle", itemNum);
            return pool == null ? null : Entry(pool.paintPoitions, level - 1, nameof(PositionPool.paintPoitions), "level", level);
        }
        // Every frame: the same look-up, quietly (a missing point was reported at start).
        if ((uint)itemNum >= (uint)positionPool.Length || positionPool[itemNum] is not { } p) return null;
        var points = p.paintPoitions;
        return (uint)(level - 1) < (uint)points.Length ? points[level - 1] : null;
    }
}
