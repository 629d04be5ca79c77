using Furrow.Engine;

namespace Furrow.Game.UI;

/// <summary>
/// Plays a slide's reveal: while its animator is in the "show" state the picture fills in, in "hide" it empties,
/// in "open" it is whole. The fill method and origin come from the slide show.
/// </summary>
public sealed class SlideFill : Behaviour
{
    /// <summary>Words under the picture, shown only while this slide is the one on top.</summary>
    public GameObject? caption;

    Animator? animator;
    Image? image;
    static readonly int ShowHash = Animator.StringToHash(UISlideShow.Show), HideHash = Animator.StringToHash(UISlideShow.Hide);

    protected override void Awake()
    {
        animator = GetComponent<Animator>();
        image = GetComponent<Image>();
    }

    protected override void LateUpdate()
    {
        if (animator == null || image == null) return;
        var state = animator.GetCurrentAnimatorStateInfo(0);
        float t = Mathf.Clamp01(state.normalizedTime);
        image.fillAmount = state.shortNameHash == ShowHash ? t : state.shortNameHash == HideHash ? 1f - t : 1f;
        if (caption == null || transform.parent == null) return;
        bool onTop = transform.GetSiblingIndex() == transform.parent.childCount - 1;
        if (caption.activeSelf != onTop) caption.SetActive(onTop);
    }
}
