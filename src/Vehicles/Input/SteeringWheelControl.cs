using System.Numerics;
using StuntDrive.Engine;
using StuntDrive.Engine.UI;

namespace StuntDrive.Vehicles.Input;

/// <summary>
/// The on-screen steering wheel: grabbed with the mouse or a finger inside its circle, turned by dragging around its
/// centre, and spinning back to straight when let go. Only state here; the UI draws it at <see cref="Angle"/>.
/// </summary>
public sealed class SteeringWheelControl : Component
{
    private Vector2 grabDirection;
    private float angleAtGrab;

    /// <summary>Where the wheel sits, in fractions of the window (its circle is inscribed in this area).</summary>
    public ScreenArea Area = new(0.02f, 0.55f, 0.22f, 0.4f);

    /// <summary>The wheel's image on the UI; when set its rectangle replaces <see cref="Area"/>.</summary>
    public UiImage? Image;

    /// <summary>Wheel rotation in degrees that gives full lock.</summary>
    public float MaxAngle = 180f;

    /// <summary>How fast the wheel turns back to straight when released, degrees per second.</summary>
    public float ReturnSpeed = 720f;

    /// <summary>Current wheel rotation in degrees, positive clockwise (to the right).</summary>
    public float Angle { get; private set; }

    public bool IsHeld { get; private set; }

    /// <summary>-1 full left .. +1 full right.</summary>
    public float Value => MaxAngle <= 0 ? 0 : Math.Clamp(Angle / MaxAngle, -1f, 1f);

    protected override void OnFrame()
    {
        var input = Runtime.Input;
        var screen = input.ScreenSize;
        Vector2 centre;
        float radius;
        if (Image is { } img && img.ScreenRect.Width > 0)
        {
            centre = img.ScreenRect.Center;
            radius = MathF.Min(img.ScreenRect.Width, img.ScreenRect.Height) * 0.5f;
        }
        else
        {
            centre = Area.CenterPixels(screen);
            radius = MathF.Min(Area.Width * screen.X, Area.Height * screen.Y) * 0.5f;
        }
        var pointer = input.PointerPosition;

        if (!IsHeld && input.GetPointerPressed() && Vector2.Distance(pointer, centre) <= radius)
        {
            IsHeld = true;
            grabDirection = pointer - centre;
            angleAtGrab = Angle;
        }
        else if (IsHeld && !input.GetPointer())
        {
            IsHeld = false;
        }

        if (IsHeld)
        {
            var now = pointer - centre;
            // Too close to the centre the direction is noise: keep the angle.
            if (now.LengthSquared() > 16f && grabDirection.LengthSquared() > 16f)
            {
                // Window y grows downwards, so this signed angle is clockwise-positive on screen.
                float turn = MathF.Atan2(grabDirection.X * now.Y - grabDirection.Y * now.X, Vector2.Dot(grabDirection, now)) * MathUtil.Rad2Deg;
                grabDirection = now;
                angleAtGrab = Math.Clamp(angleAtGrab + turn, -MaxAngle, MaxAngle);
                Angle = angleAtGrab;
            }
        }
        else
        {
            Angle = MathUtil.MoveTowards(Angle, 0f, ReturnSpeed * Runtime.Clock.RealDelta);
        }
    }

    protected override void OnDisabled()
    {
        IsHeld = false;
        Angle = 0f;
    }
}
