using StuntDrive.Engine;

namespace StuntDrive.Content.TrackKit;

/// <summary>
/// Sits on the root object of a built layout and lists what the level components need from it: the start
/// marker, the checkpoint chain, the trigger volumes and waypoint paths, the opponents' spawn points and routes,
/// the cameras. Everything is also found by name under the root.
/// </summary>
public sealed class TrackLayoutRoot : Component
{
    public TrackLayout? Layout { get; internal set; }
    public TrackMaterials? Materials { get; internal set; }

    /// <summary>The start marker (<c>LastKnownPosition</c>): the car starts 1 unit above it.</summary>
    public SceneObject? LastKnownPosition { get; internal set; }

    /// <summary>Checkpoints in driving order; the first is flagged as start point, the last (the finish) as finish point.</summary>
    public List<CheckpointObjects> Checkpoints { get; } = new();

    /// <summary>Every trigger volume with its role (boost pads, stunt sections, camera volumes, ...).</summary>
    public List<(VolumeRole Role, SceneObject Object)> Volumes { get; } = new();

    /// <summary>Waypoint paths of loops and narrow sections, each next to its volume.</summary>
    public List<(SceneObject Volume, SceneObject Path)> StuntSections { get; } = new();

    public List<SceneObject> SpawnPoints { get; } = new();
    public List<SceneObject> Routes { get; } = new();
    public List<SceneObject> ResetMarkers { get; } = new();
    public List<SceneObject> HealthKits { get; } = new();
    public List<RampCameraObjects> RampCameras { get; } = new();
    public List<SceneObject> StuntCameraIns { get; } = new();
    public List<SceneObject> StuntCameraOuts { get; } = new();
    public List<SceneObject> Cameras { get; } = new();
    public SceneObject? LapMarker { get; internal set; }
    public SceneObject? FinishLine { get; internal set; }
    public SceneObject? StoryCamera { get; internal set; }

    public IEnumerable<SceneObject> VolumesOf(VolumeRole role) => Volumes.Where(v => v.Role == role).Select(v => v.Object);
}

/// <summary>A checkpoint: its object (trigger and glowing panel), the reset/aim pose and its gate.</summary>
public sealed record CheckpointObjects(SceneObject Point, SceneObject Target, SceneObject Visual, bool IsStartPoint, bool IsFinishPoint, int Order);

/// <summary>A ramp camera: the rig with its camera beside the ramp and the trigger volume on the ramp.</summary>
public sealed record RampCameraObjects(SceneObject Rig, SceneObject Camera, SceneObject Trigger);
