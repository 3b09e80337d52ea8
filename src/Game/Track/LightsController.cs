using StuntDrive.Engine;
using StuntDrive.Vehicles;

namespace StuntDrive.Game.Track;

/// <summary>
/// A car's brake lights: on while its brake input is above 0, off again only once it is exactly 0 (a brake that
/// eases to a small value keeps them on). It owns the light objects: they start switched off.
/// </summary>
public sealed class LightsController : Component
{
    /// <summary>The light objects (the car's brake glows).</summary>
    public SceneObject[] Lights = Array.Empty<SceneObject>();

    /// <summary>The vehicle controller above this object, found when it starts.</summary>
    public VehicleController? carController;

    public bool isLightOn;

    protected override void OnStarted()
    {
        carController = GetComponentInParent<VehicleController>(true);
        isLightOn = false;
        SetLights(false);
    }

    protected override void OnPhysicsStep()
    {
        if (carController == null) return;
        float brake = carController.BrakeInput;
        if (brake > 0f && !isLightOn)
        {
            isLightOn = true;
            SetLights(true);
        }
        else if (brake == 0f && isLightOn)
        {
            isLightOn = false;
            SetLights(false);
        }
    }

    private void SetLights(bool on)
    {
        foreach (var light in Lights)
            if (light != null && !light.IsDestroyed) light.SetActive(on);
    }
}
