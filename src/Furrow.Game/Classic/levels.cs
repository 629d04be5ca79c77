using Furrow.Engine;
using Furrow.Game.Core;

namespace Furrow.Game.Classic;

/// <summary>
/// One step of an older level: a light stands over the tool to fetch, and the step names its tool number for
/// the scripted sequence. Once the step's work is done it switches the tool off and removes itself.
/// </summary>
#pragma warning disable CS8981 // the lower-case name is the one the scenes use
public sealed class levels : Behaviour
{
    public GameObject? light, currenttool, activity;
    public int toolnos;
    /// <summary>Set when any step of the scene has been done.</summary>
    public static bool LevelCompleted;

    protected override void Start()
    {
        LevelCompleted = false;
        GameConstants.activity_complete = false;
        GameConstants.planecount = 0;
        GameConstants.toolno = toolnos;
        activity?.SetActive(true);
    }

    protected override void OnEnable()
    {
        GameConstants.activity_complete = false;
        GameConstants.toolno = toolnos;
    }

    protected override void Update()
    {
        if (light != null && currenttool != null) light.transform.position = currenttool.transform.position;
        GameConstants.toolno = toolnos;
        if (!GameConstants.activity_complete) return;
        var box = currenttool?.GetComponent<BoxCollider>();
        if (box != null) box.enabled = false;
        LevelCompleted = true;
        Destroy(gameObject);
        enabled = false;
    }
}
#pragma warning restore CS8981
