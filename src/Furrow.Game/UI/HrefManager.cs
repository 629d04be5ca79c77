/*
 * Subscribes to the label's link clicks while enabled and maps the clicked name to an address
 * through a list.
 */
using Furrow.Engine;
using Furrow.Packages.RichText;

namespace Furrow.Game.UI;

/// <summary>Opens the address of a rich-text label's link when the player clicks it, by the link's name.</summary>
public sealed class HrefManager : Behaviour
{
    public List<HyperLinkDetails> hyperLinkDetails = new();

    LinkText? label;

    protected override void Start()
    {
        label = GetComponent<LinkText>();
        // The label is still null at the first OnEnable, so Start makes that first subscription.
        label?.onHrefClick.AddListener(OnHrefClick);
    }

    protected override void OnDisable() => label?.onHrefClick.RemoveListener(OnHrefClick);

    protected override void OnEnable() => label?.onHrefClick.AddListener(OnHrefClick);

    public void OnHrefClick(string hrefName)
    {
        Debug.Log("Click on the " + hrefName);
        foreach (var link in hyperLinkDetails)
        {
            // The first exact, case-sensitive match wins; an unlisted name is only logged.
            if (link.hyperlinkName != hrefName) continue;
            Application.OpenURL(link.hyperlinkURL);
            return;
        }
    }
}
