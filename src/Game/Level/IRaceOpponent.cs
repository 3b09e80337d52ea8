using System.Numerics;
using StuntDrive.Engine;

namespace StuntDrive.Game.Level;

/// <summary>
/// An opponent's race driver as the track's markers talk to it: the reset markers hand it restart data, and the
/// circuit's finish line counts its laps and stops it when its race is done. Found on the root of the car.
/// </summary>
public interface IRaceOpponent
{
    /// <summary>Where the car is put back when it is stuck, with its route progress at that marker.</summary>
    void SetResetData(SceneObject target, float progressDistance, int progressNumber, Vector3 lastPosition);

    /// <summary>Laps completed.</summary>
    int Laps { get; set; }

    /// <summary>The car's race is over: it brakes to a stop and stays.</summary>
    void EnterBrakeZone();

    /// <summary>Records the engine time at which the car finished.</summary>
    void RecordEndTime();
}
