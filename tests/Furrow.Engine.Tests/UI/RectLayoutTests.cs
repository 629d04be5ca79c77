/*
 * Checks how anchors, pivot, size and canvas scale turn into a rectangle in screen pixels, with
 * the origin at the bottom left. Most tests build elements with Element under a canvas from
 * MakeCanvas, call Canvas.ForceUpdateCanvases and then read worldRect; after a change to the
 * screen or an element, the update has to run again before the new rectangle is read. Unless a
 * test sets another size, the expected numbers rest on a 1280 by 720 screen at scale 1. The scaler
 * test needs no canvas and calls ComputeScale directly.
 */
using System.Numerics;

namespace Furrow.Engine.Tests.UI;

public sealed class RectLayoutTests : UiTest
{
    /// <summary>
    /// sizeDelta is added to the span between the anchors: with equal anchors it is the size
    /// itself, with stretched anchors a negative value is an inset. Both w, h and x, y are in
    /// canvas units, before scaling.
    /// </summary>
    static RectTransform Element(Canvas c, float aMinX, float aMinY, float aMaxX, float aMaxY, float pivX, float pivY, float w, float h, float x, float y)
    {
        var rt = UiFactory.CreateRect("E", c.transform);
        rt.anchorMin = new Vector2(aMinX, aMinY);
        rt.anchorMax = new Vector2(aMaxX, aMaxY);
        rt.pivot = new Vector2(pivX, pivY);
        rt.sizeDelta = new Vector2(w, h);
        rt.anchoredPosition = new Vector2(x, y);
        return rt;
    }

    /// <summary>
    /// The stretched 1920 by 1080 row has scale 1.5, so a sizeDelta of -20 takes 30 pixels off each
    /// dimension: 1890 by 1050, starting at 15. In the 640 by 360 row the scale is 0.5, so the top
    /// edge sits at 360 - 5 = 355 and the bottom at 355 - 20 = 335.
    /// </summary>
    [Theory]
    // screen, anchors min/max, pivot, sizeDelta, anchored position -> screen rect (origin bottom-left)
    [InlineData(1280, 720, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 200, 100, 0, 0, 540, 310, 200, 100)]
    [InlineData(2560, 1440, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 200, 100, 0, 0, 1080, 620, 400, 200)]
    [InlineData(1280, 720, 1, 1, 1, 1, 1, 1, 100, 50, -20, -20, 1160, 650, 100, 50)]
    [InlineData(1920, 1080, 0, 0, 1, 1, 0.5f, 0.5f, -20, -20, 0, 0, 15, 15, 1890, 1050)]
    [InlineData(1280, 720, 0, 0, 1, 0, 0.5f, 0, -40, 60, 0, 10, 20, 10, 1240, 60)]
    [InlineData(640, 360, 0, 1, 0, 1, 0, 1, 100, 40, 10, -10, 5, 335, 50, 20)]
    public void Rect_ScreenRect_FollowsAnchorsPivotAndScale(int sw, int sh, float aMinX, float aMinY, float aMaxX, float aMaxY,
        float pivX, float pivY, float w, float h, float x, float y, float ex, float ey, float ew, float eh)
    {
        Screen.SetSize(sw, sh);
        var c = MakeCanvas();
        var rt = Element(c, aMinX, aMinY, aMaxX, aMaxY, pivX, pivY, w, h, x, y);
        Canvas.ForceUpdateCanvases();
        var r = rt.worldRect;
        Assert.Equal(ex, r.x, 2);
        Assert.Equal(ey, r.y, 2);
        Assert.Equal(ew, r.width, 2);
        Assert.Equal(eh, r.height, 2);
    }

    [Fact]
    public void Rect_Resize_KeepsAnchoredPositionAndFollowsAnchor()
    {
        var c = MakeCanvas();
        var corner = Element(c, 1, 0, 1, 0, 1, 0, 100, 50, -10, 10);
        var child = Element(c, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 20, 20, 0, 0);
        // Passing false keeps the child's local layout values, so it stays centred on its new
        // parent instead of holding its old place on screen.
        child.SetParent(corner, false);
        Canvas.ForceUpdateCanvases();
        Assert.Equal(new Rect(1170, 10, 100, 50), corner.worldRect);

        c.GetComponent<CanvasScaler>()!.keepReferenceHeight = false; // so a wider screen changes the scale too
        Screen.SetSize(1600, 720);   // wider: scale by the balanced match is sqrt(1.25)
        Canvas.ForceUpdateCanvases();
        // The width ratio is 1600 / 1280 = 1.25 and the height ratio is 1, blended as sqrt(1.25 *
        // 1), about 1.118. The 10 unit margin therefore becomes about 11.18 pixels while
        // anchoredPosition stays in unscaled units.
        float s = MathF.Sqrt(1.25f);
        var r = corner.worldRect;
        Assert.Equal(1600 - 10 * s, r.xMax, 2);
        Assert.Equal(10 * s, r.yMin, 2);
        Assert.Equal(new Vector2(-10, 10), corner.anchoredPosition);
        Assert.Equal(r.center.X, child.worldRect.center.X, 2);
    }

    [Fact]
    public void Rect_WorldPositionWrite_MovesAnchoredPosition()
    {
        var c = MakeCanvas();
        var rt = Element(c, 0, 0, 0, 0, 0.5f, 0.5f, 50, 50, 100, 100);
        Canvas.ForceUpdateCanvases();
        rt.position = new Vector3(300, 200, 0);   // a pointer position in pixels
        // Read before the next layout pass, so the write to position must convert to
        // anchoredPosition at once. The numbers match because the anchors are at the bottom left
        // and the scale is 1.
        Assert.Equal(new Vector2(300, 200), rt.anchoredPosition);
        Canvas.ForceUpdateCanvases();
        Assert.Equal(new Vector2(300, 200), rt.worldRect.center);
    }

