using Furrow.Engine;

namespace Furrow.Game.UI;

/// <summary>Fits an object laid out for an 800 x 480 screen to the screen in use, sideways only.</summary>
public sealed class MultiresolutionObject : Behaviour
{
    public float x, y;
    public SpriteRenderer? render;

    protected override void Start()
    {
        x = 800f;
        y = 480f;
        Screen.orientation = ScreenOrientation.LandscapeLeft;
        render = GetComponent<SpriteRenderer>();
        DialogButton.Adapt(transform, x, y, scale: true, position: true);
    }

    /// <summary>Moves any object's sideways position for the 800 x 480 layout.</summary>
    public static void MultiScaleX(GameObject obj) => DialogButton.Adapt(obj.transform, 800f, 480f, scale: false, position: true);
}
