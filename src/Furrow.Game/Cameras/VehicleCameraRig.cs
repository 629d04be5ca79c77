using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Core;
using Furrow.Packages.Vehicles;

namespace Furrow.Game.Cameras;

/// <summary>
/// Points the vehicle's follow camera at the tractor in use (snapping after a swap or a teleport) and turns the
/// player's look drag into the camera's orbit.
/// </summary>
public sealed class VehicleCameraRig : Behaviour
{
    /// <summary>Orbit degrees per unit of drag.</summary>
    public float dragDegrees = 6f;
    /// <summary>Follow whichever tractor the career's level manager has in use; off where the camera keeps one fixed target.</summary>
    public bool followCareerVehicle = true;

    VehicleCamera? follow;
    Transform? lastTarget;
    Vector3 lastPosition;

    protected override void Awake() => follow = GetComponent<VehicleCamera>();

    protected override void LateUpdate()
    {
        if (follow == null) return;
        if (followCareerVehicle) FollowCareerVehicle(follow);
        var drag = CameraDrag.Read();
        if (drag != Vector2.Zero) follow.OnDrag(new Vector2(drag.X, -drag.Y) * dragDegrees);
    }

    void FollowCareerVehicle(VehicleCamera follow)
    {
        var vehicle = Game_Controller.Instance.ref_LevelManager?.CurrentVehicle;
        var target = vehicle?.transform;
        if (target != null && (target != lastTarget || Vector3.DistanceSquared(target.position, lastPosition) > 100f))
        {
            follow.target = target;
            follow.dragInput = Vector2.Zero;
            follow.Snap();
        }
        lastTarget = target;
        if (target != null) lastPosition = target.position;
    }
}
