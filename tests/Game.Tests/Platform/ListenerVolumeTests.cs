/*
 * Checks ListenerVolume by ear as well as by value: music plays in a headless game, and the
 * loudness of the mixed output is measured before muting, while muted and after restoring. Restore
 * depends on the progress record, so the cases vary whether a controller exists and what its sound
 * setting says.
 */
using StuntDrive.Engine;
using StuntDrive.Engine.Audio;
using StuntDrive.Engine.Audio.Library;
using StuntDrive.Game.Platform;
using StuntDrive.Game.State;
using StuntDrive.Game.Tests.State;
using StuntDrive.Testing;

namespace StuntDrive.Game.Tests.Platform;

public class ListenerVolumeTests : GameStaticsTest
{
    [Theory]
    // progress controller present, its record's sound setting, the volume after pause and resume
    [InlineData(true, true, 1f)]
    [InlineData(true, false, 0f)]
    [InlineData(false, true, 0f)]
    public void Pausing_mutes_what_is_heard_and_resuming_brings_it_back_only_with_sound_on(bool controller, bool soundOn, float after)
    {
        using var host = new SaveTestHost(inMemory: true);
        // With no controller there is no record to read, and the third case expects resuming to
        // stay at 0 even though its soundOn is true.
        if (controller) host.Controller(SaveTestHost.Defaults()).playerData.isSoundOn = soundOn;
        using var pump = new AudioPump(host.Runtime);
        var music = new SceneObject("Music").AddComponent<AudioSource>();
        music.Clip = GameSounds.LevelMusic(1);
        music.Bus = AudioBus.Music;
        music.Loop = true;
        music.Play();

        // Returns the loudness of the second mix. The first one still contains the glide from the
        // old volume and is thrown away, otherwise a freshly muted game would measure above the
        // 1e-5 limit.
        float Heard()
        {
            host.Host.Frame();
            pump.MixFor(1f / 60f);                       // the change glides in over one mix
            host.Host.Frame();
            return AudioAnalysis.Rms(pump.MixFor(1f / 60f));
        }

        Assert.True(Heard() > 0.02f, "the music plays");
        ListenerVolume.Mute();                           // the pause panel is shown
        Assert.Equal(0f, ListenerVolume.Current);
        Assert.True(Heard() < 1e-5f, "paused: silent");
        ListenerVolume.Restore();                        // resume
        Assert.Equal(after, ListenerVolume.Current);
        if (after > 0f) Assert.True(Heard() > 0.02f, "resumed: heard again");
        else Assert.True(Heard() < 1e-5f, "resumed with sound off: still silent");
        // Muting acts on the listener and not on the source, so the music keeps its place through
        // a pause.
        Assert.True(music.IsPlaying, "the music went on underneath");

        // The sound setting sets the volume outright, whatever it was.
        ListenerVolume.Apply(true);
        Assert.Equal(1f, ListenerVolume.Current);
        ListenerVolume.Apply(false);
        Assert.Equal(0f, ListenerVolume.Current);
    }
}
