namespace Furrow.Game.Career.Content;

/// <summary>The name a player sees for each tractor tool: on its model, its stand and in the level's instructions.</summary>
public static class ToolNames
{
    public static string Of(ToolKind kind) => kind switch
    {
        ToolKind.Hull => "Plough",
        ToolKind.cutter => "Cutter",
        ToolKind.Planer => "Leveller",
        ToolKind.Seeder => "Seed Drill",
        ToolKind.Watering => "Water Tank",
        _ => "Sprayer",
    };
}
