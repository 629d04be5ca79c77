using System.Collections;
using Furrow.Engine;
using Furrow.Game.Core;

namespace Furrow.Game.Ads;

/// <summary>
/// The consent gate. In the first scene it asks once whether the player accepts personalised advertising,
/// stores the answer before anything else, starts advertising and, 12 s later, shows the app-open ad; 2 s after
/// that the next scene loads. Later launches skip the question. In any other scene it only offers the privacy
/// button; an answer given there is stored and advertising starts again, and the scene stays.
/// </summary>
public sealed class UserConsentManager : Behaviour
{
    /// <summary>Game seconds from the answer (or start-up) to the app-open ad, and from the ad to the next scene.</summary>
    public const float AppOpenDelay = 12f, NextSceneDelay = 2f;
    public const float TotalWait = AppOpenDelay + NextSceneDelay;

    public GameObject? TermsPanel;
    public GameObject? PrivacyButton;
    public GameObject? Background;
    /// <summary>The current answer: true when personalised advertising was accepted.</summary>
    public bool userConsent;
    /// <summary>The load of the next scene, once it has begun.</summary>
    public AsyncOperation? ALLOperation;

    float waitStartedAt = -1f;

    /// <summary>How far the gate's wait has come, 0 before it starts to 1 when the next scene loads.</summary>
    public float WaitProgress
    {
        get
        {
            if (ALLOperation != null) return 1f;
            if (waitStartedAt < 0f) return 0f;
            return Mathf.Clamp01((Time.time - waitStartedAt) / TotalWait);
        }
    }

    /// <summary>True while the gate is counting down to the next scene.</summary>
    public bool Waiting => waitStartedAt >= 0f && ALLOperation == null;

    static bool InFirstScene => SceneManager.GetActiveScene().buildIndex == 0;

    protected override void Start()
    {
        if (!InFirstScene)
        {
            Background?.SetActive(false);
            PrivacyButton?.SetActive(true);
            return;
        }
        if (StoredKeys.TermsShown.Get() != 0)
        {
            userConsent = StoredKeys.userConsent.Get() != 0;
            LogConsent();
            AdsManagerWrapper.Instance?.initialize(true);
            StartCoroutine(nameof(LoadNextScene));
        }
        else
        {
            TermsPanel?.SetActive(true);
        }
    }

    /// <summary>The question's accept button.</summary>
    public void OnClickYes() => Answer(true);

    /// <summary>The question's decline button.</summary>
    public void OnClickNo() => Answer(false);

    /// <summary>Opens the question again (the privacy button of later scenes).</summary>
    public void ShowTerms() => TermsPanel?.SetActive(true);

    void Answer(bool accepted)
    {
        // Stored first, so the answer stands whatever happens next.
        StoredKeys.userConsent.Set(accepted ? 1 : 0);
        StoredKeys.TermsShown.Set(1);
        userConsent = accepted;
        LogConsent();
        AdsManagerWrapper.Instance?.initialize(true);
        TermsPanel?.SetActive(false);
        // One wait per gate: a second answer (the question opened again) does not load the scene twice.
        if (InFirstScene && waitStartedAt < 0f) StartCoroutine(nameof(LoadNextScene));
    }

    void LogConsent() => Debug.Log("User consent: " + (userConsent ? "True" : "False"));

    IEnumerator LoadNextScene()
    {
        waitStartedAt = Time.time;
        yield return new WaitForSeconds(AppOpenDelay);
        AdsManagerWrapper.Instance?.ShowAppOpen();
        yield return new WaitForSeconds(NextSceneDelay);
        ALLOperation = SceneManager.LoadSceneAsync(SceneManager.GetActiveScene().buildIndex + 1);
    }
}
