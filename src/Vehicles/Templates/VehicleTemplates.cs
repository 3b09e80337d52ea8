/*
 * Holds the fixed table of car models and turns a saved vehicle number into one of them. The table
 * is built once, when the class is first used, and each lookup hands out the same shared instance,
 * whose properties can only be set during construction. The lookup subtracts 1 and clamps to the
 * table's ends, so it returns a car for numbers out of range too: 0 gives the first entry and 9
 * the last.
 */
using StuntDrive.Engine.Rendering;

namespace StuntDrive.Vehicles.Templates;

/// <summary>
/// The eight cars of the garage, in vehicle order (vehicle k is entry k - 1). Later cars are faster and pull
/// harder, as their prices rise.
/// </summary>
public static class VehicleTemplates
{
    /// <summary>
    /// Position is a car's only link to its number, so inserting or reordering entries changes
    /// which car an existing number selects, while appending keeps the old numbers and moves the
    /// upper clamp through All.Count. TopSpeed climbs with each entry, from 150 to 230, but
    /// EngineForce must be read against Mass: Dune's 7600 follows Ranger's 11500, yet at 900
    /// against 1500 it pulls about 8.4 per unit of mass against 7.7.
    /// </summary>
    public static IReadOnlyList<VehicleTemplate> All { get; } = new[]
    {
        new VehicleTemplate
        {
            // Properties left out here keep the VehicleTemplate defaults, so this car gets
            // rear-wheel drive, a wheel width of 0.3 and no spoiler. No entry sets BrakeForce or
            // the two steering angles, so changing those defaults changes all eight cars.
            // TrackWidth runs between wheel centres: 1.56 plus one wheel width of 0.3 spans 1.86,
            // which is 0.16 wider than the 1.7 body.
            Name = "Pebble", BodyColor = new(235, 90, 50), AccentColor = new(255, 220, 120),
            BodyLength = 3.6f, BodyWidth = 1.7f, BodyHeight = 0.6f, NoseTaper = 0.2f,
            CabinLength = 1.9f, CabinHeight = 0.55f, CabinOffset = -0.35f, Wheelbase = 2.35f, TrackWidth = 1.56f,
            Mass = 1000f, EngineForce = 6400f, TopSpeed = 150f, Grip = 1.3f,
        },
        new VehicleTemplate
        {
            Name = "Bolt", BodyColor = new(40, 110, 230), AccentColor = Color.White,
            BodyLength = 4.1f, BodyHeight = 0.5f, NoseTaper = 0.3f, CabinLength = 1.7f, CabinHeight = 0.45f,
            CabinOffset = -0.3f, Mass = 1150f, EngineForce = 8600f, TopSpeed = 165f, Grip = 1.35f,
        },
        new VehicleTemplate
        {
            Name = "Ranger", BodyColor = new(60, 150, 70), AccentColor = new(230, 230, 230),
            BodyLength = 4.5f, BodyWidth = 1.9f, BodyHeight = 0.7f, NoseTaper = 0.05f,
            CabinLength = 1.5f, CabinHeight = 0.65f, CabinOffset = 0.45f, CabinWidthFactor = 0.9f,
            WheelRadius = 0.42f, WheelWidth = 0.34f, Wheelbase = 2.9f, TrackWidth = 1.74f, SuspensionTravel = 0.42f,
            Mass = 1500f, EngineForce = 11500f, TopSpeed = 170f, Grip = 1.3f, Drive = DriveLayout.AllWheels,
        },
        new VehicleTemplate
        {
            Name = "Dune", BodyColor = new(250, 200, 30), AccentColor = new(40, 40, 40),
            BodyLength = 3.4f, BodyWidth = 1.6f, BodyHeight = 0.45f, NoseTaper = 0.35f,
            CabinLength = 1.3f, CabinHeight = 0.5f, CabinOffset = -0.4f, CabinWidthFactor = 0.7f,
            WheelRadius = 0.45f, WheelWidth = 0.38f, Wheelbase = 2.4f, TrackWidth = 1.76f, SuspensionTravel = 0.45f,
            Mass = 900f, EngineForce = 7600f, TopSpeed = 175f, Grip = 1.4f,
        },
        new VehicleTemplate
        {
            Name = "Vortex", BodyColor = new(130, 50, 190), AccentColor = new(255, 255, 255),
            BodyLength = 4.6f, BodyWidth = 1.9f, BodyHeight = 0.55f, NoseTaper = 0.1f,
            CabinLength = 1.8f, CabinHeight = 0.45f, CabinOffset = -0.55f, Wheelbase = 2.8f, TrackWidth = 1.7f,
            Mass = 1400f, EngineForce = 12500f, TopSpeed = 190f, Grip = 1.35f, Spoiler = true,
        },
        new VehicleTemplate
        {
            Name = "Stinger", BodyColor = new(240, 240, 240), AccentColor = new(220, 30, 40),
            BodyLength = 4.4f, BodyWidth = 1.95f, BodyHeight = 0.45f, NoseTaper = 0.45f,
            CabinLength = 1.6f, CabinHeight = 0.4f, CabinOffset = -0.25f, Wheelbase = 2.7f, TrackWidth = 1.72f,
            Mass = 1200f, EngineForce = 11500f, TopSpeed = 200f, Grip = 1.42f, Spoiler = true,
        },
        new VehicleTemplate
        {
            Name = "Titan", BodyColor = new(35, 35, 40), AccentColor = new(255, 130, 20),
            BodyLength = 4.4f, BodyWidth = 2.0f, BodyHeight = 0.8f, NoseTaper = 0.05f,
            CabinLength = 2.2f, CabinHeight = 0.7f, CabinOffset = 0.1f, CabinWidthFactor = 0.92f,
            WheelRadius = 0.5f, WheelWidth = 0.42f, Wheelbase = 2.9f, TrackWidth = 1.9f, SuspensionTravel = 0.5f,
            Mass = 1700f, EngineForce = 15500f, TopSpeed = 210f, Grip = 1.35f, Drive = DriveLayout.AllWheels,
        },
        new VehicleTemplate
        {
            Name = "Comet", BodyColor = new(20, 200, 220), AccentColor = new(20, 30, 50),
            BodyLength = 4.5f, BodyWidth = 1.95f, BodyHeight = 0.42f, NoseTaper = 0.5f,
            CabinLength = 1.5f, CabinHeight = 0.38f, CabinOffset = -0.2f, Wheelbase = 2.75f, TrackWidth = 1.74f,
            Mass = 1250f, EngineForce = 14500f, TopSpeed = 230f, Grip = 1.45f, Drive = DriveLayout.AllWheels, Spoiler = true,
        },
    };

    /// <summary>The template of vehicle number <paramref name="vehicleNumber"/> (1-based, as the save file counts).</summary>
    public static VehicleTemplate ForVehicleNumber(int vehicleNumber) => All[Math.Clamp(vehicleNumber - 1, 0, All.Count - 1)];
}
