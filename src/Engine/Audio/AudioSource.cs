namespace StuntDrive.Engine.Audio;

/// <summary>
/// Plays a clip. The source keeps its own playback position (in real seconds times the pitch, since sound does not
/// slow down with the game's time scale), so headless runs know what would be heard; the window's audio backend
/// follows <see cref="PlayCount"/>, <see cref="IsPlaying"/> and <see cref="EffectiveVolume"/>. Disabling the
/// component or its object stops it.
/// </summary>
public sealed class AudioSource : Component
{
    private float volume = 1f, pitch = 1f;
    private float delayLeft = -1f;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public bool Mute { get; set; }

    /// <summary>Starts playing every time the component is enabled (menu music, the coin counter's sound).</summary>
    public bool PlayOnEnable { get; set; }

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

    public bool IsPlaying { get; private set; }

    /// <summary>A delayed start is waiting.</summary>
    public bool IsScheduled => delayLeft >= 0f;

    /// <summary>Seconds into the clip.</summary>
    public float Time { get; private set; }

    /// <summary>Bumps on every start, so a backend can restart a sound that was started again while playing.</summary>
    public int PlayCount { get; private set; }

    /// <summary>What reaches the speakers: 0 when muted, else the volume times the master volume.</summary>
    public float EffectiveVolume => Mute || !IsAttached ? 0f : volume * Runtime.Services.MasterVolume;

    public void Play()
    {
        delayLeft = -1f;
        if (Clip == null || !IsActiveAndEnabled) return;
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

    public void Stop()
    {
        delayLeft = -1f;
        IsPlaying = false;
        Time = 0f;
    }

    protected override void OnEnabled()
    {
        if (PlayOnEnable) Play();
    }

    protected override void OnDisabled() => Stop();

    protected override void OnFrame()
    {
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
        if (Clip == null) { IsPlaying = false; return; }
        Time += realSeconds * pitch;
        if (Time < Clip.Length) return;
        if (Loop) Time %= Clip.Length;
        else { IsPlaying = false; Time = 0f; }
    }
}
