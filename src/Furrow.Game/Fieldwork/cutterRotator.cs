using Furrow.Engine;

namespace Furrow.Game.Fieldwork;

/// <summary>Spins a cutter reel: a quarter turn about its own z axis every frame.</summary>
public sealed class cutterRotator : Behaviour
{
    public const float StepDegrees = 90f;

    protected override void Update() => transform.Rotate(0f, 0f, StepDegrees);
}
