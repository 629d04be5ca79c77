using System.Collections;
using Furrow.Engine;
using Furrow.Game.Core;

namespace Furrow.Game.Fieldwork;

/// <summary>
/// Runs an older level's steps: its children are the steps, in order. When the player has done a step's part,
/// the scripted work sequence for the step's tool plays; when it hands back, the next step shows, and after the
/// last one the level is complete. Planer steps wait for the area to be flat instead.
/// </summary>
#pragma warning disable CS8981 // the lower-case name is the one the scenes use
public sealed class activity : Behaviour
{
    /// <summary>Tool number of the planer, whose step has no scripted sequence.</summary>
    public const int PlanerTool = 4;
    /// <summary>Game seconds from a flat area to the next step.</summary>
    public const float PlanerNextStepDelay = 5f;

    public static activity? _instance;

    public GameObject? child;
    /// <summary>Carries the scripted sequence's <see cref="AnimationManager"/>.</summary>
    public GameObject? ANIMATIONs;
    /// <summary>The player's tractors, hidden while a sequence plays.</summary>
    public GameObject? tractors;
    /// <summary><see cref="repos"/> is moved to <see cref="trac"/> when a step's work is done.</summary>
    public GameObject? repos, trac;
    /// <summary>Steps shown so far.</summary>
    public int check;

    AnimationManager? manager;
    bool planerRoutineStarted, completed, workSeen;

    /// <summary>The activity a tool number's sequence shows; null leaves the manager as it is.</summary>
    public static AnimationManager.Activities? ActivityForTool(int toolno) => toolno switch
    {
        3 => AnimationManager.Activities.plowing,
        0 => AnimationManager.Activities.watering,
        1 => AnimationManager.Activities.seeding,
        2 => AnimationManager.Activities.harvesting,
        _ => null,
    };

    protected override void Awake()
    {
        _instance ??= this;
        if (transform.childCount > 0) child = transform.GetChild(0).gameObject;
        manager = ANIMATIONs?.GetComponent<AnimationManager>();
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    protected override void Start()
    {
        GameConstants.activity_complete = false;
        DriveScriptForAnimation.activity_perform = false;
    }

    protected override void Update()
    {
        if (GameConstants.toolno == PlanerTool)
        {
            PlanerStep();
            return;
        }
        planerRoutineStarted = false;
        if (!GameConstants.activity_complete) workSeen = false;
        else
        {
            Reposition();
            // Said once per finished step, not every frame the sequence takes.
            if (!workSeen) Debug.Log("hello");
            workSeen = true;
            ANIMATIONs?.SetActive(true);
            if (manager != null && ActivityForTool(GameConstants.toolno) is { } act) manager.RunAnimationForActivity = act;
            tractors?.SetActive(false);
        }
        if (!DriveScriptForAnimation.activity_perform) return;
        var first = FirstChild();
        if (first == null)
        {
            Debug.Log("null");
            if (!GameConstants.activity_complete) Complete();
        }
        else if (!first.activeSelf)
        {
            Debug.Log("c");
            first.SetActive(true);
            check++;
        }
    }

    void PlanerStep()
    {
        if (!GameConstants.planer_complete || FirstChild() == null || planerRoutineStarted) return;
        planerRoutineStarted = true;
        Debug.Log("planer_complete");
        Reposition();
        StartCoroutine(NextAfterPlaning());
    }

    IEnumerator NextAfterPlaning()
    {
        yield return new WaitForSeconds(PlanerNextStepDelay);
        GameConstants.planer_complete = false;
        var first = FirstChild();
        if (first != null)
        {
            Debug.Log("c");
            first.SetActive(true);
            check++;
        }
        Debug.Log("********************* Loading Deactivated");
    }

    /// <summary>The first step still to do; a finished step removes itself long before the sequence hands back.</summary>
    GameObject? FirstChild() => transform.childCount > 0 ? transform.GetChild(0).gameObject : null;

    void Reposition()
    {
        if (repos != null && trac != null) repos.transform.SetPositionAndRotation(trac.transform.position, trac.transform.rotation);
    }

    void Complete()
    {
        if (completed) return;
        completed = true;
        StoredKeys.GameOver.Set(Classic.ClassicResult.LevelComplete);
        StoredKeys.Flush();
        SceneManager.LoadScene(SceneNames.GameOver);
    }
}
#pragma warning restore CS8981
