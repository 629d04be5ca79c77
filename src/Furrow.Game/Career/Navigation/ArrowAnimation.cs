using Furrow.Engine;
using Furrow.Packages.Tween;

namespace Furrow.Game.Career.Navigation;

/// <summary>A colour chase over arrow images: from the last image to the first each turns red in 0.2 s, then all start again.</summary>
public sealed class ArrowAnimation : Behaviour
{
    public const float StepSeconds = 0.2f;

    public Image[] arrows = Array.Empty<Image>();

    [NonSerialized] Sequence? chase;

    protected override void Start()
    {
        arrows = GetComponentsInChildren<Image>();
        if (arrows.Length == 0) return;
        var sequence = Tweens.Sequence();
        for (int i = arrows.Length - 1; i >= 0; i--) sequence.Append(Tweens.ToColor(arrows[i], Color.red, StepSeconds).SetEase(Ease.Linear));
        chase = sequence.SetLoops(-1, LoopType.Restart).SetEase(Ease.Linear).Play();
    }

    protected override void OnDestroy() => chase?.Kill();
}
