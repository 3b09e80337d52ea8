/*
 * The rate prompt is driven on a bare headless host, and the recorded web requests show which page
 * it opened. A stored store address replaces the default only when it is a web address; a file
 * path, a script address or a command line falls back to the default. Either button also switches
 * the prompt's object off.
 */
using StuntDrive.Engine;
using StuntDrive.Engine.Hosting;
using StuntDrive.Engine.Services;
using StuntDrive.Game.Menus;
using StuntDrive.Game.State;
using StuntDrive.Testing;

namespace StuntDrive.Game.Tests.Menus;

public class MenuLinksTests : GameStaticsTest
{
    [Theory]
    [InlineData(null, MConstants.DefaultRateUsAddress)]
    [InlineData("https://store.example/stuntdrive", "https://store.example/stuntdrive")]
    [InlineData("  http://store.example/x  ", "http://store.example/x")]
    [InlineData("file:///etc/passwd", MConstants.DefaultRateUsAddress)]
    [InlineData("javascript:alert(1)", MConstants.DefaultRateUsAddress)]
    [InlineData("xdg-open --help", MConstants.DefaultRateUsAddress)]
    public void The_store_page_is_a_setting_and_only_a_web_address_replaces_the_default(string? stored, string opened)
    {
        using var host = new HeadlessHost(new RuntimeOptions { DataFolder = "/data", FileSystem = new MemoryFileSystem(), LogToConsole = false, LogToFile = false });
        var runtime = host.Runtime;
        // Null leaves the key absent, which is how the default case differs from storing an
        // unusable value.
        if (stored != null) runtime.Services.Settings.SetString(MenuLinks.StorePageKey, stored);
        var rate = new SceneObject("Rate").AddComponent<RateUIMenuManager>();
        rate.RateUSURL();
        // The expected text goes through Uri too, so both sides are compared in normalised form,
        // and the array allows one opening only.
        Assert.Equal(new[] { new Uri(opened).AbsoluteUri }, runtime.Services.Web.Opened);
        Assert.False(rate.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Never_on_the_rate_prompt_opens_nothing()
    {
        using var host = new HeadlessHost(new RuntimeOptions { DataFolder = "/data", FileSystem = new MemoryFileSystem(), LogToConsole = false, LogToFile = false });
        var rate = new SceneObject("Rate").AddComponent<RateUIMenuManager>();
        rate.NeverShoRateUS();
        Assert.Empty(host.Runtime.Services.Web.Opened);
        Assert.False(rate.SceneObject.ActiveSelf);
    }
}
