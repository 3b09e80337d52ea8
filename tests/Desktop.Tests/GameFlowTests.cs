/*
 * Plays one whole session of the game per mode, in process and headless, and checks what it leaves
 * on disk. The theory prepares two folders, one to play in and one to compare with, and writes the
 * mode's clicks and keys to a script file. It then runs the command with the autopilot on and
 * hands both folders to GameFlows.AssertOnDisk, which reads the saves back through Dump. For the
 * locked modes both saves must be seeded before the run, or the comparison would start from
 * different players.
 */
using System.Text.Json.Nodes;
using StuntDrive.Content.Scenes;
using StuntDrive.Testing;

namespace StuntDrive.Desktop.Tests;

/// <summary>The game's flows from the splash to the results and back, headless, in a fresh data folder each.</summary>
public sealed class GameFlowTests : GameStaticsTest
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "sd-flows-" + Guid.NewGuid().ToString("N"));

    protected override void DisposeTest()
    {
        // This flag is static and outlives the test, so it is cleared here to keep later tests in
        // the process from inheriting it.
        LevelScene.AutopilotOnStart = false;
        // A folder that was never created also ends up here, as DirectoryNotFoundException is an
        // IOException.
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }

    internal static JsonObject Dump(string dir)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        // The command's error text serves as the assertion message, so a failed dump explains
        // itself.
        Assert.True(CommandLineApp.Run(new[] { "save", "dump", "--data-dir", dir }, o, e) == 0, e.ToString());
        return JsonNode.Parse(o.ToString())!.AsObject();
    }

    internal static string FreshSave(string root)
    {
        // The save goes one folder below the path passed in, so callers must use the returned
        // path.
        var fresh = Path.Combine(root, "fresh");
        Directory.CreateDirectory(fresh);
        Assert.Equal(0, CommandLineApp.Run(new[] { "save", "reset", "--data-dir", fresh }, new StringWriter(), new StringWriter()));
        return fresh;
    }

    /// <summary>A player who has come as far as level 10 of the level set: every mode is open.</summary>
    internal static void SeedFarPlayer(string dir)
    {
        // The leading slash has to go: Path.Combine drops the first path when the second is
        // rooted. The save must already exist, since it is read, changed and written back.
        var file = Path.Combine(dir, StuntDrive.Game.State.SaveNames.GameFileName.TrimStart('/'));
        var record = StuntDrive.Game.State.SaveSerializer.DeserializePlayerData(File.ReadAllBytes(file));
        record.LastUnlockedLevel = 10;
        File.WriteAllBytes(file, StuntDrive.Game.State.SaveSerializer.Serialize(record));
    }

    [Theory]
    [InlineData("level")]
    [InlineData("endless")]
    [InlineData("race")]
    [InlineData("free")]
    [InlineData("challenge")]
    [InlineData("megaramp")]
    public void A_mode_played_from_the_splash_through_the_menus_to_its_results_pays_into_the_save_and_the_game_quits_from_the_menu(string mode)
    {
        var row = GameFlows.Rows[mode];
        var dir = Path.Combine(root, mode);
        Directory.CreateDirectory(dir);
        var fresh = FreshSave(Path.Combine(root, "fresh-" + mode));
        bool locked = mode is "challenge" or "megaramp";
        if (locked)
        {
            // Both folders start from the same far-come player: the played one and the one it is compared with.
            SeedFarPlayer(fresh);
            // The other modes start with an empty folder and leave it to the game to make its
            // save; seeding needs one beforehand.
            Assert.Equal(0, CommandLineApp.Run(new[] { "save", "reset", "--data-dir", dir }, new StringWriter(), new StringWriter()));
            SeedFarPlayer(dir);
        }
        var script = Path.Combine(root, mode + ".jsonl");
        // Back is pressed at 90.0 and 91.5, which must fall after the results have returned to the
        // menu.
        File.WriteAllLines(script, GameFlows.Script(row, quitAt: 90));

        var o = new StringWriter();
        var e = new StringWriter();
        int code = CommandLineApp.Run(new[] { "--headless", "--autopilot", "--data-dir", dir, "--input-script", script, "--frames", "9000" }, o, e);
        Assert.True(code == 0, $"exit {code}\n{o}\n{e}");
        Assert.Contains("the game quit", o.ToString());
        GameFlows.AssertOnDisk(row, dir, Dump, fresh);
    }
}
