using System.Collections;
using Furrow.Engine;

namespace Furrow.Game.UI;

/// <summary>Builds a slide show's slides from a list of pictures, one frame after it starts, then starts the show.</summary>
public sealed class ImageLoader : Behaviour
{
    /// <summary>The slide every picture is put on (an object with an image).</summary>
    public GameObject? slide;
    public GameObject? slideSource;
    public Sprite?[] slideImageCollection = Array.Empty<Sprite?>();

    protected override void Start() => StartCoroutine(Build());

    IEnumerator Build()
    {
        yield return null;
        if (slide == null || slideSource == null) yield break;
        foreach (var sprite in slideImageCollection)
        {
            var go = Instantiate(slide);
            go.transform.localPosition = System.Numerics.Vector3.Zero;
            var image = go.GetComponent<Image>();
            if (image != null) image.sprite = sprite;
            go.transform.SetParent(slideSource.transform, false);
            go.SetActive(true);
        }
        UISlideShow.SP?.InitialStartSlide();
    }
}
