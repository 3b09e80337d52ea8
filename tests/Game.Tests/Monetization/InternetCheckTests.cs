/*
 * Tests the internet probe with real HTTP requests to servers on the loopback address, so no
 * outside network is needed. A test writes the probe address into the settings, starts the check,
 * and pumps frames until the result shows in the reports, the log and the probe's flags. The rig's
 * own first probe fails because it is built without internet, so a later success is a change from
 * false to true. Other tests cover a network that returns late, the game's built-in responder and
 * addresses that are not web addresses.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using StuntDrive.Engine;
using StuntDrive.Engine.Hosting;
using StuntDrive.Game.Monetization;
using StuntDrive.Game.Platform;
using StuntDrive.Testing;

namespace StuntDrive.Game.Tests.Monetization;

/// <summary>The reachability probe against web servers the tests start on the loopback address.</summary>
public class InternetCheckTests : GameStaticsTest
{
    /// <summary>A web server on 127.0.0.1 answering every request with one status, or never answering.</summary>
    private sealed class LoopbackServer : IDisposable
    {
        /// <summary>
        /// Port 0 lets the system pick a free port, which is known once Start has run; Address is
        /// therefore built after it.
        /// </summary>
        private readonly TcpListener listener = new(IPAddress.Loopback, 0);
        private readonly List<TcpClient> held = new();
        /// <summary>
        /// Counts accepted connections, raised on a pool thread; a field because Interlocked needs
        /// a reference to it.
        /// </summary>
        public int Requests;

        public LoopbackServer(int? status)
        {
            listener.Start();
            Address = $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/probe";
            _ = Task.Run(async () =>
            {
                while (true)
                {
                    TcpClient client;
                    // Stopping the listener makes the pending accept throw, which is how this loop
                    // ends.
                    try { client = await listener.AcceptTcpClientAsync(); }
                    catch (Exception) { return; }
                    Interlocked.Increment(ref Requests);
                    // The connection is kept open in the list, since closing it would give the
                    // probe a quick error in place of a time-out.
                    if (status == null) { lock (held) held.Add(client); continue; } // read nothing, answer nothing
                    using (client)
                    {
                        var s = client.GetStream();
                        var buffer = new byte[4096];
                        try
                        {
                            // What was asked does not matter, so one read is enough before the
                            // fixed answer.
                            _ = await s.ReadAsync(buffer);
                            await s.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 {status} X\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"));
                        }
                        catch (IOException) { }
                    }
                }
            });
        }

        public string Address { get; }

        public void Dispose()
        {
            listener.Stop();
            lock (held) foreach (var c in held) c.Dispose();
        }
    }

    public static TheoryData<int?, bool> Answers() => new()
    {
        { 200, true },
        { 302, true },   // a redirect is an answer (ours leads nowhere; the client may follow it)
        { 404, false },
        { 503, false },
        { null, false }, // never answers: the time-out
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void The_probe_counts_an_answer_without_an_http_error_as_internet_and_reports_it(int? status, bool internet)
    {
        using var server = new LoopbackServer(status);
        using var rig = new AdRig(new AdRigOptions { Internet = false, AnalyticsType = AnalyticsType.ENGINE });
        var probe = rig.Probe;
        rig.Runtime.Services.Settings.SetString(InternetCheck.ProbeAddressKey, server.Address);
        probe.maxInternetCheckTimer = 1;
        probe.CheckInternetAvailablity();
        double started = rig.Runtime.Clock.RealNow;
        var realStart = DateTime.UtcNow;
        // Two reports are awaited because the first belongs to the rig's own failed probe;
        // stopping at one could read the flags before this probe ends.
        rig.PumpOrFail(() => rig.Analytics.Of("engine").Count(e => e.StartsWith("Ads_Analysis", StringComparison.Ordinal)) == 2, "the probe's report", 8);
        rig.Settle();

        Assert.True(server.Requests >= 1);
        Assert.Equal(internet, probe.isInternetAvailable);
        Assert.Equal(internet, AdConstants.shouldShowRateMenu);
        Assert.Equal(new[] { "Ads_Analysis{1.4.2=Net_False}", $"Ads_Analysis{{1.4.2=Net_{internet}}}" },
            rig.Analytics.Of("engine").Where(e => e.StartsWith("Ads_Analysis{1.4.2=Net", StringComparison.Ordinal)));
        Assert.Equal(internet ? 1 : 0, rig.Lines("------Internet Available------"));
        Assert.Equal(internet ? 1 : 0, rig.Lines("------Initializing Admob------"));
        Assert.Equal(internet, probe.initializeMediation);
        Assert.True(probe.initializeAdController); // the first probe (before this one) found nothing
        // With the limit set to 1, the lower bound shows that the probe really waited and did not
        // fail at once.
        if (status == null) Assert.InRange((DateTime.UtcNow - realStart).TotalSeconds, 0.9, 6);
        if (internet) rig.PumpOrFail(() => rig.Listener.rewardBasedVideo != null, "the ads' start");
    }

    [Fact]
    public void A_network_that_comes_up_after_a_failed_probe_is_reachable_but_no_ads_load()
    {
        using var rig = new AdRig(new AdRigOptions { Internet = false, Reachable = false }).Started();
        // The network is now reachable, but no new probe has run. The ads go by the last probe's
        // result, so there are no requests, and the rewarded video request opens the popup.
        rig.Runtime.Services.NetworkReachableOverride = true;

        Assert.True(InternetCheck.isInternetReachable());
        rig.Ads!.RequestBanner();
        rig.Ads.ShowRewardedAdd();
        rig.Ads.ShowPauseEngineAd();
        rig.Ads.isGamePlayAdReadyToShow();
        rig.Settle();

        Assert.False(rig.Probe.isInternetAvailable);
        Assert.Equal(0, rig.Network.Requests);
        Assert.Equal(new[] { "NO_VIDEO_POPUP" }, rig.Screens.Calls);
    }

    [Fact]
    public async Task Offline_play_answers_the_probe_from_the_game_itself_on_the_loopback_address_only()
    {
        using var host = new HeadlessHost(new RuntimeOptions { LogToConsole = false, LogToFile = false, NetworkReachable = false });
        var platform = GamePlatform.Of(host.Runtime);
        // Offline ads make the network count as reachable although the host was built with it
        // unreachable.
        platform.AdsOffline = true;
        var address = platform.OfflineProbeAddress;

        Assert.True(address.IsLoopback);
        Assert.True(host.Runtime.Services.IsNetworkReachable);
        // Without this, a proxy set on the machine could take the request instead of the game's
        // responder.
        using var client = new HttpClient(new SocketsHttpHandler { UseProxy = false });
        Assert.Equal(HttpStatusCode.NoContent, (await client.GetAsync(address)).StatusCode);
        Assert.Equal(HttpStatusCode.MethodNotAllowed, (await client.PostAsync(address, new StringContent("x"))).StatusCode);

        // Disposed here to test the shutdown, and again by the using at the end, so a second
        // Dispose must do no harm.
        host.Dispose(); // the responder stops with the game
        await Assert.ThrowsAnyAsync<HttpRequestException>(() => client.GetAsync(address));
    }

    [Fact]
    public void Only_web_addresses_are_probed()
    {
        using var rig = new AdRig(new AdRigOptions { Internet = false });
        rig.Runtime.Services.Settings.SetString(InternetCheck.ProbeAddressKey, "file:///etc/passwd");
        rig.Probe.CheckInternetAvailablity();
        rig.Settle();
        Assert.False(rig.Probe.isInternetAvailable);
        // The false flag alone would prove little, as the rig has no internet anyway; the warning
        // naming the address shows that it was refused.
        Assert.Contains(rig.Runtime.Log.History, e => e.Level == LogLevel.Warning && e.Message.Contains("file:///etc/passwd"));
    }
}
