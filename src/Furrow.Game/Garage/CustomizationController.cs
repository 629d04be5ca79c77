using Furrow.Engine;

namespace Furrow.Game.Garage;

/// <summary>The value label of a slider: shows the slider's value in <see cref="value"/> and follows every change.</summary>
public sealed class CustomizationController : Behaviour
{
    public Text? value;
    public Slider? slider;

    protected override void OnEnable()
    {
        slider = GetComponent<Slider>();
        if (slider == null) return;
        // Enabling again must not stack a second subscription.
        slider.onValueChanged.RemoveListener(OnValueChanged);
        slider.onValueChanged.AddListener(OnValueChanged);
        GetCurrentSliderValue();
    }

    /// <summary>Rewrites the label with the slider's current value.</summary>
    public void GetCurrentSliderValue()
    {
        if (slider != null && value != null) value.text = slider.value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    void OnValueChanged(float _) => GetCurrentSliderValue();
}
