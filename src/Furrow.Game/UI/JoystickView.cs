/*
 * Pointer handlers only change the Joystick's state; LateUpdate reads its offset and opacity back
 * each frame to place the knob and fade both images.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Packages.Joystick;

namespace Furrow.Game.UI;

/// <summary>Draws the on-foot joystick and feeds it the pointer: the knob follows the stick's offset, the whole control its idle opacity.</summary>
public sealed class JoystickView : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public Joystick? joystick;
    public RectTransform? knob;

    Image? baseImage, knobImage;

    protected override void Awake()
    {
        baseImage = GetComponent<Image>();
        knobImage = knob?.GetComponent<Image>();
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (joystick == null) return;
        // Refreshed before the press is passed on, so the stick has the control's present centre
        // even if the layout has moved.
        joystick.center = Centre();
        joystick.PointerDown(eventData.position);
    }

    public void OnDrag(PointerEventData eventData) => joystick?.Drag(eventData.position);

    public void OnPointerUp(PointerEventData eventData) => joystick?.PointerUp();

    Vector2 Centre() => transform is RectTransform rt ? rt.worldRect.center : Vector2.Zero;

    protected override void LateUpdate()
    {
        if (joystick == null) return;
        var canvas = GetComponentInParent<Canvas>();
        // A missing canvas or a zero scale counts as 1, which keeps the division below finite; at
        // scale 2, an offset of 50 moves the knob 25 canvas units.
        float scale = canvas != null && canvas.scaleFactor > 0f ? canvas.scaleFactor : 1f;
        if (knob != null) knob.anchoredPosition = joystick.knobOffset / scale;
        float a = joystick.opacity;
        // At opacity 0.5 the base gets alpha 0.31 and the knob 0.475.
        if (baseImage != null) baseImage.color = baseImage.color.WithAlpha(0.62f * a);
        if (knobImage != null) knobImage.color = knobImage.color.WithAlpha(0.95f * a);
    }
}
