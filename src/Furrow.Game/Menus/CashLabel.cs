using System.Globalization;
using Furrow.Engine;
using Furrow.Game.Core;

namespace Furrow.Game.Menus;

/// <summary>
/// Shows the stored cash on its text and follows every change, wherever it comes from (a reward, a purchase, a
/// repair, an ad watched on another screen). Reading the store is a memory read; the text is written only on change.
/// </summary>
public sealed class CashLabel : Behaviour
{
    Text? label;
    int shown = int.MinValue;

    protected override void Awake() => label = GetComponent<Text>();

    protected override void OnEnable() => Refresh();

    protected override void Update() => Refresh();

    /// <summary>Writes the stored amount now, if it changed.</summary>
    public void Refresh()
    {
        if (label == null) return;
        int cash = StoredKeys.Cash.Get();
        if (cash == shown) return;
        shown = cash;
        label.text = cash.ToString(CultureInfo.InvariantCulture);
    }
}
