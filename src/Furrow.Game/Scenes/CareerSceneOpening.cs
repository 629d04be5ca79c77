using Furrow.Engine;
using Furrow.Game.Career.Content;

namespace Furrow.Game.Scenes;

/// <summary>
/// What both career scenes do first: read their level files (a broken file costs its own level only, with an
/// error naming the file and field), arrange the farm round the levels, put the field tune on, and build the farm
/// with its navigation mesh.
/// </summary>
internal static class CareerSceneOpening
{
    /// <summary>
    /// Opens the farm for level <paramref name="levelNum"/> of the files in <paramref name="folder"/>; the farm's
    /// arrangement is kept in <paramref name="layout"/> and made again only for another folder.
    /// </summary>
    public static (CareerLevelData?[] levels, List<CareerLevelFormatException> errors, CareerLevelData? active) Open(
        string scene, string folder, bool drone, int levelNum, ref Env2Farm.Layout? layout, ref string layoutFolder)
    {
        var (files, errors) = CareerLevelReader.ReadAll(folder, drone);
        var levels = Env2Scene.WithEncore(files);
        foreach (var e in errors) Debug.LogError(scene + ": level skipped: " + e.Message);
        var active = (uint)(levelNum - 1) < (uint)levels.Length ? levels[levelNum - 1] : null;
        if (layout == null || layoutFolder != folder)
        {
            layout = Env2Farm.Arrange(files);
            layoutFolder = folder;
        }

        // The music player comes from the menu (a level opened directly plays without music): it switches to the field tune.
        var music = Util.AudioManager._instance;
        if (music.IsAlive() && music!.gameplayMusic != null && music.mainSource is { } src && (src.clip != music.gameplayMusic || !src.isPlaying))
            music.Play(music.gameplayMusic);

        Env2World.Environment();
        Env2World.Farm(layout);
        NavMesh.AddNavMeshData(Env2World.NavMeshFor(layout, active));
        return (levels, errors, active);
    }
}
