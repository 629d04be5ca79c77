using System.Collections;
using Furrow.Engine;
using Furrow.Game.Core;
using Furrow.Game.Fieldwork;
using Furrow.Packages.Minimap;

namespace Furrow.Game.OpenWorld;

/// <summary>
/// The trigger over an open-world field. Driving onto a field with no task asks for a crop; driving onto a field
/// that is ready lowers the tool and starts the track, leaving raises it again. Its bar follows the share of the
/// field's crop blocks counted, and at <see cref="difficultyLvl"/> percent the work is done. The work done so far
/// is kept in the field's record, so the field looks the same when the open world is entered again.
/// </summary>
public sealed class FieldTrigger : Behaviour
{
    public const string DoneMessage = "Work Has been done";
    /// <summary>Game seconds between the end of the work and the finished field showing.</summary>
    public const float FinishDelay = 0.5f;

    /// <summary>The field's bar, 0 to 100.</summary>
    public Slider? progressSlider;
    /// <summary>The field's finished look.</summary>
    public GameObject? finalCrop;
    /// <summary>Parent of the field's crop blocks.</summary>
    public GameObject? boxContainer;
    public int totalBox;
    public bool isDrawPaint = true;
    /// <summary>Share of the blocks, in percent, that finishes the field.</summary>
    public int difficultyLvl = 80;
    public int visitedChunks;
    /// <summary>Seconds since the last contact that counted.</summary>
    public float timer;
    /// <summary>Contacts closer together than this are one contact.</summary>
    public float timeSinceLastHit = 1f;
    public CropsData? ref_CropsData;

    MapIcon? icon;
    MeshRenderer? highlight;
    /// <summary>The instruction line speaks of this field, so leaving it brings the general hint back.</summary>
    bool instructing;
    /// <summary>The work ended and the finished look is on its way or shown.</summary>
    public bool workDone { get; private set; }

    protected override void Start()
    {
        Game_Controller.Instance.ref_FieldTrigger = this;
        OpenWorldManager.Current?.allFieldPool.Add(gameObject);
        totalBox = boxContainer != null ? boxContainer.transform.childCount : 0;
        icon = GetComponent<MapIcon>();
        if (icon != null) icon.enabled = false;
        highlight = GetComponent<MeshRenderer>();
        ref_CropsData ??= GetComponentInParent<CropsData>();
        // Start the cooldown spent, so the first contact counts.
        timer = timeSinceLastHit;
        Rebuild();
    }

    /// <summary>Puts the field back as its record left it on an earlier visit: blocks counted, bar, finished look.</summary>
    void Rebuild()
    {
        if (Record is not { } r || ref_CropsData == null) return;
        if (r.countedBlocks.Length != totalBox)
        {
            // The farm's block grid changed since the record was made: its counts no longer say which block is which.
            r.countedBlocks = new bool[totalBox];
            r.ClearWork();
        }
        visitedChunks = r.visitedChunks;
        if (boxContainer != null)
        {
            var blocks = boxContainer.transform;
            for (int i = 0; i < blocks.childCount; i++)
                if (r.countedBlocks[i]) blocks.GetChild(i).GetComponent<CropDetectorOpenWorld>()?.MarkCounted();
        }
        if (r.workDone)
        {
            workDone = true;
            ref_CropsData.fieldReadyForWorking = false;
            if (progressSlider != null) progressSlider.value = 100f;
            finalCrop?.SetActive(true);
            boxContainer?.SetActive(false);
            if (highlight != null) highlight.enabled = false;
        }
        else if (r.feildstages != FieldStages.DefaultStage)
        {
            // A task chosen and not finished goes on where it stopped.
            ref_CropsData.fieldReadyForWorking = true;
            if (icon != null) icon.enabled = true;
        }
    }

    /// <summary>Counts <paramref name="block"/>, one of this field's crop blocks, into the work.</summary>
    public void Count(CropDetectorOpenWorld block)
    {
        visitedChunks++;
        if (Record is { } r && block.transform.GetSiblingIndex() is var i && (uint)i < (uint)r.countedBlocks.Length) r.countedBlocks[i] = true;
    }

