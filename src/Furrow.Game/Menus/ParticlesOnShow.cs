using Furrow.Engine;

namespace Furrow.Game.Menus;

/// <summary>Plays the particle system on its object from the start each time the object is shown (one-shot effects).</summary>
public sealed class ParticlesOnShow : Behaviour
{
    ParticleSystem? particles;

    protected override void OnEnable()
    {
        particles ??= GetComponent<ParticleSystem>();
        if (particles == null) return;
        particles.Stop(clear: true);
        particles.Play();
    }
}
