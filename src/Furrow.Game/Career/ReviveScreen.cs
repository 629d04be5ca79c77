using Furrow.Engine;
using Furrow.Game.Core;

namespace Furrow.Game.Career;

/// <summary>
/// The revive offer after the vehicle's health or fuel ran out: ten seconds of game time, shown as a filling
/// radial countdown, to watch a rewarded video and go on; when the countdown runs out the level is lost.
/// </summary>
public sealed class ReviveScreen : Behaviour
{
    /// <summary>Game seconds the offer stands.</summary>
    public const float CountdownSeconds = 10f;

    /// <summary>Drains from full to empty as the revive offer runs out.</summary>
    public Image? fillImage;
    /// <summary>Set once the countdown has run out; it stays so for the rest of the scene.</summary>
    public bool isStop;

    protected override void Update()
    {
        if (isStop || fillImage == null) return;
        fillImage.fillAmount += Time.deltaTime / CountdownSeconds;
        if (fillImage.fillAmount < 1f) return;
        isStop = true;
        var manager = Game_Controller.Instance.ref_LevelManager;
        if (manager != null)
        {
            manager.gameOver = true;
            manager.GameLoss();
        }
        fillImage.fillAmount = 0f;
    }

    /// <summary>The revive button: shows a rewarded video when one is ready, with <see cref="ClaimToRevive"/> as its reward.</summary>
    public void ReviveByRewardedVideo()
    {
        if (CareerLinks.RewardedVideoAvailable()) CareerLinks.ShowRewardedVideo(ClaimToRevive);
    }

    /// <summary>The video's reward: refills the fuel or the health that ran out and lets the level go on.</summary>
    public void ClaimToRevive()
    {
        var manager = Game_Controller.Instance.ref_LevelManager;
        // A reward that arrives after the offer ran out is too late: the level is already lost.
        if (isStop || manager == null) return;
        switch (manager.gameOverScenario)
        {
            case LevelManager.GameOverScenario.FuelEnd:
                CareerLinks.Refuel(manager.CurrentVehicle);
                break;
            case LevelManager.GameOverScenario.HealthEnd:
                CareerLinks.ResetHealth();
                break;
            default:
                if (fillImage != null) fillImage.fillAmount = 0f;
                return;
        }
        manager.gameOver = false;
        gameObject.SetActive(false);
        if (fillImage != null) fillImage.fillAmount = 0f;
    }
}
