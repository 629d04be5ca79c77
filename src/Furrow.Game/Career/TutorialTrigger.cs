using Furrow.Engine;
using Furrow.Game.Core;

namespace Furrow.Game.Career;

/// <summary>
/// A steering hint on the road: the tractor entering it points at the button to press and freezes time until
/// the scene's wiring lets it run again. Each trigger fires once.
/// </summary>
public sealed class TutorialTrigger : Behaviour
{
    public enum TutorialType { Left = 0, Right = 1, Brake = 2 }

    public TutorialType tutorialType;

    bool fired;

    protected override void OnTriggerEnter(Collider other)
    {
        // Two tractor colliders can enter in one step; the hint fires for the first only.
        if (fired || !other.CompareTag(CareerLinks.TractorTag)) return;
        var manager = Game_Controller.Instance.ref_LevelManager;
        if (manager == null) return;
        fired = true;
        switch (tutorialType)
        {
            case TutorialType.Left:
                manager.startLeftTutorial = true;
                Hint(manager.leftBtn, manager.leftBtnArrow);
                break;
            case TutorialType.Right:
                manager.startRightTutorial = true;
                Hint(manager.rightBtn, manager.rightBtnArrow);
                break;
            case TutorialType.Brake:
                manager.startBrakeTutorial = true;
                Hint(manager.brakeBtn, manager.brakeBtnArrow);
                break;
        }
        Time.timeScale = 0f;
        Destroy(gameObject);
    }

    static void Hint(GameObject? button, GameObject? arrow)
    {
        CareerLinks.PlayAttention(button);
        arrow?.SetActive(true);
    }
}
