using Furrow.Engine;

namespace Furrow.Game.Menus;

/// <summary>Fills the loading cover's bar over and over on real time, for loads that report no progress of their own.</summary>
public sealed class LoadingCoverSweep : Behaviour
{
    /// <summary>Seconds for one fill of the bar.</summary>
    public const float SweepSeconds = 1.5f;

    Slider? bar;

    protected override void Awake() => bar = GetComponent<Slider>();

    protected override void OnEnable()
    {
        if (bar != null) bar.value = 0f;
    }

    protected override void Update()
    {
        if (bar == null) return;
        float next = bar.value + Time.unscaledDeltaTime / SweepSeconds;
        bar.value = next >= 1f ? 0f : next;
    }
}
