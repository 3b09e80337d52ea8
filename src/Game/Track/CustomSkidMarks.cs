using System.Globalization;
using System.Numerics;
using StuntDrive.Engine;
using StuntDrive.Vehicles;

namespace StuntDrive.Game.Track;

/// <summary>
/// A test wheel that marks in every physics step whatever its slip, logging each point: its strip never breaks.
/// </summary>
public sealed class CustomSkidMarks : Component
{
    /// <summary>Not used: this wheel always marks.</summary>
    public float startSlipValue = 0.25f;

    public PelkSkidmarks? skidmarks;
    public int lastSkidmark = -1;
    public VehicleWheel? wheelCollider;
    public float wheelSlipAmountSideways;
    public float wheelSlipAmountForward;

    protected override void OnStarted()
    {
        wheelCollider = GetComponent<VehicleWheel>();
        skidmarks = SkidWheelStep.FindManager(Runtime, SkidWheelStep.NoManagerQuor);
    }

    protected override void OnPhysicsStep()
    {
        if (skidmarks == null) return;
        SkidWheelStep.Read(wheelCollider, out var hit, out _, out _);
        wheelSlipAmountSideways = 1f;
        wheelSlipAmountForward = 1f;
        var point = hit.Point + Vector3.One * (2f * Runtime.Clock.PhysicsStep);
        Runtime.Log.Write(LogLevel.Info, "Point " + Format(point));
        lastSkidmark = skidmarks.AddSkidMark(point, hit.Normal, 1f * 0.5f + 1f / 2.5f, lastSkidmark);
    }

    private static string Format(Vector3 v) =>
        string.Create(CultureInfo.InvariantCulture, $"({v.X:F2}, {v.Y:F2}, {v.Z:F2})");
}
