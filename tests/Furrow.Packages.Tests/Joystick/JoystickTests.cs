/*
 * Exercises the on-screen joystick by feeding it pointer positions and reading back its value,
 * knob offset, opacity and centre. Most tests call PointerDown, Drag, PointerUp and Tick directly,
 * so they need no engine frames. The axis test is different: it runs Runtime.Step so that the
 * component can pass its value to Input.
 */
using System.Numerics;
using Furrow.Engine;
using JoystickControl = Furrow.Packages.Joystick.Joystick;

namespace Furrow.Packages.Tests.Joystick;

public sealed class JoystickTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each case, so no case sees a stick that
    /// another one has moved.
    /// </summary>
    readonly JoystickControl stick;

    public JoystickTests()
    {
        Runtime.Reset();
        stick = new GameObject("Stick").AddComponent<JoystickControl>();
        stick.radius = 100f;
        stick.deadZone = 0.1f;
        stick.center = new Vector2(200, 200);
    }

    public void Dispose()
    {
        Runtime.Reset();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// With radius 100 and dead zone 0.1, the first 10 units give zero and the rest is rescaled: 55
    /// gives (55 - 10) / (100 - 10) = 0.5. The offset (5, 5) has length 7.07 and stays inside the
    /// zone. The diagonal case has length 100, so its full value is split as 0.7071 on each axis.
    /// </summary>
    [Theory]
    [InlineData(0f, 55f, 0f, 0.5f)]       // half way past the dead zone
    [InlineData(0f, 300f, 0f, 1f)]        // beyond the rim: clamped
    [InlineData(5f, 5f, 0f, 0f)]          // in the dead zone
    [InlineData(-100f, 0f, -1f, 0f)]      // full left
    [InlineData(70.71f, 70.71f, 0.7071f, 0.7071f)]
    public void Joystick_Drag_GivesValueWithinRadiusAndDeadZone(float dx, float dy, float x, float y)
    {
        stick.PointerDown(new Vector2(200, 200));
        stick.Drag(new Vector2(200 + dx, 200 + dy));
        Assert.Equal(x, stick.value.X, 2);
        Assert.Equal(y, stick.value.Y, 2);
        Assert.True(stick.knobOffset.Length() <= stick.radius + 1e-3f);
    }

    [Fact]
    public void Joystick_Release_ZeroesAtOnceAndGlidesBack()
    {
        stick.PointerDown(new Vector2(200, 200));
        stick.Drag(new Vector2(200, 300));
        stick.PointerUp();
        Assert.Equal(Vector2.Zero, stick.value);
        // The value drops to zero at once, but the knob still has more than half its travel to go;
        // the 0.2 s tick below must bring it exactly to rest.
        Assert.True(stick.knobOffset.Length() > 50f);
        stick.Tick(0.2f);
        Assert.Equal(Vector2.Zero, stick.knobOffset);
        stick.Drag(new Vector2(200, 300));
        Assert.Equal(Vector2.Zero, stick.value);   // no drag without a press
    }

    [Theory]
    [InlineData(0.35f)]
    [InlineData(1f)]
    public void Joystick_Idle_FadesToItsIdleOpacityAndTouchRestores(float idleOpacity)
    {
        stick.idleOpacity = idleOpacity;
        stick.idleFadeDelay = 3f;
        stick.Tick(2.9f);
        Assert.Equal(1f, stick.opacity);
        // These ticks add 6 s, for 8.9 s idle in total, well past the 3 s delay and the fade. The
        // case with idle opacity 1 checks that the stick then stays fully visible.
        for (int i = 0; i < 60; i++) stick.Tick(0.1f);
        Assert.Equal(idleOpacity, stick.opacity, 3);
        stick.PointerDown(new Vector2(200, 200));
        Assert.Equal(1f, stick.opacity);
        stick.Tick(10f);
        Assert.Equal(1f, stick.opacity);   // never fades while held
    }

    [Fact]
    public void Joystick_FloatingStick_CentresUnderTheFinger()
    {
        stick.floating = true;
        stick.PointerDown(new Vector2(50, 60));
        Assert.Equal(new Vector2(50, 60), stick.center);
        stick.Drag(new Vector2(150, 60));
        // The drag is measured from the new centre at (50, 60), so reaching x = 150 covers the
        // full radius of 100.
        Assert.Equal(1f, stick.value.X, 3);
        stick.PointerUp();
        Assert.Equal(new Vector2(200, 200), stick.center);
    }

    [Fact]
    public void Joystick_WithAxisNames_FeedsTheInputAxes()
    {
        stick.horizontalAxis = "Horizontal";
        stick.verticalAxis = "Vertical";
        stick.PointerDown(new Vector2(200, 200));
        stick.Drag(new Vector2(300, 200));
        // The axis is read after a step because the stick hands over its value during the frame
        // and not inside Drag.
        Runtime.Step(1);
        Assert.Equal(1f, Input.GetAxis("Horizontal"), 3);
        stick.ReleaseTouch();
        Runtime.Step(1);
        Assert.Equal(0f, Input.GetAxis("Horizontal"), 3);
    }
}
