using System.Collections;
using Furrow.Engine;

namespace Furrow.Game.UI;

/// <summary>
/// A picture slide show: the children of <see cref="slideSource"/> are the slides and the last one (drawn on top)
/// is on screen. A change hides the current slide and shows the next with one fill effect, and locks that
/// direction until the change has played. It can advance by itself.
/// </summary>
public sealed class UISlideShow : Behaviour
{
    public const string Open = "open", Hide = "hide", Show = "show";

    public GameObject? slideSource;
    public SlideShowEffects slideShowMethod;
    public bool autoSlideOn;
    /// <summary>The slides come from an <see cref="ImageLoader"/>, which starts the show once they exist.</summary>
    public bool LoadingImagesAtRuntime;
    public float slideShowTime = 4f;
    public float slideAnimationSpeed = 1f;
    /// <summary>The show an image loader hands its slides to: the one created last.</summary>
    public static UISlideShow? SP;
    /// <summary>How long the last change plays; the lock after a change lasts this long.</summary>
    public float waitForNextClick;
    public Transform? currentObj;
    public bool onHoldNextClick, onHoldPreviousClick;
    public Coroutine? sliderLoop;

    /// <summary>Draws the effect of a change: seeded, so a run replays the same picks.</summary>
    public System.Random random = new(12);

    protected override void Awake() => SP = this;

    protected override void OnEnable()
    {
        if (slideSource == null)
        {
            Debug.Log("Please assign the parentObj component value!");
            return;
        }
        if (!LoadingImagesAtRuntime) InitialStartSlide();
    }

    protected override void OnDisable()
    {
        if (sliderLoop == null) return;
        StopCoroutine(sliderLoop);
        StopAllCoroutines();
        sliderLoop = null;
    }

    public void InitialStartSlide()
    {
        try
        {
            var source = slideSource!.transform;
            source.GetChild(source.childCount - 1).GetComponent<Animator>()!.SetTrigger(Open);
            StartAutoSlide();
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or NullReferenceException or InvalidOperationException)
        {
            Debug.Log("Slide show cannot start: " + e.Message);
        }
    }

    public void StartAutoSlide()
    {
        if (!autoSlideOn) return;
        CancelInvoke();
        Invoke(nameof(OnNextImage), slideShowTime + waitForNextClick);
    }

    public void OnNextImage()
    {
        if (slideSource == null || slideSource.transform.childCount == 0) return;
        var source = slideSource.transform;
        currentObj ??= source.GetChild(source.childCount - 1);
        if (onHoldNextClick || currentObj.GetComponent<Animator>() == null) return;
        var incoming = source.GetChild(0);
        var method = PickMethod();
        SetFill(currentObj, method);
        SetFill(incoming, method);
        SetImageFillOrigin(currentObj, incoming, method, 0, 1, true);
        incoming.SetAsLastSibling();
        onHoldNextClick = true;
        sliderLoop = StartCoroutine(Release(next: true));
        StartAutoSlide();
    }

    public void OnPreviousImage()
    {
        if (slideSource == null || slideSource.transform.childCount == 0) return;
        var source = slideSource.transform;
        currentObj ??= source.GetChild(source.childCount - 1);
        if (onHoldPreviousClick) return;
        currentObj.SetAsFirstSibling();
        var incoming = source.GetChild(source.childCount - 1);
        var method = PickMethod();
        SetFill(currentObj, method);
        SetFill(incoming, method);
        SetImageFillOrigin(currentObj, incoming, method, 1, 0, false);
        onHoldPreviousClick = true;
        StartCoroutine(Release(next: false));
        StartAutoSlide();
    }

    /// <summary>A click on a slide, told to the log when no change is playing.</summary>
    public void OnClickImage(GameObject obj)
    {
        if (onHoldNextClick || onHoldPreviousClick) return;
        Debug.Log("You are clicked on the " + (obj.GetComponent<Image>()?.sprite?.name ?? obj.name));
    }

    /// <summary>One change: both slides play at the show's speed, the outgoing one hides and the incoming one shows.</summary>
    public void SetImageFillOrigin(Transform currentSlide, Transform childSlide, SlideShowEffects currentMethod, int originValue1, int originValue2, bool nextSlide)
    {
        var outgoing = currentSlide.GetComponent<Animator>();
        var coming = childSlide.GetComponent<Animator>();
        if (outgoing != null) outgoing.speed = slideAnimationSpeed;
        if (coming != null) coming.speed = slideAnimationSpeed;
        waitForNextClick = outgoing?.GetCurrentAnimatorStateInfo(0).length ?? 0f;
        var from = currentSlide.GetComponent<Image>();
        var to = childSlide.GetComponent<Image>();
        if ((int)currentMethod > 1)
        {
            int origin = nextSlide ? originValue1 : originValue2;
            if (from != null) { from.fillOrigin = origin; from.fillClockwise = !nextSlide; }
            if (to != null) { to.fillOrigin = origin; to.fillClockwise = nextSlide; }
        }
        else
        {
            if (from != null) from.fillOrigin = originValue1;
            if (to != null) to.fillOrigin = originValue2;
        }
        outgoing?.SetTrigger(Hide);
        coming?.SetTrigger(Show);
        currentObj = childSlide;
    }

    SlideShowEffects PickMethod() => slideShowMethod == SlideShowEffects.Random ? (SlideShowEffects)random.Next(0, 5) : slideShowMethod;

    static void SetFill(Transform slide, SlideShowEffects method)
    {
        var image = slide.GetComponent<Image>();
        if (image == null) return;
        image.type = Image.Type.Filled;
        image.fillMethod = (Image.FillMethod)(int)method;
    }

    IEnumerator Release(bool next)
    {
        yield return new WaitForSeconds(waitForNextClick);
        if (next) onHoldNextClick = false;
        else onHoldPreviousClick = false;
    }
}
