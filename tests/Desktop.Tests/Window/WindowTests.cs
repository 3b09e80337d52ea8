using StuntDrive.Desktop.Platform;

namespace StuntDrive.Desktop.Tests.Window;

/// <summary>
/// The real executable in a real window (a virtual display when there is none). Each test starts its own game
/// with its own data folder.
/// </summary>
[Collection("Window")]
public sealed class WindowTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);
    private readonly string dir = Path.Combine(Path.GetTempPath(), "sd-window-" + Guid.NewGuid().ToString("N"));

    public WindowTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    private string Run(params string[] args)
    {
        using var game = new GameProcess(args.Concat(new[] { "--data-dir", dir }));
        int code = game.WaitForExit(Timeout);
        Assert.True(code == 0, $"exit code {code}\nstdout:\n{game.Stdout}\nstderr:\n{game.Stderr}");
        return game.Stdout;
    }

    [WindowTheory]
    [InlineData("render-demo")]
    [InlineData("sandbox")]
    public void A_screenshot_after_120_frames_shows_a_lit_scene_under_a_sky_with_the_hud(string scene)
    {
        var png = Path.Combine(dir, "shots", scene + ".png");
        var output = Run("--scene", scene, "--screenshot", png, "--frames", "120");
        Assert.Contains($"Drew 120 frames of '{scene}'", output);
        var s = new PngStats(png);
        Assert.Equal((1280, 720), (s.Width, s.Height));
        Assert.True(s.LargestColourShare < 0.3, $"one colour covers {s.LargestColourShare:P0}");
        Assert.True(s.DistinctColours > 500, $"only {s.DistinctColours} colours");
        // Sky: the top band is bright blue; ground, track and car: the lower half is mostly not.
        static bool SkyLike(Raylib_cs.Color c) => c.B > 200 && c.G > c.R + 25;
        // (Right of the top centre, where the sandbox's clock stands on its backdrop.)
        Assert.True(s.Share(0.59f, 0.01f, 0.76f, 0.06f, SkyLike) > 0.7, "no sky at the top");
        Assert.True(s.Share(0, 0.55f, 1, 0.85f, SkyLike) < 0.25, "the lower half looks like sky");
        // Lit and shaded: the lower half holds both brighter and darker surfaces, not one flat tone.
        double bright = s.Share(0, 0.5f, 1, 1, c => c.R + c.G + c.B > 400), dark = s.Share(0, 0.5f, 1, 1, c => c.R + c.G + c.B < 250);
        Assert.True(bright > 0.05 && dark > 0.05, $"bright {bright:P0}, dark {dark:P0}");
        // UI text: white title pixels at the top left, in the game's own font whatever fonts the machine has.
        Assert.True(s.Share(0.02f, 0.03f, 0.2f, 0.08f, c => c.R > 235 && c.G > 235 && c.B > 235) > 0.05, "no title text");
        Assert.Contains(File.ReadAllLines(Path.Combine(dir, "stuntdrive.log")), l => l.Contains("UI font: Play-Regular.ttf and Play-Bold.ttf, shipped with the game."));
    }

    [WindowTheory]
    [InlineData("race")]
    [InlineData("level")]
    public void A_level_started_by_play_shows_its_start_over_the_track_with_the_hud(string mode)
    {
        var png = Path.Combine(dir, "shots", mode + ".png");
        var output = Run("play", "--mode", mode, "--level", "1", "--screenshot", png, "--frames", "90");
        Assert.Contains("Drew 90 frames of '" + (mode == "race" ? "EndlessMode" : "Rir_Urirur_Izarur") + "'", output);
        var s = new PngStats(png);
        Assert.True(s.DistinctColours > 500, $"only {s.DistinctColours} colours");
        static bool White(Raylib_cs.Color c) => c.R > 235 && c.G > 235 && c.B > 235;
        // The clock at the top centre, on its dark backing.
        Assert.True(s.Share(0.44f, 0.04f, 0.56f, 0.11f, White) > 0.05, "no clock");
        Assert.True(s.Share(0.41f, 0.02f, 0.59f, 0.12f, c => c.R + c.G + c.B < 200) > 0.3, "no clock backing");
        // Health top left: the bar's green.
        Assert.True(s.Share(0.05f, 0.035f, 0.23f, 0.06f, c => c.G > 180 && c.R < 120 && c.B < 140) > 0.5, "no health bar");
        if (mode == "race")
        {
            // 1.5 s into the race countdown: its first display, a big white "3", in the middle.
            Assert.True(s.Share(0.45f, 0.35f, 0.55f, 0.55f, White) > 0.15, "no countdown digit");
        }
        else
        {
            // The mission panel waits for the player, its START button lit in the accent colour.
            Assert.True(s.Share(0.43f, 0.63f, 0.57f, 0.69f, c => c.R > 170 && c.G is > 80 and < 140 && c.B < 60) > 0.5, "no start button");
        }
    }

    // Where a world point lands in the 1280x720 screenshot of the render-test camera, computed independently here.
    private static (int x, int y) Project(System.Numerics.Vector3 world)
    {
        var view = System.Numerics.Matrix4x4.CreateLookAt(new(0, 20, -20), System.Numerics.Vector3.Zero, System.Numerics.Vector3.UnitY);
        var proj = System.Numerics.Matrix4x4.CreatePerspectiveFieldOfView(60f * MathF.PI / 180f, 1280f / 720f, 0.1f, 1000f);
        var clip = System.Numerics.Vector4.Transform(new System.Numerics.Vector4(world, 1), view * proj);
        return ((int)((clip.X / clip.W * 0.5f + 0.5f) * 1280), (int)((0.5f - clip.Y / clip.W * 0.5f) * 720));
    }

    [WindowTheory]
    [InlineData(3)]     // every object drawn on its own
    [InlineData(40)]    // the still slab pieces merged into one batch
    public void Objects_land_where_the_camera_puts_them_with_sun_shadow_unlit_and_blended_colours(int frames)
    {
        var png = Path.Combine(dir, "render-test.png");
        var output = Run("--scene", "render-test", "--screenshot", png, "--frames", frames.ToString());
        Assert.Contains(frames > 10 ? "4 still renderers merged into 1 batches" : "0 still renderers merged", output);
        var s = new PngStats(png);
        Raylib_cs.Color At(float x, float y, float z) { var (px, py) = Project(new(x, y, z)); return s[px, py]; }
        static int Sum(Raylib_cs.Color c) => c.R + c.G + c.B;

        var red = At(-8, 2, 0);                 // top of the lit red box
        Assert.True(red.R > 150 && red.G < 60 && red.B < 60, $"red box: {red}");
        var front = At(-8, 1, -1);              // the face towards the camera is there (winding and placement)
        Assert.True(front.R > front.G + 40 && front.R > 50, $"red box front: {front}");
        var blue = At(8, 2, 0);                 // unlit: exactly its colour
        Assert.True(blue.B > 245 && blue.R < 10 && blue.G < 10, $"blue box: {blue}");
        var sunlit = At(12, 0, 8);              // open floor
        var shaded = At(0, 0, -1);              // floor under the slab (the sun is straight above)
        Assert.True(sunlit.R > 230 && sunlit.G > 230, $"sunlit floor: {sunlit}");
        Assert.True(Sum(shaded) < Sum(sunlit) - 200, $"shadow {shaded} vs sun {sunlit}");
        var slabTop = At(0.5f, 5.5f, 0.5f);
        Assert.True(Sum(slabTop) > 300 && Math.Abs(slabTop.R - slabTop.B) < 12, $"slab top: {slabTop}");
        var sheet = At(0, 0.5f, -8);            // half-transparent green over the white floor
        Assert.True(sheet.G > 200 && sheet.R is > 60 and < 200, $"sheet: {sheet}");
        Assert.InRange(Sum(At(-17, 0, 17)) - Sum(At(17, 0, 17)), -6, 6); // the floor is evenly lit away from objects
        var behind = s[640, 20];                // above the floor's far edge: the black background, not tinted by the gate at the eye
        Assert.True(Sum(behind) < 30, $"background: {behind}");
    }

    [WindowFact]
    public void Particles_are_drawn_as_blended_sprites_where_the_emitter_stands()
    {
        var png = Path.Combine(dir, "particle-test.png");
        Run("--scene", "particle-test", "--screenshot", png, "--frames", "30");
        var s = new PngStats(png);
        var (x, y) = Project(System.Numerics.Vector3.Zero);
        var centre = s[x, y];
        Assert.True(centre.R > 150 && centre.G < 60 && centre.B < 60, $"particle cloud: {centre}");
        var corner = s[20, 20];
        Assert.True(corner.R + corner.G + corner.B < 30, $"background: {corner}");
    }

    [WindowFact]
    public void Meshes_are_uploaded_once_and_again_only_when_rebuilt()
    {
        // At the screenshot's fixed 1/60 s the demo's trail is rebuilt every 0.1 s and nothing else changes once the
        // still scenery is merged (by frame 20): 240 more frames add exactly the trail's 40 rebuilds.
        int Uploads(int frames)
        {
            var output = Run("--scene", "render-demo", "--screenshot", Path.Combine(dir, $"u{frames}.png"), "--frames", frames.ToString());
            var m = System.Text.RegularExpressions.Regex.Match(output, @"(\d+) mesh uploads");
            Assert.True(m.Success, output);
            return int.Parse(m.Groups[1].Value);
        }
        int shortRun = Uploads(120), longRun = Uploads(360);
        Assert.InRange(longRun - shortRun, 39, 41);
    }

    [WindowFact]
    public void A_capture_request_with_a_factor_writes_an_upscaled_png_of_the_drawn_frame()
    {
        Run("--scene", "capture-test");
        var s = new PngStats(Path.Combine(dir, "capture-test.png"));
        Assert.Equal((2560, 1440), (s.Width, s.Height));
        // The UI's blue square covers the top-left quarter over the camera's red background.
        Assert.True(s.Share(0.02f, 0.02f, 0.48f, 0.48f, c => c.B > 180 && c.R < 40) > 0.99);
        Assert.True(s.Share(0.52f, 0.52f, 0.98f, 0.98f, c => c.R > 180 && c.B < 60) > 0.99);
    }

    [WindowFact(privateDisplay: true)]
    public void A_resized_window_is_remembered_in_the_stored_settings()
    {
        using var game = new GameProcess(new[] { "--scene", "ui-test", "--frames", "3600", "--data-dir", dir }, privateDisplay: true);
        var display = game.WaitForDisplay(TimeSpan.FromSeconds(30));
        Assert.NotNull(display);
        Assert.True(game.WaitForLine("ui-test: ready", Timeout), $"no ready line\n{game.Stdout}\n{game.Stderr}");
        var (name, auth) = display!.Value;
        FakeX11.Resize(name, auth, 1024, 600);
        Thread.Sleep(700);
        FakeX11.Key(name, auth, FakeX11.EscapeKeysym);
        Assert.Equal(0, game.WaitForExit(Timeout));
        Assert.Contains("at 1024x600", game.Stdout);
        var settings = File.ReadAllText(Path.Combine(dir, "settings.json"));
        Assert.Contains("\"WindowWidth\": 1024", settings);
        Assert.Contains("\"WindowHeight\": 600", settings);
    }

    [WindowFact]
    public void The_stored_window_size_is_used_at_the_next_start()
    {
        File.WriteAllText(Path.Combine(dir, "settings.json"), """{ "WindowHeight": 600, "WindowWidth": 1024 }""");
        var png = Path.Combine(dir, "small.png");
        var output = Run("--scene", "render-demo", "--screenshot", png, "--frames", "5");
        Assert.Contains("at 1024x600", output);
        var s = new PngStats(png);
        Assert.Equal((1024, 600), (s.Width, s.Height));
    }

    [WindowFact(privateDisplay: true)]
    public void A_real_mouse_click_on_the_test_canvas_button_reaches_its_handler_and_a_click_beside_it_does_not()
    {
        using var game = new GameProcess(new[] { "--scene", "ui-test", "--frames", "3600", "--data-dir", dir }, privateDisplay: true);
        var display = game.WaitForDisplay(TimeSpan.FromSeconds(30));
        Assert.NotNull(display);
        Assert.True(game.WaitForLine("ui-test: ready", Timeout), $"no ready line\n{game.Stdout}\n{game.Stderr}");
        var (name, auth) = display!.Value;

        // The button spans 440..840 x 280..440 of the 1280x720 window (at the screen's origin without a window manager).
        FakeX11.Click(name, auth, 200, 600);
        Thread.Sleep(400);
        Assert.DoesNotContain("ui-test: button clicked", game.Stdout);
        FakeX11.Click(name, auth, 640, 360);
        Assert.True(game.WaitForLine("ui-test: button clicked", TimeSpan.FromSeconds(20)), $"the click did not arrive\n{game.Stdout}\n{game.Stderr}");
        Assert.Equal(0, game.WaitForExit(Timeout)); // the handler ends the game
    }

    [WindowTheory(privateDisplay: true)]
    [InlineData("escape")]
    [InlineData("close button")]
    public void Escape_and_the_window_close_button_are_the_back_key(string how)
    {
        // The test scene quits on the back key; the engine logs the quit request, so a window that merely went away is told apart.
        using var game = new GameProcess(new[] { "--scene", "ui-test", "--frames", "3600", "--data-dir", dir }, privateDisplay: true);
        var display = game.WaitForDisplay(TimeSpan.FromSeconds(30));
        Assert.NotNull(display);
        Assert.True(game.WaitForLine("ui-test: ready", Timeout), $"no ready line\n{game.Stdout}\n{game.Stderr}");
        var (name, auth) = display!.Value;
        if (how == "escape") FakeX11.Key(name, auth, FakeX11.EscapeKeysym);
        else FakeX11.RequestClose(name, auth);
        Assert.Equal(0, game.WaitForExit(Timeout));
        Assert.DoesNotContain("Drew 3600 frames", game.Stdout);
        Assert.Contains("ui-test: back key", game.Stdout);
        Assert.Contains(File.ReadAllLines(Path.Combine(dir, "stuntdrive.log")), l => l.Contains("Quit requested."));
    }

    [WindowFact(privateDisplay: true)]
    public void Every_key_tap_and_click_shorter_than_a_frame_reaches_the_game_once()
    {
        // 12 ms holds against 50 ms frames (a slow machine's frame rate): most taps start and end between two
        // frames. Gaps of three frames and more keep two taps out of one frame.
        using var game = new GameProcess(new[] { "--scene", "input-test", "--max-fps", "20", "--frames", "36000", "--data-dir", dir }, privateDisplay: true);
        var display = game.WaitForDisplay(TimeSpan.FromSeconds(30));
        Assert.NotNull(display);
        Assert.True(game.WaitForLine("input-test: ready", Timeout), $"no ready line\n{game.Stdout}\n{game.Stderr}");
        var (name, auth) = display!.Value;

        const int taps = 20, hold = 12, gap = 150, jitter = 60;
        var random = new Random(7);
        FakeX11.TapKeys(name, auth, Enumerable.Repeat(FakeX11.EscapeKeysym, taps).Concat(Enumerable.Repeat(FakeX11.TabKeysym, taps)), hold, gap, jitter, random);
        FakeX11.TapClicks(name, auth, 640, 360, taps, hold, gap, jitter, random);
        FakeX11.Key(name, auth, FakeX11.F10Keysym);
        Assert.Equal(0, game.WaitForExit(Timeout));

        var lines = game.Stdout.Split('\n', StringSplitOptions.TrimEntries);
        // Counted rather than looked up by number, so a tap counted twice shows too.
        var seen = new[] { "Escape", "Tab", "PointerLeft" }.SelectMany(what => new[] { true, false }.Select(pressed =>
            (what, pressed, count: lines.Count(l => l.StartsWith(Scenes.InputTestScene.Line(what, pressed) + " ")))));
        Assert.All(seen, s => Assert.True(s.count == taps, $"{string.Join(", ", seen.Select(x => $"{x.what} {(x.pressed ? "presses" : "releases")} {x.count}"))} of {taps}"));
    }

    [WindowFact(privateDisplay: true)]
    public void A_window_stopped_by_sigterm_closes_and_prints_its_summary()
    {
        using var game = new GameProcess(new[] { "--scene", "ui-test", "--frames", "36000", "--data-dir", dir }, privateDisplay: true);
        Assert.True(game.WaitForLine("ui-test: ready", Timeout), $"no ready line\n{game.Stdout}\n{game.Stderr}");
        Assert.Contains($"StuntDrive {RunReport.Version}: scene 'ui-test', window 1280x720, data folder '{dir}'.", game.Stdout);
        game.Signal(15);
        Assert.Equal(143, game.WaitForExit(Timeout));
        Assert.Matches(@"Drew \d+ frames of 'ui-test' at 1280x720 \(stopped by SIGTERM\): [0-9.]+ fps", game.Stdout);
    }

    [WindowFact]
    public void Without_an_audio_device_the_game_runs_silent_and_says_so_once()
    {
        var env = new Dictionary<string, string?>
        {
            // No sound server and an empty sound configuration: no output device can open.
            ["PULSE_SERVER"] = "unix:/nonexistent/pulse", ["ALSA_CONFIG_PATH"] = "/dev/null", ["JACK_NO_START_SERVER"] = "1",
        };
        using var game = new GameProcess(new[] { "--scene", "render-demo", "--frames", "60", "--data-dir", dir }, env: env);
        Assert.Equal(0, game.WaitForExit(Timeout));
        Assert.Contains("Drew 60 frames", game.Stdout);
        var log = File.ReadAllLines(Path.Combine(dir, "stuntdrive.log"));
        Assert.Single(log, l => l.Contains("Audio: no output device found; the game runs silent."));
    }

    [WindowFact]
    public void With_an_audio_device_the_demo_plays_its_generated_engine_sound_through_the_mix()
    {
        // A null ALSA device: a real output path on any machine, without speakers.
        var home = Path.Combine(dir, "home");
        Directory.CreateDirectory(home);
        File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        var env = new Dictionary<string, string?> { ["HOME"] = home, ["PULSE_SERVER"] = "unix:/nonexistent/pulse", ["JACK_NO_START_SERVER"] = "1" };
        var wav = Path.Combine(dir, "heard.wav");
        using var game = new GameProcess(new[] { "--scene", "render-demo", "--frames", "30", "--data-dir", dir, "--audio-capture", wav }, env: env);
        Assert.Equal(0, game.WaitForExit(Timeout));
        var log = File.ReadAllText(Path.Combine(dir, "stuntdrive.log"));
        Assert.Contains("Audio: output device ready.", log);
        var sent = System.Text.RegularExpressions.Regex.Match(log, @"Audio: ([0-9.]+) s of sound sent to the output device\.");
        Assert.True(sent.Success && double.Parse(sent.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) > 0.05, log);
        // What went to the device is what was captured: the demo's engine hum.
        var heard = StuntDrive.Engine.Audio.WavData.Read(wav);
        Assert.True(StuntDrive.Testing.AudioAnalysis.Rms(heard.Samples) > 0.01f);
    }

    [Fact]
    public void Without_a_display_the_window_is_not_touched_and_the_message_names_the_ways_out()
    {
        using var game = new GameProcess(new[] { "--scene", "render-demo", "--data-dir", dir }, noDisplay: true);
        Assert.Equal(2, game.WaitForExit(Timeout));
        Assert.Contains("--headless", game.Stderr);
        Assert.Contains("xvfb-run", game.Stderr);
        Assert.False(DisplayCheck.HasDisplay(_ => null));
        Assert.True(DisplayCheck.HasDisplay(v => v == "WAYLAND_DISPLAY" ? "wayland-0" : null));
    }

    [Fact]
    public void Unknown_scenes_and_a_screenshot_without_a_window_are_bad_usage()
    {
        var err = new StringWriter();
        Assert.Equal(2, CommandLineApp.Run(new[] { "--headless", "--scene", "nowhere", "--data-dir", dir }, new StringWriter(), err));
        Assert.Contains("unknown scene 'nowhere'", err.ToString());
        Assert.Contains("render-demo", err.ToString());
        err = new StringWriter();
        Assert.Equal(2, CommandLineApp.Run(new[] { "--headless", "--screenshot", "x.png", "--data-dir", dir }, new StringWriter(), err));
        Assert.Contains("--screenshot needs the window", err.ToString());
        Assert.Equal(2, CommandLineApp.Run(new[] { "--frames", "0" }, new StringWriter(), new StringWriter()));
    }
}
