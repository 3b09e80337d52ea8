using StuntDrive.Engine;
using StuntDrive.Engine.Audio;
using StuntDrive.Engine.Rendering;
using StuntDrive.Vehicles;

namespace StuntDrive.Game.Track;

/// <summary>
/// A burst of tyre smoke with a skid sound each time the component is enabled: one smoke emitter on every wheel
/// (made when the component is created), all switched on together, the sound starting 0.2 s later and fading out over
/// 1 s of game time, the smoke switched off after 1.2 s.
/// </summary>
public sealed class SmokeIntanition : Component
{
    public const float SoundDelay = 0.2f, SmokeSeconds = 1.2f;

    /// <summary>The vehicle's wheels, in designer order.</summary>
    public VehicleWheel[] allWheelColliders = Array.Empty<VehicleWheel>();

    public AudioSource? audioSkidMarks;

    /// <summary>The smoke effect put on each wheel (a template).</summary>
    public SceneObject? wheelSmoke;

    /// <summary>One emitter per wheel, filled when the component is created.</summary>
    public List<ParticleEmitter> wheelParticles = new();

    protected override void OnCreated() => SmokeInit();

    /// <summary>Puts a copy of the smoke effect on every wheel, silent.</summary>
    public void SmokeInit()
    {
        if (wheelSmoke == null) return;
        foreach (var wheel in allWheelColliders)
        {
            if (wheel == null) continue;
            var copy = Runtime.Instantiate(wheelSmoke, Transform.Position, Transform.Rotation);
            var emitter = copy.GetComponentInChildren<ParticleEmitter>(true);
            if (emitter != null)
            {
                wheelParticles.Add(emitter);
                emitter.Emitting = false;
            }
            // Follows the wheel from here on.
            copy.Transform.SetParent(wheel.Transform);
            copy.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        }
    }

    protected override void OnEnabled()
    {
        SmokeInstantiateRate();
        if (audioSkidMarks != null)
        {
            audioSkidMarks.PlayDelayed(SoundDelay);
            audioSkidMarks.Volume = 1f;
        }
        ScheduleCall(nameof(DisableSmoke), SmokeSeconds);
    }

    protected override void OnPhysicsStep()
    {
        if (audioSkidMarks != null) audioSkidMarks.Volume -= Runtime.Clock.PhysicsStep;
    }

    /// <summary>Emission on for the emitter of every wheel.</summary>
    public void SmokeInstantiateRate()
    {
        for (int i = 0; i < allWheelColliders.Length && i < wheelParticles.Count; i++) wheelParticles[i].Emitting = true;
    }

    /// <summary>Emission off for every emitter.</summary>
    public void DisableSmoke()
    {
        foreach (var e in wheelParticles) e.Emitting = false;
    }

    public void disaleSkidSound() => audioSkidMarks?.Stop();
}
