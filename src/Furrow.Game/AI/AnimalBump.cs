using Furrow.Engine;
using Furrow.Game.Career;

namespace Furrow.Game.AI;

/// <summary>
/// The player's vehicle running into the animal hurts it by its speed: a slow nudge only startles, a fast hit can
/// kill. Measured by distance rather than by a collider, so the animal never sets off the level's own triggers.
/// </summary>
public sealed class AnimalBump : Behaviour
{
    /// <summary>Centre-to-centre distance at which the vehicle touches the animal.</summary>
    public float reach = 2.5f;
    /// <summary>Damage per km/h of the vehicle's speed at the moment of the hit.</summary>
    public float damagePerSpeed = 2f;
    /// <summary>Slower than this (km/h), the vehicle only pushes past.</summary>
    public float minimumSpeed = 5f;
    /// <summary>Seconds before the same animal can be hurt again, so one pass counts once.</summary>
    public float recovery = 1f;

    Animal_AI? animal;
    float lastHit = float.NegativeInfinity;

    protected override void Awake() => animal = GetComponent<Animal_AI>();

    protected override void Update()
    {
        if (animal == null || animal.is_Died || animal.player is not { } vehicle || !vehicle.activeInHierarchy) return;
        if (Time.time - lastHit < recovery) return;
        var d = vehicle.transform.position - transform.position;
        if (d.X * d.X + d.Z * d.Z > reach * reach) return;
        float speed = CareerLinks.SpeedOf(vehicle);
        if (speed < minimumSpeed) return;
        lastHit = Time.time;
        animal.ApplyDamage((int)MathF.Ceiling(speed * damagePerSpeed));
    }
}
