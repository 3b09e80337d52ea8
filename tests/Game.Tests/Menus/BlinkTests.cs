using StuntDrive.Engine;
using StuntDrive.Engine.Hosting;
using StuntDrive.Engine.UI;
using StuntDrive.Game.Menus;

namespace StuntDrive.Game.Tests.Menus;

public class BlinkTests
{
    // A frame length exact in binary, so each wait of 0.3 s ends on the 20th frame (0.3125 s) without rounding noise.
    private const float Frame = 1f / 64f;

    /// <summary>A blinker on its own object pointing at an element on another, the way menus place them.</summary>
    private sealed class Rig : IDisposable
    {
        public readonly HeadlessHost Host = new(new RuntimeOptions { LogToConsole = false });
        public readonly Component Blinker;
        public readonly UiElement Element;
        private float now;

        public Rig(string kind)
        {
            var holder = new SceneObject("Blinker");
            holder.SetActive(false);
            if (kind == "image")
            {
                var image = new SceneObject("Play button").AddComponent<UiImage>();
                var blink = holder.AddComponent<BlinkImage>();
                blink.flashingText = image;
                (Blinker, Element) = (blink, image);
            }
            else
            {
                var text = new SceneObject("Tap text").AddComponent<UiText>();
                var blink = holder.AddComponent<BlinkText>();
                blink.flashingText = text;
                (Blinker, Element) = (blink, text);
            }
            holder.SetActive(true);
        }

        /// <summary>Runs frames until <paramref name="t"/> seconds after the start and says whether the element shows.</summary>
        public bool ShownAt(float t)
        {
            while (now + Frame / 2 < t) { Host.Frame(Frame); now += Frame; }
            return Element.Enabled;
        }

        public void Dispose() => Host.Dispose();
    }

    public static TheoryData<string> Kinds() => new() { "image", "text" };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Shows_for_the_first_three_tenths_then_hides_as_long_and_repeats(string kind)
    {
        using var rig = new Rig(kind);
        var samples = new[] { 0f, 0.1f, 0.25f, 0.35f, 0.55f, 0.65f, 0.85f, 0.95f, 1.15f, 1.3f };
        Assert.Equal(new[] { true, true, true, false, false, true, true, false, false, true }, samples.Select(rig.ShownAt));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void The_blinking_follows_scaled_time_and_holds_while_the_game_is_frozen(string kind)
    {
        using var rig = new Rig(kind);
        Assert.False(rig.ShownAt(0.35f));
        rig.Host.Runtime.Clock.Scale = 0f;
        Assert.False(rig.ShownAt(2.5f));
        rig.Host.Runtime.Clock.Scale = 1f;
        Assert.False(rig.ShownAt(2.7f));
        Assert.True(rig.ShownAt(2.85f));
    }

    [Fact]
    public void Enabling_again_restarts_one_cycle_from_shown()
    {
        using var rig = new Rig("image");
        Assert.False(rig.ShownAt(0.35f));
        rig.Blinker.Enabled = false;
        // The object stays active, so the cycle goes on while the component is off.
        Assert.True(rig.ShownAt(0.65f));
        Assert.True(rig.ShownAt(0.78f));
        rig.Blinker.Enabled = true;
        Assert.True(rig.Element.Enabled);
        // Enabled halfway through a shown phase: the new cycle hides from 1.09 s and shows again from 1.41 s.
        // The old cycle (hiding from 0.94 s, showing from 1.25 s) must not be toggling the element as well.
        var samples = new[] { 0.9f, 1.0f, 1.2f, 1.3f, 1.5f, 1.6f, 1.8f };
        Assert.Equal(new[] { true, true, false, false, true, true, false }, samples.Select(rig.ShownAt));
    }

    [Fact]
    public void Switching_the_object_off_stops_the_cycle_and_switching_it_on_starts_from_shown()
    {
        using var rig = new Rig("text");
        Assert.False(rig.ShownAt(0.35f));
        rig.Blinker.SceneObject.SetActive(false);
        Assert.False(rig.ShownAt(1.5f));
        rig.Blinker.SceneObject.SetActive(true);
        Assert.True(rig.Element.Enabled);
        Assert.True(rig.ShownAt(1.75f));
        Assert.False(rig.ShownAt(1.85f));
    }

    [Fact]
    public void Without_an_element_nothing_blinks_and_nothing_fails()
    {
        using var host = new HeadlessHost(new RuntimeOptions { LogToConsole = false });
        new SceneObject("Blinker").AddComponent<BlinkText>();
        host.RunFrames(30, Frame);
        Assert.Equal(0, host.Runtime.ExceptionCount);
    }
}
