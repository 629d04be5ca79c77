using Furrow.Engine;
using Furrow.Game.Core;

namespace Furrow.Game.Career.Navigation;

/// <summary>The instruction panel: one line telling the player what to do next.</summary>
public sealed class PrintInstruction : Behaviour
{
    public Text? instructionTxt;
    public GameObject? instructionPanel;

    // Registered as soon as it exists: a level's first message may be printed from another component's start.
    protected override void Awake() => Game_Controller.Instance.ref_PrintInstruction = this;

    protected override void Start() => Game_Controller.Instance.ref_PrintInstruction = this;

    /// <summary>Shows the panel with <paramref name="data"/>.</summary>
    public void PrintMessage(string data)
    {
        instructionPanel?.SetActive(true);
        if (instructionTxt != null) instructionTxt.text = data;
    }

    public void ClosePanel() => instructionPanel?.SetActive(false);
}
