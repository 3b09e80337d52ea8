using System.Diagnostics;
using StuntDrive.Desktop.Platform;
using StuntDrive.Desktop.Scenes;
using StuntDrive.Engine;
using StuntDrive.Engine.Hosting;

namespace StuntDrive.Desktop;

/// <summary>The game without a window: a fixed frame time, as fast as the machine goes, until the frame limit, a quit or a stop signal.</summary>
internal static class HeadlessRun
{
    public static int Run(RuntimeOptions options, string? scene, int? frames, TextWriter stdout, TextWriter stderr)
    {
        using var signals = new StopSignals();
        using var host = new HeadlessHost(options, rethrowExceptions: false);
        if (SceneCatalog.Prepare(host.Runtime, scene, stderr) is not { } name) return 2;
        int limit = frames ?? RunReport.DefaultHeadlessFrames;
        stdout.WriteLine(RunReport.StartLine(options, name, $"headless, {limit} frames"));
        stdout.Flush();
        var clock = Stopwatch.StartNew();
        host.Runtime.Scenes.Load(name);
        int ran = 0;
        while (ran < limit && !host.Runtime.Services.QuitRequested && !signals.Requested)
        {
            host.Frame();
            ran++;
        }
        double seconds = clock.Elapsed.TotalSeconds;
        string why = RunReport.Ending(host.Runtime.Services.QuitRequested, ran >= limit, signals.Name);
        stdout.WriteLine($"Ran {ran} frames of '{name}' headless in {seconds:0.00} s ({(seconds > 0 ? ran / seconds : 0):0} frames per second; {why}).");
        return signals.ExitCode;
    }
}
