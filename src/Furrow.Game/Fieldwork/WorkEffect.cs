using Furrow.Engine;
using Furrow.Game.Fieldwork;

namespace Furrow.Game.Fieldwork;

/// <summary>Runs a tool's work effect (spray, chaff) and its sound while the tool is lowered into its working pose.</summary>
public sealed class WorkEffect : Behaviour
{
    static readonly int ChangeState = Animator.StringToHash(ToolPose.ChangeState);

    public Animator? animator;
    public ParticleSystem? particles;
    public AudioSource? sound;

    bool working;

    protected override void OnEnable() => Apply(false);

    protected override void Update()
    {
        bool now = animator != null && animator.isActiveAndEnabled && animator.GetBool(ChangeState);
        if (now != working) Apply(now);
    }

    void Apply(bool on)
    {
        working = on;
        if (particles != null)
        {
            if (on) particles.Play();
            else particles.Stop();
        }
        if (sound == null) return;
        if (on) sound.Play();
        else sound.Stop();
    }
}
