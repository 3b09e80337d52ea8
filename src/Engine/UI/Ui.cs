/*
 * Builds UI trees in code, one scene object per element. The widget helpers go through Add, which
 * creates the object, hangs it under the parent and places its element, and then they set what is
 * particular to the widget. The returned element can serve as parent for the next call, so a tree
 * grows from a Canvas downwards.
 */
using System.Numerics;
using StuntDrive.Engine.Rendering;

namespace StuntDrive.Engine.UI;

/// <summary>Shorthands for building UI trees in scene builders: each creates a child object with one element.</summary>
public static class Ui
{
    /// <summary>
    /// Fractions of the parent, y down. Place uses the same value as pivot, so TopRight with
    /// position (-20, 20) puts the box's top right corner 20 reference pixels inside the parent's.
    /// </summary>
    public static readonly Vector2 TopLeft = new(0, 0), Top = new(0.5f, 0), TopRight = new(1, 0);
    public static readonly Vector2 Left = new(0, 0.5f), Center = new(0.5f, 0.5f), Right = new(1, 0.5f);
    public static readonly Vector2 BottomLeft = new(0, 1), Bottom = new(0.5f, 1), BottomRight = new(1, 1);

    public static UiCanvas Canvas(string name, int sortOrder = 0)
    {
        var c = new SceneObject(name).AddComponent<UiCanvas>();
        c.SortOrder = sortOrder;
        return c;
    }

    public static T Add<T>(Component parent, string name, Vector2 anchor, Vector2 position, Vector2 size) where T : UiElement, new()
    {
        var o = new SceneObject(name);
        // Parenting comes before AddComponent, so the element is already below its parent when it
        // is added.
        o.Transform.SetParent(parent.Transform, keepWorldPose: false);
        var e = o.AddComponent<T>();
        e.Place(anchor, position, size);
        return e;
    }

    /// <summary>
    /// An invisible element filling its parent that holds pieces meant to stay together (a corner of a HUD): with a
    /// larger UI scale they grow by one scale (see <see cref="UiSystem.UserScale"/>).
    /// </summary>
    public static UiElement Group(Component parent, string name)
    {
        // Stretch overwrites this placement. With anchors (0,0) to (1,1) and zero size, the
        // rectangle equals the parent's at every scale, which is how UiScaleFit recognises a
        // filling element and looks inside it.
        var g = Add<UiElement>(parent, name, Center, System.Numerics.Vector2.Zero, System.Numerics.Vector2.Zero);
        g.Stretch();
        return g;
    }

    public static UiPanel Panel(Component parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color)
    {
        var p = Add<UiPanel>(parent, name, anchor, position, size);
        p.Color = color;
        return p;
    }

    public static UiText Text(Component parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size,
        float fontSize = 28f, TextAlign align = TextAlign.Center)
    {
        var t = Add<UiText>(parent, name, anchor, position, size);
        t.Text = text;
        t.FontSize = fontSize;
        t.Align = align;
        return t;
    }

    public static UiImage Image(Component parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, Sprite? sprite = null)
    {
        var i = Add<UiImage>(parent, name, anchor, position, size);
        i.Color = color;
        i.Sprite = sprite;
        return i;
    }

    public static UiButton Button(Component parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, Action? onClick = null)
    {
        var b = Add<UiButton>(parent, name, anchor, position, size);
        b.Text = text;
        if (onClick != null) b.OnClick.AddListener(onClick);
        return b;
    }

    public static UiToggle Toggle(Component parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, bool isOn = false)
    {
        var t = Add<UiToggle>(parent, name, anchor, position, size);
        t.Text = text;
        t.SetIsOnWithoutNotify(isOn);
        return t;
    }

    public static UiSlider Slider(Component parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float min = 0f, float max = 1f, float value = 0f)
    {
        var s = Add<UiSlider>(parent, name, anchor, position, size);
        // The range goes in before the value, which is clamped to it. For 10..20 and value 15,
        // setting the value first would clamp it to 1 against the default 0..1, and the new range
        // would then lift it only to 10.
        s.MinValue = min;
        s.MaxValue = max;
        s.SetValueWithoutNotify(value);
        return s;
    }
}
