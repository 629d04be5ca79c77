using Furrow.Engine;
using Furrow.Game.Core;
using Furrow.Packages.Vehicles;

namespace Furrow.Game.OpenWorld;

/// <summary>The farmyard's fuel pump: a tractor that drives up to it leaves with a full tank.</summary>
public sealed class FuelPump : Behaviour
{
    public const string FilledMessage = "Tank filled up";

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(CropDetectorOpenWorld.TractorTag)) return;
        var tank = other.GetComponentInParent<VehicleController>();
        if (tank == null || tank.fuel >= tank.fuelCapacity) return;
        tank.Refill();
        OpenWorldManager.Print(FilledMessage);
    }
}
