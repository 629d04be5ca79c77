using Furrow.Engine;

namespace Furrow.Game.Util;

/// <summary>A tap target of the older scenes: plays the click, shows the HUD and hides the objective.</summary>
public sealed class PLAY : Behaviour, IPointerClickHandler
{
    public GameObject? hud;
    public GameObject? objective;
    /// <summary>Object whose audio source plays the click.</summary>
    public GameObject? buttonclick;

    public void OnPointerClick(PointerEventData eventData) => Tapped();

    /// <summary>What a tap does.</summary>
    public void Tapped()
    {
        buttonclick?.GetComponent<AudioSource>()?.Play();
        hud?.SetActive(true);
        objective?.SetActive(false);
        Debug.Log("hello");
    }
}
