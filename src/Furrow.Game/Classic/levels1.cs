using Furrow.Engine;
using Furrow.Game.Core;

namespace Furrow.Game.Classic;

/// <summary>
/// The single step of the first older level: the light beams stand over the tool, and finishing the work ends
/// the level at once (there is no sequence after it).
/// </summary>
public sealed class levels1 : Behaviour
{
    public const string LightName = "LightbeamsUp";

    public GameObject? currenttool, activity;
    public int toolnos;

    GameObject? beams;

    protected override void Start()
    {
        GameConstants.planecount = 0;
        GameConstants.toolno = toolnos;
        activity?.SetActive(true);
    }

    protected override void OnEnable()
    {
        GameConstants.toolno = toolnos;
        beams = GameObject.Find(LightName);
    }

    protected override void Update()
    {
        if (beams != null && currenttool != null) beams.transform.position = currenttool.transform.position;
        GameConstants.toolno = toolnos;
        if (!GameConstants.activity_complete) return;
        activity?.SetActive(false);
        var box = currenttool?.GetComponent<BoxCollider>();
        if (box != null) box.enabled = false;
        if (StoredKeys.level.Get() == 1)
        {
            StoredKeys.GameOver.Set(ClassicResult.LevelComplete);
            StoredKeys.Flush();
            SceneManager.LoadScene(SceneNames.GameOver);
        }
        Destroy(gameObject);
        enabled = false;
    }
}
