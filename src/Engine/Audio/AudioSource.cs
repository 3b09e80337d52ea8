namespace StuntDrive.Engine.Audio;

/// <summary>
/// Plays a clip, or a generator's sound. The source keeps its own playback position (in real seconds times the
/// pitch, since sound does not slow down with the game's time scale), so game code knows what is being heard; the
/// game's <see cref="AudioMixer"/> mixes every enabled source into what reaches the speakers. A source with a
/// <see cref="SpatialBlend"/> of 1 is placed in the world at its object: it fades with the distance from the
/// listener (the active camera) and sounds from its side. Disabling the component or its object stops it.
/// </summary>
public sealed class AudioSource : Component
{
    private float volume = 1f, pitch = 1f, spatialBlend, minDistance = 5f, maxDistance = 200f, doppler, pan;
    private float delayLeft = -1f;

    // The mixer's playback state of this source (a copy of the object gets its own).
    internal MixerVoice Voice = new();

    public AudioClip? Clip { get; set; }

    // A clip still being made (see SetClip), and whether the source was asked to play meanwhile.
    private Task<AudioClip>? coming;
    private bool playWhenCome;

    /// <summary>
    /// Gives the source a clip that is still being made (long music written in code): it becomes <see cref="Clip"/>
    /// on the first frame after it is done. A start asked for before then (<see cref="Play"/>, <see cref="PlayOnEnable"/>)
    /// happens then, from the clip's beginning; <see cref="Stop"/> or disabling the source cancels it. A clip that
    /// failed to be made leaves the source silent.
    /// </summary>
    public void SetClip(Task<AudioClip> clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        playWhenCome = false;
        if (clip.IsCompletedSuccessfully) { coming = null; Clip = clip.Result; return; }
        coming = clip;
        Clip = null;
    }

    /// <summary>A clip given by <see cref="SetClip(Task{AudioClip})"/> is still being made.</summary>
    public bool IsClipComing => coming != null;

    /// <summary>Makes the sound instead of <see cref="Clip"/> when set; such a source plays until stopped.</summary>
    public AudioGenerator? Generator { get; set; }

    public bool Loop { get; set; }
    public bool Mute { get; set; }

    /// <summary>Starts playing every time the component is enabled (menu music, the coin counter's sound).</summary>
    public bool PlayOnEnable { get; set; }

    /// <summary>Which volume setting applies: music or effects.</summary>
    public AudioBus Bus { get; set; } = AudioBus.Effects;

    public float Volume
    {
        get => volume;
        set => volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Playback speed and pitch, 0.1..3.</summary>
    public float Pitch
    {
        get => pitch;
        set => pitch = float.IsFinite(value) ? Math.Clamp(value, 0.1f, 3f) : 1f;
    }

    /// <summary>0: heard the same wherever it is (music, menus); 1: placed in the world at this object.</summary>
    public float SpatialBlend
    {
        get => spatialBlend;
        set => spatialBlend = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Full volume up to this distance (metres); it halves at about twice that.</summary>
    public float MinDistance
    {
        get => minDistance;
        set => minDistance = float.IsFinite(value) ? Math.Clamp(value, 0.1f, 10000f) : 5f;
    }

    /// <summary>Silent from this distance on (the last quarter fades out).</summary>
    public float MaxDistance
    {
        get => maxDistance;
        set => maxDistance = float.IsFinite(value) ? Math.Clamp(value, 0.2f, 20000f) : 200f;
    }

    /// <summary>How much the pitch rises and falls as the source comes and goes (0 none, 1 as in air).</summary>
    public float DopplerLevel
    {
        get => doppler;
        set => doppler = float.IsFinite(value) ? Math.Clamp(value, 0f, 2f) : 0f;
    }

    /// <summary>Left (-1) to right (+1) for the part of the sound that is not placed in the world.</summary>
    public float StereoPan
    {
        get => pan;
        set => pan = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;
    }

    /// <summary>
    /// 1: the clip is mixed at the full rate. 2 or 4: at half or a quarter of it, for sounds with little above 10 or
    /// 5 kHz (wind, tyres): a few times cheaper, and what is lost is what the clip hardly has.
    /// </summary>
    public int Detail
    {
        get => detail;
        set => detail = value >= 4 ? 4 : value >= 2 ? 2 : 1;
    }
    private int detail = 1;

    public bool IsPlaying { get; private set; }

    /// <summary>A delayed start is waiting.</summary>
    public bool IsScheduled => delayLeft >= 0f;

    /// <summary>Seconds into the clip.</summary>
    public float Time { get; private set; }

    /// <summary>Bumps on every start, so the mixer restarts a sound that was started again while playing.</summary>
    public int PlayCount { get; private set; }

    /// <summary>Volume before placement and the bus: 0 when muted, else the volume times the master volume.</summary>
    public float EffectiveVolume => Mute || !IsAttached ? 0f : volume * Runtime.Services.MasterVolume;

    private bool HasSound => Clip != null || Generator != null;

    public void Play()
    {
        delayLeft = -1f;
        if (coming != null && Clip == null)
        {
            playWhenCome = IsActiveAndEnabled;
            return;
        }
        if (!HasSound || !IsActiveAndEnabled) return;
        IsPlaying = true;
        Time = 0f;
        PlayCount++;
    }

    /// <summary>Starts after <paramref name="seconds"/> of real time (a later call replaces the wait).</summary>
    public void PlayDelayed(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds <= 0f) { Play(); return; }
        if (!IsActiveAndEnabled) return;
        delayLeft = seconds;
    }

    /// <summary>Plays <paramref name="clip"/> once on top of whatever this source plays (impacts, clicks).</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || !IsActiveAndEnabled || !float.IsFinite(volumeScale) || volumeScale <= 0f) return;
        Voice.QueueOneShot(clip, MathF.Min(volumeScale, 4f));
    }

    public void Stop()
    {
        delayLeft = -1f;
        playWhenCome = false;
        IsPlaying = false;
        Time = 0f;
    }

    protected override void OnEnabled()
    {
        AudioMixer.Of(Runtime).Add(this);
        if (PlayOnEnable) Play();
    }

    protected override void OnDisabled()
    {
        Stop();
        AudioMixer.Of(Runtime).Remove(this);
    }

    protected override void OnFrame()
    {
        if (coming is { IsCompleted: true } done)
        {
            coming = null;
            if (done.IsCompletedSuccessfully) Clip = done.Result;
            if (playWhenCome) { playWhenCome = false; Play(); }
        }
        float dt = Runtime.Clock.RealDelta;
        if (delayLeft >= 0f)
        {
            delayLeft -= dt;
            if (delayLeft > 0f) return;
            float late = -delayLeft;
            Play();
            Advance(late);
            return;
        }
        if (IsPlaying) Advance(dt);
    }

    private void Advance(float realSeconds)
    {
        if (Clip == null)
        {
            if (Generator == null) IsPlaying = false;
            else Time += realSeconds * pitch;
            return;
        }
        Time += realSeconds * pitch;
        if (Time < Clip.Length) return;
        if (Loop) Time %= Clip.Length;
        else { IsPlaying = false; Time = 0f; }
    }
}
