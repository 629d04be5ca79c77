using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Scenes;
using Furrow.Game.UI;

namespace Furrow.Game.Menus;

/// <summary>
/// Opens a web page for a link button and says what happened in a short note at the bottom of the screen, so a
/// press never seems to do nothing where no browser comes up: "Opened in your browser", or the address to type
/// by hand. Kept across scene loads, above the game's screens and below full-screen ads.
/// </summary>
public sealed class LinkToast : Behaviour
{
    public const string ObjectName = "-LinkToast";
    public const string OpenedText = "Opened in your browser";
    public const float Seconds = 3f;
    public const int SortingOrder = 30500;

    static LinkToast? instance;

    GameObject? card;
    Text? label;
    float left;

    /// <summary>Opens <paramref name="url"/> through the application's opener and shows the note; true when it opened.</summary>
    public static bool Open(string url)
    {
        bool opened = Application.OpenURL(url);
        Show(opened ? OpenedText : NotOpenedText(url));
        return opened;
    }

    /// <summary>The note when no browser could be started: the address, so the player can still get there.</summary>
    public static string NotOpenedText(string url) => "No browser could be opened. The address is " + url;

    /// <summary>The note on screen now, or null.</summary>
    public static string? Shown => instance.IsAlive() && instance!.card is { activeSelf: true } ? instance.label?.text : null;

    static void Show(string text)
    {
        if (!instance.IsAlive())
        {
            var canvas = UiFactory.CreateCanvas(ObjectName, SortingOrder, UiTheme.ReferenceResolution);
            DontDestroyOnLoad(canvas.gameObject);
            instance = canvas.gameObject.AddComponent<LinkToast>();
            instance.Build(canvas.transform);
        }
        instance!.label!.text = text;
        instance.card!.SetActive(true);
        instance.left = Seconds;
    }

    void Build(Transform root)
    {
        var pill = MenuUi.Card(root, "Note", MenuUi.Bottom, new Vector2(760f, 64f), new Vector2(0f, 120f), new Color(0.12f, 0.16f, 0.1f, 0.9f), 30f);
        // A note to read, not to press: clicks go on to the screen under it.
        pill.raycastTarget = false;
        label = MenuUi.Label(pill.transform, "Text", "", UiTheme.BodySize, MenuUi.Center, new Vector2(720f, 56f), Vector2.Zero, TextAnchor.MiddleCenter, UiTheme.Paper, bold: true);
        label.raycastTarget = false;
        label.resizeTextForBestFit = true;
        label.resizeTextMinSize = 14;
        label.resizeTextMaxSize = UiTheme.BodySize;
        card = pill.gameObject;
    }

    protected override void Update()
    {
        if (card == null || !card.activeSelf) return;
        left -= Time.unscaledDeltaTime;
        if (left <= 0f) card.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
