using System.Collections;
using Furrow.Engine;

namespace Furrow.Game.OpenWorld;

/// <summary>
/// The crop choice shown on a field with no task: a crop button sets the field's crop and tells its first task;
/// Continue stores that task, mounts and lowers its tool, starts the track and lets the world run again.
/// </summary>
public sealed class CropSelection : Behaviour
{
    public const string DefaultText = "SELECT YOUR DESIRE CROP";

    /// <summary>Its audio source plays the click sound.</summary>
    public GameObject? buttonclick;
    public Text? instructionTxt;
    public string defaultTxt = DefaultText;
    public GameObject? continueBtn;
    /// <summary>Per task index, what to do on a wheat field.</summary>
    public string[] wheatInstruction = Array.Empty<string>();
    public WheatDefaultActivity wheatActivity;
    public string[] sunflowerInstruction = Array.Empty<string>();
    public SunflowerDefaultActivity sunflowerActivity;
    public string[] cornInstruction = Array.Empty<string>();
    public CornDefaultActivity cornActivity;
    public AllFieldReference? allFieldReference;
    /// <summary>The task index the last crop button chose.</summary>
    public int enumIndex;

    static CropsData? ActiveField => OpenWorldManager.Current?.activeCrop?.GetComponentInParent<CropsData>();

    /// <summary>Crop button: "Wheat", "Sunflower" or "Corn"; any other text only offers Continue.</summary>
    public void ButtonPressed(string input) => StartCoroutine(Pressed(input));

    IEnumerator Pressed(string input)
    {
        buttonclick?.GetComponent<AudioSource>()?.Play();
        int crop = input switch { "Wheat" => 0, "Sunflower" => 1, "Corn" => 2, _ => -1 };
        if (crop >= 0)
        {
            var field = ActiveField;
            if (field != null)
            {
                field.fieldType = (CropsData.FieldType)crop;
                if (field.Record is { } r) r.selectedCrop = (SelectedCrop)crop;
            }
            int task = crop switch { 0 => (int)wheatActivity, 1 => (int)sunflowerActivity, _ => (int)cornActivity };
            enumIndex = task;
            if (instructionTxt != null && InstructionFor((SelectedCrop)crop, task) is { } line) instructionTxt.text = line;
        }
        continueBtn?.SetActive(true);
        yield break;
    }

    /// <summary>What to do for task <paramref name="task"/> on a field of <paramref name="crop"/>, or null when none is worded.</summary>
    public string? InstructionFor(SelectedCrop crop, int task)
    {
        var lines = crop switch { SelectedCrop.Wheat => wheatInstruction, SelectedCrop.Sunflower => sunflowerInstruction, _ => cornInstruction };
        return (uint)task < (uint)lines.Length ? lines[task] : null;
    }

    /// <summary>Continue: the chosen task begins on the field.</summary>
    public void PerformActivity()
    {
        Time.timeScale = 1f;
        var manager = OpenWorldManager.Current;
        var field = ActiveField;
        if (field != null)
        {
            field.fieldReadyForWorking = true;
            field.SetSelectedTask(enumIndex);
        }
        manager?.cropSelectionScreen?.SetActive(false);
        if (instructionTxt != null) instructionTxt.text = defaultTxt;
        continueBtn?.SetActive(false);
        // The tractor is on the field already, so the track starts here rather than on the next entry.
        manager?.SetPainting(true);
        var tools = TractorToolContainer.Current;
        tools?.EnableTractorTool(enumIndex);
        tools?.PlayToolAnimation(enumIndex);
        field?.fieldTrigger?.ShowTask();
    }
}
