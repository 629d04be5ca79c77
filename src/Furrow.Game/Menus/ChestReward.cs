using System.Collections;
using Furrow.Engine;
using Furrow.Game.Core;

namespace Furrow.Game.Menus;

/// <summary>What the menu's chest gives: bound to the chest button beside <see cref="TimedChest.ChestClick"/>, it pays the cash, plays the confetti and shows the amount.</summary>
public sealed class ChestReward : Behaviour
{
    public const float PopupSeconds = 1.6f;

    public int cash;
    public GiftBox? giftBox;
    /// <summary>The "+cash" label shown for a moment over the chest.</summary>
    public GameObject? popup;
    public AudioSource? sound;

    Coroutine? hide;

    public void Open()
    {
        StoredKeys.Cash.Add(cash);
        giftBox?.PlayConfetti();
        sound?.Play();
        if (popup == null) return;
        if (hide != null) StopCoroutine(hide);
        popup.SetActive(true);
        hide = StartCoroutine(HidePopup());
    }

    IEnumerator HidePopup()
    {
        yield return new WaitForSeconds(PopupSeconds);
        popup?.SetActive(false);
        hide = null;
    }
}
