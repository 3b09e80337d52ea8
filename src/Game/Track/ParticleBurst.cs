using StuntDrive.Engine;
using StuntDrive.Engine.Rendering;

namespace StuntDrive.Game.Track;

/// <summary>An effect that fires all at once each time it is shown (an explosion): the emitters below it burst.</summary>
public sealed class ParticleBurst : Component
{
    /// <summary>Particles each emitter throws out per showing.</summary>
    public int Count = 120;

    protected override void OnEnabled()
    {
        foreach (var e in GetComponentsInChildren<ParticleEmitter>()) e.Emit(Count);
    }
}
