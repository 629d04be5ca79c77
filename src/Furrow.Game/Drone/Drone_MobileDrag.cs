using Furrow.Engine;
using Furrow.Packages.DroneFlight;

namespace Furrow.Game.Drone;

/// <summary>A touch pad of the drone HUD: dragging on it swings the drone camera round the drone.</summary>
public sealed class Drone_MobileDrag : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>True while a drag is in progress.</summary>
    public bool isPressing;
    /// <summary>The camera the drags turn.</summary>
    public DroneCamera? droneCamera;
    /// <summary>Look units per screen pixel of drag (the mouse's own scale).</summary>
    public float pixelsToLook = 0.1f;

    public void OnBeginDrag(PointerEventData eventData) => isPressing = true;

    public void OnDrag(PointerEventData eventData)
    {
        isPressing = true;
        droneCamera?.Look(eventData.delta * pixelsToLook);
    }

    public void OnEndDrag(PointerEventData eventData) => isPressing = false;

    protected override void OnDisable() => isPressing = false;
}
