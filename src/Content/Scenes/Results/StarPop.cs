using System.Numerics;
using StuntDrive.Engine;
using StuntDrive.Engine.Audio;
using StuntDrive.Engine.UI;

namespace StuntDrive.Content.Scenes.Results;

/// <summary>
/// Makes a star image pop when it is filled: each time its sprite turns to <see cref="Earned"/> it grows to 1.5
/// times its size and settles back within a quarter second, with a click; an empty star just appears.
/// </summary>
public sealed class StarPop : Component
{
    public UiImage? Image;
    public Sprite? Earned;
    public AudioSource? Sound;
    public AudioClip? Click;
    public float Seconds = 0.25f, Grow = 0.5f;

    private Sprite? seen;
    private Vector2 size;
    private float left;

    protected override void OnEnabled()
    {
        if (Image == null) return;
        if (size == default) size = Image.Size;
        seen = Image.Sprite;
        Image.Size = size;
        left = 0f;
    }

    protected override void OnLateFrame()
    {
        if (Image == null) return;
        if (Image.Sprite != seen)
        {
            seen = Image.Sprite;
            if (seen != null && seen == Earned)
            {
                left = Seconds;
                Sound?.PlayOneShot(Click, 0.8f);
            }
        }
        if (left <= 0f) return;
        left = MathF.Max(0f, left - Runtime.Clock.FrameDelta);
        float k = left / Seconds;
        Image.Size = size * (1f + Grow * k * k);
    }
}
