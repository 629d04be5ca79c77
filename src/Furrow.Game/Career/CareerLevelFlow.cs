/*
 * Turns level state into HUD output by polling, with nothing calling in from the level itself.
 * Start picks one set of five sentences for the drone or the tractor, and Update then reads the
 * level manager, the level meta and the current vehicle from the hub each frame and pushes changes
 * to the HUD. One-way flags and the last shown step make messages, clock calls and warnings fire
 * once instead of every frame.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Career.Content;
using Furrow.Game.Core;
using Furrow.Game.Garage;
using Timer = Furrow.Game.Career.Timer;

namespace Furrow.Game.Career;

/// <summary>
/// The HUD's running commentary on the level: the instruction line names what to do next, the attach and
/// detach prompts come up near the stand, the clock starts when play begins (the loading screen and the level's
/// start card both gone) and stops (and counts up the time used) on the result panels, and hints warn of the
/// first hit and low fuel.
/// </summary>
public sealed class CareerLevelFlow : Behaviour
{
    public CareerHudRefs? hud;
    public CareerLevelData? level;
    /// <summary>Where the stand's trigger is, for the attach prompt.</summary>
    public Vector3 standCentre;

    string walkText = "", hitchText = "", workText = "", returnText = "", finishText = "";
    /// <summary>
    /// Starts at -1 so that marker 0 already counts as a change and gets its message.
    /// </summary>
    int shownStep = -1;
    bool timerStarted, resultSeen, warnedFuel, warnedHit;

    /// <summary>Distance from the stand at which the attach or detach prompt shows.</summary>
    public const float PromptDistance = 18f;

    /// <summary>
    /// The texts are built once here, so level must be assigned before Start runs; with a null
    /// level they just say "tool".
    /// </summary>
    protected override void Start()
    {
        bool drone = Game_Controller.Instance.Role == RoleType.Drone;
        string tool = level == null ? "tool" : (drone ? ToolNames.OfDrone(level.tool) : ToolNames.Of(level.tool)).ToLowerInvariant();
        if (drone)
        {
            walkText = "Walk to your drone to take the controls.";
            hitchText = "Fly down onto the tool pad to pick up the " + tool + ".";
            workText = "Fly low over the field, row by row, until the bar is full.";
            returnText = "Fly the " + tool + " back to its pad.";
            finishText = "Land under the finish arch!";
            return;
        }
        walkText = "Walk to your tractor and climb in.";
        hitchText = "Drive into the tool stand to hitch the " + tool + ".";
        workText = "Work the field lane by lane until the bar is full.";
        returnText = "Bring the " + tool + " back to its stand.";
        finishText = "Drive under the finish arch!";
    }

    protected override void Update()
    {
        if (hud == null) return;
        var hub = Game_Controller.Instance;
        var manager = hub.ref_LevelManager;
        var meta = hub.ref_LevelMeta;
        if (manager == null) return;

        if (!timerStarted && PlayBegun())
        {
            timerStarted = true;
            hud.timer.StartTimer(level?.levelTime ?? 300);
        }
        // Has to run before the win/game-over return below, which would otherwise skip stopping
        // the clock.
        if (!resultSeen && (hud.gameWinScreen.activeInHierarchy || hud.gameOverScreen.activeInHierarchy))
        {
            resultSeen = true;
            hud.timer.stop = true;
            hud.timer.CountTime();
            hud.instruction.ClosePanel();
        }
        if (manager.gameWin || manager.gameOver || meta == null || level == null) return;

        // The instruction line follows the marker the player is sent to.
        int step = meta.checkPointnum;
        // The uint casts reject a negative step as well as one past the end. shownStep changes
        // only when a message is printed, so a step reached behind the loading screen is announced
        // once that screen goes.
        if (step != shownStep && (uint)step < (uint)level.markers.Length && !hud.loadingScreen.activeInHierarchy)
        {
            shownStep = step;
            // The stand can occur twice, as in tractor, stand, field, stand. The text is chosen
            // once per step, so endMission must already be true when the second stand comes up.
            hud.instruction.PrintMessage(level.markers[step] switch
            {
                MarkerSpot.tractor => walkText,
                MarkerSpot.stand => manager.endMission ? returnText : hitchText,
                MarkerSpot.field => workText,
                _ => finishText,
            });
        }

        var vehicle = manager.CurrentVehicle;
        bool atStand = vehicle != null && (uint)step < (uint)level.markers.Length && level.markers[step] == MarkerSpot.stand;
        float dist = vehicle != null ? Vector3.Distance(vehicle.transform.position, standCentre) : float.PositiveInfinity;
        // Prompts show only between 5 and 18 m: at 12 m yes, at 3 m no. Without a vehicle the
        // infinite distance keeps them hidden.
        bool near = atStand && dist < PromptDistance && dist > 5f;
        Show(hud.attachToolBtn, near && !manager.startMission && !manager.endMission);
        Show(hud.deAttachToolBtn, near && manager.endMission);

        if (vehicle == null) return;
        if (!warnedHit && vehicle.GetComponent<Drone.DroneHealthSystem>() is { } droneHealth && droneHealth.Health < droneHealth.totalHealth)
        {
            warnedHit = true;
            hud.hint.GuidePlayer("Ouch! Trees, poles and water cost the drone health. Fly high between jobs.", 4f);
        }
        if (!warnedFuel && hud.fuelSlider.GetComponent<Drone.DronePower>() is { usePowerConsumption: true } power && power.Fraction < 0.25f)
        {
            warnedFuel = true;
            hud.hint.GuidePlayer("The battery is running low! Hovering is free, thrust is not.", 4f);
        }
        // Shares warnedHit with the drone check, so one hit hint is given in total. Here
        // totalHealth is the value that falls, while on the drone it is the upper limit.
        if (!warnedHit && vehicle.GetComponent<HealthSyatem>() is { } health && health.totalHealth < HealthSyatem.FullHealth)
        {
            warnedHit = true;
            hud.hint.GuidePlayer("Ouch! Every crash costs health. Slow down near obstacles.", 4f);
        }
        if (!warnedFuel && vehicle.GetComponent<Packages.Vehicles.VehicleController>() is { } vc && vc.fuelFraction < 0.25f)
        {
            warnedFuel = true;
            hud.hint.GuidePlayer("Fuel is running low! Finish the job quickly.", 4f);
        }
    }

    /// <summary>
    /// A null first panel counts as closed, but the collection needs at least one entry.
    /// </summary>
    bool PlayBegun() => !hud!.loadingScreen.activeInHierarchy && hud.messagePanels[0] is not { activeInHierarchy: true };

    static void Show(GameObject go, bool on)
    {
        if (go.activeSelf != on) go.SetActive(on);
    }
}
