using Furrow.Engine;

namespace Furrow.Game.UI;

/// <summary>An on-screen driving button: held while a finger or the mouse presses it. The mode's HUD input reads the held buttons into the driving axes.</summary>
public sealed class DriveButton : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
{
    public enum Control { Accelerator, Brake, Left, Right }

    public Control control;
    public bool held;

    public void OnPointerDown(PointerEventData eventData) => held = true;

    public void OnPointerUp(PointerEventData eventData) => held = false;

    public void OnPointerExit(PointerEventData eventData) => held = false;

    protected override void OnDisable() => held = false;
}