    /// <summary>Puts the instruction for the field's current task, as the crop choice words it, on the instruction line.</summary>
    public void ShowTask()
    {
        if (Record is not { } r || OpenWorldManager.Current?.cropSelection?.InstructionFor(r.selectedCrop, StageTool) is not { } text) return;
        instructing = true;
        OpenWorldManager.Print(text);
    }

    CropDataStorage.Data? Record => ref_CropsData?.Record;

    /// <summary>The tool index of the field's current stage, or -1 for a field with no task.</summary>
    public int StageTool => Record is { } r && r.feildstages != FieldStages.DefaultStage ? (int)r.feildstages - 1 : -1;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(CropDetectorOpenWorld.TractorTag) || timer < timeSinceLastHit || ref_CropsData == null) return;
        timer = 0f;
        var manager = OpenWorldManager.Current;
        if (Record is { feildstages: FieldStages.DefaultStage })
        {
            manager?.DisableOtherObjectives(ref_CropsData.fieldId);
            ref_CropsData.setFieldDataTrigger();
            return;
        }
        if (!ref_CropsData.fieldReadyForWorking || manager == null) return;
        manager.activeCrop = gameObject;
        manager.DisableMapIcon(ref_CropsData.fieldId);
        if (highlight != null) highlight.enabled = false;
        ShowTask();
        if (isDrawPaint) manager.SetPainting(true);
        // The tool of the field's own task: after an order each field may need another one than the last field did.
        var tools = TractorToolContainer.Current;
        int tool = StageTool;
        tools?.EnableTractorTool(tool);
        tools?.PlayToolAnimation(tool);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag(CropDetectorOpenWorld.TractorTag) || timer < timeSinceLastHit) return;
        if (instructing)
        {
            instructing = false;
            OpenWorldManager.Print(OpenWorldManager.Hint);
        }
        if (ref_CropsData == null || !ref_CropsData.fieldReadyForWorking) return;
        if (highlight != null) highlight.enabled = true;
        OpenWorldManager.Current?.SetPainting(false, keepShown: true);
        TractorToolContainer.Current?.PlayToolAnimationBack(StageTool);
    }

    protected override void LateUpdate()
    {
        timer += Time.deltaTime;
        if (ref_CropsData == null || !ref_CropsData.fieldReadyForWorking) return;
        var record = Record;
        if (record != null) record.visitedChunks = visitedChunks;
        float value = WorkShare.Percent(visitedChunks, totalBox, emptyIsDone: false);
        if (progressSlider != null) progressSlider.value = value;
        if (value < difficultyLvl) return;
        if (progressSlider != null) progressSlider.value = 100f;
        ref_CropsData.fieldReadyForWorking = false;
        workDone = true;
        if (record != null) record.workDone = true;
        var fader = Game_Controller.Instance.ref_UIFader;
        if (fader.IsAlive()) fader!.Fade(UIFader.FADE.FadeIn, 2f, 0f);
        var manager = OpenWorldManager.Current;
        manager?.SetPainting(false);
        manager?.ShowOpenFields();
        StartCoroutine(ShowFinished());
    }

    IEnumerator ShowFinished()
    {
        yield return new WaitForSeconds(FinishDelay);
        finalCrop?.SetActive(true);
        boxContainer?.SetActive(false);
        TractorToolContainer.Current?.PlayToolAnimationBack(StageTool);
        // Still this field's news: the next exit from it brings the general hint back.
        instructing = true;
        OpenWorldManager.Print(DoneMessage);
    }

    /// <summary>
    /// Sets the field up for a new round of work (an order came in): every block counts again, the bar starts
    /// empty and the field shows its unworked look.
    /// </summary>
    public void StartNewWork()
    {
        StopAllCoroutines();
        visitedChunks = 0;
        workDone = false;
        Record?.ClearWork();
        if (progressSlider != null) progressSlider.value = 0f;
        finalCrop?.SetActive(false);
        if (finalCrop?.GetComponent<FieldLookSwap>()?.before is { } unworked) unworked.SetActive(true);
        if (highlight != null) highlight.enabled = true;
        if (boxContainer == null) return;
        boxContainer.SetActive(true);
        var blocks = boxContainer.transform;
        for (int i = 0; i < blocks.childCount; i++) blocks.GetChild(i).GetComponent<CropDetectorOpenWorld>()?.Restore();
    }
}
