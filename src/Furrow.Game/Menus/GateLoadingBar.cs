using System.Globalization;
using Furrow.Engine;
using Furrow.Game.Ads;

namespace Furrow.Game.Menus;

/// <summary>The consent gate's loading bar: fills over the gate's wait, so the pause reads as loading.</summary>
public sealed class GateLoadingBar : Behaviour
{
    public UserConsentManager? gate;
    public Slider? bar;
    public Text? label;
    /// <summary>Shown only while the gate waits.</summary>
    public GameObject? root;

    int shownPercent = -1;

    protected override void Update()
    {
        if (gate == null) return;
        bool show = gate.Waiting || gate.ALLOperation != null;
        if (root != null && root.activeSelf != show) root.SetActive(show);
        if (!show) return;
        float progress = gate.WaitProgress;
        if (bar != null) bar.value = progress;
        int percent = (int)(progress * 100f);
        if (percent == shownPercent || label == null) return;
        shownPercent = percent;
        label.text = "Getting the farm ready… " + percent.ToString(CultureInfo.InvariantCulture) + " %";
    }
}
