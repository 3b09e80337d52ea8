using System.Numerics;

namespace StuntDrive.Engine.UI;

/// <summary>
/// The root of a UI tree, covering the window. Its children are laid out against a reference canvas
/// (<see cref="ReferenceSize"/>, 1280x720) scaled uniformly so that the reference canvas fits the window.
/// Canvases with a higher <see cref="SortOrder"/> are drawn above the others and get the pointer first.
/// </summary>
public sealed class UiCanvas : UiElement
{
    public static readonly Vector2 DefaultReferenceSize = new(1280, 720);

    public Vector2 ReferenceSize { get; set; } = DefaultReferenceSize;
    public int SortOrder { get; set; }

    /// <summary>Keyboard and gamepad may move the focus between this canvas's buttons (off for the driving HUD).</summary>
    public bool Navigation { get; set; } = true;

    /// <summary>The player's UI scale (<see cref="UiSystem.UserScale"/>) applies to this canvas.</summary>
    public bool UserScalable { get; set; } = true;

    internal long DiscoveryOrder;

    /// <summary>Window pixels per reference pixel for a window of <paramref name="screen"/> pixels.</summary>
    public float ScaleFor(Vector2 screen)
    {
        if (ReferenceSize.X <= 0 || ReferenceSize.Y <= 0 || screen.X <= 0 || screen.Y <= 0) return 1f;
        return MathF.Min(screen.X / ReferenceSize.X, screen.Y / ReferenceSize.Y);
    }

    protected override void OnCreated() => UiSystem.Of(Runtime).Track(this);

    protected override void OnDestroyed() => UiSystem.Of(Runtime).Untrack(this);

    // Every canvas asks; the UI system runs once per frame however many canvases there are.
    protected override void OnFrame() => UiSystem.Of(Runtime).Update();
}
