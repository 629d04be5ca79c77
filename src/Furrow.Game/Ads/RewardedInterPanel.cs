using System.Collections;
using Furrow.Engine;

namespace Furrow.Game.Ads;

/// <summary>
/// The countdown before a rewarded interstitial: "Ads Starting in 3 sec", 2, 1 on real time, then the ad. The
/// player may decline with <see cref="Nothanks"/>, which shows a plain interstitial instead.
/// </summary>
public sealed class RewardedInterPanel : Behaviour
{
    public const int CountdownSeconds = 3;

    public Text? msg;
    /// <summary>Seconds left.</summary>
    public int i = CountdownSeconds;
    /// <summary>The reward the ad pays, handed on to the ad.</summary>
    public Action? RewardedAction;

    Coroutine? countdown;

    protected override void OnEnable() => countdown = StartCoroutine(Countdown());

    protected override void OnDisable()
    {
        // Hidden by anything else mid-count: the next opening counts from the start again.
        countdown = null;
        i = CountdownSeconds;
    }

    IEnumerator Countdown()
    {
        while (i > 0)
        {
            if (msg != null) msg.text = "Ads Starting in " + i + " sec";
            yield return new WaitForSecondsRealtime(1f);
            i -= 1;
        }
        countdown = null;
        var action = RewardedAction;
        RewardedAction = null;
        AdsManagerWrapper.Instance?.ShowRewardedInterStitial(action);
        i = CountdownSeconds;
        gameObject.SetActive(false);
    }

    /// <summary>The decline button: no countdown, no reward, an interstitial instead.</summary>
    public void Nothanks()
    {
        if (countdown != null) StopCoroutine(countdown);
        countdown = null;
        i = CountdownSeconds;
        RewardedAction = null;
        AdsManagerWrapper.Instance?.ShowInterstitial();
        gameObject.SetActive(false);
    }
}
