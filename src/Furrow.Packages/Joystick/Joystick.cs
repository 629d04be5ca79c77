using System.Numerics;
using Furrow.Engine;

namespace Furrow.Packages.Joystick;

/// <summary>
/// The logic of an on-screen joystick: a knob dragged within <see cref="radius"/> pixels of its centre gives
/// <see cref="value"/> in -1..1 on both axes (up is +Y), with a dead zone; on release the value is 0 at once and
/// the knob glides back. After <see cref="idleFadeDelay"/> seconds untouched its <see cref="opacity"/> fades to
/// <see cref="idleOpacity"/>, and a touch brings it back to 1. Pointer events come from the HUD (screen pixels,
/// y up); a drawer reads <see cref="center"/>, <see cref="radius"/>, <see cref="knobOffset"/> and <see cref="opacity"/>.
/// It runs on real time, so it keeps working while the game is paused.
/// </summary>
public class Joystick : Behaviour
{
    /// <summary>Reach of the knob, in pixels.</summary>
    public float radius = 90f;
    /// <summary>Fraction of the reach that reads as zero.</summary>
    public float deadZone = 0.1f;
    /// <summary>A floating stick re-centres where the finger lands.</summary>
    public bool floating;
    public float idleFadeDelay = 3f;
    /// <summary>Opacity the idle stick fades to; 1 keeps it fully visible.</summary>
    public float idleOpacity = 0.35f;
    /// <summary>Opacity change per second while fading.</summary>
    public float fadeSpeed = 1.5f;
    /// <summary>Knob glide back to the centre, in radii per second.</summary>
    public float returnSpeed = 8f;
    /// <summary>When set, the value is also written to these input axes every frame (for controls that read axes).</summary>
    public string? horizontalAxis, verticalAxis;

    Vector2 centerField;
    Vector2 restCenter;
    Vector2 knob;
    Vector2 valueField;
    float opacityField = 1f;
    float idle;
    bool pressed;

    public Vector2 center
    {
        get => centerField;
        set { centerField = value; restCenter = value; }
    }

    public Vector2 knobOffset => knob;
    public Vector2 value => valueField;
    public float Horizontal => valueField.X;
    public float Vertical => valueField.Y;
    public float opacity => opacityField;
    public bool isPressed => pressed;

    /// <summary>A finger lands on the stick's area.</summary>
    public void PointerDown(Vector2 screenPosition)
    {
        if (!IsFinite(screenPosition)) return;
        pressed = true;
        idle = 0f;
        opacityField = 1f;
        if (floating) centerField = screenPosition;
        Drag(screenPosition);
    }

    /// <summary>The finger moves; ignored unless pressed.</summary>
    public void Drag(Vector2 screenPosition)
    {
        if (!pressed || !IsFinite(screenPosition)) return;
        float r = MathF.Max(radius, 1f);
        Vector2 offset = screenPosition - centerField;
        float len = offset.Length();
        if (len > r) offset *= r / len;
        knob = offset;
        float t = offset.Length() / r;
        float dz = Math.Clamp(deadZone, 0f, 0.95f);
        valueField = t <= dz ? Vector2.Zero : offset / (t * r) * ((t - dz) / (1f - dz));
    }

    public void PointerUp()
    {
        pressed = false;
        valueField = Vector2.Zero;
        idle = 0f;
        if (floating) centerField = restCenter;
    }

    /// <summary>Lets go as if the finger were lifted (pause screens, a disabled control).</summary>
    public void ReleaseTouch() => PointerUp();

    protected override void OnDisable()
    {
        PointerUp();
        knob = Vector2.Zero;
        WriteAxes();
    }

    protected override void Update() => Tick(Time.unscaledDeltaTime);

    /// <summary>Advances the glide and the fade by <paramref name="dt"/> seconds.</summary>
    public void Tick(float dt)
    {
        if (!(dt > 0f)) dt = 0f;
        if (!pressed)
        {
            float step = returnSpeed * MathF.Max(radius, 1f) * dt;
            float len = knob.Length();
            knob = len <= step ? Vector2.Zero : knob * ((len - step) / len);
            idle += dt;
            if (idle >= idleFadeDelay) opacityField = Mathf.MoveTowards(opacityField, Math.Clamp(idleOpacity, 0f, 1f), fadeSpeed * dt);
        }
        WriteAxes();
    }

    void WriteAxes()
    {
        if (!string.IsNullOrEmpty(horizontalAxis)) Input.SetVirtualAxis(horizontalAxis, valueField.X);
        if (!string.IsNullOrEmpty(verticalAxis)) Input.SetVirtualAxis(verticalAxis, valueField.Y);
    }

    static bool IsFinite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);
}
