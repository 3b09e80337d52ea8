/*
 * Drives the results screen through ResultsRig and checks what a finished level does to the player
 * record, the screen's panels, ad calls and the next scene. A test builds its rig with Rig,
 * adjusts the record or statics, then calls Show, which settles the outcome, and finally presses
 * buttons or runs frames. That order matters because Show pays, saves and unlocks in one go, so
 * inputs such as gold, driven time and position have to be set before it. Progress lives in a
 * separate pair of record fields per mode, which SetModeFields writes and ModeFields reads back.
 */
using StuntDrive.Engine;
using StuntDrive.Game.Level;
using StuntDrive.Game.Monetization;
using StuntDrive.Game.Results;
using StuntDrive.Game.State;
using StuntDrive.Game.Tests.Level;
using StuntDrive.Testing;
using Modes = StuntDrive.Game.State.MConstants.GAME_MODES;

namespace StuntDrive.Game.Tests.Results;

/// <summary>The results screen: outcome, rewards and their one save, stars, unlocks, skip, rate prompt, the ways on.</summary>
public class ResultsScreenTests : GameStaticsTest
{
    /// <summary>
    /// Holds the rig that Rig built last, so a test that built two would leave the first one
    /// undisposed.
    /// </summary>
    private ResultsRig? rig;

    /// <summary>
    /// The field is still null when a test fails before its rig exists, hence the conditional call.
    /// </summary>
    protected override void DisposeTest() => rig?.Dispose();

    /// <summary>
    /// Stores the rig for disposal and also returns it. Tests that read Record leave progress at
    /// its default of true.
    /// </summary>
    private ResultsRig Rig(Modes mode, int level = 1, bool progress = true, bool menuScene = true, bool tryVehicle = true, int seed = 1) =>
        rig = new ResultsRig(progress, menuScene, tryVehicle, seed).Load(mode, level);

