using Furrow.Engine;

namespace Furrow.Game.Fieldwork;

/// <summary>Shows a progress bar during a scripted step and tells its listeners when the bar has filled.</summary>
public sealed class AnimationEventsScript : Behaviour
{
    public GameObject? progressBar;
    /// <summary>Called with this script's object once the bar is complete.</summary>
    public event Action<GameObject>? progressBarFinished_Event;

    public void showProgressBar() => progressBar?.SetActive(true);

    public void progressBarCompleteTrigger()
    {
        progressBarFinished_Event?.Invoke(gameObject);
        progressBar?.SetActive(false);
    }
}
