using System.Collections;
using Furrow.Engine;

namespace Furrow.Game.Core;

/// <summary>
/// The loading panel: when it starts it waits half a second of real time, then loads <see cref="sceneName"/>
/// asynchronously while its slider shows the load's progress.
/// </summary>
public sealed class LoadingScreen : Behaviour
{
    /// <summary>Real seconds shown before the load begins, whatever the time scale.</summary>
    public const float StartWait = 0.5f;

    /// <summary>The scene to load; the menu writes it in the frame it activates the panel.</summary>
    public string sceneName = "";
    /// <summary>The bar that fills as the scene loads.</summary>
    public Slider? image;
    /// <summary>The load in progress, or null.</summary>
    public AsyncOperation? operation;
    /// <summary>Why the last load was refused before it began (see <see cref="SceneLoadChecks"/>), or null.</summary>
    public string? refusal;

    // Start runs the frame after activation, so the name written in the activating frame is the one read here.
    protected override void Start() => StartCoroutine(LoadScene(sceneName));

    /// <summary>The loading routine: the real-time wait, then the asynchronous load with progress.</summary>
    public IEnumerator LoadScene(string sceneName)
    {
        yield return new WaitForSecondsRealtime(StartWait);
        refusal = SceneLoadChecks.ProblemWith(sceneName);
        if (refusal != null)
        {
            // The menu is still here to go back to; a scene built from a broken file would leave only this panel.
            Debug.LogError($"Loading {sceneName} refused: {refusal}");
            yield break;
        }
        // An unknown name is reported by the scene loader and the current scene goes on.
        operation = SceneManager.LoadSceneAsync(sceneName);
        if (operation == null) yield break;
        while (!operation.isDone)
        {
            UpdateProgressUI(operation.progress);
            yield return null;
        }
        operation = null;
    }

    /// <summary>Sets the slider to <paramref name="progress"/> as the loader reports it.</summary>
    public void UpdateProgressUI(float progress)
    {
        if (image != null) image.value = progress;
    }
}
