using System.CommandLine;
using StuntDrive.Content.Autopilot;
using StuntDrive.Content.Scenes;
using StuntDrive.Engine;
using StuntDrive.Engine.Hosting;
using StuntDrive.Engine.Services;
using StuntDrive.Game.Results;
using StuntDrive.Game.State;

namespace StuntDrive.Desktop.Commands;

/// <summary>
/// <c>stuntdrive play --mode MODE --level N [--vehicle K] [--env E] [--autopilot [--then ANSWER]... [--revive yes|no]
/// [--cruise KMH]] [--headless] [--seed S] [--data-dir D]</c>: starts a level directly, setting the game state and the
/// progress record as the menus do. In the window the player (or, with <c>--autopilot</c>, the autopilot) drives it.
/// Headless, the autopilot plays it to the end and one line tells the outcome, the clock, the stars, the place in a
/// race, the cause of a loss and what the results screen paid. With <c>--then</c> the autopilot presses the results
/// screen's buttons (one answer per results screen: retry, next, skip, garage, try) and the run goes on to the levels
/// they lead to, a line for each answer and each level. Exit 0 when the last level played was won, 1 when it was
/// lost, 2 for bad arguments.
/// </summary>
public static class PlayCommand
{
    /// <summary>Longest a headless level may run, in game seconds, before it counts as not finished.</summary>
    public const float MaxHeadlessSeconds = 20f * 60f;

