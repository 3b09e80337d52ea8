using System.Numerics;
using StuntDrive.Engine.Physics;

namespace StuntDrive.Vehicles;

/// <summary>Where a wheel touches the ground in the last physics step, and how its tyre slips there.</summary>
public struct WheelGroundHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public Collider? Collider;

    /// <summary>Slip along the tyre's rolling direction: 0 rolling freely, about 1 spinning or locked.</summary>
    public float ForwardSlip;

    /// <summary>Slip across the tyre: the sine of the angle between where it points and where it moves.</summary>
    public float SidewaysSlip;

    /// <summary>Suspension force pressing the tyre on the ground, newtons.</summary>
    public float Force;
}
