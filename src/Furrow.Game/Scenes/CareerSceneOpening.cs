using Furrow.Engine;
using Furrow.Game.Career;
using Furrow.Game.Career.Content;
using Furrow.Game.Fieldwork;
using Furrow.Game.Prefabs.Hud;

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
        // The farm's heavy, level-independent pieces are made on worker threads while the files are read.
        Env2World.StartGroundMeshes();
        var (levels, errors) = CareerLevelReader.ReadAll(folder, drone);
        foreach (var e in errors) Debug.LogError(scene + ": level skipped: " + e.Message);
        var active = (uint)(levelNum - 1) < (uint)levels.Length ? levels[levelNum - 1] : null;
        if (layout == null || layoutFolder != folder)
        {
            layout = Env2Farm.Arrange(levels);
            layoutFolder = folder;
        }
        var bake = Env2World.StartNavMesh(layout, active);

        // The music player comes from the menu (a level opened directly plays without music): it switches to the field tune.
        var music = Util.AudioManager._instance;
        if (music.IsAlive() && music!.gameplayMusic != null && music.mainSource is { } src && (src.clip != music.gameplayMusic || !src.isPlaying))
            music.Play(music.gameplayMusic);

        Env2World.Environment();
        Env2World.Farm(layout);
        NavMesh.AddNavMeshData(Env2World.NavMeshOf(bake));
        return (levels, errors, active);
    }

    /// <summary>Why <paramref name="level"/> of the files in <paramref name="folder"/> can't be played, or null when it can.</summary>
    public static string? LevelProblem(string folder, bool drone, int level)
    {
        var (levels, errors) = CareerLevelReader.ReadAll(folder, drone);
        return ProblemOf(level, levels, errors);
    }

    static string? ProblemOf(int level, CareerLevelData?[] levels, IReadOnlyList<CareerLevelFormatException> errors)
    {
        if ((uint)(level - 1) >= (uint)levels.Length) return $"Level {level} does not exist. Choose another level.";
        if (levels[level - 1] != null) return null;
        string file = CareerLevelReader.FileNameOf(level);
        string why = errors.FirstOrDefault(e => e.FileName == file)?.Message ?? file + " could not be read";
        return $"Level {level} can't be played: its level file is damaged ({why}). Choose another level.";
    }

    /// <summary>
    /// When level <paramref name="levelNum"/> could not be read, puts the message over the loading screen that says
    /// which and why, with the way back to the level selection.
    /// </summary>
    public static void ShowIfUnavailable(CareerHudRefs hud, int levelNum, CareerLevelData?[] levels, IReadOnlyList<CareerLevelFormatException> errors)
    {
        if (ProblemOf(levelNum, levels, errors) is not { } problem) return;
        var root = hud.top.transform;
        HudKit.Shade(root);
        var card = HudKit.Card(root, "Level Unavailable", new System.Numerics.Vector2(900, 360), "Level unavailable", UiTheme.BarnRed);
        var text = HudKit.Body(card.transform, "Message", problem, 26, HudKit.V(0.5f, 0.5f), HudKit.V(820, 170), HudKit.V(0, -10));
        var screen = card.gameObject.AddComponent<LevelUnavailable>();
        screen.message = text;
        screen.problem = problem;
        HudKit.WideButton(card.transform, "Back", "Back to levels", UiTheme.DeepGreen, HudKit.V(0.5f, 0f), HudKit.V(320, 64), HudKit.V(0, 56), onClick: screen.Back);
    }

    /// <summary>
    /// A career's track painter, switched off until a field starts: one mark material per level, named
    /// <paramref name="materialName"/> and a number, with the level's alpha; its storage is made now, while the scene loads.
    /// </summary>
    public static PaintDraw Painter(TrackPainter.ModeType mode, CareerLevelData?[] levels, string materialName, Func<CareerLevelData?, float> alpha)
    {
        var go = new GameObject("Paint Manager");
        go.SetActive(false);
        var painter = go.AddComponent<PaintDraw>();
        painter.modeType = mode;
        painter.isDrawing = false;
        painter.skidmarksMaterial = new Material?[levels.Length];
        for (int i = 0; i < levels.Length; i++)
            painter.skidmarksMaterial[i] = new Material(MaterialShading.Transparent, new Color(1, 1, 1, alpha(levels[i])), materialName + " " + (i + 1));
        painter.EnsureStorage();
        return painter;
    }

    /// <summary>A white arrow on the minimap for each vehicle, turning as the vehicle turns.</summary>
    public static void MapArrows(GameObject[] vehicles)
    {
        foreach (var vehicle in vehicles)
        {
            var icon = vehicle.AddComponent<Packages.Minimap.MapIcon>();
            icon.shape = Packages.Minimap.MapIconShape.Arrow;
            icon.rotateWithObject = true;
            icon.color = new Color(1f, 1f, 1f);
            icon.size = 9f;
        }
    }

    /// <summary>
    /// The HUD's keyboard and pad input and the level flow that reads the level's stand; the stand's trigger sits
    /// <paramref name="standOffset"/> from its origin, in the stand's own frame.
    /// </summary>
    public static void HudInputAndFlow(CareerHudRefs hud, CareerLevelData? active, System.Numerics.Vector3 standOffset)
    {
        var input = new GameObject("HUD Input").AddComponent<CareerHudInput>();
        input.hud = hud;
        var flowGo = new GameObject("Level Flow");
        flowGo.SetActive(false);
        var flow = flowGo.AddComponent<CareerLevelFlow>();
        flow.hud = hud;
        flow.level = active;
        if (active != null) flow.standCentre = active.stand.Position + System.Numerics.Vector3.Transform(standOffset, active.stand.Rotation);
        flowGo.SetActive(true);
    }
}
