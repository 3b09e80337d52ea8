using System.Numerics;
using StuntDrive.Game.State;

namespace StuntDrive.Game.Runs;

/// <summary>The player car's pose at a moment of the level clock (what the ghost and the seek bar are drawn from).</summary>
public readonly record struct PoseSample(float Clock, Vector3 Position, Quaternion Rotation);

/// <summary>
/// One level run as data: what was played (mode, level, car, sky), the seed of the game's random source and the
/// clock state the level scene began with, every frame's length and device input from the first frame of the
/// scene, and what came of it (the clock, the checkpoint times, won or lost). The frames alone rebuild the run:
/// the game is the same for the same seed, frame lengths and inputs. The poses are a thin record of where the car
/// was, for the ghost, which is drawn and never simulated.
/// </summary>
public sealed class RunData
{
    public MConstants.GAME_MODES Mode { get; set; }
    public int Level { get; set; }

    /// <summary>The car driven, 1-based as the garage counts.</summary>
    public int Vehicle { get; set; }

    /// <summary>The sky asked for (0..2, or 3 for any: the seed then picks the same one again).</summary>
    public int SkyId { get; set; }

    public int Seed { get; set; }

    /// <summary>The <see cref="LayoutFingerprint"/> of the layout driven (0: unknown).</summary>
    public uint Layout { get; set; }
    public float PhysicsStep { get; set; } = 0.01f;

    /// <summary>The time scale and the part of a physics step owed when the scene's first frame began.</summary>
    public float StartScale { get; set; } = 1f;
    public double StartAccumulator { get; set; }

    /// <summary>What else decides how the devices drive the car: the autopilot at the wheel, the driving assist
    /// switched off, the steering method (<see cref="Vehicles.Input.SteeringMethod"/>) with its tilt for full lock,
    /// and the control bindings as the settings file stores them.</summary>
    public bool Autopilot { get; set; }
    public bool AssistDisabled { get; set; }
    public int SteeringMethod { get; set; }
    public float TiltForFullLock { get; set; } = 0.45f;
    public string Bindings { get; set; } = "";

    public bool Won { get; set; }

    /// <summary>The player was revived: the clock started again, so the run is no time to beat.</summary>
    public bool Revived { get; set; }

    /// <summary>The level clock's driving time at the end, seconds.</summary>
    public float Clock { get; set; }

    /// <summary>The driving time at each checkpoint passed, in order.</summary>
    public List<float> CheckpointTimes { get; } = new();

    /// <summary>The frames, encoded by <see cref="RunFrameWriter"/>.</summary>
    public byte[] FrameBytes { get; set; } = Array.Empty<byte>();
    public int FrameCount { get; set; }

    public List<PoseSample> Poses { get; } = new();

    /// <summary>Whether this run beats <paramref name="other"/> as a best time (a won run without a revive, on a faster clock).</summary>
    public bool Beats(RunData? other) => Won && !Revived && (other == null || Clock < other.Clock);

    /// <summary>Game seconds the frames cover (each frame's length, capped as the runtime caps it).</summary>
    public IEnumerable<float> FrameSeconds()
    {
        var reader = new RunFrameReader(FrameBytes, FrameCount);
        while (reader.Next(out float dt, out _)) yield return dt;
    }
}