    /// <summary>
    /// Pairs each mode in the enum with a win and a loss, so a mode added later is tested without
    /// editing this list.
    /// </summary>
    public static TheoryData<Modes, bool> EveryModeWonAndLost()
    {
        var data = new TheoryData<Modes, bool>();
        foreach (var mode in Enum.GetValues<Modes>())
        {
            data.Add(mode, true);
            data.Add(mode, false);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryModeWonAndLost))]
    public void The_outcome_is_paid_in_gold_cash_and_experience_and_saved_once(Modes mode, bool won)
    {
        var r = Rig(mode, level: 4);
        var record = r.Record!;
        (int gold, int cash, int xp, int saves) = (record.PlayerGold, record.PlayerCash, record.xpoints, r.Saves);

        var results = r.Show(won);

        Assert.Equal(won, results.WinUI!.ActiveSelf);
        Assert.Equal(!won, results.FailUI!.ActiveSelf);
        Assert.Equal(won ? "Won" : "Lost", results.winOrLose);
        // A win pays gold in every mode, whereas a loss pays it in FREE alone. Cash and experience
        // are paid either way.
        if (won) Assert.InRange(results.GoldAmount, 100, 149);
        else if (mode == Modes.FREE) Assert.InRange(results.GoldAmount, 20, 49);
        else Assert.Equal(0, results.GoldAmount);
        Assert.InRange(results.CashAmount, 500, 999);
        Assert.InRange(results.ExperienceAmount, 200, 299);
        Assert.Equal(results.GoldAmount.ToString(), results.goldReward!.Text);
        Assert.Equal(results.GoldAmount.ToString(), results.freeMode!.Text);
        Assert.Equal((gold + results.GoldAmount, cash + results.CashAmount, xp + results.ExperienceAmount),
            (record.PlayerGold, record.PlayerCash, record.xpoints));
        // Gold, cash and experience share a single save, so the counter may rise by one and no
        // more.
        Assert.Equal(saves + 1, r.Saves);
        // Only a win is reported, with the mode's event name and the level as text.
        string suffix = mode switch { Modes.STUNTMODE => "_st", Modes.MULTIPLAYER => "_mt", Modes.CHALLENGE_MODE => "_ch", Modes.MEGARAMP => "_mg", _ => "" };
        // Comparing the whole sequence also catches a duplicate report. A STUNTMODE win, for
        // example, must give exactly level_complete_st{level_index=4}, while LEVEL and FREE have
        // no suffix.
        Assert.Equal(won ? new[] { $"level_complete{suffix}{{level_index=4}}" } : Array.Empty<string>(),
            r.Events.Events.Where(e => e.StartsWith("level_complete")));
    }

    [Fact]
    public void Over_many_draws_every_reward_stays_in_its_bounds_and_reaches_both_ends()
    {
        // FREE is used because its losses pay gold too, so one rig can sample both gold ranges.
        // The draws happen even without a progress controller.
        var r = Rig(Modes.FREE, progress: false);
        var seen = new Dictionary<string, List<int>> { ["win gold"] = new(), ["free loss gold"] = new(), ["cash"] = new(), ["xp"] = new() };
        // Cash is the widest range with 500 values, so with even draws each end turns up about 6
        // times in 3000 rounds. Each gold range has at most 50 values and gets 1500 rounds. Far
        // fewer rounds could miss an end and fail the test by chance.
        for (int i = 0; i < 3000; i++)
        {
            bool won = i % 2 == 0;
            // The same screen is reused in each round, so it is switched off before Show brings it
            // up again.
            r.Results.SceneObject.SetActive(false);
            var results = r.Show(won);
            seen[won ? "win gold" : "free loss gold"].Add(results.GoldAmount);
            seen["cash"].Add(results.CashAmount);
            seen["xp"].Add(results.ExperienceAmount);
        }
        foreach (var (what, low, high) in new[] { ("win gold", 100, 149), ("free loss gold", 20, 49), ("cash", 500, 999), ("xp", 200, 299) })
        {
            Assert.True(seen[what].All(v => v >= low && v <= high), $"{what} outside {low}..{high}");
            // Both ends are inclusive: 149 gold has to occur and 150 must not.
            Assert.Equal((low, high), (seen[what].Min(), seen[what].Max()));
        }
    }

    /// <summary>
    /// An unlock needs a win with the level played equal to the last unlocked one. With last 25 and
    /// played 24 the win leaves (25, 24), while 25 and 25 gives (26, 26). FREE has no row because
    /// the helpers hold no level fields for it.
    /// </summary>
    [Theory]
    // mode, last unlocked L, level played, won -> L and current selection after (selection starts at the level played)
    [InlineData(Modes.LEVEL, 4, 4, true, 5, 5)]
    [InlineData(Modes.LEVEL, 4, 2, true, 4, 2)]          // a passed level won again unlocks nothing
    [InlineData(Modes.LEVEL, 4, 4, false, 4, 4)]
    [InlineData(Modes.LEVEL, 25, 25, true, 26, 26)]      // not capped
    [InlineData(Modes.STUNTMODE, 7, 7, true, 8, 8)]
    [InlineData(Modes.MULTIPLAYER, 2, 2, true, 3, 3)]
    [InlineData(Modes.CHALLENGE_MODE, 9, 9, true, 10, 10)]
    [InlineData(Modes.MEGARAMP, 25, 25, true, 26, 26)]
    [InlineData(Modes.MEGARAMP, 25, 24, true, 25, 24)]
    public void Winning_the_last_unlocked_level_unlocks_and_selects_the_next(Modes mode, int last, int played, bool won, int lastAfter, int selectionAfter)
    {
        var r = Rig(mode, played);
        var record = r.Record!;
        // Has to come before Show, which compares the level played with the last unlocked one.
        SetModeFields(record, mode, last, played);
        r.Show(won);
        // Both numbers are checked together, since an unlock moves the selection along with the
        // last unlocked level.
        Assert.Equal((lastAfter, selectionAfter), ModeFields(record, mode));
        // The other modes keep theirs.
        foreach (var other in Enum.GetValues<Modes>().Where(m => m != mode && m != Modes.FREE))
            Assert.Equal((1, 1), ModeFields(record, other));
    }

    /// <summary>
    /// The first number is the level reached by the win, so the test starts one below it. For 6,
    /// level 5 is played as the last unlocked, the win unlocks 6, and 6 is a multiple of 3, so the
    /// prompt shows unless the rated flag is already set.
    /// </summary>
    [Theory]
    // unlocked selection after the win, already rated (or "never"), expected prompt
    [InlineData(3, false, true)]
    [InlineData(6, false, true)]
    [InlineData(9, false, true)]
    [InlineData(4, false, false)]
    [InlineData(5, false, false)]
    [InlineData(6, true, false)]
    public void Every_third_unlock_asks_for_a_rating_until_the_player_answered_for_good(int newSelection, bool rated, bool prompt)
    {
        var r = Rig(Modes.STUNTMODE, newSelection - 1);
        SetModeFields(r.Record!, Modes.STUNTMODE, newSelection - 1, newSelection - 1);
        r.Record!.isRateUSDone = rated;
        r.Show(won: true);
        Assert.Equal(prompt, r.Results.RateUsUI!.ActiveSelf);
    }

    [Fact]
    public void A_replayed_level_won_again_never_asks_for_a_rating()
    {
        var r = Rig(Modes.LEVEL, 3);
        // Both 6 and 3 are multiples of 3, yet no prompt may appear: the number alone is not
        // enough, the win has to unlock something.
        SetModeFields(r.Record!, Modes.LEVEL, 6, 3);
        r.Show(won: true);
        Assert.False(r.Results.RateUsUI!.ActiveSelf);
    }

    [Fact]
    public void The_rate_prompt_answers_rate_and_never_stop_it_for_good_and_close_only_closes()
    {
        // Winning level 2 as the last unlocked one reaches 3, which is what brings the prompt up.
        var r = Rig(Modes.LEVEL, 2);
        SetModeFields(r.Record!, Modes.LEVEL, 2, 2);
        MConstants.RATE_US = "https://store.example/stuntdrive";
        var results = r.Show(won: true);
        Assert.True(results.RateUsUI!.ActiveSelf);

        results.closeRateUs();
        Assert.False(results.RateUsUI.ActiveSelf);
        // Closing leaves the flag unset, so a later third unlock can ask again.
        Assert.False(r.Record!.isRateUSDone);

        int saves = r.Saves;
        // The prompt was just closed, so it is reopened by hand to show that RateUSURL hides it.
        results.RateUsUI.SetActive(true);
        results.RateUSURL();
        Assert.False(results.RateUsUI.ActiveSelf);
        Assert.True(r.Record.isRateUSDone);
        Assert.Equal(saves + 1, r.Saves);
        Assert.Equal(new[] { "https://store.example/stuntdrive" }, r.Runtime.Services.Web.Opened);

        // Cleared so that the flag seen below can come only from NeverShoRateUS.
        r.Record.isRateUSDone = false;
        results.RateUsUI.SetActive(true);
        results.NeverShoRateUS();
        Assert.False(results.RateUsUI.ActiveSelf);
        Assert.True(r.Record.isRateUSDone);
        // The single entry is the one RateUSURL opened earlier, so declining opens no page.
        Assert.Single(r.Runtime.Services.Web.Opened);
    }

    [Fact]
    public void The_store_page_opens_only_as_a_web_address()
    {
        var r = Rig(Modes.LEVEL);
        // A file address stands where the web address is expected, and RateUSURL has to leave the
        // list of opened pages empty.
        MConstants.RATE_US = "file:///etc/passwd";
        r.Show(won: true).RateUSURL();
        Assert.Empty(r.Runtime.Services.Web.Opened);
    }

    /// <summary>
    /// The button needs a loss, the last unlocked level and at least 500 gold. The first row meets
    /// all three, and each other row breaks exactly one of them: 499 gold, a win, or level 3 with 5
    /// unlocked.
    /// </summary>
    [Theory]
    // gold before, won, level played, last unlocked -> skip button
    [InlineData(500, false, 5, 5, true)]
    [InlineData(499, false, 5, 5, false)]
    [InlineData(5000, true, 5, 5, false)]
    [InlineData(5000, false, 3, 5, false)]
    public void The_skip_button_shows_after_a_loss_at_the_last_unlocked_level_with_500_gold(int gold, bool won, int played, int last, bool shown)
    {
        var r = Rig(Modes.LEVEL, played);
        SetModeFields(r.Record!, Modes.LEVEL, last, played);
        // A loss in LEVEL mode pays no gold, so on the losing rows this is also the amount the
        // button is judged by.
        r.Record!.PlayerGold = gold;
        r.Show(won);
        Assert.Equal(shown, r.Results.skipButton!.ActiveSelf);
    }

    [Fact]
    public void Skipping_pays_exactly_500_unlocks_saves_and_loads_the_next_level()
    {
        var r = Rig(Modes.CHALLENGE_MODE, 6, tryVehicle: false);
        SetModeFields(r.Record!, Modes.CHALLENGE_MODE, 6, 6);
        r.Record!.PlayerGold = 620;
        var results = r.Show(won: false);
        Assert.True(results.skipButton!.ActiveSelf);
        Assert.Equal(620, r.Record.PlayerGold);              // a loss pays no gold outside free mode

        // The button only opens the question. Answering no closes it without leaving the results,
        // so it can be opened again.
        results.skipButtonClick();
        Assert.True(results.SkipUI!.ActiveSelf);
        results.skipLevelNoClick();
        Assert.False(results.SkipUI.ActiveSelf);
        results.skipButtonClick();
        int saves = r.Saves;
        r.Record.PlayerGold = 620;
        results.skipLevelYesClick();

        Assert.False(results.SkipUI.ActiveSelf);
        // 620 - 500 = 120, and the unlock that goes with it moves both mode fields from 6 to 7.
        Assert.Equal(120, r.Record.PlayerGold);
        Assert.Equal((7, 7), ModeFields(r.Record, Modes.CHALLENGE_MODE));
        Assert.Equal(7, MConstants.CurrentLevelNumber);
        Assert.Equal(saves + 1, r.Saves);
        Assert.True(r.Hud.loading!.ActiveSelf);
        // The click starts the load, but the new level stands only after further frames, so the
        // layout is checked once the rebuild is reported.
        Assert.True(r.RunUntilRebuilt(2));
        Assert.Equal("Layout 7", LevelsManager.instance!.ActiveLevel!.SceneObject.Name);
    }

    [Fact]
    public void Skipping_the_last_level_unlocks_past_it_and_goes_to_the_menu_instead_of_a_level_that_does_not_exist()
    {
        var r = Rig(Modes.MEGARAMP, 25);
        SetModeFields(r.Record!, Modes.MEGARAMP, 25, 25);
        r.Record!.PlayerGold = 900;
        // The yes answer is called directly, without opening the question first.
        r.Show(won: false).skipLevelYesClick();
        Assert.Equal(400, r.Record.PlayerGold);
        // The record moves to 26 although 25 is the last playable level. CurrentLevelNumber
        // therefore stays at 25, and the two exit flags send the player to the menu.
        Assert.Equal((26, 26), ModeFields(r.Record, Modes.MEGARAMP));
        Assert.Equal(25, MConstants.CurrentLevelNumber);
        Assert.True(LevelExitFlags.isGoToGrage);
        Assert.True(LevelExitFlags.isGoToMode);
        // The scene changes while frames run, so the active scene is read only after half a
        // second.
        r.RunSeconds(0.5f);
        Assert.Equal(PauseMenuManager.MenuScene, r.Runtime.ActiveScene.Name);
    }

    /// <summary>
    /// The yes handler checks the price itself instead of relying on the button being hidden. With
    /// 499 gold it must not charge, unlock, save or start loading.
    /// </summary>
    [Fact]
    public void A_skip_without_the_price_in_hand_changes_nothing()
    {
        var r = Rig(Modes.LEVEL, 5);
        SetModeFields(r.Record!, Modes.LEVEL, 5, 5);
        r.Record!.PlayerGold = 499;
        var results = r.Show(won: false);
        // Counted after Show, which saves once for the rewards, so that only a save by the skip
        // would show.
        int saves = r.Saves;
        results.skipLevelYesClick();
        Assert.Equal(499, r.Record.PlayerGold);
        Assert.Equal((5, 5), ModeFields(r.Record, Modes.LEVEL));
        Assert.Equal(saves, r.Saves);
        Assert.False(r.Hud.loading!.ActiveSelf);
    }

    /// <summary>
    /// Driving 80 s of 100 s leaves 20 %, so 2 stars against a stored 3 keep 3. Driving 60 s leaves
    /// 40 % and lifts 1 to 3. Driving 95 s leaves 5 %, one star, which replaces 0 but not 2.
    /// </summary>
    [Theory]
    // stored best, time driven of the 100 s limit, won -> stored after (30 % left: 3 stars, 15 %: 2, less: 1)
    [InlineData(3, 80f, true, 3)]      // 2 stars never lower a stored 3
    [InlineData(1, 60f, true, 3)]
    [InlineData(0, 95f, false, 1)]     // a first result on a loss is stored
    [InlineData(2, 95f, false, 2)]
    public void Level_mode_keeps_the_best_stars_of_the_level_played(int stored, float driven, bool won, int after)
    {
        var r = Rig(Modes.LEVEL, 8);
        SetModeFields(r.Record!, Modes.LEVEL, 8, 8);
        // The list counts from zero, so level 8 sits at index 7, the same index lastLevel reports
        // below.
        r.Record!.StarsList![7] = stored;
        r.Timer.time = driven;
        var results = r.Show(won);
        Assert.Equal(after, r.Record.StarsList[7]);
        Assert.Equal(7, results.lastLevel);
        // EarnedStars follows the stored best, not this run: the 80 s drive earns 2 but reads 3.
        Assert.Equal(after, results.EarnedStars);
        Assert.Equal(25, r.Record.StarsList.Count);
        // Of 25 entries only the played one may differ from zero, so a write to a wrong index
        // fails here.
        Assert.Equal(24, r.Record.StarsList.Count(s => s == 0));
    }

    [Theory]
    [InlineData(Modes.LEVEL, 2)]
    [InlineData(Modes.STUNTMODE, 3)]
    [InlineData(Modes.MULTIPLAYER, 3)]
    public void The_stars_fill_one_by_one_at_1_s_then_every_half_second(Modes mode, int earned)
    {
        var r = Rig(mode, 1);
        r.Timer.time = 80f;                                   // 20 % left: 2 stars in level mode
        var results = r.Show(won: false);                      // outside level mode a loss shows 3 too
        var stars = results.starsList;
        // Turns the three sprites into text: * for earned, o for empty, - for a star not filled
        // yet.
        string Shown() => string.Concat(stars.Select(s => s.Sprite == ResultsRig.Earned ? "*" : s.Sprite == ResultsRig.Empty ? "o" : "-"));
        var seen = new List<(float At, string Stars)>();
        // 180 frames at 60 per second make 3 s, one second past the last star, so a late extra
        // change would be seen.
        for (int frame = 1; frame <= 180; frame++)
        {
            r.Frame();
            var s = Shown();
            // Keeps only changes, with the time of the frame on which each appeared. The first
            // entry is the unfilled row from frame 1.
            if (seen.Count == 0 || seen[^1].Stars != s) seen.Add((frame / 60f, s));
        }
        string full = new string('*', earned) + new string('o', 3 - earned);
        // With 2 earned stars the steps are ---, *--, **- and **o, so the third slot also gets its
        // turn, with the empty sprite.
        Assert.Equal(new[] { "---", full[..1] + "--", full[..2] + "-", full }, seen.Select(s => s.Stars));
        // Rounding to twentieths of a second allows about one frame of drift: frame 61 at 1.017 s
        // reads as 1, frame 62 at 1.033 s already as 1.05.
        Assert.Equal(new[] { 1f, 1.5f, 2f }, seen.Skip(1).Select(s => MathF.Round(s.At * 20f) / 20f));
        // Counts the slots filled so far, empty ones included, so it ends at 3 even with 2 stars
        // earned.
        Assert.Equal(3, results.starsCount);
    }

    [Theory]
    // opponents ahead of the player -> place label
    [InlineData(0, "1st")]
    [InlineData(1, "2nd")]
    [InlineData(2, "3rd")]
    [InlineData(3, "4th")]
    public void A_race_shows_the_place_and_clears_the_position(int ahead, string label)
    {
        var r = Rig(Modes.MULTIPLAYER, 1);
        // Holds how many opponents are ahead, so the place is one higher: 0 reads 1st and 3 reads
        // 4th. Show uses it up and resets it to 0, which keeps it out of the next race.
        MConstants.playerPosition = ahead;
        var results = r.Show(won: ahead == 0);
        Assert.True(results.positionData!.ActiveSelf);
        Assert.Equal(label, results.positionNum!.Text);
        Assert.Equal(0, MConstants.playerPosition);
    }

    /// <summary>
    /// 11 to 13 take th despite their last digit, while 21, 22 and 103 follow it.
    /// </summary>
    [Theory]
    [InlineData(11, "11th")]
    [InlineData(12, "12th")]
    [InlineData(13, "13th")]
    [InlineData(21, "21st")]
    [InlineData(22, "22nd")]
    [InlineData(103, "103rd")]
    public void Place_labels_read_as_ordinals(int place, string label) => Assert.Equal(label, GameOverMenuManager.PlaceLabel(place));

    [Fact]
    public void Outside_a_race_the_place_panel_is_hidden()
    {
        var r = Rig(Modes.LEVEL, 1);
        // Proves the panel starts visible, so the check below shows that Show hides it.
        Assert.True(r.Results.positionData!.ActiveSelf);       // as the designer left it
        Assert.False(r.Show(won: true).positionData!.ActiveSelf);
    }

    [Fact]
    public void Without_a_progress_controller_the_outcome_shows_but_nothing_is_recorded()
    {
        var r = Rig(Modes.LEVEL, 3, progress: false);
        var results = r.Show(won: true);
        Assert.True(results.WinUI!.ActiveSelf);
        Assert.Equal(results.GoldAmount.ToString(), results.goldReward!.Text);
        Assert.False(results.Paid);
        // Long enough for the star steps at 1, 1.5 and 2 s, so sprites that are still null mean
        // the filling did not start.
        r.RunSeconds(3f);
        Assert.All(results.starsList, s => Assert.Null(s.Sprite));
        Assert.Equal(0, results.starsCount);
    }

    /// <summary>
    /// 24 is the highest level with a successor. The garage flag has to stay unset, because the
    /// game goes straight on.
    /// </summary>
    [Theory]
    [InlineData(24, 25)]
    [InlineData(1, 2)]
    public void Next_level_below_the_last_loads_the_following_one(int level, int next)
    {
        var r = Rig(Modes.STUNTMODE, level);
        r.Show(won: true).NextLevel();
        Assert.Equal(next, MConstants.CurrentLevelNumber);
        Assert.True(r.Hud.loading!.ActiveSelf);
        Assert.True(r.RunUntilRebuilt(2));
        Assert.Equal($"Layout {next}", LevelsManager.instance!.ActiveLevel!.SceneObject.Name);
        Assert.False(LevelExitFlags.isGoToGrage);
    }

    [Fact]
    public void Next_level_after_the_last_goes_to_the_garage_with_the_mode_selection()
    {
        var r = Rig(Modes.LEVEL, 25);
        r.Show(won: true).NextLevel();
        // The number must not move to 26, for which there is no level.
        Assert.Equal(25, MConstants.CurrentLevelNumber);
        Assert.True((LevelExitFlags.isGoToGrage, LevelExitFlags.isGoToMode) == (true, true));
        Assert.True(r.Hud.loading!.ActiveSelf);
        r.RunSeconds(0.5f);
        Assert.Equal(PauseMenuManager.MenuScene, r.Runtime.ActiveScene.Name);
    }

    [Fact]
    public void Continue_goes_to_the_garage()
    {
        var r = Rig(Modes.LEVEL, 3);
        r.Show(won: false).Continue();
        Assert.True(LevelExitFlags.isGoToGrage);
        // This is what sets Continue apart from NextLevel after the last level, which sets both
        // flags.
        Assert.False(LevelExitFlags.isGoToMode);
        r.RunSeconds(0.5f);
        Assert.Equal(PauseMenuManager.MenuScene, r.Runtime.ActiveScene.Name);
    }

    [Fact]
    public void Without_the_menu_scene_the_garage_button_says_so_and_the_screen_stays()
    {
        var r = Rig(Modes.LEVEL, 3, menuScene: false);
        var results = r.Show(won: true);
        results.Continue();
        Assert.True(results.menuUnavailable!.ActiveSelf);
        // Neither the loading panel nor the exit flag may be left set, since no scene change
        // follows.
        Assert.False(r.Hud.loading!.ActiveSelf);
        Assert.False(LevelExitFlags.isGoToGrage);
        r.RunSeconds(0.5f);
        Assert.True(results.SceneObject.ActiveInHierarchy);
        Assert.Equal(MConstants.Env_1, r.Runtime.ActiveScene.Name);
    }

    [Theory]
    // environment of the record -> the scene retry loads (no level scene: this one again)
    [InlineData(1, "Rir_Urirur_Izarur")]
    [InlineData(2, "EndlessMode")]
    [InlineData(3, "Rir_Urirur_Izarur")]
    [InlineData(0, "Rir_Urirur_Izarur")]
    [InlineData(4, "Rir_Urirur_Izarur")]
    public void Retry_reloads_the_level_scene_of_the_environment(int environment, string scene)
    {
        var r = Rig(Modes.STUNTMODE, 5);
        // Only environment 2 leads to a different scene. 0 and 4 cover values with no level scene
        // of their own.
        r.Record!.CurrentEnvironment = environment;
        r.Show(won: false).Retry();
        Assert.True(r.Hud.loading!.ActiveSelf);
        Assert.True(r.RunUntilRebuilt(2));
        Assert.Equal(scene, r.Runtime.ActiveScene.Name);
        // Retry keeps the level number, even when the scene it loads is another one.
        Assert.Equal(5, MConstants.CurrentLevelNumber);
        Assert.Equal("Layout 5", LevelsManager.instance!.ActiveLevel!.SceneObject.Name);
    }

    // ---- Ads -------------------------------------------------------------------------------------------------

    [Theory]
    // rewarded video loaded, trial levels left, a controller, a locked vehicle among the offer -> offer (else native ad)
    [InlineData(true, 0, true, true, true)]
    [InlineData(false, 0, true, true, false)]
    [InlineData(true, 1, true, true, false)]
    [InlineData(true, 2, true, true, false)]
    [InlineData(true, 0, false, true, false)]
    [InlineData(true, 0, true, false, false)]
    public void The_vehicle_trial_is_offered_with_a_video_ready_no_trial_running_and_a_locked_vehicle(bool ready, int trialLeft, bool controller, bool locked, bool offered)
    {
        var ads = new FakeAds { Ready = ready };
        // In place before Show, which decides between the trial offer and the native ad.
        AdsManagerSlot.instance = ads;
        var r = Rig(Modes.LEVEL, 1, tryVehicle: controller);
        // With every car unlocked there is nothing left to offer, even with a video ready.
        if (!locked) foreach (var car in r.Record!.CarsList!) car.isLocked = false;
        TryVehicleController.LevelsCount = trialLeft;
        var results = r.Show(won: true);
        Assert.Equal(offered, results.VehicleMenu!.ActiveSelf);
        // The offer and the native ad exclude each other, so exactly one of the two appears.
        Assert.Equal(offered ? 0 : 1, ads.Calls.Count(c => c == "ShowHideNativeAd(True)"));
        if (offered)
        {
            Assert.True(r.Trial!.Camera!.ActiveSelf);
            // Either index is accepted, so the test does not depend on which vehicle is picked.
            Assert.InRange(TryVehicleController.SelectedVehicle, 3, 4);
        }
        // The native ad goes with the screen.
        results.SceneObject.SetActive(false);
        // The hide call must match an earlier show call: after an offer no native ad was shown, so
        // none is hidden.
        Assert.Equal(offered ? 0 : 1, ads.Calls.Count(c => c == "ShowHideNativeAd(False)"));
    }

    [Fact]
    public void Without_an_ads_manager_there_is_no_offer_no_native_ad_and_no_ad_notice()
    {
        var r = Rig(Modes.LEVEL, 1);
        var results = r.Show(won: true);
        Assert.False(results.VehicleMenu!.ActiveSelf);
        Assert.False(results.ViewAdvertisment!.ActiveSelf);
        // The rewards do not depend on ads, so the outcome is still paid.
        Assert.True(results.Paid);
    }

    [Fact]
    public void A_ready_interstitial_is_announced_for_1_s_then_shown()
    {
        var ads = new FakeAds { GamePlayAdReady = true };
        AdsManagerSlot.instance = ads;
        var r = Rig(Modes.LEVEL, 1);
        var results = r.Show(won: false);
        Assert.True(results.ViewAdvertisment!.ActiveSelf);
        // 0.95 s and then 0.1 s more bracket the 1 s mark, leaving a few frames of slack on either
        // side.
        r.RunSeconds(0.95f);
        Assert.DoesNotContain(nameof(IAdsManager.ShowPlacementAd), ads.Calls);
        r.RunSeconds(0.1f);
        Assert.Single(ads.Calls, nameof(IAdsManager.ShowPlacementAd));
        Assert.False(results.ViewAdvertisment.ActiveSelf);
    }

    [Fact]
    public void Accepting_the_trial_asks_for_a_video_for_the_trial_alone()
    {
        var ads = new FakeAds { Ready = true };
        AdsManagerSlot.instance = ads;
        var r = Rig(Modes.LEVEL, 1);
        (AdsManager.isUnLockLevel, AdsManager.isRevive) = (true, true);
        // The flags for the other two rewards are true at this point, so reading them as false
        // afterwards proves that the request clears them.
        r.Show(won: true).ShowRewardedAdForVehicle();
        Assert.Equal((false, false, true), (AdsManager.isUnLockLevel, AdsManager.isRevive, AdsManager.TryVehicle));
        Assert.Single(ads.Calls, nameof(IAdsManager.ShowRewardedAdd));
        Assert.Same(r.Results, RewardedScreens.resultsScreen);
    }

    /// <summary>
    /// A win moves on from 4 to 5 and a loss replays 4. A win at 25 replays 25 rather than going to
    /// the menu as NextLevel does, so the granted trial can be driven at once.
    /// </summary>
    [Theory]
    // level, won -> level that loads
    [InlineData(4, true, 5)]
    [InlineData(4, false, 4)]
    [InlineData(25, true, 25)]
    public void A_watched_trial_video_grants_two_levels_and_plays_on(int level, bool won, int loads)
    {
        var r = Rig(Modes.STUNTMODE, level);
        // The reward callback is called directly, so no ads manager or video is needed.
        r.Show(won).OnTryNewVehicleSucces();
        Assert.Equal(2, TryVehicleController.LevelsCount);
        Assert.Equal(loads, MConstants.CurrentLevelNumber);
        Assert.Contains("Ads_Analysis{VEHICLE_REWARD}", r.AdReports.Events);
        Assert.True(r.RunUntilRebuilt(2));
        Assert.Equal($"Layout {loads}", LevelsManager.instance!.ActiveLevel!.SceneObject.Name);
    }

    [Fact]
    public void The_screen_registers_for_the_trial_reward_when_shown_and_leaves_with_its_scene()
    {
        var r = Rig(Modes.LEVEL);
        r.Show(won: true);
        Assert.Same(r.Results, GameOverMenuManager.instance);
        Assert.Same(r.Results, RewardedScreens.resultsScreen);
        r.Runtime.Scenes.Load(PauseMenuManager.MenuScene);
        // The references are checked after a frame has run, by which time the old scene and its
        // screen must have let go of both.
        r.Frame();
        Assert.Null(GameOverMenuManager.instance);
        Assert.Null(RewardedScreens.resultsScreen);
    }

    // ---- Helpers ----------------------------------------------------------------------------------------------

    private static void SetModeFields(PlayerDataSerializeable r, Modes mode, int last, int selection)
    {
        // The field names do not follow the mode names: STUNTMODE uses the Endless fields,
        // CHALLENGE_MODE the Mega ones and MEGARAMP the MegaRamp ones. FREE matches no case and
        // leaves the record as it is.
        switch (mode)
        {
            case Modes.LEVEL: (r.LastUnlockedLevel, r.currentSelectLevel) = (last, selection); break;
            case Modes.STUNTMODE: (r.LAstUnlockEndlessmOde, r.CurrentSelectEndlessLevel) = (last, selection); break;
            case Modes.MULTIPLAYER: (r.LastUnlockedMultiLevel, r.CurrentSelectMultiLevel) = (last, selection); break;
            case Modes.CHALLENGE_MODE: (r.LastUnlockedLevelMega, r.CurrentSelectMegaLevel) = (last, selection); break;
            case Modes.MEGARAMP: (r.LastUnlockedLevelMegaRamp, r.CurrentSelectMegaRampLevel) = (last, selection); break;
        }
    }

    /// <summary>
    /// Reads the pairs SetModeFields writes, as (last unlocked, selected), so the two mappings have
    /// to change together. FREE gives (0, 0), which is why the loop over other modes leaves it out.
    /// </summary>
    private static (int, int) ModeFields(PlayerDataSerializeable r, Modes mode) => mode switch
    {
        Modes.LEVEL => (r.LastUnlockedLevel, r.currentSelectLevel),
        Modes.STUNTMODE => (r.LAstUnlockEndlessmOde, r.CurrentSelectEndlessLevel),
        Modes.MULTIPLAYER => (r.LastUnlockedMultiLevel, r.CurrentSelectMultiLevel),
        Modes.CHALLENGE_MODE => (r.LastUnlockedLevelMega, r.CurrentSelectMegaLevel),
        Modes.MEGARAMP => (r.LastUnlockedLevelMegaRamp, r.CurrentSelectMegaRampLevel),
        _ => (0, 0),
    };
}
