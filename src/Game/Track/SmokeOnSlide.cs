using StuntDrive.Engine;
using StuntDrive.Vehicles;

namespace StuntDrive.Game.Track;

/// <summary>
/// Sets off the car's tyre smoke burst (<see cref="SmokeIntanition"/>, kept disabled between bursts) when a wheel
/// slides sideways as hard as it takes to leave a skid mark, or slips along its rolling direction past the marking
/// limit while the car brakes (locked or braked to the limit), and again every <see cref="SmokeIntanition.SmokeSeconds"/>
/// for as long as the slide lasts (a moment after the last burst's own switch-off, which would otherwise put out the
/// next). A tyre driven to its limit in a corner under power marks the road but does not smoke: it does so in most
/// corners, and a car smoking in all of them would hide in its own cloud.
/// </summary>
public sealed class SmokeOnSlide : Component
{
    public SmokeIntanition? smoke;

    /// <summary>Sideways slip (the sine of the slip angle) above which a wheel smokes; forward slip above 0.5 does too.</summary>
    public float startSlipValue = 0.25f;

    /// <summary>The car must be faster than this, units per second.</summary>
    public float minSpeed = 3f;

    /// <summary>Seconds between one burst's switch-off and the next burst.</summary>
    public const float RepeatGap = 0.05f;

    private VehicleController? car;
    private double nextBurst = double.NegativeInfinity;

    public int Bursts { get; private set; }

    protected override void OnStarted() => car = GetComponent<VehicleController>() ?? GetComponentInParent<VehicleController>(true);

    protected override void OnPhysicsStep()
    {
        if (smoke == null || car?.Body is not { } body || Runtime.Clock.Now < nextBurst) return;
        if (!(body.Velocity.Length() > minSpeed) || !Sliding()) return;
        // Each enabling is one burst.
        smoke.Enabled = false;
        smoke.Enabled = true;
        Bursts++;
        nextBurst = Runtime.Clock.Now + SmokeIntanition.SmokeSeconds + RepeatGap;
    }

    private bool Sliding()
    {
        bool braking = car!.HandbrakeInput || car.BrakeInput > 0f;
        foreach (var w in car.Wheels)
        {
            SkidWheelStep.Read(w, out _, out float side, out float forward);
            if (side > startSlipValue || (braking && forward > SkidWheelStep.ForwardSlipToMark)) return true;
        }
        return false;
    }
}
