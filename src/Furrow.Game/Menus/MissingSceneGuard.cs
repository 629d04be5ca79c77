using System.Collections;
using Furrow.Engine;
using Furrow.Game.Core;

namespace Furrow.Game.Menus;

/// <summary>
/// Keeps the menu usable when the loading screen is asked for a scene the game does not have yet: the scene
/// loader logs that the scene is missing, and this puts back the screens that were showing when the loading
/// panel opened, with a short note. The loading screen starts its load only once, so a later try is started
/// from here.
/// </summary>
public sealed class MissingSceneGuard : Behaviour
{
    public LoadingScreen? loadingScreen;
    /// <summary>The menu's screens and garage stages; those active when loading began are shown again.</summary>
    public GameObject?[] screens = Array.Empty<GameObject?>();
    /// <summary>The note that this part of the game is not there yet; a <see cref="Util.DeactiveAfterTime"/> on it puts it away.</summary>
    public GameObject? note;

    readonly List<GameObject> wereShown = new();

    protected override void OnEnable()
    {
        wereShown.Clear();
        foreach (var s in screens)
            if (s != null && s.activeSelf && s != gameObject) wereShown.Add(s);
        StartCoroutine(Watch());
    }

    IEnumerator Watch()
    {
        var screen = loadingScreen;
        if (screen == null) yield break;
        bool retry = screen.Stage == LifecycleStage.Started;
        // The menu names the scene in the step that shows the panel; it is read from the next frame on.
        yield return null;
        if (retry) screen.StartCoroutine(screen.LoadScene(screen.sceneName));
        yield return new WaitForSecondsRealtime(LoadingScreen.StartWait);
        yield return null;
        if (screen.operation != null) yield break;
        foreach (var s in wereShown)
            if (s.IsAlive()) s.SetActive(true);
        wereShown.Clear();
        if (note != null)
        {
            // Shown afresh so its own timer starts over (it outlives the panel that is hidden here).
            note.SetActive(false);
            note.SetActive(true);
        }
        gameObject.SetActive(false);
    }
}
