using Furrow.Engine;
using Furrow.Game.Core;

namespace Furrow.Game.Classic;

/// <summary>
/// What an older level pays: a level starts with no result and no earning, and once it is recorded as complete
/// the level's pay is kept as the earning the result scene adds to the total.
/// </summary>
public sealed class ClassicLevelEarning : Behaviour
{
    public int earning;

    bool paid;

    protected override void Start()
    {
        StoredKeys.Earning.Set(0);
        StoredKeys.GameOver.Set("");
    }

    // Late in the frame: the level is recorded as complete in an update, and the result scene loads next frame.
    protected override void LateUpdate()
    {
        if (paid || StoredKeys.GameOver.Get() != ClassicResult.LevelComplete) return;
        paid = true;
        StoredKeys.Earning.Set(earning);
        StoredKeys.Flush();
    }
}
