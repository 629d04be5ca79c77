using Furrow.Engine;

namespace Furrow.Game.OpenWorld;

/// <summary>The ground in front of the order board: while a tractor stands on it, the board's order list is on screen.</summary>
public sealed class OrderBoardZone : Behaviour
{
    /// <summary>The HUD panel with the order drop-down.</summary>
    public GameObject? boardPanel;

    int inside;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(CropDetectorOpenWorld.TractorTag)) return;
        inside++;
        boardPanel?.SetActive(true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag(CropDetectorOpenWorld.TractorTag)) return;
        inside = Math.Max(0, inside - 1);
        if (inside == 0) boardPanel?.SetActive(false);
    }
}
