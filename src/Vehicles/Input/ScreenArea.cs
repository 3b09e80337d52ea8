using System.Numerics;

namespace StuntDrive.Vehicles.Input;

/// <summary>A rectangle in fractions of the window (0,0 top left .. 1,1 bottom right), so it fits any window size.</summary>
public readonly record struct ScreenArea(float X, float Y, float Width, float Height)
{
    public bool Contains(Vector2 pointerPixels, Vector2 screenPixels)
    {
        if (screenPixels.X <= 0 || screenPixels.Y <= 0) return false;
        float u = pointerPixels.X / screenPixels.X, v = pointerPixels.Y / screenPixels.Y;
        return u >= X && u <= X + Width && v >= Y && v <= Y + Height;
    }

    public Vector2 CenterPixels(Vector2 screenPixels) =>
        new((X + Width * 0.5f) * screenPixels.X, (Y + Height * 0.5f) * screenPixels.Y);
}
