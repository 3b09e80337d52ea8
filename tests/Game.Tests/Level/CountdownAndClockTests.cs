/*
 * Loads a level in a LevelRig and checks how it opens and how its clock counts. Nearly every test
 * goes through Start, which sets the static game mode before it builds and loads the rig. The test
 * then advances the rig with Frame, RunSeconds or RunUntil and reads both the static flags of
 * MConstants and the rig's own objects. Creator takes the place of the opponents' creator, so that
 * the moment of release can be noted. The current rig is held in a field, where DisposeTest can
 * reach it.
 */
using StuntDrive.Engine.Input;
using StuntDrive.Game.Level;
using StuntDrive.Game.State;
using StuntDrive.Testing;
using Modes = StuntDrive.Game.State.MConstants.GAME_MODES;

namespace StuntDrive.Game.Tests.Level;

/// <summary>How a level begins (countdown, mission panel) and its clock: texts, limits, survival, stars.</summary>
public class CountdownAndClockTests : GameStaticsTest
{
    private LevelRig? rig;

    protected override void DisposeTest() => rig?.Dispose();

    private LevelRig Start(Modes mode, LevelRigOptions? options = null)
    {
        // The mode comes first, so that the level is built and loaded with it already in place.
        MConstants.CurrentGameMode = mode;
        rig = new LevelRig(options);
        return rig.Load();
    }

    /// <summary>
    /// Notes, at the moment of the call, the real time and whether the controls are already on.
    /// Real time is taken because the paused case slows the scaled clock to a thousandth.
    /// </summary>
    private sealed class Creator(LevelRig rig) : IEnemyCreator
    {
        public double? StartedAt;
        public bool ControlsOnAtStart;

        public void StartAi()
        {
            StartedAt = rig.Runtime.Clock.RealNow;
            ControlsOnAtStart = rig.Buttons.IsActiveAndEnabled;
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]     // paused at 0.001: the countdown waits in real time
    public void A_race_holds_the_controls_through_four_2_second_displays_then_releases_them_with_the_opponents(bool paused)
    {
        var r = Start(Modes.MULTIPLAYER);
        var creator = new Creator(r);
        r.Manager.enemyCreator = creator;
        double begun = r.Runtime.Clock.RealNow;
        if (paused) r.Pause.SceneObject.SetActive(true);
        // The key is down from before the countdown, so a GasInput of 0 in the loop below means
        // the controls are held back, not that nothing was pressed.
        r.Host.Input.Hold(Key.W);

        var shown = new List<int>();
        float movedBeforeRelease = 0f;
        var startZ = r.Car.Transform.Position.Z;
        // The checks sit in the callback so that they are made during the wait and not just at its
        // end. The limit of 9 s leaves one second over the expected 8.
        r.RunUntil(() => creator.StartedAt != null, 9f, () =>
        {
            int on = Array.FindIndex(r.Ready.TextArray, t => t!.ActiveSelf);
            // An index is added only when it differs from the last one, so a display that stays up
            // for many frames counts once. Frames with no display on give -1 and are passed over.
            if (on >= 0 && (shown.Count == 0 || shown[^1] != on)) shown.Add(on);
            Assert.False(MConstants.isGameStarted);
            Assert.False(r.Buttons.IsActiveAndEnabled);
            Assert.Equal(0f, r.Car.GasInput);
            movedBeforeRelease = MathF.Max(movedBeforeRelease, r.Car.Transform.Position.Z - startZ);
        });

        Assert.Equal(new[] { 0, 1, 2, 3 }, shown);
        Assert.Equal(8.0, creator.StartedAt!.Value - begun, 1);
        Assert.True(creator.ControlsOnAtStart);
        Assert.True(MConstants.isGameStarted);
        Assert.False(r.Ready.blackImage!.ActiveSelf);
        Assert.All(r.Ready.TextArray, t => Assert.False(t!.ActiveSelf));
        Assert.True(movedBeforeRelease < 0.05f);
        // At a thousandth of normal speed the car could not cover a metre in the second that
        // follows, so the paused case ends here.
        if (paused) return;
        r.RunSeconds(1f);
        Assert.True(r.Car.Transform.Position.Z - startZ > 1f, "the car drives once released");
    }

    [Fact]
    public void A_level_with_a_story_camera_waits_for_the_mission_panel_and_its_clock_stands_still_meanwhile()
    {
        var r = Start(Modes.LEVEL, new LevelRigOptions { StoryCamera = true, Time = 90f });
        var story = r.Active!.Level.storyCamera!;
        Assert.True(r.Ready.MissionInfo!.ActiveSelf);
        Assert.True(story.ActiveSelf);
        r.RunSeconds(3f);
        Assert.False(MConstants.isGameStarted);
        Assert.False(r.Buttons.IsActiveAndEnabled);
        Assert.Equal("01 : 29", r.Timer.timerLabel!.Text);    // 90 s less the first frame

        r.Host.Input.Tap(Key.Enter);
        r.Frame();
        Assert.True(MConstants.isGameStarted);
        Assert.False(r.Ready.MissionInfo.ActiveSelf);
        Assert.False(story.ActiveSelf);
        Assert.True(r.Buttons.IsActiveAndEnabled);
        r.RunSeconds(2f);
        // The 3 s spent on the panel must not count: with them the clock would stand near 5, not
        // near 2.
        Assert.InRange(r.Timer.time, 1.9f, 2.1f);
    }