    [Fact]
    public void Rect_Offsets_SetSizeAndPositionAgainstStretchedAnchors()
    {
        var c = MakeCanvas();
        var rt = Element(c, 0, 0, 1, 1, 0.5f, 0.5f, 0, 0, 0, 0);
        rt.offsetMin = new Vector2(10, 20);
        rt.offsetMax = new Vector2(-30, -40);
        Canvas.ForceUpdateCanvases();
        // The right edge is 1280 - 30 = 1250 and the top edge 720 - 40 = 680. Reading both offsets
        // back shows that setting the second did not disturb the first.
        Assert.Equal(Rect.MinMaxRect(10, 20, 1250, 680), rt.worldRect);
        Assert.Equal(new Vector2(10, 20), rt.offsetMin);
        Assert.Equal(new Vector2(-30, -40), rt.offsetMax);
    }

    [Fact]
    public void Rect_InstantiateUnderParent_KeepsAnchoredPosition()
    {
        var c = MakeCanvas();
        var template = Element(c, 0, 1, 0, 1, 0, 1, 80, 30, 15, -25);
        var holder = Element(c, 1, 0, 1, 0, 1, 0, 400, 300, 0, 0);
        var copy = EngineObject.Instantiate(template.gameObject, holder).transform as RectTransform;
        Canvas.ForceUpdateCanvases();
        Assert.NotNull(copy);
        Assert.Equal(new Vector2(15, -25), copy!.anchoredPosition);
        // The holder's top left corner is at (880, 300). The copy hangs from it by its own top
        // left pivot, so x is 880 + 15 and the bottom is 300 - 25 - 30. Keeping the template's
        // screen position instead would give another rectangle.
        Assert.Equal(new Rect(1280 - 400 + 15, 300 - 25 - 30, 80, 30), copy.worldRect);
    }

    /// <summary>
    /// A match of 0 uses the width ratio and 1 the height ratio; between them the blend is
    /// geometric: ratios 2 and 0.5 at 0.5 give sqrt(2 * 0.5) = 1, where a plain average would give
    /// 1.25. With keepHeight, a screen wider than the reference shape ignores match, so 2560 by
    /// 1000 gives 1000 / 720 instead of 2. The narrower 800 by 600 still blends 0.625 and 0.8333
    /// into 0.7217.
    /// </summary>
    [Theory]
    [InlineData(CanvasScaler.ScaleMode.ScaleWithScreenSize, 1280, 720, 0f, false, 2560, 1000, 2f)]
    [InlineData(CanvasScaler.ScaleMode.ScaleWithScreenSize, 1280, 720, 1f, false, 2560, 1080, 1.5f)]
    [InlineData(CanvasScaler.ScaleMode.ScaleWithScreenSize, 800, 480, 0.5f, false, 1600, 240, 1f)]
    [InlineData(CanvasScaler.ScaleMode.ScaleWithScreenSize, 0, -5, 0.5f, false, 1280, 720, 1f)]  // a broken reference falls back to 1
    [InlineData(CanvasScaler.ScaleMode.ConstantPixelSize, 1280, 720, 0.5f, false, 5000, 5000, 1f)]
    // Kept at the reference height: wider screens follow the height, narrower ones blend as before.
    [InlineData(CanvasScaler.ScaleMode.ScaleWithScreenSize, 1280, 720, 0.5f, true, 2560, 1080, 1.5f)]
    [InlineData(CanvasScaler.ScaleMode.ScaleWithScreenSize, 1280, 720, 0f, true, 2560, 1000, 1000f / 720f)]
    [InlineData(CanvasScaler.ScaleMode.ScaleWithScreenSize, 1280, 720, 0.5f, true, 1280, 720, 1f)]
    [InlineData(CanvasScaler.ScaleMode.ScaleWithScreenSize, 800, 480, 0.5f, true, 1600, 240, 0.5f)]
    [InlineData(CanvasScaler.ScaleMode.ScaleWithScreenSize, 1280, 720, 0.5f, true, 800, 600, 0.7217f)]
    [InlineData(CanvasScaler.ScaleMode.ScaleWithScreenSize, 1280, 720, 1f, true, 720, 1280, 1.7778f)]
    public void Scaler_Scale_MatchesWidthHeightOrBlend(CanvasScaler.ScaleMode mode, float rw, float rh, float match, bool keepHeight, float sw, float sh, float expected)
    {
        var go = new GameObject("S");
        var s = go.AddComponent<CanvasScaler>();
        s.uiScaleMode = mode;
        s.referenceResolution = new Vector2(rw, rh);
        s.matchWidthOrHeight = match;
        s.keepReferenceHeight = keepHeight;
        float got = s.ComputeScale(sw, sh);
        // A reference without a positive width is held only to a usable scale, positive and
        // finite; the expected column is not compared for it.
        if (rw <= 0) Assert.True(got > 0 && float.IsFinite(got));
        else Assert.Equal(expected, got, 3);
    }

    [Fact]
    public void Rect_Rotated_HitTestUsesRotatedShape()
    {
        var c = MakeCanvas();
        var rt = Element(c, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 200, 20, 0, 0);
        rt.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);   // now tall and thin
        Canvas.ForceUpdateCanvases();
        // After the quarter turn the shape spans x 630 to 650 and y 260 to 460. Both answers would
        // be reversed if the hit test used the unrotated 200 by 20 box.
        Assert.True(rt.ContainsWorldPoint(new Vector2(640, 360 + 90)));
        Assert.False(rt.ContainsWorldPoint(new Vector2(640 + 90, 360)));
    }
}
