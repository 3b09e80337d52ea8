using System.CommandLine;
using StuntDrive.Engine;
using StuntDrive.Engine.Hosting;
using StuntDrive.Engine.Services;

namespace StuntDrive.Desktop;

/// <summary>The executable's command line: options, sub-commands and their exit codes (2 for bad usage).</summary>
public static class CommandLineApp
{
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for the save file, settings and logs (default: the user's data folder)." };
        var seed = new Option<int>("--seed") { Description = "Seed of the game's random source.", DefaultValueFactory = _ => 1 };
        var headless = new Option<bool>("--headless") { Description = "Run without a window or audio, at a fixed frame time, as fast as possible." };
        var frames = new Option<int?>("--frames") { Description = "Stop after this many frames." };

        var root = new RootCommand("StuntDrive: drive elevated stunt tracks, race opponents, unlock and upgrade vehicles.")
        {
            dataDir, seed, headless, frames,
        };
        root.Subcommands.Add(Commands.SaveCommands.Create());
        root.SetAction(result =>
        {
            var options = new RuntimeOptions
            {
                DataFolder = AppDataFolder.Resolve(result.GetValue(dataDir)),
                Seed = result.GetValue(seed),
                Headless = result.GetValue(headless),
            };
            if (!options.Headless)
            {
                stderr.WriteLine("The window is not available in this build yet; run with --headless.");
                return 2;
            }
            using var host = new HeadlessHost(options, rethrowExceptions: false);
            host.RunFrames(result.GetValue(frames) ?? 600);
            stdout.WriteLine($"Ran {host.Runtime.Clock.FrameCount} frames headless.");
            return 0;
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
}
