using Furrow.Engine;
using Furrow.Game.Core;

namespace Furrow.Game.Garage;

/// <summary>The tractor garage: three tractors, their ownership and wear; Next loads the tractor career.</summary>
public sealed class TractorContainer : VehicleGarage
{
    /// <summary>The garage screen itself.</summary>
    public GameObject? tractorSelection;
    public int[] tractorPrice = Array.Empty<int>();
    /// <summary>Ownership keys in vehicle order: "Tractor1" to "Tractor3".</summary>
    public IntKey[] tractorStatusPref = (IntKey[])StoredKeys.TractorOwned.Clone();
    public GameObject?[] tractors = Array.Empty<GameObject?>();
    /// <summary>The object whose renderer takes each tractor's material.</summary>
    public GameObject?[] tractorMeshes = Array.Empty<GameObject?>();
    /// <summary>Sparks around a worn-out tractor.</summary>
    public GameObject? DamageParticals;

    protected override GameObject?[] Models => tractors;
    protected override int[] Prices => tractorPrice;
    protected override IntKey[] OwnershipKeys => tractorStatusPref;
    protected override GameObject? Screen => tractorSelection;
    protected override IntKey SelectedKey => StoredKeys.TruckSelected;
    protected override IntKey LastSelectedKey => StoredKeys.LastTruckSelected;
    protected override RoleType Kind => RoleType.Tractor;
    protected override string LevelScene => SceneNames.TractorCareer;

    protected override void ShowDamage(bool damaged)
    {
        base.ShowDamage(damaged);
        DamageParticals?.SetActive(damaged);
    }

    protected override void ApplyMaterial(int vehicle, bool damaged)
    {
        if ((uint)vehicle >= (uint)tractorMeshes.Length) return;
        var renderer = tractorMeshes[vehicle]?.GetComponent<Renderer>();
        var material = MaterialOf(vehicle, damaged);
        if (renderer != null && material != null) renderer.material = material;
    }

    /// <summary>Shows or hides the damage display and material of the current tractor.</summary>
    public void CheckForTrucksUsed() => CheckForUsed();

    /// <summary>Repairs the current tractor by one step.</summary>
    public void RepairTractor() => Repair();

    /// <summary>Creates the current tractor's usage count with 0 when it is missing.</summary>
    public void TractorUsed() => CreateUsageKey();
}
