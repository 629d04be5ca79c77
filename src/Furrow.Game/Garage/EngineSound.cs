using Furrow.Engine;
using Furrow.Packages.Vehicles;

namespace Furrow.Game.Garage;

/// <summary>Gives a tractor's engine its voice: the loop's pitch and the exhaust's puffs follow the controller's engine pitch.</summary>
public sealed class EngineSound : Behaviour
{
    public ParticleSystem? exhaust;

    VehicleController? vehicle;
    AudioSource? source;

    protected override void Awake()
    {
        vehicle = GetComponent<VehicleController>();
        source = GetComponent<AudioSource>();
    }

    protected override void Update()
    {
        if (vehicle == null) return;
        float pitch = vehicle.enginePitch;
        if (source != null) source.pitch = pitch * 0.9f;
        if (exhaust != null) exhaust.emissionRate = 3f + (pitch - 0.8f) * 14f;
    }
}
