using System.Numerics;

namespace Furrow.Engine;

/// <summary>Marks a component that takes UI events.</summary>
public interface IEventSystemHandler { }

public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData eventData); }
public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData eventData); }
/// <summary>A press landed on this object (or a child without its own handler).</summary>
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData eventData); }
/// <summary>The press that went down here was released, wherever the pointer is now.</summary>
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData eventData); }
/// <summary>Pressed and released on this object without a drag in between.</summary>
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData eventData); }
/// <summary>A press landed that may turn into a drag (lets scroll areas stop their motion).</summary>
public interface IInitializePotentialDragHandler : IEventSystemHandler { void OnInitializePotentialDrag(PointerEventData eventData); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData eventData); }
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData eventData); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData eventData); }
public interface IScrollHandler : IEventSystemHandler { void OnScroll(PointerEventData eventData); }
public interface ISelectHandler : IEventSystemHandler { void OnSelect(BaseEventData eventData); }
public interface IDeselectHandler : IEventSystemHandler { void OnDeselect(BaseEventData eventData); }
/// <summary>Arrow keys, d-pad or stick while this object is selected.</summary>
public interface IMoveHandler : IEventSystemHandler { void OnMove(AxisEventData eventData); }
/// <summary>Enter or the gamepad's A button while this object is selected.</summary>
public interface ISubmitHandler : IEventSystemHandler { void OnSubmit(BaseEventData eventData); }
public interface ICancelHandler : IEventSystemHandler { void OnCancel(BaseEventData eventData); }

/// <summary>Data every UI event carries; a handler can mark it used.</summary>
public class BaseEventData
{
    public bool used { get; private set; }
    public void Use() => used = true;
    public EventSystem? currentInputModule => EventSystem.current;
    public GameObject? selectedObject => EventSystem.current?.currentSelectedGameObject;
    internal void Reuse() => used = false;
}

/// <summary>A direction of keyboard or gamepad navigation.</summary>
public enum MoveDirection { Left, Up, Right, Down, None }

public sealed class AxisEventData : BaseEventData
{
    public MoveDirection moveDir { get; internal set; } = MoveDirection.None;
    public Vector2 moveVector { get; internal set; }
}

/// <summary>What a pointer hit: the object, its depth order and the point in screen pixels.</summary>
public struct RaycastResult
{
    public GameObject? gameObject;
    public Vector2 screenPosition;
    /// <summary>Distance along the camera ray for world hits; 0 for UI.</summary>
    public float distance;
    /// <summary>The canvas sorting order (UI hits) used to rank hits.</summary>
    public int sortingOrder;
    public bool isValid => gameObject != null;
}

/// <summary>One pointer (the mouse or a finger) and what it pressed, entered and drags.</summary>
public sealed class PointerEventData : BaseEventData
{
    /// <summary>Which mouse button pressed (touches are Left).</summary>
    public enum InputButton { Left, Right, Middle }

    public int pointerId { get; internal set; }
    /// <summary>Pixels, origin bottom-left.</summary>
    public Vector2 position { get; set; }
    public Vector2 delta { get; set; }
    public Vector2 pressPosition { get; set; }
    public Vector2 scrollDelta { get; set; }
    public InputButton button { get; set; }
    public float clickTime { get; set; }
    public int clickCount { get; set; }
    /// <summary>True until the pointer drags; a press that became a drag is no click.</summary>
    public bool eligibleForClick { get; set; }
    public bool dragging { get; set; }
    /// <summary>Scroll areas turn this off to take over the drag from a button under the finger.</summary>
    public bool useDragThreshold { get; set; } = true;

    /// <summary>The object the pointer is over (the handler that got OnPointerEnter).</summary>
    public GameObject? pointerEnter { get; set; }
    /// <summary>The object that took the press, until release.</summary>
    public GameObject? pointerPress { get; set; }
    /// <summary>The object hit at the press, whether or not it handles presses.</summary>
    public GameObject? rawPointerPress { get; set; }
    /// <summary>The object receiving drag events.</summary>
    public GameObject? pointerDrag { get; set; }
    /// <summary>Handler for the click, found at the press.</summary>
    public GameObject? pointerClick { get; set; }
    public RaycastResult pointerCurrentRaycast { get; set; }
    public RaycastResult pointerPressRaycast { get; set; }
    /// <summary>The objects the pointer is inside, outermost last, for enter and exit.</summary>
    public readonly List<GameObject> hovered = new(8);

    public bool IsPointerMoving() => delta.LengthSquared() > 0f;
    public bool IsScrolling() => scrollDelta.LengthSquared() > 0f;

    public override string ToString() => $"pointer {pointerId} at {position}";
}
