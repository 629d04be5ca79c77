using Furrow.Engine;

namespace Furrow.Game.Menus;

/// <summary>The confetti of a reward: every call plays it again from the start.</summary>
public sealed class GiftBox : Behaviour
{
    public ParticleSystem? Confetti;

    public void PlayConfetti()
    {
        if (Confetti == null) return;
        Confetti.Stop(clear: true);
        Confetti.Play();
    }
}
