using Furrow.Engine;

namespace Furrow.Game.Career;

/// <summary>Explains the attach button and the tool switch, with the game paused so nothing happens behind it.</summary>
public sealed class TutorialManager : Behaviour
{
    public const string SwitchText = "This switch shows the active state of the tool. Tool wil not work if not actived first.";
    public const string AttachButtonText = "This button will show you whether to attach the tool to the front or to the rear of the tractor.";

    public GameObject? tutorialPanel;
    public Text? mainText;
    public GameObject? attachButtonTutorial, switchTutorial;

    /// <summary>Pauses and shows the panel; 1 explains the attach button, 2 the tool switch.</summary>
    public void ShowTutorial(int index)
    {
        Time.timeScale = 0f;
        tutorialPanel?.SetActive(true);
        switch (index)
        {
            case 2:
                if (mainText != null) mainText.text = SwitchText;
                switchTutorial?.SetActive(true);
                attachButtonTutorial?.SetActive(false);
                break;
            case 1:
                if (mainText != null) mainText.text = AttachButtonText;
                attachButtonTutorial?.SetActive(true);
                switchTutorial?.SetActive(false);
                break;
        }
    }

    /// <summary>Lets time run again (after this panel or a steering hint).</summary>
    public void TutorialContinue() => Time.timeScale = 1f;
}
