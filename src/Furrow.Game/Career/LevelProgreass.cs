using System.Collections;
using Furrow.Engine;
using Furrow.Game.Core;
using Furrow.Game.Fieldwork;

namespace Furrow.Game.Career;

/// <summary>
/// The field task of a career level, on the field's trigger volume: counts the work chunks touched while the task
/// runs, fills the progress bar up to the level's threshold, and plays the completion sequence that sends the
/// player back to the tool stand.
/// </summary>
public sealed class LevelProgreass : Behaviour
{
    public enum ControlType { Tractor_Control = 0, Drone_Control = 1 }

    /// <summary>Game seconds of the completion sequence's steps, and the delay before the arrow points on.</summary>
    public const float DustOffWait = 0.5f, EffectsWait = 1.5f, SoundWait = 1.5f, AssignDelaySeconds = 3f;
    /// <summary>Rigid-body drag that brings the tractor to a stop while the task completes, and its normal drag.</summary>
    public const float StoppingDrag = 5f, NormalDrag = 0.01f;
    /// <summary>Seconds of the flash that marks the task's end.</summary>
    public const float CompletionFade = 2f;

    public ControlType controlType;
    /// <summary>Driving onto the field starts painting the worked ground.</summary>
    public bool isDrawPaint = true;
    /// <summary>Marker of the field entrance, shown until the field is entered.</summary>
    public GameObject? feildCheckPoint;
    /// <summary>The task progress bar, range 0 to 100.</summary>
    public Slider? progressSlider;
    /// <summary>Holds the work chunks; how many it has sets the total.</summary>
    public GameObject? boxContainer;
    /// <summary>Number of chunks, taken when the component starts.</summary>
    public int totalBox;
    /// <summary>Swapped in for the chunks once the job is done.</summary>
    public GameObject? finalChunksContainer;
    /// <summary>The 3D pointer arrow.</summary>
    public GameObject? arrow;
    /// <summary>Chunks counted so far.</summary>
    public int visitedChunks;
    /// <summary>Share of chunks, in percent, that counts as done.</summary>
    public float taskCompleteValue = 80f;
    /// <summary>The tractor; found only once the job is done.</summary>
    public GameObject? currentTractor;

    protected override void Awake() => Game_Controller.Instance.ref_LevelProgreass = this;

    protected override void OnEnable() => feildCheckPoint?.SetActive(true);

    protected override void Start()
    {
        var hub = Game_Controller.Instance;
        hub.ref_LevelProgreass = this;
        totalBox = boxContainer != null ? boxContainer.transform.childCount : 0;
        if (totalBox == 0)
            Debug.LogError($"LevelProgreass of '{name}': the field has no work chunks, so its task counts as complete once it runs");
        if (hub.levelNum != 2)
        {
            arrow = CareerLinks.PointerArrowObject();
            return;
        }
        // Level 2 teaches the field work: the tool is on and the task runs from the start.
        var tools = hub.ref_ToolBehaviour;
        if (tools != null)
        {
            int vehicle = (controlType == ControlType.Drone_Control ? StoredKeys.DroneSelected : StoredKeys.TruckSelected).Get();
            tools.MountedTool(vehicle, 0)?.SetActive(true);
        }
        if (hub.ref_LevelManager != null) hub.ref_LevelManager.startMission = true;
    }

    static bool IsWorker(Collider other) => other.CompareTag(CareerLinks.BackColTag) || other.CompareTag(CareerLinks.DroneTag);

    protected override void OnTriggerEnter(Collider other)
    {
        var manager = Game_Controller.Instance.ref_LevelManager;
        if (manager == null || !manager.startMission || !IsWorker(other)) return;
        Debug.Log("progres work");
        arrow?.SetActive(false);
        feildCheckPoint?.SetActive(false);
        var ownRenderer = GetComponent<MeshRenderer>();
        if (ownRenderer != null) ownRenderer.enabled = false;
        if (isDrawPaint)
        {
            manager.paintManager?.SetActive(true);
            CareerLinks.SetPainting(manager.paintManager, true);
        }
        if (controlType == ControlType.Drone_Control) CareerLinks.SetDroneFieldSettings(onField: true);
        else CareerLinks.EnableOnRoadLine(false);
        Game_Controller.Instance.ref_ToolBehaviour?.PlayToolAnimationBack();
    }

