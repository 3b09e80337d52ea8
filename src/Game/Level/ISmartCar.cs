using StuntDrive.Engine;

namespace StuntDrive.Game.Level;

/// <summary>
/// The driving component of a computer-driven car that belongs to a layout (<see cref="Level.smartCarList"/>): the
/// layout enables it, deactivates its car, and sorts the run times it reports.
/// </summary>
public interface ISmartCar
{
    /// <summary>Engine time at which the car's run started and ended, seconds.</summary>
    float startTime { get; }
    float endTime { get; }

    bool Enabled { get; set; }
    SceneObject SceneObject { get; }
}
