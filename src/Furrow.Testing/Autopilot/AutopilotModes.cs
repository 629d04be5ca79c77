using Furrow.Game.Core;
using Furrow.Game.Scenes;

namespace Furrow.Testing.Autopilot;

/// <summary>One mode's autopilot as the command line drives it: a headless run to an outcome, or a ride-along in the window.</summary>
public interface IModeAutopilot
{
    /// <summary>The scene the mode plays in (what <c>--scene</c> names).</summary>
    string Scene { get; }

    /// <summary>How many vehicles the mode has; <c>--vehicle</c> takes 0 up to one less.</summary>
    int VehicleCount { get; }

    /// <summary>What the mode's vehicles are called, for the usage text ("tractor", "drone", ...).</summary>
    string VehicleKind { get; }

    /// <summary>How many levels the mode has (<c>--level</c> takes 1 up to this), or 0 when it has none.</summary>
    int LevelCount { get; }

    /// <summary>Stores <paramref name="vehicle"/> as the chosen one, the way the mode's garage would, before the first scene is built.</summary>
    void ChooseVehicle(int vehicle);

    /// <summary>Plays <paramref name="level"/> headless at fixed frames; the line says how it went, <c>ok</c> only on success.</summary>
    (string line, bool ok) RunHeadless(int level, int vehicle, float maxSeconds);

    /// <summary>Joins the running game after its first scene is built (windowed <c>--autoplay</c>) and plays on level after level.</summary>
    IAutopilot Attach();
}

/// <summary>Every mode's autopilot, found by the scene it plays in; a new mode adds one entry here.</summary>
public static class AutopilotModes
{
    static readonly IModeAutopilot[] All =
    {
        new TractorCareerMode(),
        new HarvesterMode(),
        new OpenWorldMode(),
        new DroneAutopilotRunner(),
        new ClassicLevelsMode(),
    };

    /// <summary>Every mode, in the order the usage text lists them.</summary>
    public static IReadOnlyList<IModeAutopilot> Every => All;

    /// <summary>The tractor career's, for runs that start outside a level scene (the menus lead there first).</summary>
    public static IModeAutopilot Default => All[0];

    /// <summary>The autopilot of the mode played in <paramref name="scene"/>, or null when that scene has none.</summary>
    public static IModeAutopilot? For(string scene)
    {
        foreach (var mode in All)
            if (mode.Scene == scene) return mode;
        return null;
    }

    sealed class TractorCareerMode : IModeAutopilot
    {
        public string Scene => SceneNames.TractorCareer;

        public int VehicleCount => StoredKeys.TractorOwned.Length;

        public string VehicleKind => "tractor";

        // Read from the scene's level list, so a level added to the career is taken here too.
        public int LevelCount => Env2Scene.Levels.Length;

        public void ChooseVehicle(int vehicle)
        {
            StoredKeys.TruckSelected.Set(vehicle);
            StoredKeys.LastTruckSelected.Set(vehicle);
        }

        public (string line, bool ok) RunHeadless(int level, int vehicle, float maxSeconds) => AutopilotRunner.RunHeadless(level, vehicle, maxSeconds);

        public IAutopilot Attach() => AutopilotRunner.Attach(continueAfterWin: true);
    }

    /// <summary>The open world has no levels: the level number is not used.</summary>
    sealed class OpenWorldMode : IModeAutopilot
    {
        public string Scene => SceneNames.OpenWorld;

        // The selected tractor drives here too.
        public int VehicleCount => StoredKeys.TractorOwned.Length;

        public string VehicleKind => "tractor";

        public int LevelCount => 0;

        public void ChooseVehicle(int vehicle) => OpenWorldAutopilotRunner.Choose(vehicle);

        public (string line, bool ok) RunHeadless(int level, int vehicle, float maxSeconds)
        {
            var (line, ok, _) = OpenWorldAutopilotRunner.Play(vehicle, maxSeconds);
            return (line, ok);
        }

        public IAutopilot Attach() => OpenWorldAutopilotRunner.Attach();
    }
}
