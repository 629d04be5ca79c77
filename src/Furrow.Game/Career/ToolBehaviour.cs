using System.Collections;
using Furrow.Engine;
using Furrow.Game.Core;

namespace Furrow.Game.Career;

/// <summary>
/// Career tools: under a fade the level's tool goes from its stand onto the vehicle and, after the field job,
/// back again; a mounted tool is raised for driving and lowered for work.
/// </summary>
public sealed class ToolBehaviour : Behaviour
{
    public enum ModeType { TractorMode = 0, DroneMode = 1 }

    /// <summary>The tool models mounted on one vehicle, by tool index.</summary>
    [Serializable]
    public sealed class ToolContainer
    {
        public GameObject?[] tractortool = Array.Empty<GameObject?>();
    }

    /// <summary>Game seconds the vehicle stands frozen behind the fade while the tool moves.</summary>
    public const float ToolChangeWait = 1f;
    /// <summary>Animator bool of every mounted tool: true = working pose, false = transport pose.</summary>
    public const string ChangeState = "changeState";

    public ModeType modeType;
    /// <summary>Per vehicle index, the tool models mounted on that vehicle.</summary>
    public ToolContainer[] toolcontainer = Array.Empty<ToolContainer>();
    /// <summary>The tool models at the stand, by tool index; child 0 is an arrow, child 1 a glow.</summary>
    public GameObject?[] tractorEquipment = Array.Empty<GameObject?>();
    /// <summary>Which tool this level uses; the stand fills it in.</summary>
    public int toolNum;
    /// <summary>Looked up again on every attach and detach.</summary>
    public GameObject? truck;
    /// <summary>Animator of the mounted tool animated last.</summary>
    public Animator? anim;
    /// <summary>Chooses the objective icon shown once the tool is off.</summary>
    public int playerNum;
    /// <summary>Keeps the arrow and glow off when the tool reappears on its stand.</summary>
    public bool HideArrowAndGlowParticals;

    bool toolReturned;

    protected override void Awake() => Game_Controller.Instance.ref_ToolBehaviour = this;

    protected override void Start() => Game_Controller.Instance.ref_ToolBehaviour = this;

    int SelectedVehicle => (modeType == ModeType.DroneMode ? StoredKeys.DroneSelected : StoredKeys.TruckSelected).Get();

    /// <summary>Mounted tool <paramref name="tool"/> of vehicle <paramref name="vehicle"/>, or null when the scene has none.</summary>
    public GameObject? MountedTool(int vehicle, int tool)
    {
        if ((uint)vehicle >= (uint)toolcontainer.Length || toolcontainer[vehicle] is not { } c) return null;
        return (uint)tool < (uint)c.tractortool.Length ? c.tractortool[tool] : null;
    }

    /// <summary>Attaches the level's tool (the stand calls it while the field task is not complete).</summary>
    public void EnableTool() => StartCoroutine(Attach());

    /// <summary>Returns the tool to the stand (the stand calls it once the field task is complete); only the first return acts.</summary>
    public void DisableTool()
    {
        // A second contact after the return would run the checkpoints past the end spot.
        if (toolReturned) return;
        toolReturned = true;
        StartCoroutine(Detach());
    }

    /// <summary>Shows the level's tool at the stand (without arrow and glow once it has been returned).</summary>
    public void EnableEnvironmentTool()
    {
        var tool = (uint)toolNum < (uint)tractorEquipment.Length ? tractorEquipment[toolNum] : null;
        if (tool == null)
        {
            Debug.LogError($"ToolBehaviour: the stand has no tool model {toolNum} (of {tractorEquipment.Length})");
            return;
        }
        tool.SetActive(true);
        if (!HideArrowAndGlowParticals) return;
        if (tool.transform.childCount > 0) tool.transform.GetChild(0).gameObject.SetActive(false);
        if (tool.transform.childCount > 1) tool.transform.GetChild(1).gameObject.SetActive(false);
    }

    /// <summary>Hides every tool model at the stand.</summary>
    public void DisableEnvironmentTool()
    {
        foreach (var tool in tractorEquipment) tool?.SetActive(false);
    }

