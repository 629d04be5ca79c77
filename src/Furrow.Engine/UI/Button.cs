namespace Furrow.Engine;

/// <summary>A pressable control: raises <see cref="onClick"/> on a click or submit while interactable.</summary>
public class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    /// <summary>The click event type, so game code can name it.</summary>
    [Serializable]
    public sealed class ButtonClickedEvent : UiEvent { }

    public ButtonClickedEvent onClick = new();

    void Press()
    {
        if (!IsActive() || !IsInteractable()) return;
        onClick.Invoke();
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        Press();
    }

    public virtual void OnSubmit(BaseEventData eventData) => Press();
}
