using Furrow.Engine;

namespace Furrow.Game.Fieldwork;

/// <summary>The points of one vehicle model (under its tools) from which the track is painted, one per level or crop.</summary>
[Serializable]
public sealed class PositionPool
{
    public Transform?[] paintPoitions = Array.Empty<Transform?>();
}
