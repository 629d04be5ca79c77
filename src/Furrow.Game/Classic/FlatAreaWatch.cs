using Furrow.Engine;
using Furrow.Game.Core;

namespace Furrow.Game.Classic;

/// <summary>Ends a planer step once the sand is flat: the planer comes off and the level goes on.</summary>
public sealed class FlatAreaWatch : Behaviour
{
    public GameObject? mountedTool;

    bool done;

    protected override void Start()
    {
        // Every planer step starts from untouched sand.
        GameConstants.SandCount = 0;
        GameConstants.isAreaPlained = false;
    }

    protected override void Update()
    {
        if (done || !GameConstants.isAreaPlained) return;
        done = true;
        mountedTool?.SetActive(false);
        GameConstants.activity_complete = true;
        GameConstants.planer_complete = true;
    }
}
