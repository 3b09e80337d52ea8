namespace StuntDrive.Vehicles.Input;

/// <summary>How the player steers on a touch device; the keyboard and gamepad work whatever is chosen.</summary>
public enum SteeringMethod
{
    Buttons = 0,
    Tilt = 1,
    SteeringWheel = 2,
}
