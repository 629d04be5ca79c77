using System.Collections;
using Furrow.Engine;
using Furrow.Game.Core;

namespace Furrow.Game.Career;

/// <summary>
/// A career trigger with two jobs: with tool type <c>None</c> it is the parked vehicle the walking player climbs
/// into; with any other tool it is the stand the tool is taken from and brought back to.
/// </summary>
public sealed class TriggerCol : Behaviour
{
    public enum TruckParkType { FrontPark = 0, BackPark = 1, None = 2 }
    public enum ToolType { cutter = 0, Watering = 1, Planer = 2, Seeder = 3, Hull = 4, SprayMachine = 5, None = 6 }

    /// <summary>Game seconds between reaching the parked vehicle and taking its seat.</summary>
    public const float BoardingWait = 2f;

    /// <summary>Which end of the tractor has to touch for a contact to count.</summary>
    public TruckParkType truckParkType;
    /// <summary>The tool of this stand; <c>None</c> makes this the parked vehicle's trigger.</summary>
    public ToolType toolType = ToolType.None;
    /// <summary>The placeholder vehicle shown while the player is on foot.</summary>
    public GameObject? dummyTractor;
    /// <summary>The drone's spot once it carries the tool.</summary>
    public GameObject? dronePosAfterAttachTool;
    /// <summary>Seconds since the last counted contact; starts at 0, so the first seconds of a level ignore contacts.</summary>
    public float timer;
    /// <summary>Minimum seconds between two counted contacts.</summary>
    public float timeSinceLastHit = 1.5f;

    /// <summary>The tool index of a tool type, or -1 for <c>None</c> (the index stays as it was).</summary>
    public static int ToolIndexOf(ToolType type) => type switch
    {
        ToolType.Hull => 0,
        ToolType.cutter => 1,
        ToolType.Planer => 2,
        ToolType.Seeder => 3,
        ToolType.Watering => 4,
        ToolType.SprayMachine => 5,
        _ => -1,
    };

    bool IsVehicleTrigger => toolType == ToolType.None;

    protected override void Start()
    {
        int tool = ToolIndexOf(toolType);
        var tools = Game_Controller.Instance.ref_ToolBehaviour;
        if (tool < 0 || tools == null) return;
        tools.toolNum = tool;
        tools.EnableEnvironmentTool();
    }

    protected override void Update() => timer += Time.deltaTime;

    protected override void OnTriggerEnter(Collider other)
    {
        if (timer < timeSinceLastHit) return;
        // The parked vehicle only takes the walking player; a stand only takes vehicles and tools, so walking
        // into a stand or driving into the parked vehicle changes nothing.
        if (other.CompareTag(CareerLinks.PlayerTag))
        {
            if (!IsVehicleTrigger) return;
            timer = 0f;
            var meta = Game_Controller.Instance.ref_LevelMeta;
            if (meta != null) meta.checkPointnum++;
            CareerLinks.Fade(UIFader.FADE.FadeOut, 1f);
            StartCoroutine(Boarding(meta));
        }
        else if (other.CompareTag(CareerLinks.TractorTag) || other.CompareTag(CareerLinks.DroneTag) || other.CompareTag(CareerLinks.CutterTag))
        {
            if (IsVehicleTrigger) return;
            timer = 0f;
            StartCoroutine(Stand());
        }
        else if (other.CompareTag(CareerLinks.BackColTag))
        {
            // A back that does not count must not use up the cooldown: the body entering in the same step still counts.
            if (IsVehicleTrigger || truckParkType != TruckParkType.BackPark) return;
            timer = 0f;
            StartCoroutine(Stand());
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        var manager = Game_Controller.Instance.ref_LevelManager;
        if (manager == null) return;
        if (!manager.endMission) manager.attachToolBtn?.SetActive(false);
        else manager.deAttachToolBtn?.SetActive(false);
    }

    IEnumerator Boarding(LevelMeta? meta)
    {
        yield return new WaitForSeconds(BoardingWait);
        var hub = Game_Controller.Instance;
        var manager = hub.ref_LevelManager;
        CareerLinks.Fade(UIFader.FADE.FadeIn, 2f);
        dummyTractor?.SetActive(false);
        if (manager != null)
        {
            manager.tpCharacter?.SetActive(false);
            manager.tpControl?.SetActive(false);
            if (meta?.truckPos != null) manager.InitilizeTractor(meta.truckPos);
        }
        if (meta != null)
        {
            // The marker that led here is behind the player now.
            if ((uint)(meta.checkPointnum - 1) < (uint)meta.positionParticle.Length) meta.positionParticle[meta.checkPointnum - 1]?.SetActive(false);
            meta.SetMarkerShown(true);
            // The vehicle is in place: closing a message must not put it back at the start.
            meta.showTrialReward = false;
        }
        if (hub.Role == RoleType.Tractor) CareerLinks.RouteToEndSpot();
        var screen = hub.ref_TutorialScreen;
        if (screen != null && meta != null)
        {
            screen.messageNum = 6;
            screen.ManualPrintMessage(meta.Dialogue(0));
            screen.UpdatePanelIcon(meta.Icon(0));
        }
        // Last: the parked vehicle is this trigger's parent, and hiding it ends this routine.
        transform.parent?.gameObject.SetActive(false);
    }

    IEnumerator Stand()
    {
        var hub = Game_Controller.Instance;
        var manager = hub.ref_LevelManager;
        var tools = hub.ref_ToolBehaviour;
        if (manager != null && tools != null)
        {
            if (!manager.endMission)
            {
                tools.EnableTool();
                if (manager.playerType == LevelManager.PlayerType.Drone && dronePosAfterAttachTool != null && manager.CurrentVehicle is { } drone)
                {
                    drone.transform.position = dronePosAfterAttachTool.transform.position;
                    drone.transform.rotation = dronePosAfterAttachTool.transform.rotation;
                    CareerLinks.SettleDrone(drone);
                }
            }
            else tools.DisableTool();
            int tool = ToolIndexOf(toolType);
            if (tool >= 0) tools.toolNum = tool;
        }
        yield return null;
    }
}
