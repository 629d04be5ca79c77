using System.Collections;
using Furrow.Engine;
using Furrow.Game.Core;

namespace Furrow.Game.Harvester;

/// <summary>
/// A harvester level's definition: where the player starts, the opening message and its icon, the opponent's
/// starts and the reward. Half a second after the level starts it puts the harvester down and shows the message.
/// </summary>
public sealed class IOModeLevelMeta : Behaviour
{
    /// <summary>Game seconds from the level's start to the opening message.</summary>
    public const float OpeningDelay = 0.5f;
    /// <summary>The message panel the harvester levels open with.</summary>
    public const int OpeningMessage = 6;

    public Sprite?[] instructionImages = Array.Empty<Sprite?>();
    public string[] dialogues = Array.Empty<string>();
    public int levelReward;
    public bool AddOpponents;
    public Transform? truckPos;
    public Transform?[] opponentPos = Array.Empty<Transform?>();

    /// <summary>The definition of the level being played, from the hub's registry.</summary>
    public static IOModeLevelMeta? Current => Game_Controller.Instance.ref_IOMode_LevelMeta is IOModeLevelMeta m && m.IsAlive() ? m : null;

    protected override void Start()
    {
        Game_Controller.Instance.ref_IOMode_LevelMeta = this;
        StartCoroutine(Opening());
    }

    IEnumerator Opening()
    {
        yield return new WaitForSeconds(OpeningDelay);
        var manager = IOModeManager.Current;
        if (manager != null)
        {
            manager.loadingScreen?.SetActive(false);
            manager.vehicleControl?.SetActive(true);
            if (truckPos != null) manager.InitilizeTractor(truckPos);
        }
        var tutorial = Game_Controller.Instance.ref_TutorialScreen;
        if (tutorial.IsAlive())
        {
            tutorial!.messageNum = OpeningMessage;
            tutorial.ManualPrintMessage(dialogues.Length > 0 ? dialogues[0] : "");
            tutorial.UpdatePanelIcon(instructionImages.Length > 0 ? instructionImages[0] : null);
        }
    }

    /// <summary>Brings the opponent onto the field, at the last of its starts (bound to level content).</summary>
    public void IntroduceOpponents()
    {
        if (!AddOpponents) return;
        var manager = IOModeManager.Current;
        if (manager == null) return;
        foreach (var pos in opponentPos)
            if (pos != null) manager.InitilizeOpponentHarvestor(pos);
    }
}
