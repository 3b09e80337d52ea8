/*
 * Declares the command line, checks the values given and starts the game in a window or headless.
 * Run parses the arguments and stops on parse errors; otherwise it invokes the chosen sub-command
 * or the root action. The root action checks folder, frame count, frame rate, screenshot path and
 * input script in that order, returning 2 at the first bad one before any host starts. Ads,
 * developer keys and the autopilot's results handling need the runtime, so they are installed in a
 * callback handed to the host.
 */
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
    /// <summary>
    /// Returns the exit code instead of ending the process, and writes only to the two writers it
    /// is given.
    /// </summary>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        var dataDir = DataFolderOption.Create("Folder for the save file, settings and logs (default: the user's data folder).");
        // The default is a fixed 1, so runs started without the option share one seed.
        var seed = new Option<int>("--seed") { Description = "Seed of the game's random source.", DefaultValueFactory = _ => 1 };
        var headless = new Option<bool>("--headless") { Description = "Run without a window or audio, at a fixed frame time, as fast as possible." };
        // Has no default value on purpose: null tells the host that no count was given, and the
        // right default depends on the kind of run.
        var frames = new Option<int?>("--frames") { Description = $"Stop after this many frames (default: {RunReport.DefaultHeadlessFrames} with --headless, {RunReport.DefaultScreenshotFrames} with --screenshot; the window otherwise runs until the game quits)." };
        var scene = new Option<string?>("--scene") { Description = $"Scene to start in (default: {GameScenes.Default}). {SceneCatalog.Listing}" };
        var maxFps = new Option<int>("--max-fps") { Description = "Frame rate cap of the window (default 60; 0 = none, for measuring).", DefaultValueFactory = _ => 60 };
        var screenshot = new Option<string?>("--screenshot") { Description = "Draw --frames frames, save the last one as a PNG at this path and exit." };
        var audioCapture = new Option<string?>("--audio-capture") { Description = "Write the game's mixed sound to this WAV file (in the window and headless)." };
        var adsOffline = AdsOfflineOption();
        var inputScript = new Option<string?>("--input-script")
        {
            Description = "Play a timed list of key presses, pointer moves and clicks (JSON lines: {\"at\": 4.0, \"key\": \"Enter\"}, " +
                          "{\"at\": 5, \"click\": [640, 360]}, {\"at\": 6, \"down\": \"W\"} ...; see the README) in the window or headless.",
        };

        var devKeys = new Option<bool>("--dev-keys")
        {
            Description = "Developer keys: F9 nearly freezes the game, F10 runs it again, F12 saves a screenshot at four times the window's size " +
                          "into the data folder's screenshots folder.",
        };
        var autopilot = new Option<bool>("--autopilot")
        {
            Description = "The autopilot drives every level started from the menus and presses the results screen's garage button, " +
                          "back to the menu (for demos and tested flows; the menus are still the player's or the input script's).",
        };
        // An option has to be in this list to be recognised; declaring it above is not enough.
        var root = new RootCommand("StuntDrive: drive elevated stunt tracks, race opponents, unlock and upgrade vehicles. With no arguments the game opens on its splash screen and menu, and is played from there.")
        {
            dataDir, seed, headless, frames, scene, screenshot, maxFps, audioCapture, adsOffline, inputScript, devKeys, autopilot,
        };
        root.Subcommands.Add(Commands.SaveCommands.Create());
        root.Subcommands.Add(Commands.AutoplayCommand.Create());
        root.Subcommands.Add(Commands.PlayCommand.Create());
        root.Subcommands.Add(Commands.ValidateCommand.Create());
        root.Subcommands.Add(Commands.ReplayCommand.Create());
        root.Subcommands.Add(Commands.MedalsCommand.Create());
        // Runs from the Invoke at the end of Run, so the arguments have already parsed without
        // errors here.
        root.SetAction(result =>
        {
            if (DataFolderOption.Resolve(result, dataDir, stderr, forWriting: true) is not { } folder) return 2;
            var options = new RuntimeOptions
            {
                DataFolder = folder,
                Seed = result.GetValue(seed),
                Headless = result.GetValue(headless),
            };
            // The pattern does not match null, so leaving the option out passes; 0 and negative
            // counts are refused.
            if (result.GetValue(frames) is int n && n < 1)
            {
                stderr.WriteLine("stuntdrive: --frames must be at least 1.");
                return 2;
            }
            // 0 is let through because it means no cap; 1000 is the highest accepted value.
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
            // Tested before the window opens, so a bad path fails at once and not after all the
            // frames have been drawn.
            if (shot != null && ScreenshotTarget.Problem(shot) is { } shotProblem)
            {
                stderr.WriteLine($"stuntdrive: the screenshot cannot be written to '{JsonInput.Excerpt(shot, 120)}': {shotProblem}.");
                return 2;
            }
            Engine.Input.InputScript? script = null;
            if (result.GetValue(inputScript) is { } scriptPath)
            {
                // Loaded before a host starts, so an unusable script ends the run as bad usage.
                // Only file, access and format errors are treated so; any other exception passes
                // on to the caller.
                try { script = Engine.Input.InputScript.Load(scriptPath); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
                {
                    stderr.WriteLine($"stuntdrive: the input script '{JsonInput.Excerpt(scriptPath, 120)}' cannot be used: {e.Message}");
                    return 2;
                }
            }
            bool pilot = result.GetValue(autopilot);
            // Static, so it is written on every run, false included; otherwise a run with the
            // autopilot would leave it on for a later one in the same process.
            LevelScene.AutopilotOnStart = pilot;
            // Shared by the window and headless callbacks; does nothing without --autopilot.
            void InstallPilot()
            {
                if (pilot) Content.Autopilot.ResultsPilot.Install(new[] { Content.Autopilot.ResultsAnswer.Garage }, acceptRevive: false, cruiseKmh: null);
            }
            if (!options.Headless)
                return new DesktopHost(stdout, stderr).Run(options, new DesktopOptions
                {
                    Scene = sceneName, Frames = result.GetValue(frames), ScreenshotPath = shot, MaxFps = result.GetValue(maxFps),
                    AudioCapturePath = result.GetValue(audioCapture), InputScript = script,
                    Setup = runtime =>
                    {
                        // A screenshot run counts as repeatable, so it has no ads unless
                        // --ads-offline is given.
                        AdObjects.Install(runtime, AdsFor(result.GetValue(adsOffline), repeatable: shot != null, sceneName));
                        if (result.GetValue(devKeys)) InstallDeveloperKeys(runtime);
                        InstallPilot();
                    },
                });

            return HeadlessRun.Run(options, sceneName, result.GetValue(frames), result.GetValue(audioCapture), stdout, stderr,
                runtime =>
                {
                    // Always repeatable, so a headless run gets offline ads or none, never online
                    // ones.
                    AdObjects.Install(runtime, AdsFor(result.GetValue(adsOffline), repeatable: true, sceneName));
                    InstallPilot();
                }, script);
        });

        var parse = root.Parse(args);
        // Handled here and not by the library's own error action, so that each message carries the
        // program's prefix and the exit code is 2.
        if (parse.Errors.Count > 0)
        {
            foreach (var e in parse.Errors) stderr.WriteLine($"stuntdrive: {e.Message}");
            stderr.WriteLine("Run 'stuntdrive --help' for the options.");
            return 2;
        }
        // The configuration sends the library's own output, such as the help text, to the same
        // writers; the result is the exit code of the action that ran.
        return parse.Invoke(new InvocationConfiguration { Output = stdout, Error = stderr });
    }

    /// <summary>The developer's freeze and screenshot keys, for the whole run.</summary>
    private static void InstallDeveloperKeys(Engine.Runtime runtime)
    {
        var o = new Engine.SceneObject("Developer Keys");
        o.AddComponent<Game.Menus.ScreenShotTaker>();
        // The object has to outlive the scene it is made in, or the keys would stop working at the
        // first scene change.
        o.SurviveLoads();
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
        // Tested first, so asking for offline ads wins even in repeatable runs and diagnostic
        // scenes.
        if (offline) return AdsMode.Offline;
        // No scene given means the default start, which counts as the game; testing null first
        // also keeps it out of the name lookup. The ads test scene is let in by name.
        bool game = scene == null || SceneCatalog.GameSceneNames.Contains(scene) || scene == Scenes.AdsTestScene.Name;
        // With offline false, a plain window start gives Online, the same start with a screenshot
        // gives None, and so does a window opened on a diagnostic scene.
        return repeatable || !game ? AdsMode.None : AdsMode.Online;
    }
}
