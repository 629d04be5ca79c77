using Furrow.Engine;
using Furrow.Game.Core;

namespace Furrow.Game.Career;

/// <summary>Brings the task bar on screen once the field task starts counting (the task's end takes it away again).</summary>
public sealed class TaskBarSwitch : Behaviour
{
    public GameObject? bar;
    /// <summary>The panel behind the bar, shown with it.</summary>
    public GameObject? panel;

    bool shown;

    protected override void Update()
    {
        if (shown || bar == null) return;
        var manager = Game_Controller.Instance.ref_LevelManager;
        if (manager == null || !manager.startMission) return;
        shown = true;
        panel?.SetActive(true);
        bar.SetActive(true);
    }
}
