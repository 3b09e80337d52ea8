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

    /// <summary>The wheel's step: returns its strip's new last section (-1: the strip breaks).</summary>
    public static int Mark(PelkSkidmarks manager, VehicleWheel? wheel, RigidBody? body, float startSlipValue, int lastSkidmark,
        out float sideways, out float forward)
    {
        Read(wheel, out var hit, out sideways, out forward);
        if (!(forward > ForwardSlipToMark || sideways > startSlipValue)) return -1;
        var velocity = body?.Velocity ?? Vector3.Zero;
        if (!(velocity.Length() > MinSpeed)) return -1;
        var point = hit.Point + velocity * (2f * body!.Runtime.Clock.PhysicsStep);
        return manager.AddSkidMark(point, hit.Normal, sideways * 0.5f + forward / 2.5f, lastSkidmark);
    }
}
