using StuntDrive.Engine;
using StuntDrive.Engine.Rendering;
using StuntDrive.Engine.UI;

namespace StuntDrive.Content.Scenes.Hud;

/// <summary>
/// Says the nitro gauge's two ends in words and light, not in hue alone: "FULL" in dark type on the full bar with
/// a bright rim round the gauge, "EMPTY" in white on the empty track, which blinks while the tank refills from
/// nothing. Between the ends the bar's length speaks for itself.
/// </summary>
public sealed class NitroCue : Component
{
    // Full is the brim (a burning tank is not full any more); empty is where the gauge lets the button go.
    public const float FullAt = 0.9999f, EmptyAt = 0.01f;

    public UiImage? Bar;
    public UiText? Word;
    public UiPanel? Back;
    public Color Rim = new(235, 245, 255);

    protected override void OnLateFrame()
    {
        if (Bar == null || Word == null) return;
        float f = Bar.FillAmount;
        bool full = f >= FullAt, empty = f <= EmptyAt;
        Word.Text = full ? "FULL" : empty ? "EMPTY" : "";
        Word.Color = full ? new Color(8, 20, 40) : Color.White;
        Word.Shadow = !full;
        if (empty)
        {
            // Blinks at 2 Hz (real time, so a paused game keeps blinking).
            bool on = ((int)(Runtime.Clock.RealNow * 4)) % 2 == 0;
            Word.Color = on ? Color.White : new Color(150, 156, 170);
        }
        if (Back != null)
        {
            Back.BorderColor = full ? Rim : Color.Clear;
            Back.BorderWidth = full ? 2.5f : 0f;
        }
    }
}
