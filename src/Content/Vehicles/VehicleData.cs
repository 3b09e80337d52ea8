using StuntDrive.Vehicles.Templates;

namespace StuntDrive.Content.Vehicles;

/// <summary>
/// One car of the garage as the vehicles file gives it: its number, the template the car is built from (name,
/// look, handling), its garage values, and the statistic bars, which are worked out from the handling.
/// </summary>
public sealed record VehicleData(int ID, VehicleTemplate Template, GarageValues Garage)
{
    public string Name => Template.Name;

    public VehicleStatistics Statistics { get; } = VehicleStatistics.Of(Template);
}

/// <summary>
/// The designer's garage values of a car that are not about how it drives: prices, the nitro bar, whether a new
/// player owns it, and the upgrade fields a new record starts from. Names are those of the designer component.
/// </summary>
public sealed record GarageValues
{
    public int UnlockPrice { get; init; }
    public int UpgradePrice { get; init; }
    public int UpgradeLevel { get; init; }
    public float N2O { get; init; }
    public bool isLocked { get; init; }
    public bool isFullyUpgraded { get; init; }
    public float SpeedLevel { get; init; }
    public float handlingLevel { get; init; }
    public float brakinglevel { get; init; }
    public int WheelIndex { get; init; }
}
