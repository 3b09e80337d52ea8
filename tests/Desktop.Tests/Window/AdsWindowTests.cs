/*
 * Starts the game on the ads test scene with ads offline, clicks through one rewarded video, and
 * checks which outcome line the scene prints. The settings file is written before the game starts,
 * and each step waits for the one before: display up, video loaded, click, outcome line. The log
 * and analytics files are read only after the process has exited.
 */
using StuntDrive.Desktop.Scenes;

namespace StuntDrive.Desktop.Tests.Window;

/// <summary>The simulated ads in the real window, played with real clicks, offline.</summary>
[Collection("Window")]
public sealed class AdsWindowTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);
    private readonly string dir = Path.Combine(Path.GetTempPath(), "sd-ads-window-" + Guid.NewGuid().ToString("N"));

    public AdsWindowTests()
    {
        Directory.CreateDirectory(dir);
        // Quick loads and a two-second video, so the test waits little.
        File.WriteAllText(Path.Combine(dir, "settings.json"), """{ "adLoadSeconds": 0.1, "adRewardedSeconds": 2 }""");
    }

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [WindowTheory(privateDisplay: true)]
    [InlineData(true, "reward given")]
    [InlineData(false, "video closed early: no reward")]
    public void A_rewarded_video_asked_for_with_the_mouse_pays_when_watched_and_not_when_skipped(bool watch, string outcome)
    {
        using var game = new GameProcess(new[] { "--scene", AdsTestScene.Name, "--ads-offline", "--frames", "7200", "--data-dir", dir }, privateDisplay: true);
        var display = game.WaitForDisplay(TimeSpan.FromSeconds(30));
        Assert.NotNull(display);
        Assert.True(game.WaitForLine(AdsTestScene.ReadyLine, Timeout), $"no rewarded video loaded\n{game.Stdout}\n{game.Stderr}");
        var (name, auth) = display!.Value;

        FakeX11.Click(name, auth, 640, 644);      // "5  REWARDED", the fifth button
        // The settings make the video last 2 seconds: 3000 ms passes its end, 800 ms falls inside
        // it. The click that follows is the same in both rows and either closes a watched video or
        // skips a running one.
        Thread.Sleep(watch ? 3000 : 800);
        FakeX11.Click(name, auth, 1167, 56);      // the video's close (or skip) button, top right
        Assert.True(game.WaitForLine(AdsTestScene.Prefix + outcome, TimeSpan.FromSeconds(20)), $"no outcome\n{game.Stdout}\n{game.Stderr}");
        // Leaves time for a late second line, so that a run which prints both outcomes is caught.
        Thread.Sleep(300);
        Assert.DoesNotContain(AdsTestScene.Prefix + (watch ? "video closed early: no reward" : "reward given"), game.Stdout);

        FakeX11.Key(name, auth, FakeX11.EscapeKeysym);
        Assert.Equal(0, game.WaitForExit(Timeout));
        var log = File.ReadAllText(Path.Combine(dir, "stuntdrive.log"));
        Assert.Contains("------Internet Available------", log);
        Assert.Contains("\"Ads\":\"ADMOB_REWARDED\"", File.ReadAllText(Path.Combine(dir, "analytics", "hosted.jsonl")));
    }
}
