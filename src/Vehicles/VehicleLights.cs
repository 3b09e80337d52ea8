using StuntDrive.Engine;

namespace StuntDrive.Vehicles;

/// <summary>Lights up the brake-light glow while the brake pedal is pressed (or the car reverses).</summary>
public sealed class VehicleLights : Component
{
    private VehicleController? car;

    /// <summary>Objects shown while braking.</summary>
    public List<SceneObject> BrakeGlow = new();

    protected override void OnStarted()
    {
        car = GetComponentInParent<VehicleController>(true);
        Apply(false);
    }

    protected override void OnFrame()
    {
        if (car == null) return;
        Apply(car.BrakeInput > 0f || car.GasInput < 0f);
    }

    private void Apply(bool on)
    {
        foreach (var o in BrakeGlow)
            if (o.ActiveSelf != on) o.SetActive(on);
    }
}
