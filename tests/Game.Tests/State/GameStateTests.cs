/*
 * Pins the starting values of the MConstants statics, the numbers of the state enumerations, and
 * the mapping from environment to scene. FreshStatics loads a second copy of the game library in
 * its own load context, where no test has changed a static, and Statics turns the fields of either
 * copy into comparable values. The reset test compares the two after changing some fields. The
 * remaining tests need no second copy.
 */
using StuntDrive.Engine;
using StuntDrive.Engine.Hosting;
using System.Reflection;
using System.Runtime.Loader;
using StuntDrive.Game.State;
using StuntDrive.Testing;

namespace StuntDrive.Game.Tests.State;

public class GameStateTests : GameStaticsTest
{
    /// <summary>The statics as a process that never touched them has them: the game library loaded anew, apart.</summary>
    private static Dictionary<string, object?> FreshStatics()
    {
        // A separate load context gives the library its own static fields with their initialisers
        // run afresh. The type has to be looked up by name there, because it is not the same Type
        // object as the one this test was compiled against.
        var context = new AssemblyLoadContext("fresh-process", isCollectible: true);
        try
        {
            var type = context.LoadFromAssemblyPath(typeof(MConstants).Assembly.Location).GetType(typeof(MConstants).FullName!)!;
            return Statics(type);
        }
        finally { context.Unload(); }
    }

    /// <summary>
    /// Constants are left out and read-only fields stay in. Enums become numbers because the same
    /// enum from two loads is two different types and would not compare equal; lists become text so
    /// that they compare by content and not by reference.
    /// </summary>
    private static Dictionary<string, object?> Statics(Type type) =>
        type.GetFields(BindingFlags.Public | BindingFlags.Static).Where(f => !f.IsLiteral).ToDictionary(
            f => f.Name,
            f => f.GetValue(null) switch
            {
                Enum e => (object)Convert.ToInt32(e),
                List<int> l => string.Join(",", l),
                var v => v,
            });

    [Fact]
    public void A_fresh_process_starts_from_the_documented_defaults()
    {
        var s = FreshStatics();
        // 3 is MULTIPLAYER in the order checked by the enumeration test below.
        Assert.Equal(3, s["CurrentGameMode"]);
        Assert.Equal(1, s["CurrentLevelNumber"]);
        Assert.Equal(1, s["CurrentEnvSkyID"]);
        Assert.Equal(25, s["MAX_LEVELS"]);
        foreach (var flag in new[] { "isPlayerWin", "isTimeOver", "isGameOver", "isGameStarted", "isAutoAssistDisabled", "ISNATIVE_AD_LOADED" })
            Assert.Equal(false, s[flag]);
        Assert.Equal(0, s["playerPosition"]);
        Assert.Equal("", s["Freemodecarchange"]);
        Assert.Equal(("Rir_Urirur_Izarur", "EndlessMode", "Rir_Urirur_Izarur"), (s["Env_1"], s["Env_2"], s["Env_3"]));
        Assert.StartsWith("https://", (string)s["RATE_US"]!);
        // The count makes the test fail when a public static that is not a constant is added or
        // removed, so that its default gets documented here.
        Assert.Equal(16, s.Count);
    }

    [Fact]
    public void The_test_reset_gives_exactly_the_fresh_process_values()
    {
        MConstants.CurrentGameMode = MConstants.GAME_MODES.FREE;
        MConstants.isGameOver = true;
        MConstants.playerPosition = 3;
        MConstants.CurrentLevelNumber = 9;
        // This changes the list in place without assigning the field, so the reset has to deal
        // with the contents of the list too.
        MConstants.Freemodecarchange.Add(4);
        MConstants.ResetToProcessStart();
        Assert.Equal(FreshStatics(), Statics(typeof(MConstants)));
    }

    [Fact]
    public void Enumeration_values_are_fixed_because_they_index_arrays()
    {
        // Adding a member in the middle or reordering would shift the numbers after it. Numbers
        // and names are both checked, since swapping two names leaves the numbers unchanged.
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5 }, Enum.GetValues<MConstants.GAME_MODES>().Select(v => (int)v));
        Assert.Equal("FREE LEVEL STUNTMODE MULTIPLAYER CHALLENGE_MODE MEGARAMP", string.Join(' ', Enum.GetNames<MConstants.GAME_MODES>()));
        Assert.Equal("MAIN_MENU VEHICLE_MENU MODE_SELCT_MENU ENVIORNMENT_SELECTION LEVEL_SELECTION", string.Join(' ', Enum.GetNames<MenuNames>()));
        Assert.Equal(Enumerable.Range(0, 5), Enum.GetValues<MenuNames>().Select(v => (int)v));
        Assert.Equal(Enumerable.Range(0, 19), Enum.GetValues<SubMenuNames>().Select(v => (int)v));
        Assert.Equal(SubMenuNames.NO_INTERNET, (SubMenuNames)18);
        Assert.Equal(SubMenuNames.MoreGames, (SubMenuNames)11);
        Assert.Equal(SubMenuNames.UNLOCK_Mega_MODE_INFO, (SubMenuNames)14);
        Assert.Equal(typeof(int), Enum.GetUnderlyingType(typeof(SubMenuNames)));
    }

    [Theory]
    [InlineData(1, "Rir_Urirur_Izarur")]
    [InlineData(2, "EndlessMode")]
    [InlineData(3, "Rir_Urirur_Izarur")]
    [InlineData(0, null)]
    [InlineData(4, null)]
    [InlineData(-1, null)]
    public void Each_environment_loads_its_scene_and_others_load_nothing(int environment, string? scene)
    {
        Assert.Equal(scene, MConstants.SceneForEnvironment(environment));

        using var host = new HeadlessHost(new RuntimeOptions { LogToConsole = false });
        var built = new List<string>();
        // Each builder only records its name. No frame is run before the check, so the scene must
        // be built within the call to LoadEnvironmentScene.
        foreach (var name in new[] { "Rir_Urirur_Izarur", "EndlessMode" })
            host.Runtime.Scenes.Register(name, _ => built.Add(name));
        Assert.Equal(scene != null, MConstants.LoadEnvironmentScene(host.Runtime, environment));
        Assert.Equal(scene == null ? Array.Empty<string>() : new[] { scene }, built);
    }

    [Fact]
    public void Mode_data_starts_at_level_one_without_a_stars_list()
    {
        var m = new ModeData();
        Assert.Equal((1, 1), (m.currentSelectLevel, m.LastUnlockedLevel));
        Assert.Null(m.StarsList);
    }
}
