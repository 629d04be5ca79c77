using System.Collections;
using System.Globalization;
using Furrow.Engine;
using Furrow.Game.Ads;
using Furrow.Game.Core;

namespace Furrow.Game.Menus;

/// <summary>
/// The daily reward panel's content: the welcome calendar with today marked, today's cash, and the claim
/// buttons (plain, or doubled for a rewarded video). Today is the day <see cref="DailyRewardNew"/> has counted.
/// </summary>
public sealed class DailyRewardClaim : Behaviour
{
    public Text? title, amount;
    /// <summary>One tile per calendar day; each tile's label shows that day's cash.</summary>
    public Image?[] dayTiles = Array.Empty<Image?>();
    public Text?[] dayLabels = Array.Empty<Text?>();
    public GameObject? doubleButton;
    /// <summary>Centred alone, moved aside while the doubling offer shows beside it.</summary>
    public RectTransform? claimButton;
    public float claimOffsetWithOffer = -140f;
    public AudioSource? sound;
    public GiftBox? giftBox;

    /// <summary>The calendar day shown (1-based) and its cash.</summary>
    public int day, cash;
    bool claimed;

    protected override void OnEnable()
    {
        claimed = false;
        // The daily reward counts today right after it opens the panel, in the same step: read it a frame later.
        StartCoroutine(FillNextFrame());
    }

    IEnumerator FillNextFrame()
    {
        yield return null;
        Fill();
    }

    /// <summary>Shows today's day and cash from the stored counter and the rewards content.</summary>
    public void Fill()
    {
        var rewards = MenuContent.Rewards;
        day = Math.Clamp(StoredKeys.UnlockedLevel.Get(), 1, RewardContent.WelcomeDays);
        cash = rewards.CashOfDay(day);
        if (title != null) title.text = "Day " + day.ToString(CultureInfo.InvariantCulture) + " of " + RewardContent.WelcomeDays.ToString(CultureInfo.InvariantCulture);
        if (amount != null) amount.text = "+" + cash.ToString(CultureInfo.InvariantCulture);
        for (int i = 0; i < dayTiles.Length; i++)
        {
            int d = i + 1;
            if (dayTiles[i] is { } tile) tile.color = d < day ? UiTheme.CreamDark : d == day ? UiTheme.Wheat : UiTheme.Paper;
            if (i < dayLabels.Length && dayLabels[i] is { } label)
                label.text = d < day ? "✓" : rewards.CashOfDay(d).ToString(CultureInfo.InvariantCulture);
        }
    }

    protected override void Update()
    {
        if (doubleButton == null) return;
        bool offer = !claimed && (AdsManagerWrapper.Instance?.IsRewardedVideoAvailable() ?? false);
        if (doubleButton.activeSelf == offer) return;
        doubleButton.SetActive(offer);
        if (claimButton != null) claimButton.anchoredPosition = new System.Numerics.Vector2(offer ? claimOffsetWithOffer : 0f, claimButton.anchoredPosition.Y);
    }

    /// <summary>Takes today's cash and closes the panel.</summary>
    public void Claim() => Pay(1);

    /// <summary>Offers a rewarded video that doubles today's cash; closing the video early leaves the plain claim.</summary>
    public void ClaimDouble()
    {
        var ads = AdsManagerWrapper.Instance;
        if (ads != null && ads.IsRewardedVideoAvailable()) ads.ShowRewardedVideo(() => Pay(2));
    }

    void Pay(int times)
    {
        if (claimed) return;
        claimed = true;
        StoredKeys.Cash.Add(cash * times);
        sound?.Play();
        giftBox?.PlayConfetti();
        gameObject.SetActive(false);
    }
}
