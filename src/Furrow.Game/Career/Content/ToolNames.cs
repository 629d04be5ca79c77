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

    /// <summary>The name of the tool a drone carries in each tool slot (drones carry no cutter or leveller).</summary>
    public static string OfDrone(ToolKind kind) => kind switch
    {
        ToolKind.Hull => "Spreader",
        ToolKind.Seeder => "Seed Hopper",
        ToolKind.Watering => "Water Tank",
        ToolKind.SprayMachine => "Sprayer",
        _ => Of(kind),
    };
}
