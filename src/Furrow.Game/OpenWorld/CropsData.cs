using Furrow.Engine;
using Furrow.Game.Core;

namespace Furrow.Game.OpenWorld;

/// <summary>
/// A field of the open world, on the field's root: which record is its own, what grows on it, and whether work
/// on it counts. It also holds the field's own trigger, so the field's crop blocks count into their own field
/// even with many fields in the world.
/// </summary>
public sealed class CropsData : Behaviour
{
    public enum FieldType { Wheat = 0, SunFlower = 1, Corn = 2 }

    /// <summary>Index of the field's record, and its place in the manager's field pool.</summary>
    public int fieldId;
    /// <summary>What grows here; also the tool the field's trigger lowers on entry and raises on exit.</summary>
    public FieldType fieldType;
    public AllFieldReference? allFieldReference;
    /// <summary>Work here counts now: on from a crop choice or an order until the bar reaches the threshold.</summary>
    public bool fieldReadyForWorking;
    /// <summary>This field's trigger (found under the field when none is set).</summary>
    public FieldTrigger? fieldTrigger;

    /// <summary>This field's record, or null when the shared records have none for it.</summary>
    public CropDataStorage.Data? Record => allFieldReference?.Field(fieldId);

    protected override void Awake()
    {
        fieldTrigger ??= GetComponentInChildren<FieldTrigger>(true);
        // A field worked on an earlier visit keeps the crop chosen then.
        if (Record is { } r && r.feildstages != FieldStages.DefaultStage) fieldType = (FieldType)r.selectedCrop;
    }

    /// <summary>A field with no task yet: stop the tractor, open the crop choice and hold the world still meanwhile.</summary>
    public void setFieldDataTrigger()
    {
        if (Record is not { feildstages: FieldStages.DefaultStage }) return;
        var manager = OpenWorldManager.Current;
        if (manager == null) return;
        if (manager.activePlayer != null && manager.activePlayer.GetComponent<Rigidbody>() is { } body)
        {
            body.velocity = System.Numerics.Vector3.Zero;
            body.angularVelocity = System.Numerics.Vector3.Zero;
        }
        manager.cropSelectionScreen?.SetActive(true);
        Time.timeScale = 0f;
    }

    /// <summary>Stores task <paramref name="taskIndex"/> (0 plough, 1 smooth ground, 2 seeding) as the field's stage.</summary>
    public void SetSelectedTask(int taskIndex)
    {
        if (Record is { } r) r.feildstages = (FieldStages)(taskIndex + 1);
    }
}
