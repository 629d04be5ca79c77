using System.Collections;
using Furrow.Engine;
using Furrow.Game.Core;

namespace Furrow.Game.Career;

/// <summary>A short-lived hint: it hides itself once its time is up.</summary>
public sealed class TimeToLive : Behaviour
{
    public Text? messagePrinter;

    Coroutine? hide;

    protected override void Awake() => Game_Controller.Instance.ref_TimeToLive = this;

    protected override void Start() => Game_Controller.Instance.ref_TimeToLive = this;

    /// <summary>Shows <paramref name="guideLine"/> and hides it after <paramref name="second"/> seconds of game time.</summary>
    public void GuidePlayer(string guideLine, float second)
    {
        if (messagePrinter == null) return;
        messagePrinter.text = guideLine ?? "";
        messagePrinter.gameObject.SetActive(true);
        // A newer hint gets its full time: the older one's hide is cancelled.
        if (hide != null) StopCoroutine(hide);
        hide = StartCoroutine(HideAfter(second));
    }

    IEnumerator HideAfter(float second)
    {
        yield return new WaitForSeconds(second);
        hide = null;
        messagePrinter?.gameObject.SetActive(false);
    }
}
