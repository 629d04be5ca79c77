using Furrow.Engine;
using Furrow.Game.Career;
using Furrow.Game.Career.Content;
using Furrow.Game.Core;
using Furrow.Game.Fieldwork;
using Furrow.Testing;

namespace Furrow.Game.Tests.Audio;

/// <summary>
/// What a player hears in each driving mode, read from the voices the engine hands to the sound device: the
/// vehicle's hum sounds from the start and climbs in pitch as the throttle opens, every tool sounds for as long
/// as it works, and the career HUD clicks and stings at its moments.
/// </summary>
public sealed class ModeSoundTests : IDisposable
{
    readonly GameHarness game = new();

    public void Dispose() => game.Dispose();

    /// <summary>The highest pitch among this frame's voices of <paramref name="clip"/>, or null when none sounds.</summary>
    static float? Pitch(string clip)
    {
        float? best = null;
        foreach (var v in AudioEngine.CollectVoices())
            if (v.clip.name == clip && v.volume > 0f && !v.paused) best = MathF.Max(best ?? 0f, v.pitch);
        return best;
    }

    public static TheoryData<string, int, string> Hums() => new()
    {
        { SceneNames.TractorCareer, 2, "engine" },
        { SceneNames.DroneCareer, 4, "drone" },
        { SceneNames.HarvesterMode, 1, "engine" },
        { SceneNames.OpenWorld, 0, "engine" },
        { SceneNames.ClassicLevel, 1, "engine" },
    };

    [Theory]
    [MemberData(nameof(Hums))]
    public void VehicleHum_SoundsAtOnce_AndRisesWithTheThrottle(string scene, int level, string clip)
    {
        game.Start(scene, new Dictionary<string, object> { ["level"] = Math.Max(1, level) }, hub =>
        {
            hub.levelNum = Math.Max(1, level);
            if (scene == SceneNames.DroneCareer) hub.Role = RoleType.Drone;
        });
        game.StepSeconds(3f);
        // Whatever card opens the level is answered as a player would.
        for (int i = 0; i < 3; i++) { game.PressKey(KeyCode.Return); game.StepSeconds(0.6f); }
        if (scene == SceneNames.DroneCareer)
        {
            game.HoldKey(KeyCode.Space);
            game.StepSeconds(1.5f);
            game.ReleaseKey(KeyCode.Space);
            game.StepSeconds(1f);
        }
        float idle = Pitch(clip) ?? throw new Xunit.Sdk.XunitException($"no {clip} voice before driving");

        game.HoldKey(KeyCode.W);
        game.StepSeconds(2.5f);
        float open = Pitch(clip) ?? throw new Xunit.Sdk.XunitException($"the {clip} voice stopped while driving");
        game.ReleaseKey(KeyCode.W);

        Assert.True(open > idle + 0.1f, $"{clip} pitch {idle:0.00} at rest, {open:0.00} with the throttle open");
    }

    /// <summary>Starts <paramref name="scene"/> at level <paramref name="level"/> (in the drone for the drone career) and lets it settle.</summary>
    void StartMode(string scene, int level)
    {
        game.Start(scene, new Dictionary<string, object> { ["level"] = level }, hub =>
        {
            hub.levelNum = level;
            if (scene == SceneNames.DroneCareer) hub.Role = RoleType.Drone;
        });
        game.StepSeconds(3f);
    }

    /// <summary>Each tractor tool and the loop it plays while lowered.</summary>
    public static TheoryData<ToolKind, string> ToolSounds() => new()
    {
        { ToolKind.Hull, "soil" },
        { ToolKind.Planer, "soil" },
        { ToolKind.Seeder, "soil" },
        { ToolKind.cutter, "clatter" },
        { ToolKind.Watering, "spray" },
        { ToolKind.SprayMachine, "spray" },
    };

    [Theory]
    [MemberData(nameof(ToolSounds))]
    public void TractorTool_SoundsForAsLongAsItWorks(ToolKind kind, string clip)
    {
        var tractor = Env2.FenceDrivingTests.StartLevel(game, 2).CurrentVehicle!;
        var hitch = tractor.transform.Find("Hitch/" + ToolNames.Of(kind))!;
        var animator = hitch.GetComponentInChildren<Animator>(includeInactive: true)!;
        hitch.gameObject.SetActive(true);
        game.StepSeconds(0.5f);
        Assert.Null(Pitch(clip));

        // Lowered into work, as the field's trigger lowers it; well past the length of a one-shot clip.
        animator.SetBool(ToolPose.ChangeState, true);
        game.StepSeconds(3f);
        Assert.True(Pitch(clip) != null, $"no {clip} while the {kind} works");

        animator.SetBool(ToolPose.ChangeState, false);
        game.StepSeconds(0.5f);
        Assert.Null(Pitch(clip));
    }

    public static TheoryData<string, int> Careers() => new()
    {
        { SceneNames.TractorCareer, 2 },
        { SceneNames.DroneCareer, 4 },
    };

    [Theory]
    [MemberData(nameof(Careers))]
    public void CareerHud_ClicksOnAButton_AndStingsWhenTheLevelIsLost(string scene, int level)
    {
        StartMode(scene, level);
        for (int i = 0; i < 3; i++) { game.PressKey(KeyCode.Return); game.StepSeconds(0.6f); }
        var pause = GameObject.Find("Pause Button")!;
        var at = GameHarness.ScreenCentre(pause);
        game.Pointer(at, true);
        game.Step();
        game.Pointer(at, false);
        game.Step();
        Assert.True(Pitch("click") != null, "no click from the pause button");
        game.StepSeconds(0.5f);
        game.PressKey(KeyCode.Escape);
        game.StepSeconds(0.5f);
        Assert.Null(Pitch("fail"));

        // The revive offer ran out.
        game.FindComponent<LevelManager>().GameLoss();
        game.Step();
        Assert.True(Pitch("fail") != null, "the game over screen opened in silence");
    }

    [Theory]
    [MemberData(nameof(Hums))]
    public void EveryDrivingMode_PlaysTheFarmMusicUnderneath(string scene, int level, string _)
    {
        // The music player comes with the menu, as in the game; the mode is loaded from there.
        game.Start(SceneNames.MainMenu);
        game.StepSeconds(1f);
        game.Hub.levelNum = Math.Max(1, level);
        if (scene == SceneNames.DroneCareer) game.Hub.Role = RoleType.Drone;
        SceneManager.LoadScene(scene);
        game.StepSeconds(3f);
        Assert.True(Pitch(Furrow.Game.Util.AudioManager.GameplayMusicName) != null, $"{scene} plays no music");
    }
}
