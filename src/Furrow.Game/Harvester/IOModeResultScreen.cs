using System.Collections;
using Furrow.Engine;

namespace Furrow.Game.Harvester;

/// <summary>What the harvester mode's win and game-over screens share: buttons act after a short delay, then the top banner shows.</summary>
public abstract class IOModeResultScreen : Behaviour
{
    /// <summary>Game seconds between a button press and its action.</summary>
    public const float ButtonDelay = 0.2f;

    bool pressed;

    protected override void OnEnable() => pressed = false;

    /// <summary>Button target; one press per showing, so a double click cannot load twice.</summary>
    public void ButtonClicked(string input)
    {
        if (pressed) return;
        pressed = true;
        StartCoroutine(ButtonRoutine(input));
    }

    IEnumerator ButtonRoutine(string input)
    {
        yield return new WaitForSeconds(ButtonDelay);
        if (!Act(input)) pressed = false;
        IOModeManager.ShowTopBanner();
    }

    /// <summary>Carries out <paramref name="input"/>; false when it is none of this screen's buttons.</summary>
    protected abstract bool Act(string input);
}