    protected override void OnTriggerExit(Collider other)
    {
        var manager = Game_Controller.Instance.ref_LevelManager;
        if (manager == null || !manager.startMission || !IsWorker(other)) return;
        arrow?.SetActive(true);
        if (controlType == ControlType.Drone_Control) CareerLinks.SetDroneFieldSettings(onField: false);
        else CareerLinks.EnableOnRoadLine(true);
        CareerLinks.SetPainting(manager.paintManager, false);
        Game_Controller.Instance.ref_ToolBehaviour?.PlayToolAnimation();
    }

    protected override void Update()
    {
        var manager = Game_Controller.Instance.ref_LevelManager;
        if (manager == null || !manager.startMission) return;
        // An empty field has nothing to work: it counts as complete rather than never ending.
        float p = WorkShare.Percent(visitedChunks, totalBox, emptyIsDone: true);
        if (progressSlider != null && taskCompleteValue > 0f) progressSlider.value = p * (100f / taskCompleteValue);
        if (p < taskCompleteValue) return;
        if (progressSlider != null) progressSlider.value = 100f;
        manager.startMission = false;
        manager.endMission = true;
        CareerLinks.Fade(UIFader.FADE.FadeIn, CompletionFade);
        StartCoroutine(Completion(manager));
    }

    IEnumerator Completion(LevelManager manager)
    {
        CareerLinks.HidePainterDust(manager.paintManager);
        manager.paintManager?.SetActive(false);
        CareerLinks.SetPainting(manager.paintManager, false);
        yield return new WaitForSeconds(DustOffWait);

        finalChunksContainer?.SetActive(true);
        boxContainer?.SetActive(false);
        if (controlType == ControlType.Tractor_Control)
        {
            currentTractor = manager.CurrentVehicle;
            CareerLinks.SetDrag(currentTractor, StoppingDrag);
        }
        else CareerLinks.SetDroneJoystick(manager, enabled: false);
        manager.progressCompleteParticals?.SetActive(true);
        manager.progressCompleteParticals1?.SetActive(true);
        yield return new WaitForSeconds(EffectsWait);

        manager.TaskCompleteSound?.SetActive(true);
        yield return new WaitForSeconds(SoundWait);

        progressSlider?.gameObject.SetActive(false);
        manager.TaskCompleteSound?.SetActive(false);
        manager.progressCompleteParticals?.SetActive(false);
        manager.progressCompleteParticals1?.SetActive(false);
        var hub = Game_Controller.Instance;
        var meta = hub.ref_LevelMeta;
        var screen = hub.ref_TutorialScreen;
        if (screen != null && meta != null)
        {
            screen.messageNum = 8;
            screen.ManualPrintMessage(meta.Dialogue(1));
            screen.UpdatePanelIcon(meta.Icon(1));
        }
        meta?.AdvanceCheckpoint();
        hub.ref_ToolBehaviour?.PlayToolAnimation();
        if (controlType == ControlType.Tractor_Control)
        {
            CareerLinks.SetDrag(currentTractor, NormalDrag);
            CareerLinks.RouteToEndSpot();
        }
        else
        {
            CareerLinks.SetDroneJoystick(manager, enabled: true);
            CareerLinks.SetDroneFieldSettings(onField: false);
        }
        Invoke(nameof(AssignDelay), AssignDelaySeconds);
    }

    /// <summary>Brings the pointer arrow back, aimed at the current checkpoint marker.</summary>
    public void AssignDelay()
    {
        arrow?.SetActive(true);
        CareerLinks.PointArrowAt(Game_Controller.Instance.ref_LevelMeta?.CurrentMarker?.transform);
    }
}
