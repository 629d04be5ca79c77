using Furrow.Engine;
using Furrow.Game.Fieldwork;

namespace Furrow.Game.Fieldwork;

/// <summary>Spins a tool's reel about its own X axis while the tool is lowered, and lets it run down when raised.</summary>
public sealed class ReelSpin : Behaviour
{
    static readonly int ChangeState = Animator.StringToHash(ToolPose.ChangeState);

    public Animator? animator;
    public float degreesPerSecond = 720f;

    float speed;

    protected override void Update()
    {
        bool working = animator != null && animator.isActiveAndEnabled && animator.GetBool(ChangeState);
        speed = Mathf.MoveTowards(speed, working ? degreesPerSecond : 0f, degreesPerSecond * Time.deltaTime);
        if (speed > 0f) transform.Rotate(speed * Time.deltaTime, 0f, 0f);
    }
}
