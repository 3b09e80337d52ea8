namespace StuntDrive.Vehicles;

/// <summary>Which wheels the engine drives.</summary>
public enum DriveLayout
{
    RearWheels = 0,
    FrontWheels = 1,
    AllWheels = 2,
}
