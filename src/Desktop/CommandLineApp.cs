using System.CommandLine;
using StuntDrive.Content.Scenes;
using StuntDrive.Desktop.Scenes;
using StuntDrive.Engine;
using StuntDrive.Engine.Hosting;
using StuntDrive.Engine.Services;

namespace StuntDrive.Desktop;

/// <summary>The executable's command line: options, sub-commands and their exit codes (2 for bad usage).</summary>
public static class CommandLineApp
{
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        var dataDir = DataFolderOption.Create("Folder for the save file, settings and logs (default: the user's data folder).");
        var seed = new Option<int>("--seed") { Description = "Seed of the game's random source.", DefaultValueFactory = _ => 1 };
        var headless = new Option<bool>("--headless") { Description = "Run without a window or audio, at a fixed frame time, as fast as possible." };
        var frames = new Option<int?>("--frames") { Description = $"Stop after this many frames (default: {RunReport.DefaultHeadlessFrames} with --headless, {RunReport.DefaultScreenshotFrames} with --screenshot; the window otherwise runs until the game quits)." };
        var scene = new Option<string?>("--scene") { Description = $"Scene to start in (default: {GameScenes.Default}). {SceneCatalog.Listing}" };
        var maxFps = new Option<int>("--max-fps") { Description = "Frame rate cap of the window (default 60; 0 = none, for measuring).", DefaultValueFactory = _ => 60 };
        var screenshot = new Option<string?>("--screenshot") { Description = "Draw --frames frames, save the last one as a PNG at this path and exit." };
        var audioCapture = new Option<string?>("--audio-capture") { Description = "Write the game's mixed sound to this WAV file (in the window and headless)." };
        var adsOffline = AdsOfflineOption();

        var root = new RootCommand("StuntDrive: drive elevated stunt tracks, race opponents, unlock and upgrade vehicles.")
        {
            dataDir, seed, headless, frames, scene, screenshot, maxFps, audioCapture, adsOffline,
        };
        root.Subcommands.Add(Commands.SaveCommands.Create());
        root.Subcommands.Add(Commands.AutoplayCommand.Create());
        root.Subcommands.Add(Commands.PlayCommand.Create());
        root.Subcommands.Add(Commands.ValidateCommand.Create());
        root.SetAction(result =>
        {
            if (DataFolderOption.Resolve(result, dataDir, stderr, forWriting: true) is not { } folder) return 2;
            var options = new RuntimeOptions
            {
                DataFolder = folder,
                Seed = result.GetValue(seed),
                Headless = result.GetValue(headless),
            };
            if (result.GetValue(frames) is int n && n < 1)
            {
                stderr.WriteLine("stuntdrive: --frames must be at least 1.");
                return 2;
            }
            if (result.GetValue(maxFps) is < 0 or > 1000)
            {
                stderr.WriteLine("stuntdrive: --max-fps must be 0..1000.");
                return 2;
            }
            var sceneName = result.GetValue(scene);
            var shot = result.GetValue(screenshot);
            if (options.Headless && shot != null)
            {
                stderr.WriteLine("stuntdrive: --screenshot needs the window; it cannot be combined with --headless.");
                return 2;
            }
            if (shot != null && ScreenshotTarget.Problem(shot) is { } shotProblem)
            {
                stderr.WriteLine($"stuntdrive: the screenshot cannot be written to '{JsonInput.Excerpt(shot, 120)}': {shotProblem}.");
                return 2;
            }
            if (!options.Headless)
                return new DesktopHost(stdout, stderr).Run(options, new DesktopOptions
                {
                    Scene = sceneName, Frames = result.GetValue(frames), ScreenshotPath = shot, MaxFps = result.GetValue(maxFps),
                    AudioCapturePath = result.GetValue(audioCapture),
                    Setup = runtime => AdObjects.Install(runtime, AdsFor(result.GetValue(adsOffline), repeatable: shot != null, sceneName)),
                });

            return HeadlessRun.Run(options, sceneName, result.GetValue(frames), result.GetValue(audioCapture), stdout, stderr,
                runtime => AdObjects.Install(runtime, AdsFor(result.GetValue(adsOffline), repeatable: true, sceneName)));
        });

        var parse = root.Parse(args);
        if (parse.Errors.Count > 0)
        {
            foreach (var e in parse.Errors) stderr.WriteLine($"stuntdrive: {e.Message}");
            stderr.WriteLine("Run 'stuntdrive --help' for the options.");
            return 2;
        }
        return parse.Invoke(new InvocationConfiguration { Output = stdout, Error = stderr });
    }

    /// <summary>The option that plays the ads without internet (the probe asks the game's own responder).</summary>
    public static Option<bool> AdsOfflineOption() => new("--ads-offline")
    {
        Description = "Play the ads without internet: the reachability probe asks the game's own responder on 127.0.0.1. " +
                      "Headless and screenshot runs, and the window checks, have no ads unless this is given.",
    };

    /// <summary>
    /// The ads of a run. Runs that must come out the same every time (headless, screenshots) and the window's
    /// diagnostic scenes have none unless offline ads are asked for: the ads load in real time on threads of their
    /// own, and the probe would reach out to the internet.
    /// </summary>
    public static AdsMode AdsFor(bool offline, bool repeatable, string? scene = null)
    {
        if (offline) return AdsMode.Offline;
        bool game = scene == null || SceneCatalog.GameSceneNames.Contains(scene) || scene == Scenes.AdsTestScene.Name;
        return repeatable || !game ? AdsMode.None : AdsMode.Online;
    }
}
