using System.Diagnostics;
using StuntDrive.Desktop.Platform;
using StuntDrive.Desktop.Scenes;
using StuntDrive.Engine;
using StuntDrive.Engine.Hosting;

namespace StuntDrive.Desktop;

/// <summary>The game without a window: a fixed frame time, as fast as the machine goes, until the frame limit, a quit or a stop signal.</summary>
internal static class HeadlessRun
{
    public static int Run(RuntimeOptions options, string? scene, int? frames, string? audioCapture, TextWriter stdout, TextWriter stderr,
        Action<Runtime>? setup = null, Engine.Input.InputScript? script = null)
    {
        using var signals = new StopSignals();
        using var host = new HeadlessHost(options, rethrowExceptions: false);
        if (SceneCatalog.Prepare(host.Runtime, scene, stderr) is not { } name) return 2;
        host.Script = script;
        // Headless runs mix too, only when the sound is captured (nobody hears it otherwise).
        using var sound = audioCapture != null ? new DesktopHost(stdout, stderr).OpenAudioPump(host.Runtime, audioCapture) : null;
        if (audioCapture != null && sound == null) return 2;
        if (sound != null) host.AfterFrame += r => sound.MixFor(r.Clock.RealDelta);
        int limit = frames ?? RunReport.DefaultHeadlessFrames;
        stdout.WriteLine(RunReport.StartLine(options, name, $"headless, {limit} frames"));
        stdout.Flush();
        var clock = Stopwatch.StartNew();
        setup?.Invoke(host.Runtime);
        host.Runtime.Scenes.Load(name);
        int ran = 0;
        while (ran < limit && !host.Runtime.Services.QuitRequested && !signals.Requested)
        {
            host.Frame();
            ran++;
        }
        double seconds = clock.Elapsed.TotalSeconds;
        string why = RunReport.Ending(host.Runtime.Services.QuitRequested, ran >= limit, signals.Name);
        stdout.WriteLine($"Ran {ran} frames of '{name}' headless in {seconds:0.00} s ({(seconds > 0 ? ran / seconds : 0):0} frames per second; {why})" +
                         (sound != null ? $", {sound.CapturedSeconds:0.0} s of sound written to '{sound.CapturePath}'." : "."));
        return signals.ExitCode;
    }
}
