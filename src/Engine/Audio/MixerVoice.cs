namespace StuntDrive.Engine.Audio;

/// <summary>
/// The mixer's playback state of one source: where in the clip it is, the gains it was last mixed at (so changes
/// glide instead of clicking) and its one-shots. Everything a sound needs to finish fading out lives here, so a
/// source that goes away mid-sound still fades instead of cutting off.
/// </summary>
internal sealed class MixerVoice : ICopiedPerClone
{
    public const int MaxOneShots = 6;

    public int Index = -1;              // place in the mixer's list of sources; -1 when not in it
    public int SeenPlayCount;
    public bool Active;                 // the source's sound is running in the mixer
    public bool Fresh;                  // started in this mix: no glide from the last gains
    public bool Releasing;              // fading out to silence over the next mix
    public bool StopAfterMix;           // the source stopped: glide to silence in this mix, then end
    public AudioClip? Clip;
    public AudioGenerator? Generator;
    public bool Loop;
    public double Position;             // in clip frames
    public AudioBus Bus;
    public int Divisor = 1;             // mixed at the mixer's rate divided by this (clips)
    public float Pitch = 1f;            // source pitch times Doppler
    public float GainL, GainR;          // last mixed
    public float TargetL, TargetR;      // this mix
    public float OneShotL, OneShotR;    // placement gains for the one-shots (no volume)

    // Doppler: the distance to the listener one frame ago and how fast it changes.
    public float LastDistance = -1f;
    public float RadialSpeed;
    public long DistanceFrame = -1;

    public readonly OneShot[] Shots = new OneShot[MaxOneShots];
    public int ShotCount;

    public struct OneShot
    {
        public AudioClip Clip;
        public double Position;
        public float Volume;
    }

    public bool HasOneShots => ShotCount > 0;

    public void QueueOneShot(AudioClip clip, float volume)
    {
        // A full voice drops its oldest shot: the newest impact is the one that matters.
        if (ShotCount == MaxOneShots)
        {
            Array.Copy(Shots, 1, Shots, 0, MaxOneShots - 1);
            ShotCount--;
        }
        Shots[ShotCount++] = new OneShot { Clip = clip, Position = 0, Volume = volume };
    }

    public void RemoveShot(int i)
    {
        ShotCount--;
        if (i < ShotCount) Shots[i] = Shots[ShotCount];
        Shots[ShotCount] = default;
    }

    object ICopiedPerClone.CopyForClone() => new MixerVoice();
}
