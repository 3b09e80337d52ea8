using StuntDrive.Content.Data;
using StuntDrive.Content.Scenes;
using StuntDrive.Content.Scenes.Results;
using StuntDrive.Engine;
using StuntDrive.Engine.Hosting;
using StuntDrive.Engine.Input;
using StuntDrive.Engine.Services;
using StuntDrive.Engine.UI;
using StuntDrive.Game.Level;
using StuntDrive.Game.Menus;
using StuntDrive.Game.Results;
using StuntDrive.Game.Runs;
using StuntDrive.Game.State;
using StuntDrive.Testing;
using Modes = StuntDrive.Game.State.MConstants.GAME_MODES;

namespace StuntDrive.Content.Tests.Scenes;

/// <summary>
/// The results card with what was built beside it: the run's medal next to the stars, WATCH REPLAY opening the
/// replay viewer on the run just finished, and the viewer's exit landing on the level selection of that mode.
/// </summary>
public sealed class ResultsWiringTests : GameStaticsTest
{
    private static void Tap(HeadlessHost host, Key k)
    {
        host.Input.Hold(k);
        host.RunFrames(1);
        host.Input.Release(k);
        host.RunFrames(1);
    }

    [Fact]
    public void A_won_level_shows_its_medal_and_watch_replay_plays_the_run_and_leaving_it_opens_the_level_selection()
    {
        using var host = new HeadlessHost(new RuntimeOptions
        {
            DataFolder = "/data", FileSystem = new MemoryFileSystem(), LogToConsole = false, LogToFile = false, Seed = 5,
        });
        GameScenes.RegisterAll(host.Runtime);
        host.Runtime.Scenes.Load(LevelPlay.Prepare(host.Runtime, new LevelPlayRequest(Modes.LEVEL, 1, null, null, Autopilot: true)));
        var outcome = LevelPlay.RunToEnd(host, 300f)!;
        Assert.True(outcome.Won);
        host.RunFrames(2);

        var summary = host.Runtime.FindObjectOfType<ResultsSummary>()!;
        var expected = Medals.Grade(outcome.Driven, true, AuthorTimes.Shipped.Medals(Modes.LEVEL, 1));
        Assert.NotEqual(Medal.None, expected);                    // the autopilot drives about the author time
        Assert.Equal(expected, summary.ShownMedal);
        Assert.True(summary.Medal!.SceneObject.ActiveInHierarchy);
        Assert.Equal(Medals.Name(expected), summary.MedalName!.Text);

        // The replay button appears once the run is closed, beside the garage, and the keys reach it.
        var replay = summary.WinRow.Replay!;
        Assert.True(replay.IsActiveAndEnabled);
        Assert.Equal((-128f, 128f), (summary.WinRow.Left!.Position.X, replay.Position.X));
        var ui = UiSystem.Of(host.Runtime);
        Assert.Equal(ResultsScreen.NextButton, ui.Focused!.SceneObject.Name);
        Tap(host, Key.Down);
        Tap(host, Key.Right);
        Assert.Same(replay, ui.Focused);
        var finished = RunSession.LastFinished!;
        Tap(host, Key.Enter);
        host.RunFrames(3);
        Assert.Equal(RunSession.ReplayScene, host.Runtime.ActiveScene.Name);
        Assert.Same(finished, RunSession.Watching);
        var viewer = host.Runtime.FindObjectOfType<ReplayViewer>()!;
        Assert.True(viewer.Track!.MatchesRecording);

        // Out of the viewer: the level selection of the mode, with the way back through the menus' screens.
        Tap(host, Key.Escape);
        host.RunFrames(3);
        Assert.Equal(PauseMenuManager.MenuScene, host.Runtime.ActiveScene.Name);
        var menu = MainMenuManager.Instance!;
        Assert.Equal(MenuNames.LEVEL_SELECTION, menu.currentMenuName);
        Assert.Equal(2, PlayerDataController.Instance!.playerData!.currentSelectLevel);   // the level the win unlocked stays chosen
        Assert.Equal(2, MConstants.CurrentLevelNumber);
        Assert.Equal(Modes.LEVEL, MConstants.CurrentGameMode);
        Assert.Equal(new[] { MenuNames.MAIN_MENU, MenuNames.VEHICLE_MENU, MenuNames.MODE_SELCT_MENU, MenuNames.ENVIORNMENT_SELECTION, MenuNames.LEVEL_SELECTION },
            menu.menusStack);
        Assert.Equal(expected, host.Runtime.FindObjectsOfType<StuntDrive.Content.Scenes.Menus.LevelMedal>().Single(m => m.Level == 1).Shown);
        Tap(host, Key.Escape);
        host.RunFrames(1);
        Assert.Equal(MenuNames.ENVIORNMENT_SELECTION, menu.currentMenuName);
        Assert.Equal(0, host.Runtime.ExceptionCount);
    }
}
