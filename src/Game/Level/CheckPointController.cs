using StuntDrive.Engine;
using StuntDrive.Engine.Audio;

namespace StuntDrive.Game.Level;

/// <summary>
/// The checkpoint chain's shared state: what the direction arrow points at and where a crashed or revived car is
/// put back (the start marker first, then each checkpoint passed).
/// </summary>
public class CheckPointController : Component
{
    public static CheckPointController? instance;

    /// <summary>What the direction arrow points at.</summary>
    public SceneObject? targetCheckPoint;

    /// <summary>Played when a checkpoint is passed.</summary>
    public AudioSource? pickAudioSource;

    /// <summary>Where the car is put back.</summary>
    public SceneObject? resetPoint;

    protected override void OnCreated() => instance = this;

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    public void setResetPoint(SceneObject? point) => resetPoint = point;

    public void PlayPickSound() => pickAudioSource?.Play();

    /// <summary>Points the direction arrow at <paramref name="point"/>.</summary>
    public void SetTarget(SceneObject? point) => targetCheckPoint = point;
}
