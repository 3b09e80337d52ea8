using StuntDrive.Engine;
using StuntDrive.Engine.Rendering;
using StuntDrive.Engine.UI;

namespace StuntDrive.Content.Scenes.Hud;

/// <summary>
/// Fades an image each time its object is shown, in real time: in to its colour (the countdown's backdrop), or out
/// from it (the black curtain), the latter hiding the object when done so that showing it again restarts it.
/// </summary>
public sealed class Fade : Component
{
    public UiImage? Image;
    public Color Colour = Color.Black;
    public float Seconds = 0.6f;

    /// <summary>Out: from the colour to clear, then the object hides. In: from clear to the colour.</summary>
    public bool Out;

    private float t;

    protected override void OnEnabled()
    {
        t = 0f;
        Apply();
    }

    protected override void OnFrame()
    {
        if (t >= 1f) return;
        t = MathF.Min(1f, t + Runtime.Clock.RealDelta / MathF.Max(1e-3f, Seconds));
        Apply();
        if (t >= 1f && Out) SceneObject.SetActive(false);
    }

    private void Apply()
    {
        if (Image == null) return;
        float a = Out ? 1f - t : t;
        Image.Color = Colour.WithAlpha(Colour.Af * a);
    }
}
