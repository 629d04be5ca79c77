using Furrow.Engine;
using Furrow.Game.Core;
using Furrow.Packages.Minimap;
using Furrow.Packages.Vehicles;

namespace Furrow.Game.OpenWorld;

/// <summary>
/// The open world's centre: brings out the chosen tractor, keeps the pool of field triggers, switches the
/// fields' map icons, highlights and readiness, and answers the pause menu's buttons.
/// </summary>
public sealed class OpenWorldManager : Behaviour
{
    /// <summary>The instruction line while no field is being worked.</summary>
    public const string Hint = "Drive onto a field to choose its crop, or take an order at the board";

    /// <summary>The tractors by stored vehicle index.</summary>
    public GameObject?[] players = Array.Empty<GameObject?>();
    public GameObject? activePlayer;
    public GameObject? pauseScreen;
    public GameObject? ratePanel;
    /// <summary>Its audio source plays the click sound.</summary>
    public GameObject? buttonclick;
    /// <summary>The field trigger object of the field being worked.</summary>
    public GameObject? activeCrop;
    public GameObject? cropSelectionScreen;
    /// <summary>The object of the open world's track painter.</summary>
    public GameObject? paintManager;
    /// <summary>The field trigger objects, each added by its trigger when it starts.</summary>
    public List<GameObject> allFieldPool = new();
    /// <summary>The crop choice on <see cref="cropSelectionScreen"/>, which also words each crop's tasks.</summary>
    public CropSelection? cropSelection;

    /// <summary>The open world's manager when one is alive.</summary>
    public static OpenWorldManager? Current => Game_Controller.Instance.ref_OpenWorldManager is OpenWorldManager m && m.IsAlive() ? m : null;

    protected override void Awake()
    {
        var hub = Game_Controller.Instance;
        // The desktop drives every tractor through the driving axes, which keys, pad and on-screen buttons all write.
        foreach (var p in players)
            if (p != null && p.GetComponent<VehicleController>() is { } vc) vc.controllerType = VehicleControllerType.Keyboard;
        hub.ref_OpenWorldManager = this;
        // No career level runs here: a manager left from an earlier scene must not steer this one's camera or gauges.
        hub.ref_LevelManager = null;
        cropSelection = cropSelectionScreen?.GetComponent<CropSelection>();
        ActivePlayer();
    }

    /// <summary>Puts <paramref name="text"/> on the instruction line, when the HUD has one.</summary>
    public static void Print(string text)
    {
        if (Game_Controller.Instance.ref_PrintInstruction is { } print && print.IsAlive()) print.PrintMessage(text);
    }

    /// <summary>Brings out the tractor stored as chosen.</summary>
    public void ActivePlayer()
    {
        int i = StoredKeys.TruckSelected.Get();
        if ((uint)i >= (uint)players.Length || players[i] == null)
        {
            Debug.LogError($"OpenWorldManager: no tractor {i} among the {players.Length} of the scene; using tractor 0");
            i = 0;
        }
        if (players.Length == 0) return;
        activePlayer = players[i];
        activePlayer?.SetActive(true);
    }

    static CropsData? FieldOf(GameObject pooled) => pooled.GetComponentInParent<CropsData>();

    static void SetIcon(GameObject pooled, bool on)
    {
        var icon = pooled.GetComponent<MapIcon>();
        if (icon != null) icon.enabled = on;
    }

    static void SetHighlight(GameObject pooled, bool on)
    {
        var mr = pooled.GetComponent<MeshRenderer>();
        if (mr != null) mr.enabled = on;
    }

    /// <summary>Field <paramref name="num"/> becomes the active one; the other fields' icons go, and every highlight.</summary>
    public void DisableOtherObjectives(int num)
    {
        foreach (var pooled in allFieldPool)
        {
            if (FieldOf(pooled)?.fieldId == num) activeCrop = pooled;
            else SetIcon(pooled, false);
        }
        foreach (var pooled in allFieldPool) SetHighlight(pooled, false);
    }

    /// <summary>Every field shows its icon and is open for work, each for a new round.</summary>
    public void EnableMapIcon()
    {
        foreach (var pooled in allFieldPool)
        {
            SetIcon(pooled, true);
            SetHighlight(pooled, true);
            pooled.GetComponent<FieldTrigger>()?.StartNewWork();
            if (FieldOf(pooled) is { } field) field.fieldReadyForWorking = true;
        }
    }

    /// <summary>
    /// Field <paramref name="id"/> is the one being worked: it alone shows on the map and it is open for work. The
    /// other fields an order opened stay open (their icons come back when this field is done), so the fields of
    /// one order can be worked one after another.
    /// </summary>
    public void DisableMapIcon(int id)
    {
        foreach (var pooled in allFieldPool)
        {
            var field = FieldOf(pooled);
            bool mine = field?.fieldId == id;
            SetIcon(pooled, mine);
            if (!mine) SetHighlight(pooled, false);
            else if (field != null) field.fieldReadyForWorking = true;
        }
    }

    /// <summary>The fields still open for work show on the map again, with their highlights.</summary>
    public void ShowOpenFields()
    {
        foreach (var pooled in allFieldPool)
        {
            if (FieldOf(pooled) is not { fieldReadyForWorking: true }) continue;
            SetIcon(pooled, true);
            SetHighlight(pooled, true);
        }
    }

    /// <summary>
    /// Switches the track on or off. Off with <paramref name="keepShown"/> leaves the drawn track in sight (the
    /// tractor only left the field); off without it takes the painter away (the work is done).
    /// </summary>
    public void SetPainting(bool on, bool keepShown = false)
    {
        if (paintManager == null) return;
        if (on) paintManager.SetActive(true);
        if (paintManager.GetComponent<DrawField>() is { } painter) painter.isDrawing = on;
        if (!on && !keepShown) paintManager.SetActive(false);
    }

    /// <summary>Button target: "Pause", "Resume", "Restart", "Menu" or "Rate"; other texts only click.</summary>
    public void ButtonPressed(string input) =>
        StartCoroutine(PauseButtons.Answer(input, buttonclick, pauseScreen, SceneNames.OpenWorld,
            // The crop choice holds the world still until it is answered, pause or no pause.
            holdStillOnResume: cropSelectionScreen != null && cropSelectionScreen.activeInHierarchy));
}
