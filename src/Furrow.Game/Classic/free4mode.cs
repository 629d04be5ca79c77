using Furrow.Engine;
using Furrow.Game.Core;

namespace Furrow.Game.Classic;

/// <summary>Free play of the older set: no numbered level is current.</summary>
public sealed class free4mode : Behaviour
{
    protected override void Start()
    {
        StoredKeys.level.Set(0);
        StoredKeys.Flush();
    }
}
