using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// A value between a minimum and a maximum, shown by a fill rectangle and an optional handle, and changed by
/// pressing or dragging along it (when interactable and <see cref="draggable"/>) or by arrow keys when selected.
/// Progress bars use it with dragging off.
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    /// <summary>Which way the value grows on screen.</summary>
    public enum Direction { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

    [Serializable]
    public sealed class SliderEvent : UiEvent<float> { }

    float minValueField;
    float maxValueField = 1f;
    float valueField;
    bool wholeNumbersField;
    Direction directionField = Direction.LeftToRight;
    RectTransform? fillRectField, handleRectField;

    public SliderEvent onValueChanged = new();

    /// <summary>Off: the value changes only from code (a bar that shows progress).</summary>
    public bool draggable { get; set; } = true;

    public float minValue
    {
        get => minValueField;
        set { minValueField = value; Set(valueField, true); }
    }

    public float maxValue
    {
        get => maxValueField;
        set { maxValueField = value; Set(valueField, true); }
    }

    /// <summary>Rounds the value to whole numbers.</summary>
    public bool wholeNumbers
    {
        get => wholeNumbersField;
        set { wholeNumbersField = value; Set(valueField, true); }
    }

    public Direction direction
    {
        get => directionField;
        set { directionField = value; UpdateVisuals(); }
    }

    /// <summary>Stretched from the start to the value.</summary>
    public RectTransform? fillRect
    {
        get => fillRectField;
        set { fillRectField = value; UpdateVisuals(); }
    }

    /// <summary>Placed at the value.</summary>
    public RectTransform? handleRect
    {
        get => handleRectField;
        set { handleRectField = value; UpdateVisuals(); }
    }

    /// <summary>Clamped to [min, max] (either order) and rounded when whole numbers are on; raises onValueChanged when it changes.</summary>
    public float value
    {
        get => wholeNumbersField ? MathF.Round(valueField) : valueField;
        set => Set(value, true);
    }

    /// <summary>The value as 0..1 of the range.</summary>
    public float normalizedValue
    {
        get
        {
            float lo = MathF.Min(minValueField, maxValueField), hi = MathF.Max(minValueField, maxValueField);
            return hi - lo <= 0f ? 0f : Mathf.InverseLerp(minValueField, maxValueField, value);
        }
        set => this.value = Mathf.Lerp(minValueField, maxValueField, value);
    }

    public void SetValueWithoutNotify(float input) => Set(input, false);

    /// <summary>The value <paramref name="input"/> would be stored as.</summary>
    public float ClampValue(float input)
    {
        if (float.IsNaN(input)) input = minValueField;
        float lo = MathF.Min(minValueField, maxValueField), hi = MathF.Max(minValueField, maxValueField);
        float v = Mathf.Clamp(input, lo, hi);
        if (wholeNumbersField) v = MathF.Round(v);
        return v;
    }

    protected virtual void Set(float input, bool notify)
    {
        float v = ClampValue(input);
        if (v == valueField) { UpdateVisuals(); return; }
        valueField = v;
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(v);
    }

    bool vertical => directionField is Direction.BottomToTop or Direction.TopToBottom;
    bool reversed => directionField is Direction.RightToLeft or Direction.TopToBottom;

    /// <summary>Moves the fill and handle anchors to the value.</summary>
    public void UpdateVisuals()
    {
        if (!IsAttached) return;
        int axis = vertical ? 1 : 0, cross = 1 - axis;
        float n = normalizedValue;
        if (fillRectField != null && fillRectField.IsAlive())
        {
            Vector2 amin = fillRectField.anchorMin, amax = fillRectField.anchorMax;
            if (reversed) { Set(ref amin, axis, 1f - n); Set(ref amax, axis, 1f); }
            else { Set(ref amin, axis, 0f); Set(ref amax, axis, n); }
            Set(ref amin, cross, 0f); Set(ref amax, cross, 1f);
            fillRectField.anchorMin = amin;
            fillRectField.anchorMax = amax;
        }
        if (handleRectField != null && handleRectField.IsAlive())
        {
            Vector2 amin = handleRectField.anchorMin, amax = handleRectField.anchorMax;
            float p = reversed ? 1f - n : n;
            Set(ref amin, axis, p); Set(ref amax, axis, p);
            Set(ref amin, cross, 0f); Set(ref amax, cross, 1f);
            handleRectField.anchorMin = amin;
            handleRectField.anchorMax = amax;
        }
    }

    static void Set(ref Vector2 v, int axis, float x)
    {
        if (axis == 0) v.X = x; else v.Y = x;
    }

    bool MayDrag(PointerEventData e) => IsActive() && IsInteractable() && draggable && e.button == PointerEventData.InputButton.Left;

    // The rectangle the pointer is measured against: the handle's or fill's track, else the slider itself.
    RectTransform Track()
    {
        if (handleRectField != null && handleRectField.parent is RectTransform hp) return hp;
        if (fillRectField != null && fillRectField.parent is RectTransform fp) return fp;
        return rectTransform;
    }

    void UpdateDrag(Vector2 screenPoint)
    {
        var track = Track();
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(track, screenPoint, null, out var local)) return;
        Rect r = track.rect;
        float len = vertical ? r.height : r.width;
        if (len <= 0f) return;
        float t = vertical ? (local.Y - r.y) / len : (local.X - r.x) / len;
        t = Mathf.Clamp01(t);
        normalizedValue = reversed ? 1f - t : t;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (MayDrag(eventData)) UpdateDrag(eventData.position);
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (MayDrag(eventData)) UpdateDrag(eventData.position);
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    public override void OnMove(AxisEventData eventData)
    {
        if (!IsActive() || !IsInteractable()) { base.OnMove(eventData); return; }
        float step = wholeNumbersField ? 1f : (maxValueField - minValueField) * 0.1f;
        bool alongAxis = vertical
            ? eventData.moveDir is MoveDirection.Up or MoveDirection.Down
            : eventData.moveDir is MoveDirection.Left or MoveDirection.Right;
        if (!alongAxis) { base.OnMove(eventData); return; }
        bool increase = eventData.moveDir is MoveDirection.Right or MoveDirection.Up;
        if (reversed) increase = !increase;
        value = valueField + (increase ? step : -step);
        eventData.Use();
    }
}
