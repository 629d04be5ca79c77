using Furrow.Engine;

namespace Furrow.Game.OpenWorld;

/// <summary>On a field's finished look: of its children (one per crop) it shows the one of the crop chosen for the field.</summary>
public sealed class FinalCropLook : Behaviour
{
    public CropsData? field;

    protected override void OnEnable()
    {
        field ??= GetComponentInParent<CropsData>();
        int crop = field?.Record is { } r ? (int)r.selectedCrop : 0;
        var t = transform;
        for (int i = 0; i < t.childCount; i++) t.GetChild(i).gameObject.SetActive(i == crop);
    }
}
