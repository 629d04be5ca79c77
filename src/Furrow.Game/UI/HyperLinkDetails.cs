namespace Furrow.Game.UI;

/// <summary>A link name as the rich text writes it, and the address it opens.</summary>
public sealed class HyperLinkDetails
{
    public string hyperlinkName = "";
    public string hyperlinkURL = "";
}
