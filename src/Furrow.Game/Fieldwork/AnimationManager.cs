/*
 * Turns a requested activity into a change of scene. Other code sets RunAnimationForActivity;
 * Update picks it up on a later frame, activates the tractor, lets runAnimation switch tool and
 * plot objects, then records the activity and clears the request. After one start, further
 * requests wait until the component is enabled again.
 */
using Furrow.Engine;

namespace Furrow.Game.Fieldwork;

/// <summary>
/// Starts one scripted farm activity per enabling: the animated tractor comes out with the activity's tool and
/// the plot switches to the look that activity works on.
/// </summary>
public sealed class AnimationManager : Behaviour
{
    public enum Activities { doNothing = 0, parking = 1, plowing = 2, seeding = 3, watering = 4, harvesting = 5 }

    /// <summary>The activity to start next; cleared once it has started.</summary>
    public Activities RunAnimationForActivity;
    /// <summary>The activity on screen.</summary>
    public Activities ActivityInAction;
    public FarmTractorScript? tractor;
    public FarmAreaManager? farmArea;
    /// <summary>
    /// Latch that limits Update to one start; only OnEnable resets it here.
    /// </summary>
    public bool activityPerformed;

    protected override void OnEnable() => activityPerformed = false;

    protected override void Update()
    {
        if (RunAnimationForActivity == Activities.doNothing || activityPerformed) return;
        var act = RunAnimationForActivity;
        tractor?.gameObject.SetActive(true);
        runAnimation(act);
        activityPerformed = true;
        ActivityInAction = act;
        // Without this reset, the next enabling would replay the same activity. A seeding request
        // set after plowing has started stays stored until then.
        RunAnimationForActivity = Activities.doNothing;
    }

    public Activities getActivityInAction() => ActivityInAction;

    public void runAnimation(Activities act)
    {
        // Values without a case, doNothing included, change nothing.
        switch (act)
        {
            case Activities.parking: runParkingAnimation(); break;
            case Activities.plowing: runplowingAnimation(); break;
            case Activities.seeding: runSeedingAnimation(); break;
            case Activities.watering: runWateringAnimation(); break;
            case Activities.harvesting: runHarvestingAnimation(); break;
        }
    }

    public void runParkingAnimation() => Debug.Log("run parking animation");

    public void runplowingAnimation()
    {
        Debug.Log("run plowing animation");
        Show(tractor?.plower, true);
        Plot(plowed: false, unplowed: true, wheat: false);
    }

    public void runSeedingAnimation()
    {
        Debug.Log("run seeding animation");
        Show(tractor?.seedThrower, true);
        // Tools shown by earlier activities stay on unless hidden explicitly, as the water tank is
        // here.
        Show(tractor?.waterTank, false);
        Plot(plowed: true, unplowed: false, wheat: false);
    }

    public void runWateringAnimation()
    {
        Debug.Log("run watering animation");
        Show(tractor?.waterTank, true);
        Plot(plowed: false, unplowed: true, wheat: false);
    }

    public void runHarvestingAnimation()
    {
        Debug.Log("run harvesting animation");
        Show(tractor?.cutter, true);
        Plot(plowed: false, unplowed: true, wheat: true);
    }

    /// <summary>
    /// Sets all three areas on each call, so nothing of the previous look lingers.
    /// </summary>
    void Plot(bool plowed, bool unplowed, bool wheat)
    {
        if (farmArea == null) return;
        Show(farmArea.plowedArea, plowed);
        Show(farmArea.UnPlowedArea, unplowed);
        Show(farmArea.wheatField, wheat);
    }

    static void Show(GameObject? go, bool on)
    {
        // Callers pass null when the tractor or a tool is unassigned; such objects are skipped.
        if (go.IsAlive()) go!.SetActive(on);
    }
}
