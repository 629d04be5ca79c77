using System.Numerics;
using Furrow.Engine;
using Furrow.Packages.Platform;

namespace Furrow.Packages.Notifications;

/// <summary>
/// Watches the schedule every frame and shows delivered notifications as toasts at the top of the screen, one
/// at a time for <see cref="ToastSeconds"/> of real time each (a click dismisses one). Lives on a hidden object
/// kept across scene loads, created by the first use of <see cref="Notifications"/>.
/// </summary>
public sealed class NotificationCenter : Behaviour
{
    public const string ObjectName = "-Notifications";
    public const string ToastName = "Toast";
    /// <summary>Above the game's screens, below full-screen ads.</summary>
    public const int SortingOrder = 30000;
    public const float ToastSeconds = 5f;

    static NotificationCenter? instance;

    readonly Queue<LocalNotification> waiting = new();
    Canvas? canvas;
    GameObject? toast;
    Text? toastTitle, toastText;
    Image? toastAccent;
    float toastLeft;

    /// <summary>The notification on screen, or null.</summary>
    public LocalNotification? current { get; private set; }

    /// <summary>The running center (created when missing).</summary>
    public static NotificationCenter Ensure()
    {
        if (instance.IsAlive()) return instance!;
        var go = new GameObject(ObjectName);
        DontDestroyOnLoad(go);
        instance = go.AddComponent<NotificationCenter>();
        return instance;
    }

    /// <summary>The toast object while one shows, or null.</summary>
    public GameObject? toastObject => toast.IsAlive() && toast!.activeSelf ? toast : null;

    internal void ShowToast(LocalNotification n)
    {
        waiting.Enqueue(n);
        if (current == null) Next();
    }

    /// <summary>Closes the toast on screen and shows the next one, if any.</summary>
    public void Dismiss()
    {
        current = null;
        if (toast.IsAlive()) toast!.SetActive(false);
        Next();
    }

    protected override void Update()
    {
        if (Notifications.AnythingDue(GameClock.UtcNow)) Notifications.DeliverDue();
        if (current == null) return;
        toastLeft -= Time.unscaledDeltaTime;
        if (toastLeft <= 0f) Dismiss();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    void Next()
    {
        if (waiting.Count == 0) return;
        current = waiting.Dequeue();
        if (!toast.IsAlive()) BuildToast();
        toastTitle!.text = current.title;
        toastText!.text = current.text;
        toastAccent!.color = current.options.smallIconColor ?? UiStyle.Accent;
        toast!.SetActive(true);
        toastLeft = ToastSeconds;
    }

    void BuildToast()
    {
        if (!canvas.IsAlive())
        {
            var canvasObject = new GameObject("ToastCanvas", transform);
            canvasObject.AddComponent<RectTransform>();
            var scaler = canvasObject.AddComponent<CanvasScaler>();
            scaler.referenceResolution = UiStyle.ReferenceResolution;
            scaler.matchWidthOrHeight = 0.5f;
            canvas = canvasObject.AddComponent<Canvas>();
            canvas.sortingOrder = SortingOrder;
        }
        var panel = UiFactory.CreatePanel(canvas!.transform, ToastName, UiStyle.Field, UiStyle.PanelRadius);
        UiFactory.Place(panel.rectTransform, new Vector2(0.5f, 1f), new Vector2(620, 112), new Vector2(0, -18));
        panel.gameObject.AddComponent<Button>().onClick.AddListener(Dismiss);
        toast = panel.gameObject;

        toastAccent = UiFactory.CreatePanel(panel.transform, "Accent", UiStyle.Accent, UiStyle.SmallRadius);
        UiFactory.Place(toastAccent.rectTransform, new Vector2(0f, 0.5f), new Vector2(14, 84), new Vector2(14, 0));
        toastAccent.raycastTarget = false;

        toastTitle = UiFactory.CreateText(panel.transform, "Title", "", UiStyle.BodySize, TextAnchor.LowerLeft, UiStyle.Text);
        toastTitle.fontStyle = FontStyle.Bold;
        toastTitle.raycastTarget = false;
        UiFactory.Stretch(toastTitle.rectTransform);
        toastTitle.rectTransform.offsetMin = new Vector2(44, 58);
        toastTitle.rectTransform.offsetMax = new Vector2(-18, -12);

        toastText = UiFactory.CreateText(panel.transform, "Text", "", UiStyle.SmallSize, TextAnchor.UpperLeft, UiStyle.TextMuted);
        toastText.raycastTarget = false;
        UiFactory.Stretch(toastText.rectTransform);
        toastText.rectTransform.offsetMin = new Vector2(44, 12);
        toastText.rectTransform.offsetMax = new Vector2(-18, -58);
        toast.SetActive(false);
    }
}
