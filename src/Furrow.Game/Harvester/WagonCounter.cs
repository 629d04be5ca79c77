using System.Globalization;
using Furrow.Engine;

namespace Furrow.Game.Harvester;

/// <summary>Shows how many wagons the chain has; the text changes only when the count does.</summary>
public sealed class WagonCounter : Behaviour
{
    public Text? label;

    int shown = -1;

    protected override void Update()
    {
        int count = IOModeManager.Current?.hitchedTrollies.Count ?? 0;
        if (count == shown || label == null) return;
        shown = count;
        label.text = "WAGONS " + count.ToString(CultureInfo.InvariantCulture);
    }
}
