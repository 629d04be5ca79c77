using Furrow.Engine;
using Furrow.Game.Ads;

namespace Furrow.Game.Classic;

/// <summary>
/// When an older level's clock reaches zero, offers more time for a video; without one (or on No) the level
/// ends as out of time. The game waits, slowed to a crawl, while the offer is up.
/// </summary>
public sealed class TimeUpOffer : Behaviour
{
    public LevelTime? clock;
    public GameObject? panel;
    /// <summary>The Yes button, shown only while a video can be watched.</summary>
    public GameObject? yesButton;
    public PauseMenuScript? pause;

    bool offered;

    protected override void Update()
    {
        if (clock == null || panel == null) return;
        if (!offered && clock.levelTime <= 0f)
        {
            offered = true;
            panel.SetActive(true);
            pause?.HandleTime(true);
        }
        if (offered && yesButton != null) yesButton.SetActive(AdsManagerWrapper.Instance?.IsRewardedVideoAvailable() == true);
    }

    public void Yes()
    {
        var ads = AdsManagerWrapper.Instance;
        if (ads == null || !ads.IsRewardedVideoAvailable()) return;
        ads.ShowRewardedVideo(Revived);
    }

    void Revived()
    {
        if (clock == null) return;
        clock.IsvideoDone = true;
        clock.Yes();
        panel?.SetActive(false);
        pause?.HandleTime(false);
        offered = false;
    }

    public void No()
    {
        pause?.HandleTime(false);
        clock?.No();
    }
}
