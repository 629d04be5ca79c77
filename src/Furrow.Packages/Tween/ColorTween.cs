using Furrow.Engine;

namespace Furrow.Packages.Tween;

/// <summary>Moves a UI graphic's colour from what it is when the tween starts to <see cref="to"/>.</summary>
public sealed class ColorTween : Tween
{
    readonly Graphic graphic;
    Color from;

    internal ColorTween(Graphic graphic, Color to, float duration) : base(duration)
    {
        this.graphic = graphic ?? throw new ArgumentNullException(nameof(graphic));
        this.to = to;
    }

    public Color to { get; }
    /// <summary>The colour captured when the tween started.</summary>
    public Color startColor => from;

    public override object? target => graphic;

    protected override void Capture() => from = graphic.color;

    protected override void ApplyEased(float eased, float linear)
    {
        // Unclamped, so an overshooting ease overshoots the colour too.
        graphic.color = new Color(
            from.r + (to.r - from.r) * eased,
            from.g + (to.g - from.g) * eased,
            from.b + (to.b - from.b) * eased,
            from.a + (to.a - from.a) * eased);
    }

    protected override bool TargetGone => graphic.IsDestroyed;
}
