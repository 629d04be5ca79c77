using System.Numerics;
using Furrow.Engine;

namespace Furrow.Packages.Ads;

/// <summary>
/// A shown full-screen ad: a house ad for Furrow over everything, with a countdown on real time and a close
/// button. While it shows, the game is paused (time scale 0) and muted; both are put back when it closes.
/// Closing a rewarded ad before its countdown ran out earns nothing. Kept across scene loads.
/// </summary>
public sealed class AdOverlay : Behaviour
{
    public const string ObjectName = "-AdOverlay";
    /// <summary>Above every game screen, toast and banner.</summary>
    public const int SortingOrder = 32000;
    public const string CloseButtonName = "Close";

    static AdOverlay? current;

    Action<bool>? onClosed;
    float total, left;
    int shownSeconds = -1;
    bool closed;
    float savedTimeScale, savedVolume;
    Text? countdown, closeLabel;
    Image? progress;

    /// <summary>The ad on screen, or null.</summary>
    public static AdOverlay? Current => current.IsAlive() ? current : null;

    /// <summary>The ad this overlay shows.</summary>
    public FullScreenAd? ad { get; private set; }

    /// <summary>True once the countdown ran out (a rewarded ad has then earned its reward).</summary>
    public bool completed { get; private set; }

    /// <summary>Seconds of the countdown left.</summary>
    public float secondsLeft => left;

    static PressGate? waiting;

    /// <summary>True while an ad waits for a press on the screen below to end before it opens.</summary>
    internal static bool Waiting => waiting.IsAlive();

    /// <summary>
    /// Opens the ad now, or, while a finger or the mouse is held down, once it is lifted: the press in progress
    /// then clicks the screen it was made on before the ad covers that screen.
    /// </summary>
    internal static void OpenAfterPress(FullScreenAd ad, float seconds, Action<bool> onClosed)
    {
        if (!PressGate.PointerHeld) { Open(ad, seconds, onClosed); return; }
        var go = new GameObject(ObjectName + " (after the press)");
        DontDestroyOnLoad(go);
        waiting = go.AddComponent<PressGate>();
        waiting.open = () => Open(ad, seconds, onClosed);
        waiting.ad = ad;
    }

    /// <summary>Holds an ad until no pointer is held on the screen, then opens it.</summary>
    sealed class PressGate : Behaviour
    {
        public Action? open;
        public FullScreenAd? ad;

        public static bool PointerHeld
        {
            get
            {
                var touches = Input.touches;
                for (int i = 0; i < touches.Length; i++)
                    if (touches[i].phase is not (TouchPhase.Ended or TouchPhase.Canceled)) return true;
                return false;
            }
        }

        // Late, so that in the frame of the release the event system has already sent the click.
        protected override void LateUpdate()
        {
            if (PointerHeld) return;
            var call = open;
            open = null;
            if (waiting == this) waiting = null;
            Destroy(gameObject);
            call?.Invoke();
        }
    }

    internal static AdOverlay Open(FullScreenAd ad, float seconds, Action<bool> onClosed)
    {
        var canvas = AdVisuals.CreateScreenCanvas(ObjectName, SortingOrder);
        var go = canvas.gameObject;
        go.SetActive(false);
        var overlay = go.AddComponent<AdOverlay>();
        overlay.ad = ad;
        overlay.onClosed = onClosed;
        overlay.total = overlay.left = MathF.Max(0f, seconds);
        overlay.Build(ad.format);
        overlay.savedTimeScale = Time.timeScale;
        overlay.savedVolume = AudioListener.volume;
        Time.timeScale = 0f;
        AudioListener.volume = 0f;
        current = overlay;
        go.SetActive(true);
        overlay.Refresh();
        return overlay;
    }

    /// <summary>Closes the ad as the close button does.</summary>
    public void Close()
    {
        if (closed) return;
        Finish();
        var call = onClosed;
        onClosed = null;
        Destroy(gameObject);
        // Hidden at once: the close button's frame must not draw the ad again.
        gameObject.SetActive(false);
        call?.Invoke(completed);
    }

    protected override void Update()
    {
        if (closed || completed) return;
        left -= Time.unscaledDeltaTime;
        if (left <= 0f)
        {
            left = 0f;
            completed = true;
        }
        Refresh();
        if (completed && AdNetwork.Settings.autoClose) Close();
    }

    protected override void OnDestroy()
    {
        // Destroyed without a close (a runtime reset): the game still gets its time and sound back.
        if (!closed) Finish();
    }

    void Finish()
    {
        closed = true;
        if (current == this) current = null;
        Time.timeScale = savedTimeScale;
        AudioListener.volume = savedVolume;
    }

