using Furrow.Engine;

namespace Furrow.Game.OpenWorld;

/// <summary>Shows the HUD bar of the field being worked, and no other, with its name over it.</summary>
public sealed class FieldProgressView : Behaviour
{
    /// <summary>The panel behind the bars.</summary>
    public GameObject? panel;
    public Text? fieldName;

    GameObject? shownFor;
    FieldTrigger? shownTrigger;
    readonly List<(FieldTrigger trigger, string name)> fields = new();

    /// <summary>Adds a field whose bar this view shows while it is worked.</summary>
    public void Add(FieldTrigger trigger, string name) => fields.Add((trigger, name));

    protected override void Start() => Show(null);

    protected override void LateUpdate()
    {
        var active = OpenWorldManager.Current?.activeCrop;
        bool working = shownTrigger != null && (shownTrigger.ref_CropsData is { fieldReadyForWorking: true } || shownTrigger.workDone);
        if (active != shownFor || (panel != null && panel.activeSelf != working)) Show(active);
    }

    void Show(GameObject? active)
    {
        shownFor = active;
        shownTrigger = null;
        string? title = null;
        // Off first, then on: each bar's label goes with it, so the one shown must be the last switched.
        foreach (var (trigger, name) in fields)
        {
            if (trigger.gameObject == active) { shownTrigger = trigger; title = name; }
            else trigger.progressSlider?.gameObject.SetActive(false);
        }
        shownTrigger?.progressSlider?.gameObject.SetActive(true);
        if (title != null && fieldName != null) fieldName.text = title.ToUpperInvariant();
        bool on = shownTrigger != null && (shownTrigger.ref_CropsData is { fieldReadyForWorking: true } || shownTrigger.workDone);
        panel?.SetActive(on);
    }
}
