using Furrow.Engine;

namespace Furrow.Game.Fieldwork;

/// <summary>The two rear wheels of one tractor model, whose ground contact lets the painter draw.</summary>
[Serializable]
public sealed class WheelColliderPool
{
    public WheelCollider? rearLeftWheelCol;
    public WheelCollider? rearRightWheelCol;
}
