using Furrow.Engine;

namespace Furrow.Game.UI;

/// <summary>A sprite button of the HUD scene layer, seen through the camera that draws the HUD sprites.</summary>
public sealed class HudBtnScript : SpriteButtonLook
{
    public Camera? hudCamera;

    protected override Camera? View => hudCamera;
}
