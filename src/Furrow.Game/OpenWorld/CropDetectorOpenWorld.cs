using Furrow.Engine;

namespace Furrow.Game.OpenWorld;

/// <summary>
/// One crop block of an open-world field: counts once into its own field's progress while the field is being
/// worked. A simple block is counted by the tractor and stays in place; a complex one by a tool's working part,
/// and leaves the field.
/// </summary>
public sealed class CropDetectorOpenWorld : Behaviour
{
    public enum FieldType { Simple = 0, Complex = 1 }

    public const string TractorTag = "Tractor", CutterTag = "Cutter";

    public FieldType fieldType;
    public CropsData? ref_CropsData;

    bool counted;

    protected override void Start() => ref_CropsData ??= GetComponentInParent<CropsData>();

    protected override void OnTriggerEnter(Collider other)
    {
        // Two colliders of one tractor can arrive in the same step: the block counts once.
        if (counted || ref_CropsData == null || !ref_CropsData.fieldReadyForWorking) return;
        var trigger = ref_CropsData.fieldTrigger;
        if (trigger == null || !other.CompareTag(fieldType == FieldType.Simple ? TractorTag : CutterTag)) return;
        MarkCounted();
        trigger.Count(this);
    }

    /// <summary>
    /// Takes the block out of the work: a simple block stops sensing, a complex one leaves the field (hidden rather
    /// than destroyed, so a new order can sow the field again).
    /// </summary>
    public void MarkCounted()
    {
        counted = true;
        if (fieldType == FieldType.Complex) gameObject.SetActive(false);
        else if (GetComponent<BoxCollider>() is { } box) box.enabled = false;
    }

    /// <summary>Puts the block back, uncounted, for a new round of work on its field.</summary>
    public void Restore()
    {
        counted = false;
        gameObject.SetActive(true);
        var box = GetComponent<BoxCollider>();
        if (box != null) box.enabled = true;
    }
}
