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
    /// <summary>The note that says why a load was refused (a damaged level file), with its text.</summary>
    public GameObject? problemNote;
    public Text? problemText;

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
        {
            if (!s.IsAlive()) continue;
            s.SetActive(true);
            // A level that can't be played sends the player back to choose another, past the garage.
            if (screen.refusal != null && s.GetComponent<Garage.VehicleGarage>() is { } garage) garage.Back();
        }
        wereShown.Clear();
        var shown = note;
        if (screen.refusal != null && problemNote != null)
        {
            if (problemText != null) problemText.text = screen.refusal;
            shown = problemNote;
        }
        if (shown != null)
        {
            // Shown afresh so its own timer starts over (it outlives the panel that is hidden here).
            shown.SetActive(false);
            shown.SetActive(true);
        }
        gameObject.SetActive(false);
    }
}
