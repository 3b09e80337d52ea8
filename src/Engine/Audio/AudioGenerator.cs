namespace StuntDrive.Engine.Audio;

/// <summary>
/// A sound made while it plays instead of read from a clip (an engine note that follows the revs). The mixer asks
/// it for mono samples at <see cref="AudioMixer.SampleRate"/>, on the game's main thread, only while it is heard.
/// A copied object gets its own generator (generators keep playback state).
/// </summary>
public abstract class AudioGenerator : ICopiedPerClone
{
    /// <summary>Writes <paramref name="output"/>.Length samples at <see cref="AudioMixer.SampleRate"/> /
    /// <see cref="Divisor"/>; <paramref name="pitch"/> is the source's pitch (with the Doppler shift) and scales
    /// every frequency.</summary>
    public abstract void Render(Span<float> output, float pitch);

    /// <summary>1, 2 or 4: a sound with little high content can be made at a lower rate; the mixer draws all such
    /// sounds out to its own rate together, once.</summary>
    public virtual int Divisor => 1;

    /// <summary>The sound starts over (the source was started again).</summary>
    public virtual void Restart() { }

    object ICopiedPerClone.CopyForClone()
    {
        var copy = (AudioGenerator)MemberwiseClone();
        copy.OnCopied();
        return copy;
    }

    /// <summary>A copy was made: give it its own buffers and state.</summary>
    protected virtual void OnCopied() => Restart();
}