    internal static void CloseSilently(FullScreenAd ad)
    {
        if (waiting.IsAlive() && waiting!.ad == ad)
        {
            // Destroyed before it could open: it never shows.
            waiting.open = null;
            Destroy(waiting.gameObject);
            waiting = null;
            return;
        }
        var o = Current;
        if (o == null || o.ad != ad) return;
        o.onClosed = null;
        o.Close();
    }

    internal static void ForgetAll()
    {
        current = null;
        waiting = null;
    }

    bool rewarded => ad != null && ad.rewards;

    // Texts change once a second at most, so a frame of countdown allocates nothing.
    void Refresh()
    {
        if (progress != null) progress.fillAmount = total <= 0f ? 1f : 1f - left / total;
        int seconds = (int)MathF.Ceiling(left);
        if (seconds == shownSeconds && !completed) return;
        shownSeconds = completed ? -2 : seconds;
        if (countdown == null || closeLabel == null) return;
        var format = ad?.format ?? AdFormat.Interstitial;
        if (completed)
        {
            countdown.text = rewarded ? "Reward earned! Close to collect it." : "Thanks for watching!";
            closeLabel.text = format == AdFormat.AppOpen ? "Continue to game" : rewarded ? "Collect" : "Close";
        }
        else
        {
            countdown.text = rewarded ? $"Reward in {seconds} s" : $"Ad ends in {seconds} s";
            closeLabel.text = format == AdFormat.AppOpen ? "Continue to game" : "Close";
        }
    }

    void Build(AdFormat format)
    {
        var root = transform;
        var backdrop = UiFactory.CreateImage(root, "Backdrop", null, new Color(0.1f, 0.22f, 0.13f, 0.97f));
        UiFactory.Stretch(backdrop.rectTransform); // catches every pointer press meant for the game below

        var card = UiFactory.CreatePanel(root, "Card", UiStyle.Surface, UiStyle.PanelRadius);
        UiFactory.Place(card.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(780, 500), Vector2.Zero);

        var art = AdVisuals.FieldArt(card.transform, "Art", new Vector2(740, 210));
        UiFactory.Place(art, new Vector2(0.5f, 1f), art.sizeDelta, new Vector2(0f, -20f));
        AdVisuals.Badge(card.transform, left: true);

        var title = UiFactory.CreateText(card.transform, "Title", "Furrow", UiStyle.TitleSize, TextAnchor.MiddleCenter, UiStyle.Accent);
        title.fontStyle = FontStyle.Bold;
        title.raycastTarget = false;
        UiFactory.Place(title.rectTransform, new Vector2(0.5f, 1f), new Vector2(700, 60), new Vector2(0f, -240f));

        string tagline = format switch
        {
            // Shown on the first launch as well as on a return, so it greets either.
            AdFormat.AppOpen => "Your farm is waiting!",
            AdFormat.Rewarded or AdFormat.RewardedInterstitial => "Watch to the end to earn your reward.",
            _ => "Plough, sow and harvest: more fields await!",
        };
        var line = UiFactory.CreateText(card.transform, "Tagline", tagline, UiStyle.BodySize, TextAnchor.MiddleCenter, UiStyle.Text);
        line.raycastTarget = false;
        UiFactory.Place(line.rectTransform, new Vector2(0.5f, 1f), new Vector2(700, 36), new Vector2(0f, -300f));

        var note = UiFactory.CreateText(card.transform, "Note", "A house ad for Furrow", UiStyle.SmallSize, TextAnchor.MiddleCenter, UiStyle.TextMuted);
        note.raycastTarget = false;
        UiFactory.Place(note.rectTransform, new Vector2(0.5f, 1f), new Vector2(700, 26), new Vector2(0f, -336f));

        progress = UiFactory.CreateBar(card.transform, "Progress", AdVisuals.StrawDark, new Vector2(460, 16));
        UiFactory.Place(progress.transform.parent is RectTransform track ? track : progress.rectTransform, new Vector2(0f, 0f), new Vector2(460, 16), new Vector2(30f, 64f));

        countdown = UiFactory.CreateText(card.transform, "Countdown", "", UiStyle.BodySize, TextAnchor.MiddleLeft, UiStyle.Text);
        countdown.raycastTarget = false;
        UiFactory.Place(countdown.rectTransform, new Vector2(0f, 0f), new Vector2(480, 36), new Vector2(30f, 20f));

        var close = UiFactory.CreateButton(card.transform, CloseButtonName, "Close", Close, UiStyle.Accent, new Vector2(230, 64));
        UiFactory.Place(close.GetComponent<RectTransform>()!, new Vector2(1f, 0f), new Vector2(230, 64), new Vector2(-26f, 22f));
        closeLabel = close.GetComponentInChildren<Text>(includeInactive: true);
    }
}
