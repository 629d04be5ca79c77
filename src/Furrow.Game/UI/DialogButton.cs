using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Menus;

namespace Furrow.Game.UI;

/// <summary>
/// A sprite button in the scene with its own touch handling: pressed look while a press that began on it lasts,
/// and a click only for a press that starts and ends on it. It fits its sideways position and width to the
/// screen's aspect ratio, as laid out for a 960 x 640 screen.
/// </summary>
public sealed class DialogButton : Behaviour
{
    public const float RayLength = 100f;

    public Sprite? texture1, texture2;
    /// <summary>Raised with the button's object for a completed tap.</summary>
    public event Action<GameObject>? TouchDown_Click_Event;
    public bool isTouchDown;
    public bool hasTexture;
    public bool isActive = true;
    public bool disabled;
    public SpriteRenderer? render;
    public Camera? cam;
    public Transform? selected;
    public float px, py;
    public float offsetX = 0.5f, offsetY = 0.5f;
    public int Tagging;
    public bool MultiresPosition = true, MultiresScale = true;
    public int DefaultScreenHeight = 640, DefaultScreenWidth = 960;

    Collider? own;

    /// <summary>Multiplies the sideways scale and/or position of <paramref name="t"/> by how much wider the screen is than the design.</summary>
    public static void Adapt(Transform t, float designWidth, float designHeight, bool scale, bool position)
    {
        float factor = UtilsGUITexture.WidthFactor(designWidth, designHeight);
        if (scale) { var s = t.localScale; t.localScale = new Vector3(s.X * factor, s.Y, s.Z); }
        if (position) { var p = t.localPosition; t.localPosition = new Vector3(p.X * factor, p.Y, p.Z); }
    }

    protected override void Start()
    {
        Screen.orientation = ScreenOrientation.LandscapeLeft;
        cam ??= Camera.main;
        if (MultiresScale) makeMultiresolution(true, MultiresPosition);
        else if (MultiresPosition) makeMultiresolution(false, true);
        px = transform.localScale.X;
        py = transform.localScale.Y;
        render = GetComponent<SpriteRenderer>();
        own = GetComponent<Collider>();
    }

    public void makeMultiresolution(bool MultiresScale, bool MultiresPosition) => Adapt(transform, DefaultScreenWidth, DefaultScreenHeight, MultiresScale, MultiresPosition);

    public void SetActive(bool s) => isActive = s;
    public bool GetActive() => isActive;
    public void SetDisable(bool s) => disabled = s;
    public bool isDisabled() => disabled;

    public void Normal()
    {
        if (hasTexture && render != null) render.sprite = texture1;
    }

    public void Selected()
    {
        if (hasTexture && render != null) render.sprite = texture2;
    }

    protected override void Update()
    {
        if (!isActive || cam == null) return;
        var ray = cam.ScreenPointToRay(Input.mousePosition);
        bool onSelf = Physics.Raycast(ray, out var hit, RayLength) && own != null && hit.collider == own;
        if (Input.GetMouseButtonDown(0) && onSelf)
        {
            selected = transform;
            isTouchDown = true;
            if (!disabled) Selected();
        }
        else if (Input.GetMouseButton(0) && selected != null && !disabled)
        {
            if (onSelf && isTouchDown) Selected();
        }
        else if (Input.GetMouseButtonUp(0) && selected != null)
        {
            if (isTouchDown)
            {
                isTouchDown = false;
                Normal();
            }
            if (onSelf) TouchDown_Click_Event?.Invoke(gameObject);
            selected = null;
        }
    }

    /// <summary>The button's rectangle on screen, in pixels from the top left.</summary>
    public Rect createRect()
    {
        if (cam == null || render?.sprite is not { } sprite) return default;
        var p = cam.WorldToScreenPoint(transform.position);
        float w = Utils.getX(sprite.rect.width), h = Utils.getY(sprite.rect.height);
        return new Rect(p.X - w * 0.5f, Screen.height - p.Y - h * 0.5f, w, h);
    }
}
