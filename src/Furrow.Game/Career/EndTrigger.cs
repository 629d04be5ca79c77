using System.Collections;
using Furrow.Engine;
using Furrow.Game.Core;

namespace Furrow.Game.Career;

/// <summary>
/// The end spot of a career level: the tractor (or, after a cooldown, the drone) reaching it wins the level,
/// at once or after a short celebration, and opens the win screen or, in level 3, the rate panel.
/// </summary>
public sealed class EndTrigger : Behaviour
{
    /// <summary>Game seconds behind the fade before the end, and of the celebration.</summary>
    public const float FadeWait = 1f, CelebrationSeconds = 3f;
    /// <summary>The level whose end asks for a rating (until the player has rated).</summary>
    public const int RateLevel = 3;

    /// <summary>Holds the result back for a 3 s celebration.</summary>
    public bool isLateGameOver;
    /// <summary>Hidden at the celebration.</summary>
    public GameObject? stop;
    /// <summary>Shown at the celebration.</summary>
    public GameObject? particles;
    /// <summary>Tutorial marks, in order: steer left, steer right, brake.</summary>
    public GameObject?[] tutorialMaterials = new GameObject?[3];
    /// <summary>The drone's spot while the celebration plays.</summary>
    public Transform? dronePosition;
    /// <summary>The 3D pointer arrow.</summary>
    public GameObject? arrow;
    /// <summary>The drone that entered.</summary>
    public GameObject? drone;
    /// <summary>Minimum seconds between two drone contacts.</summary>
    public float timeSinceLastHit = 5f;
    /// <summary>Seconds since the last drone contact; starts at 0.</summary>
    public float timer;

    bool ending;

    protected override void Start()
    {
        if (!isLateGameOver) return;
        HideMarkWhenSet(0, StoredKeys.LeftButtonTutorial);
        HideMarkWhenSet(1, StoredKeys.RightButtonTutorial);
        HideMarkWhenSet(2, StoredKeys.BrakeButtonTutorial);
        arrow = CareerLinks.PointerArrowObject();
    }

    void HideMarkWhenSet(int index, IntKey flag)
    {
        if (flag.Get() == 1 && (uint)index < (uint)tutorialMaterials.Length) tutorialMaterials[index]?.SetActive(false);
    }

    protected override void Update() => timer += Time.deltaTime;

    protected override void OnTriggerEnter(Collider other)
    {
        var manager = Game_Controller.Instance.ref_LevelManager;
        if (manager == null) return;
        manager.pauseBtn?.SetActive(false);
        // The level ends once: the tractor's body and back can enter in the same step.
        if (ending) return;
        if (other.CompareTag(CareerLinks.TractorTag) || other.CompareTag(CareerLinks.BackColTag))
        {
            ending = true;
            CareerLinks.SetKinematic(manager.CurrentVehicle, true);
            manager.gameWin = true;
            CareerLinks.Fade(UIFader.FADE.FadeOut, 1f);
            StartCoroutine(EndSequence(manager, null));
        }
        else if (other.CompareTag(CareerLinks.DroneTag) && timer >= timeSinceLastHit)
        {
            timer = 0f;
            ending = true;
            var droneObject = other.attachedRigidbody?.gameObject ?? other.gameObject;
            Debug.Log(droneObject.name);
            drone = droneObject;
            CareerLinks.DroneMotorOff(droneObject);
            manager.gameWin = true;
            CareerLinks.Fade(UIFader.FADE.FadeOut, 1f);
            StartCoroutine(EndSequence(manager, droneObject));
        }
    }

    IEnumerator EndSequence(LevelManager manager, GameObject? endingDrone)
    {
        yield return new WaitForSeconds(FadeWait);
        CareerLinks.Fade(UIFader.FADE.FadeIn, 2f);
        if (isLateGameOver)
        {
            particles?.SetActive(true);
            arrow?.SetActive(false);
            if (endingDrone != null && dronePosition != null)
            {
                endingDrone.transform.position = dronePosition.position;
                endingDrone.transform.rotation = dronePosition.rotation;
            }
            manager.vehicleControl?.SetActive(false);
            var tools = Game_Controller.Instance.ref_ToolBehaviour;
            int vehicle = (endingDrone != null ? StoredKeys.DroneSelected : StoredKeys.TruckSelected).Get();
            tools?.MountedTool(vehicle, 0)?.SetActive(true);
            stop?.SetActive(false);
            yield return new WaitForSeconds(CelebrationSeconds);
        }
        GameDone(manager);
    }

    /// <summary>Puts the level away and shows the result; level 3 asks for a rating first, until one is given.</summary>
    void GameDone(LevelManager manager)
    {
        manager.activeLevel?.SetActive(false);
        if (Game_Controller.Instance.levelNum == RateLevel && StoredKeys.RateUs.Get() != 1) manager.ratePanel?.SetActive(true);
        else manager.gameWinScreen?.SetActive(true);
    }
}
