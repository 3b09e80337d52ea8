using StuntDrive.Engine;
using StuntDrive.Engine.Physics;
using StuntDrive.Vehicles.Routes;

namespace StuntDrive.Content.TrackKit;

/// <summary>
/// Sits on the root object of a built layout and hands the level components what they need from it, by role:
/// the start marker, the checkpoint chain, the cameras and camera volumes, the reset markers, the opponents'
/// spawn points with their routes, the lap validator and finish line, the pickups and boost pads. Nothing here
/// needs to be found by name.
/// </summary>
public sealed class TrackLayoutRoot : Component
{
    public TrackLayout? Layout { get; internal set; }
    public TrackMaterials? Materials { get; internal set; }

    /// <summary>The start marker (<c>LastKnownPosition</c>): the car starts 1 unit above it.</summary>
    public SceneObject? LastKnownPosition { get; internal set; }

    /// <summary>
    /// Checkpoints in driving order; the first is flagged as start point, the last (the finish) as finish point.
    /// Their triggers are built disarmed: the level's start arms the first, each passed one arms the next.
    /// </summary>
    public List<CheckpointObjects> Checkpoints { get; } = new();

    public CheckpointObjects? StartPoint => Checkpoints.Count > 0 && Checkpoints[0].IsStartPoint ? Checkpoints[0] : null;
    public CheckpointObjects? FinishPoint => Checkpoints.Count > 0 && Checkpoints[^1].IsFinishPoint ? Checkpoints[^1] : null;

    /// <summary>The checkpoint after <paramref name="checkpoint"/> in the chain (its <c>nextPoint</c>), or null after the last.</summary>
    public CheckpointObjects? NextCheckpoint(CheckpointObjects checkpoint) =>
        checkpoint.Order + 1 < Checkpoints.Count ? Checkpoints[checkpoint.Order + 1] : null;

    /// <summary>The intro camera the countdown may show, inactive; null when the layout has none.</summary>
    public SceneObject? StoryCamera { get; internal set; }

    /// <summary>Every camera of the layout (<c>CamerasList</c>): the ramp cameras and the story camera, all inactive.</summary>
    public List<SceneObject> Cameras { get; } = new();

    /// <summary>Ramp triggers (<c>RampTrigger</c>), each with the camera rig beside its ramp.</summary>
    public List<RampCameraObjects> RampCameras { get; } = new();

    /// <summary>Stunt camera volumes: each entry (<c>CameraInTrigger</c>) with the exit that follows it (<c>CameraTriggerOut</c>).</summary>
    public List<StuntCameraObjects> StuntCameras { get; } = new();

    /// <summary>Opponent reset markers (<c>MtResetPoint</c>) with their restart poses.</summary>
    public List<ResetMarkerObjects> ResetMarkers { get; } = new();

    /// <summary>Opponent spawn points in order k (<c>AiSpawnPoint</c>[k]), each with its route (<c>wavePoints</c>[k]).</summary>
    public List<OpponentSpawnObjects> OpponentSpawns { get; } = new();

    /// <summary>How many opponents the layout races (<c>carsToSpawn</c>); the loader made sure there are spawns for all.</summary>
    public int carsToSpawn => Layout?.Description.carsToSpawn ?? 0;

    /// <summary>The validating marker half-way round a circuit, or null.</summary>
    public LapValidatorObjects? LapValidator { get; internal set; }

    /// <summary>The finish line of a circuit (its guard and lap counter sit here), or null.</summary>
    public FinishLineObjects? FinishLine { get; internal set; }

    public List<HealthKitObjects> HealthKits { get; } = new();

    /// <summary>Free mode's random-vehicle gates (<c>Vehicleswitcher</c>), each with the pose the new car takes.</summary>
    public List<VehicleGateObjects> VehicleGates { get; } = new();

    /// <summary>Free mode's fixed-vehicle gates (<c>VehicleSwitcher</c>), each with where its car is parked.</summary>
    public List<CarGateObjects> CarGates { get; } = new();

    /// <summary>The trigger volume under the whole layout that catches a car which left the track.</summary>
    public SceneObject? FallVolume { get; internal set; }

    /// <summary>The camera shown on reaching the finish (inactive until then), or null without a finish.</summary>
    public SceneObject? FinishCamera { get; internal set; }

    /// <summary>Boost pad volumes, tagged "Booster".</summary>
    public List<SceneObject> BoostPads { get; } = new();

    /// <summary>Waypoint paths of loops and narrow sections, each next to its volume.</summary>
    public List<(SceneObject Volume, SceneObject Path)> StuntSections { get; } = new();

    /// <summary>Every trigger volume with its role.</summary>
    public List<(VolumeRole Role, SceneObject Object)> Volumes { get; } = new();

    public IEnumerable<SceneObject> VolumesOf(VolumeRole role) => Volumes.Where(v => v.Role == role).Select(v => v.Object);
}

/// <summary>A checkpoint: its object (trigger and glowing panel), the reset/aim pose (<c>target</c>) and its gate.</summary>
public sealed record CheckpointObjects(SceneObject Point, BoxCollider Trigger, SceneObject Target, SceneObject Visual,
    bool IsStartPoint, bool IsFinishPoint, int Order)
{
    /// <summary>An armed checkpoint's trigger sees cars; a disarmed one sees nothing.</summary>
    public bool IsArmed => Trigger.Enabled;

    public void Arm() => Trigger.Enabled = true;
}

/// <summary>A ramp camera: the rig with its camera beside the ramp and the trigger volume on the ramp.</summary>
public sealed record RampCameraObjects(SceneObject Rig, SceneObject Camera, SceneObject Trigger);

/// <summary>A stunt's camera volumes: the entry before it and the exit after it.</summary>
public sealed record StuntCameraObjects(SceneObject In, SceneObject Out);

/// <summary>An opponent reset marker's volume and the pose it hands the driver (<c>resetTarget</c>).</summary>
public sealed record ResetMarkerObjects(SceneObject Volume, SceneObject ResetTarget);

/// <summary>Opponent k's spawn point and route.</summary>
public sealed record OpponentSpawnObjects(int Index, SceneObject SpawnPoint, WaypointContainer Route);

/// <summary>The validating marker and the <c>hurdle</c> it hides when passed.</summary>
public sealed record LapValidatorObjects(SceneObject Volume, SceneObject Hurdle);

/// <summary>The finish line volume and its banner (<c>cylinder</c>).</summary>
public sealed record FinishLineObjects(SceneObject Volume, SceneObject Cylinder);

/// <summary>A health kit: the pickup volume (<c>capCollider</c>) and the visible kit (<c>Inner</c>).</summary>
public sealed record HealthKitObjects(SceneObject Kit, SceneObject Inner, BoxCollider Cap);

/// <summary>A random-vehicle gate's volume and the pose its new car takes (<c>Target</c>).</summary>
public sealed record VehicleGateObjects(SceneObject Volume, SceneObject Target);

/// <summary>A fixed-vehicle gate's volume, where its car stands, and which garage car (1-based) stands there.</summary>
public sealed record CarGateObjects(SceneObject Volume, SceneObject ParkPoint, int Vehicle);