    [Theory]
    [InlineData(Modes.FREE, true)]     // the story camera goes on and straight off again
    [InlineData(Modes.LEVEL, false)]
    public void Without_a_mission_panel_the_level_starts_at_once(Modes mode, bool storyCamera)
    {
        var r = Start(mode, new LevelRigOptions { StoryCamera = storyCamera });
        Assert.True(MConstants.isGameStarted);
        Assert.Equal(5, ReadyToGO.count);
        Assert.True(r.Buttons.IsActiveAndEnabled);
        Assert.False(r.Ready.MissionInfo!.ActiveSelf);
        // A layout without a story camera counts as off, through the fall back to false.
        Assert.All(r.Layouts, l => Assert.False(l.Level.storyCamera?.ActiveSelf ?? false));
    }

    /// <summary>
    /// Seconds are cut off, not rounded: 59.9 reads 59, and 61.5 leaves 1.5 after the minute and
    /// reads 01. Minutes may grow past two digits, as 6000 / 60 = 100 shows.
    /// </summary>
    [Theory]
    [InlineData(90f, "01 : 30")]
    [InlineData(59.9f, "00 : 59")]
    [InlineData(61.5f, "01 : 01")]
    [InlineData(0f, "00 : 00")]
    [InlineData(6000f, "100 : 00")]     // beyond the table of ready-made texts
    public void The_clock_reads_whole_minutes_and_seconds(float seconds, string text) =>
        Assert.Equal(text, ClockText.For(seconds));

    /// <summary>
    /// The share left is (limit - elapsed) / limit. Of 100 s, 85 elapsed leaves 0.15 and still
    /// earns two stars, while 85.1 leaves 0.149 and earns one. Running 30 s over the limit gives a
    /// negative share and still one star.
    /// </summary>
    [Theory]
    // limit, elapsed, stars
    [InlineData(100f, 70f, 3)]
    [InlineData(100f, 85f, 2)]
    [InlineData(100f, 85.1f, 1)]
    [InlineData(100f, 130f, 1)]
    public void The_stars_grade_the_share_of_the_limit_left(float limit, float elapsed, int stars)
    {
        var r = Start(Modes.STUNTMODE, new LevelRigOptions { Time = limit });     // the level set's limit, whatever the mode
        r.Timer.time = elapsed;
        Assert.Equal(stars, r.Timer.getStars());
    }

    [Theory]
    // survival, expected win
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_timed_level_ends_once_when_its_time_runs_out(bool survival, bool win)
    {
        var r = Start(Modes.LEVEL, new LevelRigOptions { Time = 2f, Survival = survival });
        int results = 0;
        // The menu is closed again right after it is counted. Left open it would be counted on
        // every later frame, and closed it lets a second ending show up as a second result.
        r.RunSeconds(4f, () => { if (r.Hud.gameOverMenu!.ActiveSelf) results++; r.Hud.gameOverMenu.SetActive(false); });
        Assert.Equal(1, results);
        Assert.Equal(win, MConstants.isPlayerWin);
        // Running out of time sets the time-over flag and stops the music only when it is a loss;
        // a survival win leaves the music playing.
        Assert.Equal(!survival, MConstants.isTimeOver);
        Assert.True(MConstants.isGameOver);
        Assert.Equal("00 : 00", r.Timer.timerLabel!.Text);
        Assert.Equal(!survival, !r.Hud.GameMusic!.IsPlaying);
        float stopped = r.Timer.time;
        r.RunSeconds(1f);
        Assert.Equal(stopped, r.Timer.time);
    }

    [Theory]
    [InlineData(Modes.MULTIPLAYER)]
    [InlineData(Modes.CHALLENGE_MODE)]
    public void Outside_level_mode_the_clock_counts_up_from_0_even_on_a_timed_layout(Modes mode)
    {
        // The limit of 1 s is far shorter than the 3.5 s run below, so a limit that applied here
        // would end the game and fail the test.
        var r = Start(mode, new LevelRigOptions { Time = 1f });
        r.RunUntil(() => MConstants.isGameStarted, 9f);
        r.RunSeconds(3.5f);
        Assert.False(MConstants.isGameOver);
        Assert.InRange(r.Timer.tempTime, 3.4f, 3.6f);
        Assert.Equal("00 : 03", r.Timer.timerLabel!.Text);
    }

    [Fact]
    public void The_clock_crawls_while_paused_and_a_reset_gives_the_full_limit_again()
    {
        var r = Start(Modes.LEVEL, new LevelRigOptions { Time = 90f });
        r.RunSeconds(2f);
        r.Pause.SceneObject.SetActive(true);
        Assert.Equal(0.001f, r.Runtime.Clock.Scale);
        float before = r.Timer.time;
        r.RunSeconds(10f);
        // Ten real seconds at a scale of 0.001 make about 0.01 s on the level's clock, inside the
        // 0.02 allowed.
        Assert.InRange(r.Timer.time - before, 0f, 0.02f);
        r.Pause.Resume();
        r.Timer.resetTime();
        // This frame takes a little off the full 90 s, and since the text cuts off fractions it
        // reads 01 : 29 and not 01 : 30.
        r.Frame();
        Assert.Equal("01 : 29", r.Timer.timerLabel!.Text);
    }
}
