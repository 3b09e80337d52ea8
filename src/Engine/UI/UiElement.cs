using System.Numerics;

namespace StuntDrive.Engine.UI;

/// <summary>
/// A rectangle of the UI, placed against its parent element. Coordinates are window pixels with the origin at the
/// top left and y pointing down; anchors and pivot use the same convention ((0,0) top left, (1,1) bottom right).
/// <see cref="Position"/> and <see cref="Size"/> are in reference pixels of the 1280x720 canvas and are scaled with
/// the window. A bare element draws nothing and is handy as a group.
/// </summary>
public class UiElement : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Offset of the pivot from the anchor point, in reference pixels.</summary>
    public Vector2 Position { get; set; }

    /// <summary>Size in reference pixels, added to the anchors' span when the anchors are apart (stretching).</summary>
    public Vector2 Size { get; set; } = new(100, 100);

    /// <summary>Whether the pointer can hit this element; a hit element hides everything drawn below it.</summary>
    public virtual bool RaycastTarget { get; set; }

    /// <summary>
    /// A pop-up drawn over its neighbours (the countdown, a message): at a larger UI scale it still keeps inside its
    /// parent, but it does not make its neighbours smaller to keep clear of it.
    /// </summary>
    public bool FloatsOver { get; set; }

    /// <summary>The element's rectangle in window pixels, as of the last UI layout of its runtime.</summary>
    public UiRect ScreenRect { get; internal set; }

    /// <summary>The UI scale the element was laid out with (window pixels per reference pixel).</summary>
    public float LayoutScale { get; internal set; } = 1f;

    /// <summary>Anchors and pivot at one point: a fixed-size box at <paramref name="anchor"/>, offset by <paramref name="position"/>.</summary>
    public UiElement Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        AnchorMin = AnchorMax = Pivot = anchor;
        Position = position;
        Size = size;
        return this;
    }

    /// <summary>Fills the parent, less <paramref name="inset"/> reference pixels on every side.</summary>
    public UiElement Stretch(float inset = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        Position = Vector2.Zero;
        Size = new Vector2(-2 * inset, -2 * inset);
        return this;
    }

    /// <summary>Lays this element out inside <paramref name="parent"/> (window pixels) at <paramref name="scale"/>.</summary>
    public UiRect ComputeRect(UiRect parent, float scale)
    {
        var aMin = new Vector2(parent.X + AnchorMin.X * parent.Width, parent.Y + AnchorMin.Y * parent.Height);
        var aMax = new Vector2(parent.X + AnchorMax.X * parent.Width, parent.Y + AnchorMax.Y * parent.Height);
        var size = aMax - aMin + Size * scale;
        size = Vector2.Max(size, Vector2.Zero);
        var pivotAt = aMin + (aMax - aMin) * Pivot + Position * scale;
        var min = pivotAt - size * Pivot;
        return new UiRect(min.X, min.Y, size.X, size.Y);
    }

    /// <summary>The nearest element above this one, or null at a root.</summary>
    public UiElement? ParentElement
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
            {
                var e = t.Object.GetComponent<UiElement>();
                if (e != null) return e;
            }
            return null;
        }
    }

    public UiCanvas? Canvas
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
            {
                var c = t.Object.GetComponent<UiCanvas>();
                if (c != null) return c;
            }
            return null;
        }
    }
}
