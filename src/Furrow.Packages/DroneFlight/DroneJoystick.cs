using Furrow.Engine;

namespace Furrow.Packages.DroneFlight;

/// <summary>Which drone controls a stick drives.</summary>
public enum DroneStick
{
    /// <summary>x turns, y climbs and descends.</summary>
    LiftAndTurn,
    /// <summary>x flies sideways, y forward and back.</summary>
    Move,
    /// <summary>x turns, y flies forward and back (one-stick layout).</summary>
    MoveAndTurn,
}

/// <summary>An on-screen stick that flies the drone; disabling it or <see cref="ReleaseTouch"/> centres the drone's controls.</summary>
public class DroneJoystick : Joystick.Joystick
{
    public DroneController? drone;
    public DroneStick stick = DroneStick.MoveAndTurn;

    protected override void Update()
    {
        base.Update();
        Apply();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Apply();
    }

    void Apply()
    {
        if (drone == null || drone.IsDestroyed) return;
        var v = value;
        switch (stick)
        {
            case DroneStick.LiftAndTurn:
                drone.turnInput = v.X;
                drone.liftInput = v.Y;
                break;
            case DroneStick.Move:
                drone.moveInput = v;
                break;
            default:
                drone.turnInput = v.X;
                drone.moveInput = new System.Numerics.Vector2(0f, v.Y);
                break;
        }
    }
}
