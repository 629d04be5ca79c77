/*
 * Checks the UI slider through its value property, its change event, its fill anchors and the
 * input device. Value tests build a bare component on a GameObject, while the fill and input tests
 * build a whole slider under a canvas with UiFactory. The input tests run frames with
 * Runtime.Step, because pointer and key input reaches the slider only when a frame is processed.
 */
using System.Numerics;

namespace Furrow.Engine.Tests.UI;

public sealed class SliderTests : UiTest
{
    /// <summary>
    /// Clamping and rounding both show here: with whole numbers on 0 to 10, 3.6 becomes 4 and 12.2
    /// ends at 10. NaN must come out as the minimum rather than be stored.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, false, 0.25f, 0.25f)]
    [InlineData(0f, 1f, false, 2f, 1f)]
    [InlineData(0f, 1f, false, -3f, 0f)]
    [InlineData(0f, 1f, false, float.NaN, 0f)]
    [InlineData(0f, 10f, true, 3.6f, 4f)]
    [InlineData(0f, 10f, true, 12.2f, 10f)]
    [InlineData(10f, 0f, false, 5f, 5f)]     // a reversed range still clamps between its ends
    [InlineData(-5f, 5f, true, -2.4f, -2f)]
    public void Slider_Value_ClampedAndRounded(float min, float max, bool whole, float input, float expected)
    {
        var s = new GameObject("S").AddComponent<Slider>();
        s.minValue = min;
        s.maxValue = max;
        s.wholeNumbers = whole;
        s.value = input;
        Assert.Equal(expected, s.value, 4);
    }

    [Fact]
    public void Slider_OnValueChanged_OnlyOnRealChanges()
    {
        var s = new GameObject("S").AddComponent<Slider>();
        s.maxValue = 100;
        var seen = new List<float>();
        s.onValueChanged.AddListener(seen.Add);
        s.value = 40;
        s.value = 40;
        s.SetValueWithoutNotify(10);
        s.value = 500;
        s.maxValue = 50;   // shrinking the range pulls the value in and tells listeners
        // The repeated 40 and the silent 10 leave no entry, and 500 is reported as the clamped
        // 100, not as the number assigned.
        Assert.Equal(new[] { 40f, 100f, 50f }, seen);
    }

    /// <summary>
    /// Value 3 on a 0 to 10 range is the fraction 0.3. Reversed directions fill from the far end,
    /// so their lower anchor is 1 - 0.3 = 0.7.
    /// </summary>
    [Theory]
    [InlineData(Slider.Direction.LeftToRight, 0f, 0f, 0.3f, 1f)]
    [InlineData(Slider.Direction.RightToLeft, 0.7f, 0f, 1f, 1f)]
    [InlineData(Slider.Direction.BottomToTop, 0f, 0f, 1f, 0.3f)]
    [InlineData(Slider.Direction.TopToBottom, 0f, 0.7f, 1f, 1f)]
    public void Slider_Fill_AnchorsFollowValueAndDirection(Slider.Direction dir, float minX, float minY, float maxX, float maxY)
    {
        var c = MakeCanvas();
        var s = UiFactory.CreateSlider(c.transform, "S", 0, 10, 0);
        s.direction = dir;
        s.value = 3;
        Assert.Equal(new Vector2(minX, minY), s.fillRect!.anchorMin);
        Assert.Equal(new Vector2(maxX, maxY), s.fillRect.anchorMax);
    }

    [Fact]
    public void Slider_PressAndDrag_SetValueFromPointer()
    {
        var c = MakeCanvas();
        var s = UiFactory.CreateSlider(c.transform, "Volume", 0, 100, 0, size: new Vector2(400, 40));
        s.wholeNumbers = true;
        Runtime.Step(1);
        var r = s.rectTransform.worldRect;
        // A quarter of the way along a 0 to 100 track must read 25.
        Press(new Vector2(r.x + r.width * 0.25f, r.center.Y));
        Assert.Equal(25f, s.value);
        MoveTo(new Vector2(r.x + r.width * 0.8f, r.center.Y + 100));   // leaving the track vertically keeps dragging
        Assert.Equal(80f, s.value);
        MoveTo(new Vector2(r.xMax + 300, r.center.Y));
        Release(new Vector2(r.xMax + 300, r.center.Y));
        Assert.Equal(100f, s.value);
    }

    [Fact]
    public void Slider_NotDraggable_IgnoresThePointer()
    {
        var c = MakeCanvas();
        var bar = UiFactory.CreateSlider(c.transform, "Progress", 0, 1, 0.5f, draggable: false, size: new Vector2(400, 40));
        Runtime.Step(1);
        var r = bar.rectTransform.worldRect;
        Drag(new Vector2(r.x + 10, r.center.Y), new Vector2(r.xMax - 10, r.center.Y));
        Assert.Equal(0.5f, bar.value);
    }

    [Fact]
    public void Slider_Selected_ArrowKeysStep()
    {
        var c = MakeCanvas();
        var s = UiFactory.CreateSlider(c.transform, "S", 0, 10, 5);
        s.wholeNumbers = true;
        Runtime.Step(1);
        // Arrow keys act on the selected object, so selection comes before the taps. Two taps take
        // 5 to 7, one unit each.
        EventSystem.current!.SetSelectedGameObject(s.gameObject);
        Input.device.Tap(KeyCode.RightArrow);
        Runtime.Step(2);
        Input.device.Tap(KeyCode.RightArrow);
        Runtime.Step(2);
        Assert.Equal(7f, s.value);
    }
}
