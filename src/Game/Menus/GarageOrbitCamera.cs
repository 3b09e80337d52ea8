using System.Numerics;
using StuntDrive.Engine;
using StuntDrive.Engine.Input;
using StuntDrive.Engine.UI;

namespace StuntDrive.Game.Menus;

/// <summary>
/// The garage's orbit camera: it circles the car on the turntable by itself, and the player swings it round by
/// dragging the mouse across the picture (not over a button), with the gamepad's right stick, or with Q and E.
/// A few seconds after the player lets go it circles by itself again. Enabled while the garage is shown; when
/// disabled the camera stays where it is.
/// </summary>
public class GarageOrbitCamera : Component
{
    /// <summary>The point looked at (the car on the turntable).</summary>
    public Vector3 Target = new(0f, 0.7f, 0f);

    public float Distance = 7.2f;
    public float Height = 2.1f;

    /// <summary>Degrees per second of the camera's own circling.</summary>
    public float AutoRotateSpeed = 9f;

    /// <summary>Degrees per window pixel of a drag, and per second of full stick or a held key.</summary>
    public float DragDegreesPerPixel = 0.35f, StickDegreesPerSecond = 120f;

    /// <summary>Seconds without the player's hand before the camera circles by itself again.</summary>
    public float IdleSeconds = 3f;

    /// <summary>
    /// Metres the view is turned to the camera's left of the target, so the car stands right of the centre, clear
    /// of the menus' panels on the left.
    /// </summary>
    public float LookOffset;

    /// <summary>Current angle round the car, degrees (0: in front of the car's nose).</summary>
    public float Yaw = 35f;

    private bool dragging;
    private Vector2 lastPointer;
    private float idle = float.MaxValue;

    protected override void OnEnabled()
    {
        dragging = false;
        Place();
    }

    protected override void OnLateFrame()
    {
        var input = Runtime.Input;
        float dt = Runtime.Clock.RealDelta;
        bool handled = false;
        if (input.GetPointerPressed() && !UiSystem.Of(Runtime).PointerOverUi)
        {
            dragging = true;
            lastPointer = input.PointerPosition;
        }
        if (dragging)
        {
            if (!input.GetPointer()) dragging = false;
            else
            {
                Yaw += (input.PointerPosition.X - lastPointer.X) * DragDegreesPerPixel;
                lastPointer = input.PointerPosition;
                handled = true;
            }
        }
        float turn = input.GetGamepadAxis(GamepadAxis.RightX);
        if (input.GetKey(Key.Q)) turn -= 1f;
        if (input.GetKey(Key.E)) turn += 1f;
        if (turn != 0f)
        {
            Yaw += Math.Clamp(turn, -1f, 1f) * StickDegreesPerSecond * dt;
            handled = true;
        }
        idle = handled ? 0f : idle + dt;
        if (idle >= IdleSeconds) Yaw += AutoRotateSpeed * dt;
        Yaw %= 360f;
        Place();
    }

    /// <summary>Puts the camera on its circle, looking at the target.</summary>
    public void Place()
    {
        float a = Yaw * MathUtil.Deg2Rad;
        var eye = Target + new Vector3(MathF.Sin(a) * Distance, Height, MathF.Cos(a) * Distance);
        Transform.Position = eye;
        var toTarget = Vector3.Normalize(Target - eye);
        var left = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, toTarget));
        Transform.LookAt(Target + left * LookOffset);
    }
}
