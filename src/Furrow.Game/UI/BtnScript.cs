using Furrow.Engine;

namespace Furrow.Game.UI;

/// <summary>A sprite button in the world, seen through the main camera.</summary>
public sealed class BtnScript : SpriteButtonLook
{
    protected override Camera? View => Camera.main;
}
