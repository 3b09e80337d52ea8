using StuntDrive.Engine;
using StuntDrive.Engine.Rendering;
using StuntDrive.Engine.UI;

namespace StuntDrive.Content.Scenes.Hud;

/// <summary>
/// The health bar's danger zone told without its red: at the last step the word "LOW" stands on the empty track,
/// the heart blinks between bright and dark, and the panel gets a white rim, so the state reads in lightness and
/// shape for a player who cannot tell red from green.
/// </summary>
public sealed class HealthCue : Component
{
    public UiImage? Bar;
    public UiImage? Heart;
    public UiText? Word;
    public UiPanel? Back;
    public Color HeartColour = new(235, 60, 70);

    public bool InDanger => Bar != null && Bar.FillAmount <= HealthTint.DangerAt;

    protected override void OnLateFrame()
    {
        if (Bar == null) return;
        bool danger = InDanger;
        bool on = ((int)(Runtime.Clock.RealNow * 4)) % 2 == 0;
        if (Word != null) Word.Text = danger ? "LOW" : "";
        if (Heart != null) Heart.Color = danger && !on ? new Color(70, 20, 24) : HeartColour;
        if (Back != null)
        {
            Back.BorderColor = danger ? Color.White : Color.Clear;
            Back.BorderWidth = danger ? 2.5f : 0f;
        }
    }
}
