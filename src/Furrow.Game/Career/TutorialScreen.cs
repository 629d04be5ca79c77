using System.Collections;
using Furrow.Engine;
using Furrow.Game.Core;

namespace Furrow.Game.Career;

/// <summary>
/// The numbered message panels of the career and harvester levels and their icons. Printing a message is what
/// ends a career level's loading panel; closing the first one places a vehicle that waited for it.
/// </summary>
public sealed class TutorialScreen : Behaviour
{
    /// <summary>Object paths of the two panel icons the icon operations change.</summary>
    public const string PanelIconPath = "tutorialPanel (6)/tutorialPanel/icon";
    public const string MainObjectiveIconPath = "tutorialPanel (10)/tutorialPanel/icon";
    /// <summary>Game seconds between closing a panel and the accelerator hint.</summary>
    public const float NextTutorialDelay = 0.2f;
    /// <summary>Game seconds between closing a harvester panel and the touch control's fade-out.</summary>
    public const float TouchFadeDelay = 3f;

    /// <summary>The message panels, by message number.</summary>
    public GameObject?[] panelImg = Array.Empty<GameObject?>();
    /// <summary>Fixed texts by message number.</summary>
    public string?[] message = Array.Empty<string?>();
    /// <summary>Which panel the next print uses; callers set it first.</summary>
    public int messageNum;
    /// <summary>Text fields, indexed like the panels.</summary>
    public Text?[] messageTxt = Array.Empty<Text?>();
    public AudioSource? audio;
    /// <summary>The message routine started last through <see cref="PrintMessage"/>.</summary>
    public Coroutine? messageRoutine;
    /// <summary>The panel shown last.</summary>
    public GameObject? activePanel;
    /// <summary>The icon object changed last.</summary>
    public GameObject? activeInstructionIcon;

    protected override void Awake() => Game_Controller.Instance.ref_TutorialScreen = this;

    protected override void Start()
    {
        Game_Controller.Instance.ref_TutorialScreen = this;
        audio = GetComponent<AudioSource>();
    }

    /// <summary>Shows <paramref name="data"/> on the panel of <see cref="messageNum"/>.</summary>
    public void ManualPrintMessage(string data) => StartCoroutine(setObjective(data ?? ""));

    /// <summary>Shows the fixed text of <see cref="messageNum"/>; an empty text shows nothing.</summary>
    public void PrintMessage()
    {
        string? text = (uint)messageNum < (uint)message.Length ? message[messageNum] : null;
        if (string.IsNullOrEmpty(text)) return;
        messageRoutine = StartCoroutine(setObjective(text));
    }

    IEnumerator setObjective(string data)
    {
        activePanel = Panel(messageNum);
        activePanel?.SetActive(true);
        if ((uint)messageNum < (uint)messageTxt.Length && messageTxt[messageNum] is { } text) text.text = data;
        if (activePanel == null) Debug.LogWarning($"TutorialScreen: no message panel {messageNum} for \"{data}\"");
        var hub = Game_Controller.Instance;
        if (hub.Role != RoleType.IOMode) hub.ref_LevelManager?.loadingScreen?.SetActive(false);
        yield return null;
    }

    GameObject? Panel(int number) => (uint)number < (uint)panelImg.Length ? panelImg[number] : null;

    /// <summary>Sets the icon of the boarding and task panels.</summary>
    public void UpdatePanelIcon(Sprite? currentIcon) => SetIcon(PanelIconPath, currentIcon);

    /// <summary>Sets the icon of the main objective panel.</summary>
    public void UpdateMainObjectivePanelIcon(Sprite? currentIcon) => SetIcon(MainObjectiveIconPath, currentIcon);

    void SetIcon(string path, Sprite? icon)
    {
        // A scene whose panels are named otherwise keeps its icons.
        activeInstructionIcon = GameObject.Find(path);
        var image = activeInstructionIcon?.GetComponent<Image>();
        if (image != null) image.sprite = icon;
    }

    /// <summary>Runs when a career message panel is closed.</summary>
    public void CheckForNextTutorial()
    {
        var hub = Game_Controller.Instance;
        var manager = hub.ref_LevelManager;
        var meta = hub.ref_LevelMeta;
        if (meta != null && meta.showTrialReward && manager != null)
        {
            manager.vehicleControl?.SetActive(true);
            if (meta.truckPos != null) manager.InitilizeTractor(meta.truckPos);
            meta.showTrialReward = false;
        }
        activePanel = Panel(messageNum);
        activePanel?.SetActive(false);
        Time.timeScale = 1f;
        if (messageRoutine != null)
        {
            StopCoroutine(messageRoutine);
            audio?.Stop();
        }
        manager?.currentCropObj?.SetActive(true);
        if (hub.levelNum == 2 && hub.ref_LevelProgreass is { } progress) progress.arrow = CareerLinks.PointerArrowObject();
        if (StoredKeys.TutorialPref.Get() == 1 && hub.Role == RoleType.Tractor) Invoke(nameof(CheckNextTutorial), NextTutorialDelay);
    }

    /// <summary>The accelerator hint: stores the tutorial stage 2 and draws the eye to the accelerator.</summary>
    public void CheckNextTutorial()
    {
        StoredKeys.TutorialPref.Set(2);
        var manager = Game_Controller.Instance.ref_LevelManager;
        if (manager == null) return;
        CareerLinks.PlayAttention(manager.raceBtn);
        manager.raceBtnArrow?.SetActive(true);
    }

    /// <summary>Hides the panel shown last.</summary>
    public void CloseTutorial() => activePanel?.SetActive(false);

    /// <summary>Closing a harvester message lets the harvester move again and brings up its joystick.</summary>
    public void CheckForIOLevel()
    {
        CareerLinks.ReleaseHarvester();
        activePanel = Panel(messageNum);
        Time.timeScale = 1f;
        if (messageRoutine != null) StopCoroutine(messageRoutine);
        audio?.Stop();
        activePanel?.SetActive(false);
        Invoke(nameof(TutorialComplete), TouchFadeDelay);
        CareerLinks.ShowHarvesterJoystick();
    }

    /// <summary>Lets the dynamic touch control fade out completely when idle.</summary>
    public void TutorialComplete() => CareerLinks.FadeOutTouchControl();
}
