using Furrow.Engine;

namespace Furrow.Game.Scenes;

/// <summary>Turns its object about Z on real time: the loading panels' spinner.</summary>
public sealed class Env2Spin : Behaviour
{
    public float degreesPerSecond = -140f;

    protected override void Update() => transform.Rotate(0f, 0f, degreesPerSecond * Time.unscaledDeltaTime);
}
