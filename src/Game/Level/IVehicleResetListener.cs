namespace StuntDrive.Game.Level;

/// <summary>
/// A component in the player's car that must hear of a reset before the car is put back (the stunt action camera:
/// it stops its action and switches its camera off; the spawner then switches the chase camera's back on).
/// </summary>
public interface IVehicleResetListener
{
    void OnVehicleReset();
}
