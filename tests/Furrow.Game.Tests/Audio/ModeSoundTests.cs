using Furrow.Engine;
using Furrow.Game.Core;
using Furrow.Testing;

namespace Furrow.Game.Tests.Audio;

/// <summary>
/// What a player hears in each driving mode, read from the voices the engine hands to the sound device: the
/// vehicle's hum sounds from the start and climbs in pitch as the throttle opens.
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
}
