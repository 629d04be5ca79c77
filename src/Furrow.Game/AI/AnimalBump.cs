using Furrow.Engine;
using Furrow.Game.Career;

namespace Furrow.Game.AI;

/// <summary>
/// A vehicle that runs into the animal hurts it by its speed: a slow nudge only startles, a fast hit can kill.
/// Sits beside <see cref="Animal_AI"/> on the animal's trigger.
/// </summary>
public sealed class AnimalBump : Behaviour
{
    /// <summary>Damage per km/h of the vehicle's speed at the moment of the hit.</summary>
    public float damagePerSpeed = 2f;
    /// <summary>Slower than this (km/h), the vehicle only pushes past.</summary>
    public float minimumSpeed = 5f;
    /// <summary>Seconds before the same animal can be hurt again, so one pass counts once.</summary>
    public float recovery = 1f;

    Animal_AI? animal;
    float lastHit = float.NegativeInfinity;

    protected override void Awake() => animal = GetComponent<Animal_AI>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (animal == null || animal.is_Died) return;
        var body = other.attachedRigidbody?.gameObject ?? other.gameObject;
        if (!body.CompareTag(CareerLinks.TractorTag)) return;
        if (Time.time - lastHit < recovery) return;
        float speed = CareerLinks.SpeedOf(body);
        if (speed < minimumSpeed) return;
        lastHit = Time.time;
        animal.ApplyDamage((int)MathF.Ceiling(speed * damagePerSpeed));
    }
}
