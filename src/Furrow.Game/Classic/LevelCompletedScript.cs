using Furrow.Engine;

namespace Furrow.Game.Classic;

/// <summary>A hook for the end of the level-complete animation of the older result screen; it has nothing to do.</summary>
public sealed class LevelCompletedScript : Behaviour
{
    public void levelCompletedAnimationFinished() { }
}
