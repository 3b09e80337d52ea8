/*
 * These tests check the advertising flags' starting values and the yes/no settings that outlive a
 * session. A setting counts as yes until a zero is stored, and the tests restart a host on the
 * same folder to prove the zero was kept. With the full ad rig running, an answer must also hide
 * the banner and reach the disk before another frame.
 */
using System.Reflection;
using System.Runtime.Loader;
using System.Text.Json.Nodes;
using StuntDrive.Engine;
using StuntDrive.Engine.Hosting;
using StuntDrive.Game.Monetization;
using StuntDrive.Testing;

namespace StuntDrive.Game.Tests.Monetization;

public class AdConstantsTests : GameStaticsTest
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so hosts within a case share this folder
    /// while other cases get their own.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "stuntdrive-ad-settings", Guid.NewGuid().ToString("N"));

    protected override void DisposeTest()
    {
        // A missing folder raises a kind of IOException, so a case that wrote nothing still cleans
        // up quietly.
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    private HeadlessHost Start() => new(new RuntimeOptions { DataFolder = folder, LogToConsole = false, LogToFile = false });

    [Fact]
    public void A_fresh_process_starts_with_the_documented_flags()
    {
        // Statics belong to a loaded copy of an assembly, so a second copy shows the initial
        // values whatever other tests have changed.
        var context = new AssemblyLoadContext("fresh-process", isCollectible: true);
        try
        {
            var type = context.LoadFromAssemblyPath(typeof(AdConstants).Assembly.Location).GetType(typeof(AdConstants).FullName!)!;
            // Constants are left out, and a null string prints like an empty one. The later
            // comparison is order-sensitive.
            var values = type.GetFields(BindingFlags.Public | BindingFlags.Static).Where(f => !f.IsLiteral)
                .Select(f => $"{f.Name}={f.GetValue(null)}");
            Assert.Equal(new[]
            {
                "currentState=OnGameOver", "packageName=", "adAfterPlay=0", "isfirstTime=True", "isLowEndDevice=False",
                "limitAds=False", "showAd=False", "showBannerAd=False", "isRewardedAd=False", "sawRewardedAd=False",
                "sawCompleteRewardedAd=False", "adSwitch=1", "shouldBannerShowInMatch=1", "isUiOverNgui=False",
                "shouldShowRateMenu=True",
            }, values);
        }
        finally { context.Unload(); }
        Assert.Equal(Enumerable.Range(0, 10), Enum.GetValues<AdConstants.States>().Select(s => (int)s));
        Assert.Equal("OnGameOver OnPlaying OnBecomeActive OnPause OnMainMenu OnMoreGames OnHalfSummaryMenu Default OnRewarded InternetCheck",
            string.Join(' ', Enum.GetNames<AdConstants.States>()));
    }

    /// <summary>
    /// The order matters: the last test expects its four results in this sequence.
    /// </summary>
    private static readonly (string Key, Func<bool> Read)[] Settings =
    {
        ("ADS_KEY", AdConstants.shouldDisplayAds),
        ("RATE_KEY", AdConstants.shouldDisplayRateMenu),
        ("CP_Menu", AdConstants.shouldDisplayCPMenu),
        ("userConsent", AdConstants.userConsentFunc),
    };

    [Fact]
    public void Absent_settings_read_as_yes_and_a_stored_zero_as_no()
    {
        using (var host = Start())
        {
            Assert.All(Settings, s => Assert.True(s.Read(), s.Key));
            foreach (var (key, _) in Settings) host.Runtime.Services.Settings.SetInt(key, 0);
            Assert.All(Settings, s => Assert.False(s.Read(), s.Key));
        }
        using (Start())
            Assert.All(Settings, s => Assert.False(s.Read(), s.Key + " after a restart"));
    }

    [Theory]
    [InlineData("ADS_KEY")]
    [InlineData("RATE_KEY")]
    [InlineData("CP_Menu")]
    public void Each_answer_is_stored_at_once_for_its_own_key_and_hides_the_banner(string key)
    {
        Action answer = key switch
        {
            "ADS_KEY" => AdConstants.disableAds,
            "RATE_KEY" => AdConstants.userHasRatedApp,
            _ => AdConstants.userHasClickedCrossPromo,
        };
        using var rig = new AdRig(new AdRigOptions { DataFolder = folder }).Started();
        var banner = rig.Listener.bannerView!;
        // The banner must be loaded and visible first, or its being hidden afterwards would prove
        // nothing.
        rig.PumpOrFail(() => banner.IsLoaded, "the banner");
        Assert.True(banner.IsVisible);

        answer();

        Assert.False(banner.IsVisible);
        // Only the answered key turns to no: RATE_KEY gives true, false, true, true.
        Assert.Equal(Settings.Select(s => s.Key != key), Settings.Select(s => s.Read()));
        // Saved before the frame ends: a crash right after the purchase keeps it.
        var onDisk = JsonNode.Parse(File.ReadAllText(rig.Runtime.Services.Settings.FilePath!))!.AsObject();
        // The whole file is compared, so any other key written during start-up would fail this as
        // well.
        Assert.Equal(new[] { $"{key}=0" }, onDisk.Select(p => $"{p.Key}={p.Value}"));
    }

    [Fact]
    public void Without_an_ad_controller_the_answers_are_still_stored_and_no_banner_step_runs()
    {
        using (Start())
        {
            Assert.Null(AdController.instance);
            AdConstants.disableAds();
            AdConstants.userHasRatedApp();
            AdConstants.userHasClickedCrossPromo();
        }
        // A new session reads the three stored zeros, while userConsent was never answered and
        // stays yes.
        using (Start())
            Assert.Equal(new[] { false, false, false, true }, Settings.Select(s => s.Read()));
    }
}
