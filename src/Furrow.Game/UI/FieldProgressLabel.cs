/*
 * Polls the slider on its own object and rewrites the label only when the rounded percentage
 * changes.
 */
using Furrow.Engine;

namespace Furrow.Game.UI;

/// <summary>Writes the task bar's value as "FIELD n%" beside it, and shows the label only while the bar shows.</summary>
public sealed class FieldProgressLabel : Behaviour
{
    /// <summary>
    /// Built once, so an update indexes a ready string instead of allocating one.
    /// </summary>
    static readonly string[] Texts = BuildTexts();

    public Text? label;

    Slider? slider;
    /// <summary>
    /// Matches no percentage, so the first update writes even 0%.
    /// </summary>
    int shown = -1;

    static string[] BuildTexts()
    {
        var t = new string[101];
        for (int i = 0; i <= 100; i++) t[i] = "FIELD " + i.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
        return t;
    }

    protected override void Awake() => slider = GetComponent<Slider>();

    protected override void OnEnable() => label?.gameObject.SetActive(true);

    protected override void OnDisable() => label?.gameObject.SetActive(false);

    protected override void Update()
    {
        if (slider == null || label == null) return;
        // Halves round to even: 0.125 gives 12.5, shown as 12%.
        int pct = Math.Clamp((int)MathF.Round(slider.normalizedValue * 100f), 0, 100);
        if (pct == shown) return;
        shown = pct;
        label.text = Texts[pct];
    }
}
