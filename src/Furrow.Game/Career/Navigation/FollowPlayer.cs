using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Core;

namespace Furrow.Game.Career.Navigation;

/// <summary>
/// Keeps its object over whoever the player is now: the tractor in use, else the walker. The pointer arrow,
/// the completion effects and the minimap camera ride on it.
/// </summary>
public sealed class FollowPlayer : Behaviour
{
    public Vector3 offset = new(0, 4.5f, 0);
    /// <summary>Offset over the walker (lower than over a cab).</summary>
    public Vector3 walkerOffset = new(0, 2.6f, 0);
    /// <summary>Only the position follows; a straight-down object (the minimap camera) keeps its own rotation.</summary>
    public bool keepHeight;

    /// <summary>The walker, used while no tractor is in use.</summary>
    public Transform? walker;

    protected override void LateUpdate()
    {
        var target = Current();
        if (target == null) return;
        var p = target.position + (target == walker ? walkerOffset : offset);
        if (keepHeight) p.Y = offset.Y;
        transform.position = p;
    }

    /// <summary>The tractor in use, else the walker when shown, else nothing.</summary>
    public Transform? Current()
    {
        var vehicle = Game_Controller.Instance.ref_LevelManager?.CurrentVehicle;
        if (vehicle != null) return vehicle.transform;
        return walker != null && walker.gameObject.activeInHierarchy ? walker : null;
    }
}
