using System.Collections;
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Core;
using Furrow.Packages.Tween;

namespace Furrow.Game.Career;

/// <summary>
/// One career level's data, set on its level object, and the opening it stages: first marker and route, crop
/// badge, the player put in place, the first message.
/// </summary>
public sealed class LevelMeta : Behaviour
{
    public enum ControlType { TP_Control = 0, Tractor_Control = 1, Drone_Control = 2 }
    public enum CropType { None = 0, Wheat_Crop = 1, Sunflower_Crop = 2 }

    /// <summary>Game seconds from level start to the crop badge and the player's start.</summary>
    public const float SetupDelay = 0.5f;
    /// <summary>Further game seconds before the joystick hint of an on-foot start.</summary>
    public const float JoystickHintDelay = 1f;

    /// <summary>Objective icons: 0 at start and on boarding, 1 after the field task, 2..4 after the tool is returned.</summary>
    public Sprite?[] instructionImages = Array.Empty<Sprite?>();
    /// <summary>Objective texts: 0 at start and on boarding, 1 after the field task.</summary>
    public string[] dialogues = Array.Empty<string>();
    /// <summary>Kept with the level data; nothing in the career reads it.</summary>
    public int LevelTime;
    /// <summary>Cash paid when the level is won.</summary>
    public int levelReward;
    /// <summary>Start point and heading of the vehicle.</summary>
    public Transform? truckPos;
    /// <summary>The vehicle's spot once the tool is back on its stand.</summary>
    public Transform? truckPos2;
    /// <summary>Where the walking player begins, and which way it faces.</summary>
    public Transform? tpPos;
    public ControlType controlType;
    public CropType cropType;
    /// <summary>While set, the vehicle waits for the first message to be closed (or a try-out) before it is placed.</summary>
    public bool showTrialReward = true;
    /// <summary>Index of the current checkpoint marker.</summary>
    public int checkPointnum;
    /// <summary>Checkpoints in route order; only the next one is visible.</summary>
    public GameObject?[] positionParticle = Array.Empty<GameObject?>();

    /// <summary>The current checkpoint marker, or null past the last one.</summary>
    public GameObject? CurrentMarker => (uint)checkPointnum < (uint)positionParticle.Length ? positionParticle[checkPointnum] : null;

    // Registered on waking, so the components that start in the same frame find this level's definition.
    protected override void Awake() => Game_Controller.Instance.ref_LevelMeta = this;

    protected override void Start()
    {
        Game_Controller.Instance.ref_LevelMeta = this;
        StartCoroutine(LoadLevelMeta());
    }

    IEnumerator LoadLevelMeta()
    {
        var hub = Game_Controller.Instance;
        var manager = hub.ref_LevelManager;
        SetMarkerShown(true);
        if (hub.Role == RoleType.Tractor) CareerLinks.RouteToEndSpot();

        yield return new WaitForSeconds(SetupDelay);

        if (manager != null) ShowCropBadge(manager);

        if (controlType != ControlType.TP_Control)
        {
            ForBothTractorAndDrone();
            yield break;
        }

        if (manager != null)
        {
            manager.loadingScreen?.SetActive(false);
            manager.tpControl?.SetActive(true);
            var character = manager.tpCharacter;
            if (character != null)
            {
                character.SetActive(true);
                if (tpPos != null)
                {
                    character.transform.position = tpPos.position;
                    character.transform.rotation = tpPos.rotation;
                }
            }
            manager.tpCamera?.SetActive(true);
            manager.vehicleCamera?.SetActive(false);
            if (hub.Role == RoleType.Tractor && character != null) CareerLinks.RouteStart(character.transform);
        }
        if (StoredKeys.TutorialPref.Get() > 0) yield break;

        yield return new WaitForSeconds(JoystickHintDelay);
        if (manager == null) yield break;
        CareerLinks.PlayAttention(manager.joystick);
        manager.joyStickArrow?.SetActive(true);
    }

    void ShowCropBadge(LevelManager manager)
    {
        switch (cropType)
        {
            case CropType.Wheat_Crop:
                if (manager.currentCrop != null) manager.currentCrop.sprite = manager.wheatImg;
                if (manager.cropText != null) manager.cropText.text = "WHEAT";
                break;
            case CropType.Sunflower_Crop:
                if (manager.currentCrop != null) manager.currentCrop.sprite = manager.sunflowerImg;
                if (manager.cropText != null) manager.cropText.text = "SUNFLOWER";
                break;
            case CropType.None:
                if (manager.currentCropObj != null) manager.currentCropObj.transform.localScale = Vector3.Zero;
                break;
        }
    }

    /// <summary>Opening of a level driven from the start: the vehicle goes to its place (unless told to wait) and the first message shows.</summary>
    public void ForBothTractorAndDrone()
    {
        var hub = Game_Controller.Instance;
        var manager = hub.ref_LevelManager;
        if (!showTrialReward && manager != null)
        {
            manager.vehicleControl?.SetActive(true);
            if (truckPos != null) manager.InitilizeTractor(truckPos);
        }
        var screen = hub.ref_TutorialScreen;
        if (screen == null) return;
        screen.messageNum = 0;
        screen.ManualPrintMessage(Dialogue(0));
        screen.UpdateMainObjectivePanelIcon(Icon(0));
    }

    /// <summary>Objective text <paramref name="index"/>; a missing one is reported and reads as empty.</summary>
    public string Dialogue(int index)
    {
        if ((uint)index < (uint)dialogues.Length) return dialogues[index] ?? "";
        Debug.LogError($"LevelMeta of '{name}': no objective text {index} (the level has {dialogues.Length})");
        return "";
    }

    /// <summary>Objective icon <paramref name="index"/>, or null when the level has none.</summary>
    public Sprite? Icon(int index) => (uint)index < (uint)instructionImages.Length ? instructionImages[index] : null;

    /// <summary>Shows or hides the current checkpoint marker; past the last marker there is nothing to show.</summary>
    public void SetMarkerShown(bool shown)
    {
        var marker = CurrentMarker;
        if (marker != null) marker.SetActive(shown);
        else if (shown) Debug.LogWarning($"LevelMeta of '{name}': checkpoint {checkPointnum} is past the last of {positionParticle.Length} markers");
    }

    /// <summary>Hides the current marker, moves to the next and shows it.</summary>
    public void AdvanceCheckpoint()
    {
        SetMarkerShown(false);
        checkPointnum++;
        SetMarkerShown(true);
    }
}
