using System.Globalization;
using Furrow.Engine;
using Furrow.Game.Prefabs.Harvester;

namespace Furrow.Game.Harvester;

/// <summary>
/// Serves the harvester level resources: "HarvestorLevels/Level_" + n builds level n's object from its content
/// file. A file that fails to read serves nothing, and its error names the file and the fields at fault.
/// </summary>
public static class HarvesterLevels
{
    /// <summary>The levels as last read (index n - 1), and the problems of the files that failed.</summary>
    public static HarvesterLevelData?[] Levels { get; private set; } = new HarvesterLevelData?[HarvesterLevelReader.FileCount];
    public static IReadOnlyList<HarvesterLevelFormatException> Errors { get; private set; } = Array.Empty<HarvesterLevelFormatException>();

    /// <summary>Where the files are read from; tests point it elsewhere.</summary>
    public static string Folder = "";

    /// <summary>Back to the game's own level folder.</summary>
    public static void ResetStatics() => Folder = "";

    /// <summary>Reads the files and registers one resource per level.</summary>
    public static void Register()
    {
        var (levels, errors) = HarvesterLevelReader.ReadAll(Folder.Length > 0 ? Folder : HarvesterLevelReader.DefaultFolder);
        Levels = levels;
        Errors = errors;
        foreach (var e in errors) Debug.LogError("Harvester: level not served: " + e.Message);
        for (int n = 1; n <= levels.Length; n++)
        {
            var data = levels[n - 1];
            Resources.Register(IOModeManager.LevelPathPrefix + n.ToString(CultureInfo.InvariantCulture), data == null ? static () => null : () => HarvesterLevelPrefab.Build(data));
        }
    }

    /// <summary>Level <paramref name="n"/>'s content, or null.</summary>
    public static HarvesterLevelData? Get(int n) => (uint)(n - 1) < (uint)Levels.Length ? Levels[n - 1] : null;
}
