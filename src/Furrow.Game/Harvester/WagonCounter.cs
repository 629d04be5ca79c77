using System.Globalization;
using Furrow.Engine;

namespace Furrow.Game.Harvester;

/// <summary>Shows how many wagons the chain has; the text changes only when the count does.</summary>
public sealed class WagonCounter : Behaviour
{
    public Text? label;

    int shown = -1;

    // The texts of the counts a chain reaches, made once, so a hitch mid-harvest builds no string.
    static readonly string[] Texts = BuildTexts(64);

    protected override void Update()
    {
        int count = IOModeManager.Current?.hitchedTrollies.Count ?? 0;
        if (count == shown || label == null) return;
        shown = count;
        label.text = (uint)count < (uint)Texts.Length ? Texts[count] : Text(count);
    }

    static string Text(int count) => "WAGONS " + count.ToString(CultureInfo.InvariantCulture);

    static string[] BuildTexts(int n)
    {
        var texts = new string[n];
        for (int i = 0; i < n; i++) texts[i] = Text(i);
        return texts;
    }
}
