/*
 * Derives edges, centre and hit tests from a corner and a size.
 */
using System.Numerics;

namespace StuntDrive.Engine.UI;

/// <summary>A rectangle in window pixels (origin top left, y down).</summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public Vector2 Min => new(X, Y);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    public Vector2 Size => new(Width, Height);

    /// <summary>
    /// Right and bottom edges are excluded: with X 0 and Width 10, 0 hits but 10 misses, and an
    /// empty rectangle contains nothing.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X < Right && p.Y >= Y && p.Y < Bottom;

    public override string ToString() => $"({X:0.#}, {Y:0.#}, {Width:0.#} x {Height:0.#})";
}
