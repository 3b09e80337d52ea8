using StuntDrive.Engine;
using StuntDrive.Engine.Rendering;
using StuntDrive.Engine.UI;

namespace StuntDrive.Content.Scenes.Hud;

/// <summary>The health bar's colour follows its fill: green while healthy, amber at two steps, red at the last.</summary>
public sealed class HealthTint : Component
{
    public UiImage? Bar;
    /// <summary>The danger zone: the last health step and below.</summary>
    public const float DangerAt = 0.25f;

    public Color Healthy = new(70, 215, 100), Hurt = new(250, 180, 40), Critical = new(235, 55, 50);

    protected override void OnLateFrame()
    {
        if (Bar == null) return;
        float f = Bar.FillAmount;
        Bar.Color = f > 0.5f ? Healthy : f > DangerAt ? Hurt : Critical;
    }
}