    public static Command Create()
    {
        var mode = new Option<string>("--mode") { Description = "Game mode: free, level, stunt, race, challenge, megaramp, or its number 0..5.", Required = true };
        var level = new Option<int?>("--level") { Description = "Level number 1..25 (free mode has one track and needs none)." };
        var vehicle = new Option<int?>("--vehicle") { Description = "Vehicle number 1..8 (the garage's order; default: the record's selected car)." };
        var env = new Option<int?>("--env") { Description = "Environment: 0 day, 1 sunset, 2 night, 3 any (default: 1, as a new game starts)." };
        var autopilot = new Option<bool>("--autopilot") { Description = "The autopilot drives the player's car, through the car's normal inputs." };
        var headless = new Option<bool>("--headless") { Description = "No window: play to the end with the autopilot and print the outcome (needs --autopilot)." };
        var seed = new Option<int>("--seed") { Description = "Seed of the game's random source.", DefaultValueFactory = _ => 1 };
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for the save file, settings and logs (default: the user's data folder)." };
        var screenshot = new Option<string?>("--screenshot") { Description = "Window only: draw --frames frames (default 120), save the last one as a PNG at this path and exit." };
        var frames = new Option<int?>("--frames") { Description = "Window only: stop after this many frames." };
        var maxFps = new Option<int>("--max-fps") { Description = "Window only: frame rate cap (default 60; 0 = none, for measuring).", DefaultValueFactory = _ => 60 };
        var audioCapture = new Option<string?>("--audio-capture") { Description = "Window only: write the game's mixed sound to this WAV file." };
        var adsOffline = CommandLineApp.AdsOfflineOption();
        var then = new Option<string[]>("--then")
        {
            Description = "With --autopilot: a results screen button the autopilot presses, one per results screen, in order: retry, next, skip, garage or try (the vehicle trial's video). Give it again for more.",
            AllowMultipleArgumentsPerToken = false,
        };
        var revive = new Option<string?>("--revive") { Description = "With --autopilot: the answer to the revive offer, yes or no (default no). The offer needs a rewarded video (--ads-offline)." };
        var cruise = new Option<float?>("--cruise") { Description = "With --autopilot: its speed on open track in km/h (a slow run loses a timed level)." };

        var command = new Command("play", "Start a level directly (as the menus will), in the window or headless with the autopilot.")
        {
            mode, level, vehicle, env, autopilot, headless, seed, dataDir, screenshot, frames, maxFps, audioCapture, adsOffline, then, revive, cruise,
        };
        command.SetAction(parse =>
        {
            var stdout = parse.InvocationConfiguration.Output;
            var stderr = parse.InvocationConfiguration.Error;
            int Bad(string message)
            {
                stderr.WriteLine($"stuntdrive play: {message}.");
                return 2;
            }

            var m = LevelPlay.ParseMode(parse.GetValue(mode) ?? "");
            if (m == null) return Bad($"unknown mode '{parse.GetValue(mode)}' (free, level, stunt, race, challenge, megaramp, or 0..5)");
            int? lv = parse.GetValue(level);
            if (lv == null && m != MConstants.GAME_MODES.FREE) return Bad("--level is required for this mode");
            var request = new LevelPlayRequest(m.Value, lv ?? 1, parse.GetValue(vehicle), parse.GetValue(env), parse.GetValue(autopilot));
            if (LevelPlay.Problem(request, LevelCatalog.Shipped) is { } problem) return Bad(problem);
            bool noWindow = parse.GetValue(headless);
            if (noWindow && !request.Autopilot) return Bad("--headless needs --autopilot (without a window nobody else can drive)");
            var shot = parse.GetValue(screenshot);
            if (noWindow && (shot != null || parse.GetValue(frames) != null)) return Bad("--screenshot and --frames need the window; they cannot be combined with --headless");
            if (parse.GetValue(frames) is < 1) return Bad("--frames must be at least 1");
            if (parse.GetValue(maxFps) is < 0 or > 1000) return Bad("--max-fps must be 0..1000");
            if (noWindow && parse.GetValue(audioCapture) != null) return Bad("--audio-capture needs the window; it cannot be combined with --headless");
            var answers = new List<ResultsAnswer>();
            foreach (var a in parse.GetValue(then) ?? Array.Empty<string>())
            {
                if (ParseAnswer(a) is not { } answer) return Bad($"unknown answer '{a}' for --then (retry, next, skip, garage, try)");
                answers.Add(answer);
            }
            bool? acceptRevive = parse.GetValue(revive)?.Trim().ToLowerInvariant() switch
            {
                null => false,
                "yes" or "y" => true,
                "no" or "n" => false,
                _ => null,
            };
            if (acceptRevive == null) return Bad($"--revive is yes or no, not '{parse.GetValue(revive)}'");
            if (parse.GetValue(cruise) is float kmh && (!float.IsFinite(kmh) || kmh < 5f || kmh > 400f)) return Bad("--cruise must be 5..400 km/h");
            if ((answers.Count > 0 || parse.GetValue(revive) != null || parse.GetValue(cruise) != null) && !request.Autopilot)
                return Bad("--then, --revive and --cruise need --autopilot (they are the autopilot's answers)");
            var pilot = new PilotPlan(answers, acceptRevive.Value, parse.GetValue(cruise));

            var options = new RuntimeOptions
            {
                DataFolder = AppDataFolder.Resolve(parse.GetValue(dataDir)),
                Seed = parse.GetValue(seed),
                Headless = noWindow,
            };
            return noWindow
                ? RunHeadless(options, request, pilot, CommandLineApp.AdsFor(parse.GetValue(adsOffline), repeatable: true), stdout, stderr)
                : new DesktopHost(stdout, stderr).Run(options, new DesktopOptions
                {
                    Scene = LevelPlay.SceneFor(request.Mode),
                    Frames = parse.GetValue(frames),
                    ScreenshotPath = shot,
                    MaxFps = parse.GetValue(maxFps),
                    AudioCapturePath = parse.GetValue(audioCapture),
                    Setup = runtime =>
                    {
                        AdObjects.Install(runtime, CommandLineApp.AdsFor(parse.GetValue(adsOffline), repeatable: shot != null));
                        SetUp(runtime, request);
                        if (request.Autopilot) pilot.Install();
                    },
                });
        });
        return command;
    }

    private static void SetUp(Runtime runtime, LevelPlayRequest request)
    {
        LevelPlay.Prepare(runtime, request);
        // Leaving the level (the pause panel's exit) opens the menu, as after a level started from the menus; a host without
        // the menu scene ends the game instead.
        if (!runtime.Scenes.IsRegistered(Game.Level.PauseMenuManager.MenuScene))
            runtime.Scenes.Register(Game.Level.PauseMenuManager.MenuScene, _ => runtime.Services.Quit());
    }

    /// <summary>The autopilot's answers to the screens after a level.</summary>
    private sealed record PilotPlan(IReadOnlyList<ResultsAnswer> Answers, bool AcceptRevive, float? CruiseKmh)
    {
        public ResultsPilot Install() => ResultsPilot.Install(Answers, AcceptRevive, CruiseKmh);
    }

    private static ResultsAnswer? ParseAnswer(string text) => text.Trim().ToLowerInvariant() switch
    {
        "retry" => ResultsAnswer.Retry,
        "next" => ResultsAnswer.Next,
        "skip" => ResultsAnswer.Skip,
        "garage" or "continue" => ResultsAnswer.Garage,
        "try" or "try-vehicle" => ResultsAnswer.Try,
        _ => null,
    };

    private static int RunHeadless(RuntimeOptions options, LevelPlayRequest request, PilotPlan plan, AdsMode ads, TextWriter stdout, TextWriter stderr)
    {
        options.LogToConsole = false;
        using var host = new HeadlessHost(options, rethrowExceptions: false);
        GameScenes.RegisterAll(host.Runtime);
        AdObjects.Install(host.Runtime, ads);
        var scene = LevelPlay.Prepare(host.Runtime, request);
        try
        {
            var pilot = plan.Install();
            host.Runtime.Scenes.Load(scene);
            LevelOutcome? outcome = null;
            int reported = 0;
            void Report()
            {
                for (; reported < pilot.Done.Count; reported++) stdout.WriteLine(pilot.Done[reported]);
            }
            // One level per answer, and the first.
            for (int played = 0; played <= plan.Answers.Count; played++)
            {
                outcome = LevelPlay.RunToEnd(host, MaxHeadlessSeconds);
                Report();
                if (outcome == null)
                {
                    stdout.WriteLine($"not finished | {LevelOutcome.ModeName(MConstants.CurrentGameMode).ToLowerInvariant()} {MConstants.CurrentLevelNumber} | still driving after {MaxHeadlessSeconds / 60f:0} minutes");
                    return 1;
                }
                stdout.WriteLine(outcome + Paid());
                if (pilot.Answers.Count == 0) break;
                // The answer is pressed after a look at the screen; then the results go with their scene.
                var results = GameOverMenuManager.instance;
                // A minute of game time, and at least half a minute of real time for a video the answer may play.
                var clock = System.Diagnostics.Stopwatch.StartNew();
                for (int frame = 0; frame < 60 * 60 || clock.Elapsed.TotalSeconds < 30; frame++)
                {
                    if (pilot.Refused != null || GameOverMenuManager.instance != results) break;
                    host.Frame();
                    if (frame >= 60 * 60) Thread.Sleep(1);
                }
                Report();
                if (pilot.Refused != null || GameOverMenuManager.instance == results) break;
            }
            if (host.Runtime.ExceptionCount > 0)
                stderr.WriteLine($"stuntdrive play: the game reported {host.Runtime.ExceptionCount} error(s); the last: {host.Runtime.LastException?.Message}");
            return outcome!.Won ? 0 : 1;
        }
        finally
        {
            // The process ends here, but the controller's slot is process-wide: leave it as a new process finds it.
            PlayerDataController.Instance = null;
        }
    }

    /// <summary>What the results screen paid, for the outcome line.</summary>
    private static string Paid() => GameOverMenuManager.instance is { Paid: true } r
        ? $" | paid gold +{r.GoldAmount} cash +{r.CashAmount} xp +{r.ExperienceAmount}"
        : "";
}
