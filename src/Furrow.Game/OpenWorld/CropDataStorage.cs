namespace Furrow.Game.OpenWorld;

/// <summary>The task a field is at; a task index t is kept as stage t + 1, and stage s is worked with tool s - 1.</summary>
public enum FieldStages
{
    DefaultStage = 0,
    PlougingStage = 1,
    SmoothGround = 2,
    SeedingStage = 3,
    WaterStage = 4,
    Spraystage = 5,
    CuttingStage = 6,
}

/// <summary>The crop a player chose for a field.</summary>
public enum SelectedCrop { Wheat = 0, Sunflower = 1, Corn = 2 }

/// <summary>
/// One field's record: its stage and crop, and how far the work on it has come, kept in memory for the whole run
/// and never stored on disk.
/// </summary>
public sealed class CropDataStorage
{
    public sealed class Data
    {
        public FieldStages feildstages;
        public SelectedCrop selectedCrop;
        /// <summary>Blocks counted in the current round of work, and which ones by their place under the field.</summary>
        public int visitedChunks;
        public bool[] countedBlocks = Array.Empty<bool>();
        /// <summary>The current round of work reached the field's threshold.</summary>
        public bool workDone;

        /// <summary>Forgets the work of the last round (a new one begins on the field).</summary>
        public void ClearWork()
        {
            visitedChunks = 0;
            workDone = false;
            Array.Clear(countedBlocks);
        }
    }

    public Data data = new();
}
