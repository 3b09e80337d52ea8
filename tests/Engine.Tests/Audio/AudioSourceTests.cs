/*
 * Checks the playing state of an AudioSource without mixing any sound: the tests start, stop,
 * delay, mute and disable sources in a headless game and read back their flags, time and play
 * count. Source makes a speaker with a 440 Hz clip and needs a host made before it. Time moves
 * only when the host runs frames of 1/60 s, so the frame counts stand for durations: 24 frames are
 * 0.4 s.
 */
using StuntDrive.Engine.Audio;
using StuntDrive.Engine.Hosting;

namespace StuntDrive.Engine.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// The clip's length is the only timing a test has to choose; the object is active at once, so
    /// the source is already enabled when it is returned.
    /// </summary>
    private static AudioSource Source(float clipSeconds, bool loop = false)
    {
        var s = new SceneObject("Speaker").AddComponent<AudioSource>();
        s.Clip = AudioClip.Tone("beep", 440, clipSeconds);
        s.Loop = loop;
        return s;
    }

    [Fact]
    public void Generated_tone_has_its_length_and_frequency_and_no_click_at_the_ends()
    {
        var clip = AudioClip.Tone("a", 440, 0.5f, Waveform.Sine, volume: 0.8f, sampleRate: 44100);
        Assert.Equal(22050, clip.SampleCount);
        Assert.Equal(0.5f, clip.Length, 3);
        // Counts upward zero crossings, one for each period: 440 x 0.5 = 220. The range allows for
        // the start and end, where a crossing may fall just outside the samples.
        int crossings = 0;
        var s = clip.Samples;
        for (int i = 1; i < s.Length; i++) if (s[i - 1] < 0 && s[i] >= 0) crossings++;
        Assert.InRange(crossings, 218, 221);              // 440 Hz for 0.5 s
        Assert.True(MathF.Abs(s[0]) < 0.01f && MathF.Abs(s[^1]) < 0.05f);
        Assert.InRange(s.ToArray().Max(), 0.75f, 0.8f);
        Assert.Throws<ArgumentException>(() => new AudioClip("empty", Array.Empty<float>()));
    }

    [Fact]
    public void Play_runs_to_the_end_and_a_loop_wraps_until_stopped()
    {
        using var host = new HeadlessHost();
        var once = Source(0.5f);
        var loop = Source(0.5f, loop: true);
        host.Frame();
        once.Play(); loop.Play();
        Assert.Equal((1, 1), (once.PlayCount, loop.PlayCount));
        host.RunFrames(24);                                // 0.4 s
        Assert.True(once.IsPlaying);
        Assert.Equal(0.4f, once.Time, 3);
        host.RunFrames(12);                                // 0.6 s
        Assert.False(once.IsPlaying);
        Assert.True(loop.IsPlaying);
        // 36 frames are 0.6 s, and wrapping at the clip's 0.5 s leaves 0.1 s. The count is not
        // reset by the wrap, only the position.
        Assert.Equal(0.1f, loop.Time, 3);
        loop.Stop();
        Assert.False(loop.IsPlaying);
    }

    [Theory]
    [InlineData("played", true)]         // asked to play (on enable) while the clip is made: starts when it comes
    [InlineData("stopped", false)]       // stopped before it came: stays silent
    [InlineData("failed", false)]        // the clip could not be made: silent, no error
    public void A_clip_still_being_made_starts_when_it_comes_if_the_source_was_asked_to_play(string story, bool plays)
    {
        using var host = new HeadlessHost();
        // Lets the test decide when the clip arrives or fails, so the frames before and after that
        // moment can be told apart.
        var made = new TaskCompletionSource<AudioClip>();
        var s = new AudioSource { PlayOnEnable = true, Loop = true };
        s.SetClip(made.Task);
        // Adding the component enables it, and PlayOnEnable then asks for playback while there is
        // no clip yet. The source must remember that request.
        new SceneObject("Music").AddComponent(s);
        host.RunFrames(3);
        Assert.True(s.IsClipComing);
        Assert.False(s.IsPlaying);
        if (story == "stopped") s.Stop();
        if (story == "failed") made.SetException(new InvalidOperationException("no music"));
        else made.SetResult(AudioClip.Tone("music", 220, 2f));
        host.RunFrames(2);
        Assert.False(s.IsClipComing);
        Assert.Equal(plays, s.IsPlaying);
        // A stopped source still receives its clip; only a failed one is left without.
        Assert.Equal(story != "failed", s.Clip != null);
        // Two frames after the arrival are at most 0.033 s. Counting from the request would give
        // five frames, 0.083 s, and fall outside the range.
        if (plays) Assert.InRange(s.Time, 0.001f, 0.04f);   // from the clip's beginning, not from when it was asked for
        Assert.Equal(0, host.Runtime.ExceptionCount);
    }

    [Fact]
    public void A_delayed_start_waits_real_time_even_when_the_game_is_paused()
    {
        using var host = new HeadlessHost();
        var s = Source(1f);
        host.Frame();
        // Game time stands still from here on, so only real time can bring the delayed start
        // about.
        host.Runtime.Clock.Scale = 0f;
        s.PlayDelayed(0.5f);
        // The delay of 0.5 s is 30 frames: after 29 it must still be waiting, and after 31 it must
        // play. The frame on the boundary itself is left open, as rounding could tip it either
        // way.
        host.RunFrames(29);
        Assert.False(s.IsPlaying);
        Assert.True(s.IsScheduled);
        host.RunFrames(2);
        Assert.True(s.IsPlaying);
        s.PlayDelayed(0.5f);                              // a new delay, then a stop before it ends: nothing plays
        s.Stop();
        host.RunFrames(60);
        Assert.False(s.IsPlaying);
        Assert.False(s.IsScheduled);
    }

    [Fact]
    public void Volume_follows_the_master_volume_and_disabling_stops_the_sound()
    {
        using var host = new HeadlessHost();
        var s = Source(2f);
        s.Volume = 0.5f;
        // The source is already enabled, so setting this does not start it; it takes effect at the
        // next enabling. The play count at the end relies on that.
        s.PlayOnEnable = true;
        host.Frame();
        host.Runtime.Services.MasterVolume = 0.5f;
        Assert.Equal(0.25f, s.EffectiveVolume, 4);
        s.Mute = true;
        Assert.Equal(0f, s.EffectiveVolume);
        s.Mute = false;
        s.Volume = 7f;
        Assert.Equal(1f, s.Volume);

        s.Play();
        s.Enabled = false;
        Assert.False(s.IsPlaying);
        s.Play();                                          // a disabled source stays silent
        Assert.False(s.IsPlaying);
        s.Enabled = true;                                  // PlayOnEnable starts it again
        Assert.True(s.IsPlaying);
        // One for the Play before disabling and one for the enabling. The Play on the disabled
        // source is not counted.
        Assert.Equal(2, s.PlayCount);
    }
}
