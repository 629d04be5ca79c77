/*
 * Start turns the stored vehicle number into a child index, so child order must match those
 * numbers; it hides no sibling.
 */
using Furrow.Engine;
using Furrow.Game.Core;

namespace Furrow.Game.Career;

/// <summary>On a group of per-vehicle models: shows the model of the selected vehicle.</summary>
public sealed class TractorEnable : Behaviour
{
    public enum SelectedMode { TractorMode = 0, DroneMode = 1 }

    public SelectedMode selectedMode;
    public int itemNum;

    protected override void Start()
    {
        itemNum = (selectedMode == SelectedMode.DroneMode ? StoredKeys.DroneSelected : StoredKeys.TruckSelected).Get();
        // The unsigned cast makes -1 a huge number, so one comparison rejects negative and
        // too-high indexes.
        if ((uint)itemNum < (uint)transform.childCount) transform.GetChild(itemNum).gameObject.SetActive(true);
        else Debug.LogError($"TractorEnable on '{name}': no model {itemNum} among its {transform.childCount} children");
    }
}
