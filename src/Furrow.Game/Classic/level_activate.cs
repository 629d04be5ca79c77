using Furrow.Engine;
using Furrow.Game.Core;

namespace Furrow.Game.Classic;

/// <summary>Shows the child for the stored older level (level 1 is the first child).</summary>
public sealed class level_activate : Behaviour
{
    protected override void Start()
    {
        int index = StoredKeys.level.Get() - 1;
        if ((uint)index < (uint)transform.childCount) transform.GetChild(index).gameObject.SetActive(true);
    }
}
