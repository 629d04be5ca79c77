using Furrow.Engine;
using Furrow.Game.Core;

namespace Furrow.Game.Garage;

/// <summary>The drone garage: four drones, their ownership and wear; Next loads the drone career.</summary>
public sealed class DroneContainer : VehicleGarage
{
    /// <summary>The garage screen itself.</summary>
    public GameObject? DroneSelection;
    public int[] DronePrice = Array.Empty<int>();
    /// <summary>Ownership keys in vehicle order: "Drone1" to "Drone4".</summary>
    public IntKey[] droneStatusPref = (IntKey[])StoredKeys.DroneOwned.Clone();
    public GameObject?[] Drones = Array.Empty<GameObject?>();
    /// <summary>The mesh objects of each drone; all of a drone's meshes take its material.</summary>
    public GameObject?[] Drone1Meshes = Array.Empty<GameObject?>();
    public GameObject?[] Drone2Meshes = Array.Empty<GameObject?>();
    public GameObject?[] Drone3Meshes = Array.Empty<GameObject?>();
    public GameObject?[] Drone4Meshes = Array.Empty<GameObject?>();

    protected override GameObject?[] Models => Drones;
    protected override int[] Prices => DronePrice;
    protected override IntKey[] OwnershipKeys => droneStatusPref;
    protected override GameObject? Screen => DroneSelection;
    protected override IntKey SelectedKey => StoredKeys.DroneSelected;
    protected override IntKey LastSelectedKey => StoredKeys.LastDroneSelected;
    protected override RoleType Kind => RoleType.Drone;
    protected override string LevelScene => SceneNames.DroneCareer;

    protected override void ApplyMaterial(int vehicle, bool damaged)
    {
        var meshes = vehicle switch { 0 => Drone1Meshes, 1 => Drone2Meshes, 2 => Drone3Meshes, 3 => Drone4Meshes, _ => null };
        var material = MaterialOf(vehicle, damaged);
        if (meshes == null || material == null) return;
        foreach (var mesh in meshes)
        {
            var renderer = mesh?.GetComponent<Renderer>();
            if (renderer != null) renderer.material = material;
        }
    }

    protected override void OnPurchased(IntKey ownershipKey) => Debug.Log(ownershipKey.Name + ":" + ownershipKey.Get());

    /// <summary>Shows or hides the damage display and materials of the current drone.</summary>
    public void CheckForDronesUsed() => CheckForUsed();

    /// <summary>Repairs the current drone by one step.</summary>
    public void RepairDrone() => Repair();

    /// <summary>Creates the current drone's usage count with 0 when it is missing.</summary>
    public void DroneUsed() => CreateUsageKey();
}
