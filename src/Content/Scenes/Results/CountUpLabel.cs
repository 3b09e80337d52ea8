using System.Globalization;
using StuntDrive.Engine;
using StuntDrive.Engine.Audio;
using StuntDrive.Engine.UI;

namespace StuntDrive.Content.Scenes.Results;

/// <summary>
/// Counts a number label up: when something writes a number into <see cref="Label"/>, it shows 0 and counts up to
/// that number (easing out), with the coin counter's sound, and ends on exactly the text that was written.
/// </summary>
public sealed class CountUpLabel : Component
{
    public UiText? Label;
    public AudioSource? Sound;
    public float Delay = 0.35f, Seconds = 1.1f;

    /// <summary>A caption that follows the number (placed after its final width, so it does not move while counting).</summary>
    public UiElement? Caption;

    /// <summary>Width of one digit of <see cref="Label"/>, and the space before the caption, in reference pixels.</summary>
    public float DigitWidth = 23f, CaptionGap = 14f;

    private string? written;
    private int target;
    private float elapsed;
    private bool counting;

    /// <summary>The number counted to last, and whether the count is still running.</summary>
    public int Target => target;
    public bool Counting => counting;

    protected override void OnDisabled()
    {
        counting = false;
        Sound?.Stop();
    }

    protected override void OnLateFrame()
    {
        if (Label == null) return;
        if (Label.Text != written)
        {
            // A new value from outside: count up to it (anything but a positive number is left as it is).
            bool number = int.TryParse(Label.Text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0;
            counting = number;
            target = number ? n : 0;
            elapsed = 0f;
            PlaceCaption(number ? n.ToString(CultureInfo.InvariantCulture).Length : Label.Text.Length);
            if (!number) { written = Label.Text; return; }
            Write(0);
        }
        if (!counting) return;
        float before = elapsed;
        elapsed += Runtime.Clock.FrameDelta;
        if (before < Delay && elapsed >= Delay) Sound?.Play();
        float t = Math.Clamp((elapsed - Delay) / Seconds, 0f, 1f);
        float eased = 1f - (1f - t) * (1f - t);
        Write(t >= 1f ? target : (int)(target * eased));
        if (t >= 1f)
        {
            counting = false;
            Sound?.Stop();
        }
    }

    private void PlaceCaption(int characters)
    {
        if (Caption == null || Label == null) return;
        Caption.Position = new System.Numerics.Vector2(Label.Position.X + characters * DigitWidth + CaptionGap, Caption.Position.Y);
    }

    private void Write(int value)
    {
        written = value.ToString(CultureInfo.InvariantCulture);
        Label!.Text = written;
    }
}
