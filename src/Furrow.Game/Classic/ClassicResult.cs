namespace Furrow.Game.Classic;

/// <summary>How an older level ended, as kept under the stored "GameOver" key.</summary>
public static class ClassicResult
{
    public const string TimeUp = "TimeUp";
    public const string Crash = "Crash";
    public const string LevelComplete = "LevelComplete";
}
