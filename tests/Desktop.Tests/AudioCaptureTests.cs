using StuntDrive.Engine.Audio;
using StuntDrive.Testing;

namespace StuntDrive.Desktop.Tests;

public class AudioCaptureTests
{
    [Fact]
    public void A_headless_run_writes_what_it_sounded_like_and_a_bad_capture_path_is_refused()
    {
        var dir = Path.Combine(Path.GetTempPath(), "sd-audio-" + Guid.NewGuid().ToString("N"));
        try
        {
            var wavPath = Path.Combine(dir, "out", "run.wav");
            var stdout = new StringWriter();
            int code = CommandLineApp.Run(new[] { "--headless", "--data-dir", dir, "--scene", "sandbox", "--frames", "120", "--audio-capture", wavPath }, stdout, new StringWriter());
            Assert.Equal(0, code);
            Assert.Contains("2.0 s of sound written", stdout.ToString());
            var wav = WavData.Read(wavPath);
            Assert.Equal((44100, 2, 120 * 735), (wav.SampleRate, wav.Channels, wav.Frames));
            // The car idles on the start marker, in front of the camera: both ears hear it.
            var (l, r) = AudioAnalysis.StereoRms(wav.Samples.AsSpan(wav.Samples.Length / 2));
            Assert.True(l > 0.01f && MathF.Abs(l - r) < 0.3f * l, $"L {l} R {r}");

            // A capture path that cannot be written (a folder) stops the run before it starts.
            var stderr = new StringWriter();
            code = CommandLineApp.Run(new[] { "--headless", "--data-dir", dir, "--frames", "3", "--audio-capture", dir }, new StringWriter(), stderr);
            Assert.Equal(2, code);
            Assert.Contains("audio capture cannot be written", stderr.ToString());
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
