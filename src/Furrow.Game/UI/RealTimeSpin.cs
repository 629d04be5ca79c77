using Furrow.Engine;

namespace Furrow.Game.UI;

/// <summary>Turns its object about Z on real time: the loading panels' spinner.</summary>
public sealed class RealTimeSpin : Behaviour
{
    public float degreesPerSecond = -140f;

    protected override void Update() => transform.Rotate(0f, 0f, degreesPerSecond * Time.unscaledDeltaTime);
}
