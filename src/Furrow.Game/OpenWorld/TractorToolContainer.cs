using Furrow.Engine;
using Furrow.Game.Core;

namespace Furrow.Game.OpenWorld;

/// <summary>
/// Mounts the open world's tools on the tractor in use and moves them between poses. Unlike the career's tool
/// logic, <see cref="PlayToolAnimation"/> lowers the tool and <see cref="PlayToolAnimationBack"/> raises it.
/// </summary>
public sealed class TractorToolContainer : Behaviour
{
    /// <summary>Animator parameter of every tool's pose: true is the working pose.</summary>
    public const string ChangeState = "changeState";

    public ToolContainer[] toolcontainer = Array.Empty<ToolContainer>();
    /// <summary>The animator last moved.</summary>
    public Animator? anim;
    public int tractorIndex;

    public static TractorToolContainer? Current => Game_Controller.Instance.ref_ToolContainer is TractorToolContainer t && t.IsAlive() ? t : null;

    protected override void Awake() => Game_Controller.Instance.ref_ToolContainer = this;

    protected override void Start()
    {
        Game_Controller.Instance.ref_ToolContainer = this;
        tractorIndex = StoredKeys.TruckSelected.Get();
    }

    GameObject? Tool(int num)
    {
        if ((uint)tractorIndex >= (uint)toolcontainer.Length) return null;
        var tools = toolcontainer[tractorIndex].tractortool;
        return (uint)num < (uint)tools.Length ? tools[num] : null;
    }

    /// <summary>Shows tool <paramref name="num"/> on the tractor; the tool used before it goes back to the shed.</summary>
    public void EnableTractorTool(int num)
    {
        if ((uint)tractorIndex >= (uint)toolcontainer.Length) return;
        var tools = toolcontainer[tractorIndex].tractortool;
        for (int i = 0; i < tools.Length; i++)
            if (tools[i] != null && i != num) tools[i]!.SetActive(false);
        Tool(num)?.SetActive(true);
    }

    /// <summary>Lowers tool <paramref name="num"/> into its working pose.</summary>
    public void PlayToolAnimation(int num) => Pose(num, true);

    /// <summary>Raises tool <paramref name="num"/> into its transport pose.</summary>
    public void PlayToolAnimationBack(int num) => Pose(num, false);

    void Pose(int num, bool working)
    {
        var tool = Tool(num);
        if (tool == null || tool.transform.childCount == 0) return;
        anim = tool.transform.GetChild(0).GetComponent<Animator>();
        anim?.SetBool(ChangeState, working);
    }
}
