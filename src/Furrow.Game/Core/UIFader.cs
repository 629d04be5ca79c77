using System.Collections;
using Furrow.Engine;

namespace Furrow.Game.Core;

/// <summary>
/// Darkens and clears a full-screen image; relocations, tool changes and level ends happen behind it.
/// Only the image's opacity changes; its colour stays as the scene set it.
/// </summary>
public sealed class UIFader : Behaviour
{
    public enum FADE
    {
        /// <summary>From opaque to clear; the image is disabled at the end.</summary>
        FadeIn = 0,
        /// <summary>From clear to opaque; the image stays enabled.</summary>
        FadeOut = 1,
    }

    /// <summary>The full-screen image whose opacity is animated.</summary>
    public Image? img;
    /// <summary>The fade routine started last.</summary>
    public Coroutine? co;

    int running;

    /// <summary>True while a fade runs (its start delay included) or its image still darkens the screen.</summary>
    public bool isFading => running > 0 || (img != null && img.enabled && img.color.a > 0.01f);

    protected override void Awake() => Game_Controller.Instance.ref_UIFader = this;

    /// <summary>
    /// Starts a fade after <paramref name="StartDelay"/> seconds of game time, lasting <paramref name="fadeDuration"/>
    /// seconds of game time. A running fade is not stopped: overlapping fades both write the opacity each frame.
    /// Without an image, or with an unknown direction, nothing happens.
    /// </summary>
    public void Fade(FADE fadeDir, float fadeDuration, float StartDelay)
    {
        if (img == null) return;
        float from, to;
        bool disableAtEnd;
        switch (fadeDir)
        {
            case FADE.FadeOut: from = 0f; to = 1f; disableAtEnd = false; break;
            case FADE.FadeIn: from = 1f; to = 0f; disableAtEnd = true; break;
            default: return;
        }
        co = StartCoroutine(Run(img, from, to, disableAtEnd, fadeDuration, StartDelay));
    }

    protected override void OnDisable() => running = 0;

    IEnumerator Run(Image image, float from, float to, bool disableAtEnd, float duration, float delay)
    {
        running++;
        try
        {
            yield return new WaitForSeconds(delay);
            foreach (var step in Fade(image, from, to, disableAtEnd, duration)) yield return step;
        }
        finally { if (running > 0) running--; }
    }

    static IEnumerable<object?> Fade(Image image, float from, float to, bool disableAtEnd, float duration)
    {
        float t = 0f;
        var colour = image.color;
        image.enabled = true;
        image.color = colour.WithAlpha(from);
        while (t < 1f)
        {
            // Re-read the colour so a scene that recolours the image mid-fade keeps its hue.
            image.color = image.color.WithAlpha(Mathf.Lerp(from, to, t));
            // A zero or negative duration finishes on the next frame instead of dividing by zero.
            t = duration > 0f ? t + Time.deltaTime / duration : 1f;
            yield return null;
        }
        image.color = image.color.WithAlpha(to);
        image.enabled = !disableAtEnd;
    }
}
