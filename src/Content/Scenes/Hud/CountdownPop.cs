using StuntDrive.Engine;
using StuntDrive.Engine.Audio;
using StuntDrive.Engine.UI;

namespace StuntDrive.Content.Scenes.Hud;

/// <summary>
/// A countdown display that pops in each time it is shown, with its beep: it starts large and clear and settles to
/// its size. Real time, like the countdown itself, so a pause does not freeze it half-way.
/// </summary>
public sealed class CountdownPop : Component
{
    public UiText? Label;
    public AudioSource? Sound;
    public AudioClip? Clip;
    public float Seconds = 0.35f, StartScale = 1.6f;

    private float baseSize, t;

    protected override void OnCreated() => baseSize = Label?.FontSize ?? 0f;

    protected override void OnEnabled()
    {
        t = 0f;
        Apply();
        if (Clip != null) Sound?.PlayOneShot(Clip);
    }

    protected override void OnFrame()
    {
        if (t >= 1f) return;
        t = MathF.Min(1f, t + Runtime.Clock.RealDelta / MathF.Max(1e-3f, Seconds));
        Apply();
    }

    private void Apply()
    {
        if (Label == null) return;
        float ease = 1f - (1f - t) * (1f - t);
        Label.FontSize = baseSize * (StartScale + (1f - StartScale) * ease);
        Label.Color = Label.Color.WithAlpha(0.25f + 0.75f * ease);
    }
}
