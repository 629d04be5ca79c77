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

/// <summary>One field's record: its stage and crop, kept in memory for the whole run and never stored on disk.</summary>
public sealed class CropDataStorage
{
    public sealed class Data
    {
        public FieldStages feildstages;
        public SelectedCrop selectedCrop;
    }

    public Data data = new();
}
