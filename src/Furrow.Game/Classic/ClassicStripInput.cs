using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Menus;

namespace Furrow.Game.Classic;

/// <summary>
/// The pointer on the world-space level strip: a drag scrolls it sideways, a tap (a press that hardly moved)
/// goes to the strip's tap handler through a ray from the camera. The arrows page the strip: the left half
/// shows while the right arrow is up, the right half while the left one is.
/// </summary>
public sealed class ClassicStripInput : Behaviour
{
    /// <summary>Pixels a press may move and still count as a tap.</summary>
    public const float TapSlop = 12f;

    public LevelSelectionScript? levels;
    public Camera? view;
    public Transform? strip;
    /// <summary>How far the strip may scroll: its local x stays between these.</summary>
    public float minX, maxX;
    /// <summary>Strip positions of the two pages, and how fast the arrows slide it there (metres per second).</summary>
    public float firstPageX, secondPageX, pageSpeed = 9f;

    Vector2 pressAt;
    bool pressed, dragged, paging;
    bool leftShown;

    protected override void Start() => leftShown = levels?.leftBtn?.activeSelf ?? false;

    protected override void Update()
    {
        if (levels == null || view == null || strip == null) return;
        var pointer = new Vector2(Input.mousePosition.X, Input.mousePosition.Y);
        bool overUi = EventSystem.current?.IsPointerOverGameObject() == true;
        if (Input.GetMouseButtonDown(0) && !overUi)
        {
            pressed = true;
            dragged = false;
            pressAt = pointer;
        }
        if (pressed && Input.GetMouseButton(0))
        {
            if (Vector2.Distance(pointer, pressAt) > TapSlop) dragged = true;
            if (dragged)
            {
                paging = false;
                levels.onScreenTouchObjectTranslateFunction(strip.gameObject);
            }
        }
        if (pressed && Input.GetMouseButtonUp(0))
        {
            pressed = false;
            if (!dragged && Physics.Raycast(view.ScreenPointToRay(pointer), out var hit, 100f)) levels.myBtnUpFunctions(hit);
        }
        Page();
        var p = strip.localPosition;
        if (p.X < minX || p.X > maxX) strip.localPosition = new Vector3(Math.Clamp(p.X, minX, maxX), p.Y, p.Z);
    }

    /// <summary>An arrow tap flips which arrow shows; the strip slides to the page that arrow leads away from.</summary>
    void Page()
    {
        bool left = levels!.leftBtn?.activeSelf ?? false;
        if (left != leftShown)
        {
            leftShown = left;
            paging = true;
        }
        if (!paging) return;
        float target = left ? secondPageX : firstPageX;
        var p = strip!.localPosition;
        float x = Mathf.MoveTowards(p.X, target, pageSpeed * Time.unscaledDeltaTime);
        strip.localPosition = new Vector3(x, p.Y, p.Z);
        if (x == target) paging = false;
    }
}
