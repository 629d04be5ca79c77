using Furrow.Engine;

namespace Furrow.Game.Util;

/// <summary>Marks where trolleys are spawned; it has no behaviour of its own.</summary>
public sealed class TrollyAddingScript : Behaviour
{
    public Transform? trollySpawnPos;
}
