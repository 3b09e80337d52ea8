using System.Numerics;
using StuntDrive.Engine;
using StuntDrive.Engine.Physics;
using StuntDrive.Vehicles;

namespace StuntDrive.Game.Track;

/// <summary>The slip test and the mark of one wheel in one physics step, shared by the wheel components.</summary>
internal static class SkidWheelStep
{
    /// <summary>Forward slip above this (strictly) marks, whatever the sideways slip.</summary>
    public const float ForwardSlipToMark = 0.5f;

    /// <summary>The vehicle must move faster than this (units per second, strictly) for a mark to be laid.</summary>
    public const float MinSpeed = 1f;

    public const string NoManagerQuor =
        "No skidmarks object found. Skidmarks will not be drawn. Drag ''QuorSkidmarksManager'' from Prefabs folder, and drop on to your existing scene...";

    public const string NoManagerPelk =
        "No skidmarks object found. Skidmarks will not be drawn. Drag ''PelkSkidmarksManager'' from Prefabs folder, and drop on to your existing scene...";

    /// <summary>The scene's manager, or null after writing <paramref name="message"/> to the log.</summary>
    public static PelkSkidmarks? FindManager(Runtime runtime, string message)
    {
        var manager = runtime.FindObjectOfType<PelkSkidmarks>();
        if (manager == null) runtime.Log.Write(LogLevel.Info, message);
        return manager;
    }

    /// <summary>The slips of the wheel's last contact (zero in the air) and the contact itself.</summary>
    public static bool Read(VehicleWheel? wheel, out WheelGroundHit hit, out float sideways, out float forward)
    {
        hit = default;
        sideways = forward = 0f;
        if (wheel == null || !wheel.GetGroundHit(out hit)) return false;
        sideways = MathF.Abs(hit.SidewaysSlip);
        forward = MathF.Abs(hit.ForwardSlip);
        return true;
    }

    /// <summary>The wheel's step from its own last contact: returns its strip's new last section (-1: the strip breaks).</summary>
    public static int Mark(PelkSkidmarks manager, VehicleWheel? wheel, RigidBody? body, float startSlipValue, int lastSkidmark,
        out float sideways, out float forward)
    {
        bool grounded = wheel != null && wheel.GetGroundHit(out _);
        var hit = wheel?.GroundHit ?? default;
        var velocity = body?.Velocity ?? Vector3.Zero;
        float dt = manager.Runtime.Clock.PhysicsStep;
        return Mark(manager, grounded, hit, velocity, dt, startSlipValue, lastSkidmark, out sideways, out forward);
    }

    /// <summary>
    /// The step for a contact <paramref name="hit"/> (slips read as zero when not <paramref name="grounded"/>) of a
    /// vehicle moving at <paramref name="velocity"/>: a wheel sliding strictly past a threshold marks, a little ahead
    /// of the contact, when the vehicle is faster than 1 unit per second.
    /// </summary>
    public static int Mark(PelkSkidmarks manager, bool grounded, in WheelGroundHit hit, Vector3 velocity, float stepSeconds,
        float startSlipValue, int lastSkidmark, out float sideways, out float forward)
    {
        sideways = grounded ? MathF.Abs(hit.SidewaysSlip) : 0f;
        forward = grounded ? MathF.Abs(hit.ForwardSlip) : 0f;
        if (!(forward > ForwardSlipToMark || sideways > startSlipValue)) return -1;
        if (!(velocity.Length() > MinSpeed)) return -1;
        var point = hit.Point + velocity * (2f * stepSeconds);
        return manager.AddSkidMark(point, hit.Normal, sideways * 0.5f + forward / 2.5f, lastSkidmark);
    }
}
