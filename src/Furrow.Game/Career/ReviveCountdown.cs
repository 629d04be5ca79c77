/*
 * Derives the number from the radial's fill each frame and rewrites the label only when that
 * number changes.
 */
using Furrow.Engine;

namespace Furrow.Game.Career;

/// <summary>Shows the whole seconds left on the revive screen's radial countdown.</summary>
public sealed class ReviveCountdown : Behaviour
{
    static readonly string[] Digits = { "0", "1", "2", "3", "4", "5", "6", "7", "8", "9", "10" };

    public Image? fill;
    public Text? label;

    int shown = -1;

    /// <summary>
    /// No clamped value equals -1, so re-enabling forces a fresh write.
    /// </summary>
    protected override void OnEnable() => shown = -1;

    protected override void Update()
    {
        if (fill == null || label == null) return;
        // Rounds up: a fill of 0.25 leaves 7.5, shown as 8; the clamp keeps the index within
        // Digits.
        int left = Math.Clamp((int)MathF.Ceiling((1f - fill.fillAmount) * ReviveScreen.CountdownSeconds), 0, 10);
        if (left == shown) return;
        shown = left;
        label.text = Digits[left];
    }
}
