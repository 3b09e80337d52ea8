using StuntDrive.Engine;
using StuntDrive.Engine.Audio;
using StuntDrive.Vehicles.Cameras;

namespace StuntDrive.Vehicles;

/// <summary>
/// The engine note and the tyre squeal of a car. The engine climbs through the gears with the speed and opens up
/// with the throttle; the squeal rises with the sideways slip past the skid threshold. Only the car the chase
/// camera follows is heard (the game has no positional sound).
/// </summary>
public sealed class VehicleSounds : Component
{
    // The generated clips of one game (made on first use; a game's audio backend keeps its own copies of them).
    private sealed class Clips
    {
        public AudioClip? Engine, Squeal;
    }

    private VehicleController? car;

    public AudioSource? Engine;
    public AudioSource? Squeal;

    /// <summary>Gears the engine note climbs through on the way to the top speed.</summary>
    public int Gears = 5;

    public float EngineVolume = 0.45f, SquealVolume = 0.35f;

    /// <summary>The engine's looped rumble: a low saw with a couple of harmonics, a whole number of cycles long.</summary>
    public static AudioClip EngineClip => PerRuntime<Clips>.Current.Engine ??= AudioClip.Generate("Engine", 1f, t =>
    {
        float f = 60f;
        float saw = 2f * (t * f % 1f) - 1f;
        return 0.35f * saw + 0.2f * MathF.Sin(t * f * 2f * MathF.Tau) + 0.1f * MathF.Sin(t * f * 3f * MathF.Tau + 1f);
    });

    /// <summary>A looped squeal: two close high tones beating against each other.</summary>
    public static AudioClip SquealClip => PerRuntime<Clips>.Current.Squeal ??= AudioClip.Generate("Tyre squeal", 1f, t =>
        0.25f * MathF.Sin(t * 900f * MathF.Tau) + 0.2f * MathF.Sin(t * 906f * MathF.Tau));

    protected override void OnStarted()
    {
        car = GetComponentInParent<VehicleController>(true);
        Engine ??= AddSource("Engine Sound", EngineClip);
        Squeal ??= AddSource("Squeal Sound", SquealClip);
    }

    private AudioSource AddSource(string name, AudioClip clip)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(Transform, keepWorldPose: false);
        var s = o.AddComponent<AudioSource>();
        s.Clip = clip;
        s.Loop = true;
        s.Volume = 0f;
        s.Play();
        return s;
    }

    protected override void OnFrame()
    {
        if (car == null || Engine == null || Squeal == null) return;
        bool heard = ChaseCamera.Instance?.Target == car;

        // Engine: the note sweeps up through each gear's band of the top speed.
        float top = MathF.Max(10f, car.maxspeed);
        float speed = MathF.Abs(car.ForwardSpeed);
        float band = top / MathF.Max(1, Gears);
        float inBand = Math.Clamp(speed / band, 0f, Gears) % 1f;
        if (speed >= top) inBand = 1f;
        float rev = speed < 2f ? 0.15f + 0.25f * MathF.Abs(car.GasInput) : 0.25f + 0.75f * inBand;
        Engine.Pitch = 0.6f + 1.4f * rev;
        Engine.Volume = heard ? EngineVolume * (0.45f + 0.55f * MathF.Abs(car.GasInput)) : 0f;

        // Squeal: only past the skid threshold, growing with the slip.
        float slip = 0f;
        foreach (var w in car.Wheels) slip = MathF.Max(slip, MathF.Abs(w.SidewaysSlip));
        Squeal.Volume = heard ? SquealVolume * MathUtil.Clamp01((slip - 0.25f) / 0.35f) : 0f;
        Squeal.Pitch = 0.9f + 0.3f * MathUtil.Clamp01(slip);
    }
}
