using System.Numerics;
using StuntDrive.Engine;
using StuntDrive.Engine.Physics;

namespace StuntDrive.Game.Track;

/// <summary>
/// A stunt camera viewpoint carried by a car that keeps a clear line to it: it stands at <see cref="Offset"/> in the
/// car's frame unless track, props or supports are in the way, and then comes in front of them, so that the action
/// camera never films from inside a container stack or a pillar.
/// </summary>
public sealed class ClearViewpoint : Component
{
    /// <summary>Where the viewpoint stands in the car's frame (the engine's axes: x to the car's left).</summary>
    public Vector3 Offset;

    /// <summary>The car it belongs to (its parent by default).</summary>
    public Transform? Car;

    /// <summary>Layers that block the view.</summary>
    public int ObstacleLayers = LayerMask.All;

    /// <summary>Room kept in front of what blocks the view, and the radius of the view swept out to the viewpoint.</summary>
    public float Clearance = 0.8f, Radius = 0.5f;

    /// <summary>Height above the car's centre the line of sight starts from.</summary>
    public float EyeHeight = 1f;

    private RigidBody? body;
    private Cameramovement? action;

    protected override void OnStarted()
    {
        Car ??= Transform.Parent;
        body = Car?.Object.GetComponent<RigidBody>();
        action = Car?.Object.GetComponentInChildren<Cameramovement>(true);
        Place();
    }

    // Only the car's action camera looks at a viewpoint, and only while it flies out to it: the sweep waits for
    // that (each one is a sphere cast through the scene, three viewpoints a car, every frame). The action places
    // the chosen viewpoint itself as it starts. A viewpoint without an action on its car keeps itself placed.
    protected override void OnLateFrame()
    {
        if (action == null || action.IsDestroyed || action.Place) Place();
    }

    /// <summary>Puts the viewpoint at its offset from the car, or in front of what blocks the line to it.</summary>
    public void Place()
    {
        if (Car == null) return;
        var from = Car.Position + Car.Up * EyeHeight;
        var wanted = Car.TransformPoint(Offset);
        var toward = wanted - from;
        float len = toward.Length();
        if (len < 1e-3f) { Transform.Position = wanted; return; }
        var dir = toward / len;
        if (Runtime.Physics.SphereCast(from, Radius, dir, out var hit, len + Clearance, ObstacleLayers, QueryTriggers.Ignore, body))
            wanted = from + dir * MathF.Max(0f, hit.Distance - Clearance);
        Transform.Position = wanted;
    }
}
