using StuntDrive.Engine;
using StuntDrive.Game.Level;
using StuntDrive.Game.Track;
using StuntDrive.Vehicles.Templates;

namespace StuntDrive.Content.Vehicles;

/// <summary>
/// Puts the game's own per-car components on a car built by the vehicle package: the brake-light rule with the
/// car's glow objects, and the driving assist. Works on templates (their copies carry the components) and on
/// live cars; a car already decorated is left as it is.
/// </summary>
public static class GameVehicles
{
    public static SceneObject Decorate(SceneObject car)
    {
        if (car.GetComponent<LightsController>() == null)
        {
            var lights = car.AddComponent<LightsController>();
            var glows = new List<SceneObject>();
            foreach (var child in car.Transform.Children)
                if (child.Object.Name == VehicleFactory.BrakeGlowName) glows.Add(child.Object);
            lights.Lights = glows.ToArray();
        }
        if (car.GetComponent<DrivingAssist>() == null) car.AddComponent<DrivingAssist>();
        return car;
    }
}
