using Furrow.Game.Fieldwork;

namespace Furrow.Game.Classic;

/// <summary>The older level set's statics, put back together when a run starts afresh.</summary>
public static class ClassicStatics
{
    public static void Reset()
    {
        activity._instance = null;
        DriveScriptForAnimation.activity_perform = false;
        levels.LevelCompleted = false;
        ClassicLevels.ResetStatics();
        Scenes.ClassicLevelScene.ResetStatics();
        UI.UISlideShow.SP = null;
    }
}
