using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.UI;

/// <summary>
/// Keeps a top-right HUD piece a fixed gap left of the scene's minimap. The map is sized in screen pixels and the
/// HUD in canvas units, so a fixed canvas offset leaves too little room on some windows and too much on others
/// (portrait windows with large text ran out of it). Without a minimap the piece stays where it was built.
/// </summary>
public sealed class BesideMinimap : Behaviour
{
    /// <summary>Canvas units between the map's left edge and the piece's right edge.</summary>
    public float gap = 24f;

    MinimapView? map;
    Canvas? canvas;
    RectTransform? rt;

    protected override void Start()
    {
        map = EngineObject.FindObjectOfType<MinimapView>();
        canvas = GetComponentInParent<Canvas>();
        rt = GetComponent<RectTransform>();
    }

    protected override void LateUpdate()
    {
        if (map == null || canvas == null || rt == null || !map.isActiveAndEnabled) return;
        var r = map.ScreenRectTopLeft(Screen.width, Screen.height);
        float fromRight = (Screen.width - r.x) / canvas.scaleFactor + gap;
        float wanted = -fromRight - (1f - rt.pivot.X) * rt.rect.width;
        var pos = rt.anchoredPosition;
        if (pos.X != wanted) rt.anchoredPosition = new Vector2(wanted, pos.Y);
    }
}
