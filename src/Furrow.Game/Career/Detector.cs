using Furrow.Engine;
using Furrow.Game.Core;

namespace Furrow.Game.Career;

/// <summary>
/// One work chunk of a field: counts once towards the field task when the working vehicle, its tool or the drone's
/// ground ray reaches it while the task runs.
/// </summary>
public sealed class Detector : Behaviour
{
    public enum FieldTypeCrashed
    {
        /// <summary>Counted by the tractor, its back or the drone; the chunk's collider is switched off.</summary>
        Simple = 0,
        /// <summary>Counted only by a tool's working part; the chunk is removed.</summary>
        Complex = 1,
        /// <summary>Counted by the drone while its tool's ray reports ground contact.</summary>
        Drone = 2,
    }

    public FieldTypeCrashed carshFieldsType;
    /// <summary>Set once the chunk has been counted, by contact or by the drone's ray.</summary>
    public bool isVisited;

    protected override void OnTriggerEnter(Collider other)
    {
        if (isVisited || !TaskRunning(out var progress)) return;
        switch (carshFieldsType)
        {
            case FieldTypeCrashed.Simple:
                if (!IsVehicle(other)) return;
                Count(progress);
                DisableCollider();
                break;
            case FieldTypeCrashed.Complex:
                if (!other.CompareTag(CareerLinks.CutterTag)) return;
                Count(progress);
                Destroy(gameObject);
                break;
            case FieldTypeCrashed.Drone:
                if (!IsVehicle(other) || !CareerLinks.DroneToolTouchesGround()) return;
                Count(progress);
                DisableCollider();
                break;
        }
    }

    /// <summary>The drone tool's ground ray hit this chunk: it counts once while the task runs.</summary>
    public void DetectCooliderByRay()
    {
        if (isVisited || !TaskRunning(out var progress)) return;
        Count(progress);
    }

    static bool IsVehicle(Collider other) =>
        other.CompareTag(CareerLinks.TractorTag) || other.CompareTag(CareerLinks.BackColTag) || other.CompareTag(CareerLinks.DroneTag);

    static bool TaskRunning(out LevelProgreass progress)
    {
        var hub = Game_Controller.Instance;
        progress = hub.ref_LevelProgreass!;
        return progress.IsAlive() && hub.ref_LevelManager is { startMission: true };
    }

    // One flag for every way of counting: two colliders entering in the same step, or a contact and the ray,
    // still count the chunk once.
    void Count(LevelProgreass progress)
    {
        isVisited = true;
        progress.visitedChunks++;
    }

    void DisableCollider()
    {
        var box = GetComponent<BoxCollider>();
        if (box != null) box.enabled = false;
    }
}
