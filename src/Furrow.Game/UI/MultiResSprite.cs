using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.UI;

/// <summary>
/// Fits a sprite laid out for a 960 x 640 screen to the screen in use: its sideways position and width follow
/// the aspect ratio (heights stay), or, as a background, it is stretched over the whole camera view.
/// </summary>
public sealed class MultiResSprite : Behaviour
{
    public bool MultiresPosition = true, MultiresScale = true;
    public Camera? camera;
    public int DefaultScreenWidth = 960, DefaultScreenHeight = 640;
    public bool isBackground;

    Vector3 designPosition, designScale;
    int screenVersion = -1;

    protected override void Start()
    {
        Screen.orientation = ScreenOrientation.LandscapeLeft;
        camera ??= Camera.main;
        designPosition = transform.localPosition;
        designScale = transform.localScale;
        Fit();
    }

    // A window can be resized at any time: the fit is redone from the layout's own values when it is.
    protected override void Update()
    {
        if (Screen.version != screenVersion) Fit();
    }

    void Fit()
    {
        screenVersion = Screen.version;
        if (isBackground)
        {
            ResizeSpriteToScreen();
            return;
        }
        transform.localPosition = designPosition;
        transform.localScale = designScale;
        DialogButton.Adapt(transform, DefaultScreenWidth, DefaultScreenHeight, MultiresScale, MultiresPosition);
    }

    /// <summary>Stretches the sprite over the orthographic camera's view.</summary>
    public void ResizeSpriteToScreen()
    {
        var sr = GetComponent<SpriteRenderer>();
        if (sr == null || camera == null) return;
        transform.localScale = Vector3.One;
        var size = sr.size;
        if (size.X <= 0f || size.Y <= 0f) return;
        float o = camera.orthographicSize;
        float sx = 2f * o / Screen.height * Screen.width / size.X, sy = 2f * o / size.Y;
        transform.localScale = new Vector3(sx, sy, transform.localScale.Z);
        Debug.Log("Background scale x " + sx.ToString(System.Globalization.CultureInfo.InvariantCulture)
            + ", corner " + camera.ScreenToWorldPoint(new Vector3(960f, 640f, 1f)));
    }
}