    /// <summary>Lowers the mounted tool into its working pose.</summary>
    public void PlayToolAnimationBack() => SetPose(true);

    /// <summary>Raises the mounted tool into its transport pose.</summary>
    public void PlayToolAnimation() => SetPose(false);

    void SetPose(bool working)
    {
        var tool = MountedTool(SelectedVehicle, toolNum);
        var animator = tool != null && tool.transform.childCount > 0 ? tool.transform.GetChild(0).GetComponent<Animator>() : null;
        if (animator != null) anim = animator;
        else Debug.LogWarning($"ToolBehaviour: mounted tool {toolNum} of vehicle {SelectedVehicle} has no animator on its first child");
        anim?.SetBool(ChangeState, working);
    }

    GameObject? FindVehicle() => Game_Controller.Instance.ref_LevelManager?.CurrentVehicle;

    IEnumerator Attach()
    {
        var hub = Game_Controller.Instance;
        var manager = hub.ref_LevelManager;
        var meta = hub.ref_LevelMeta;
        truck = FindVehicle();
        meta?.SetMarkerShown(false);
        manager?.attachToolBtn?.SetActive(false);
        CareerLinks.Fade(UIFader.FADE.FadeOut, 1f);
        CareerLinks.SetKinematic(truck, true);
        yield return new WaitForSeconds(ToolChangeWait);

        CareerLinks.Fade(UIFader.FADE.FadeIn, 1f);
        DisableEnvironmentTool();
        if (meta != null)
        {
            meta.checkPointnum++;
            meta.SetMarkerShown(true);
        }
        MountedTool(SelectedVehicle, toolNum)?.SetActive(true);
        if (modeType == ModeType.TractorMode) CareerLinks.RouteToEndSpot();
        CareerLinks.SetKinematic(truck, false);
        CareerLinks.PointArrowAt(meta?.CurrentMarker?.transform);
        if (manager != null) manager.startMission = true;
    }

    IEnumerator Detach()
    {
        var hub = Game_Controller.Instance;
        var manager = hub.ref_LevelManager;
        var meta = hub.ref_LevelMeta;
        truck = FindVehicle();
        meta?.SetMarkerShown(false);
        manager?.deAttachToolBtn?.SetActive(false);
        CareerLinks.Fade(UIFader.FADE.FadeOut, 1f);
        CareerLinks.SetKinematic(truck, true);
        yield return new WaitForSeconds(ToolChangeWait);
        CareerLinks.Fade(UIFader.FADE.FadeIn, 1f);

        if (hub.levelNum == 1)
        {
            // The first level ends with the tool's return: the level is won here.
            if (manager != null)
            {
                manager.gameWin = true;
                manager.activeLevel?.SetActive(false);
                truck?.SetActive(false);
                manager.gameWinScreen?.SetActive(true);
            }
            if (modeType == ModeType.DroneMode) PlaceAt(truck, meta?.truckPos2);
            yield break;
        }

        HideArrowAndGlowParticals = true;
        EnableEnvironmentTool();
        MountedTool(SelectedVehicle, toolNum)?.SetActive(false);
        PlaceAt(truck, meta?.truckPos2);
        CareerLinks.SetKinematic(truck, false);

        meta?.AdvanceCheckpoint();
        CareerLinks.PointArrowAt(meta?.CurrentMarker?.transform);

        var screen = hub.ref_TutorialScreen;
        if (screen != null)
        {
            screen.messageNum = 10;
            screen.PrintMessage();
        }
        playerNum = SelectedVehicle;
        if (modeType == ModeType.TractorMode) CareerLinks.RouteToEndSpot();
        screen?.UpdatePanelIcon(meta?.Icon(playerNum switch { 0 => 2, 1 => 3, _ => 4 }));
    }

    void PlaceAt(GameObject? vehicle, Transform? at)
    {
        if (vehicle == null || at == null) return;
        vehicle.transform.position = at.position;
        vehicle.transform.rotation = at.rotation;
        if (modeType == ModeType.DroneMode) CareerLinks.SettleDrone(vehicle);
    }
}
