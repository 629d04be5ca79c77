using System.Numerics;
using Furrow.Engine;
using Furrow.Packages.Vehicles;

namespace Furrow.Game.Prefabs;

/// <summary>Fits one wheel to a drivable rig: its collider on the body and the pivot its model turns on, both handed to the controller.</summary>
public static class RigWheel
{
    /// <summary>How far the collider hangs above its hub at rest, and how far the suspension travels.</summary>
    public const float Rest = 0.15f, Travel = 0.3f;

    /// <summary>
    /// Adds the wheel at <paramref name="hub"/> (in the body's space) under <paramref name="vc"/>; its model is
    /// <paramref name="mesh"/>, turned to face out on the right side when <paramref name="mirrorRight"/>.
    /// </summary>
    public static (WheelCollider collider, GameObject model) Add(VehicleController vc, Vector3 hub, bool front, bool right,
        float radius, float mass, Mesh mesh, bool mirrorRight = false)
    {
        var root = vc.transform;
        string side = (front ? "F" : "R") + (right ? "R" : "L");
        var col = new GameObject("WheelCol " + side, root);
        col.transform.localPosition = new Vector3(hub.X, radius + Rest, hub.Z);
        var wc = col.AddComponent<WheelCollider>();
        wc.radius = radius;
        wc.suspensionDistance = Travel;
        wc.mass = mass;
        var pivot = new GameObject("Wheel " + side, root);
        pivot.transform.localPosition = hub;
        var model = Shapes.Spawn("Mesh", mesh, pivot.transform, Vector3.Zero, mirrorRight && right ? Vectors.Euler(0, 180, 0) : Quaternion.Identity);
        model.GetComponent<MeshRenderer>()!.castShadows = true;
        (front ? vc.frontWheels : vc.rearWheels).Add(wc);
        (front ? vc.frontWheelModels : vc.rearWheelModels).Add(pivot.transform);
        return (wc, model);
    }
}
