using System.Numerics;
using System.Runtime.CompilerServices;
using StuntDrive.Engine.Input;

namespace StuntDrive.Engine.UI;

/// <summary>
/// The UI of one runtime: lays out every visible canvas for the window size the input reports, hit-tests the
/// pointer topmost first, moves the keyboard/gamepad focus and presses widgets. Canvases run it once per frame
/// from their frame moment, so the handlers run on the main thread as game code; hosts lay it out again after
/// the frame to draw what the frame left.
/// </summary>
public sealed class UiSystem
{
    private static readonly ConditionalWeakTable<Runtime, UiSystem> Systems = new();
    private readonly Runtime runtime;
    private readonly List<UiDrawItem> items = new();
    private readonly List<UiCanvas> canvases = new();
    private long updatedFrame = -1;
    private long canvasCounter;
    private UiSelectable? held;
    private bool heldByKey;
    private UiSelectable? focused;
    private UiSelectable? hovered;
    private Vector2 lastPointer;
    private bool hoverWaitsForMove;
    private int stickX, stickY;

    private UiSystem(Runtime runtime) => this.runtime = runtime;

    public static UiSystem Of(Runtime runtime) => Systems.GetValue(runtime, static r => new UiSystem(r));

    /// <summary>The visible elements as of the last layout, bottom first.</summary>
    public IReadOnlyList<UiDrawItem> Items => items;

    /// <summary>The widget with the keyboard/gamepad focus, or null.</summary>
    public UiSelectable? Focused => focused is { IsActiveAndEnabled: true } ? focused : null;

    /// <summary>The topmost widget under the pointer in the last update, or null.</summary>
    public UiSelectable? Hovered => hovered;

    /// <summary>The pointer was over an element that catches it (game code ignores such presses).</summary>
    public bool PointerOverUi { get; private set; }

    private readonly List<UiCanvas> found = new();
    private readonly List<UiCanvas> live = new();
    private readonly UiScaleFit fit = new();
    private float userScale = 1f;

    /// <summary>
    /// The player's UI scale, 1 = as designed (kept within 0.5..3): every user-scalable canvas is drawn this much
    /// larger. Where the window has too little room, a part grows only as far as it stays inside its parent and
    /// clear of the neighbours it was clear of (see <see cref="UiScaleFit"/>).
    /// </summary>
    public float UserScale
    {
        get => userScale;
        set => userScale = float.IsFinite(value) ? Math.Clamp(value, 0.5f, 3f) : 1f;
    }

    /// <summary>Lays out every active canvas for a window of <paramref name="screen"/> pixels.</summary>
    public IReadOnlyList<UiDrawItem> Layout(Vector2 screen)
    {
        items.Clear();
        canvases.Clear();
        GatherCanvases();
        foreach (var c in found)
        {
            if (c.ParentElement != null) continue; // nested canvases are laid out by their parents
            if (c.DiscoveryOrder == 0) c.DiscoveryOrder = ++canvasCounter;
            canvases.Add(c);
        }
        canvases.Sort(static (a, b) => a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.DiscoveryOrder.CompareTo(b.DiscoveryOrder));
        var full = new UiRect(0, 0, screen.X, screen.Y);
        fit.Begin();
        foreach (var c in canvases)
        {
            float scale = c.ScaleFor(screen);
            float user = c.UserScalable ? userScale : 1f;
            fit.Prepare(c, full, scale, user);
            if (user < 1f) scale *= user; // smaller always fits
            c.ScreenRect = full;
            c.LayoutScale = scale;
            if (c.Enabled) items.Add(new UiDrawItem(c, full, scale, c));
            foreach (var child in c.Transform.Children) LayoutBranch(child.Object, full, scale, c);
        }
        return items;
    }

    // The canvases the scene walk would find, from the canvases that live (a walk of the whole scene each frame
    // cost more than the rest of the UI): those on active objects of the loaded scenes. A canvas seen for the first
    // time takes its place among equals in the scene's order, so such a frame walks the scene as before.
    private void GatherCanvases()
    {
        found.Clear();
        bool unseen = false;
        var persistent = runtime.PersistentScene;
        var active = runtime.ActiveScene;
        for (int i = 0; i < live.Count; i++)
        {
            var c = live[i];
            if (c.IsDestroyed) continue;
            var o = c.SceneObject;
            if (!o.ActiveInHierarchy || (o.Scene != persistent && o.Scene != active)) continue;
            if (c.DiscoveryOrder == 0 && c.ParentElement == null) unseen = true;
            found.Add(c);
        }
        if (unseen) runtime.FindObjectsOfType(found);
    }

    internal void Track(UiCanvas canvas) => live.Add(canvas);

    internal void Untrack(UiCanvas canvas) => live.Remove(canvas);

    private void LayoutBranch(SceneObject obj, UiRect parent, float scale, UiCanvas canvas)
    {
        if (!obj.ActiveInHierarchy) return;
        var rect = parent;
        var e = obj.GetComponent<UiElement>();
        if (e != null)
        {
            if (e is UiCanvas nested) scale = nested.ScaleFor(parent.Size);
            else if (fit.ScaleOf(e) is { } grown) scale = grown;
            rect = e.ComputeRect(parent, scale);
            e.ScreenRect = rect;
            e.LayoutScale = scale;
            if (e.Enabled) items.Add(new UiDrawItem(e, rect, scale, canvas));
        }
        foreach (var child in obj.Transform.Children) LayoutBranch(child.Object, rect, scale, canvas);
    }

    /// <summary>The topmost element under <paramref name="point"/> that catches the pointer, or null.</summary>
    public UiElement? HitTest(Vector2 point)
    {
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var it = items[i];
            if (it.Element.RaycastTarget && it.Element is not UiCanvas && it.Rect.Contains(point)) return it.Element;
        }
        return null;
    }

    /// <summary>The widget that receives a press at <paramref name="point"/>: the hit element or its nearest widget parent.</summary>
    public UiSelectable? SelectableAt(Vector2 point)
    {
        for (UiElement? e = HitTest(point); e != null; e = e.ParentElement)
            if (e is UiSelectable s) return s;
        return null;
    }

    /// <summary>Runs the pointer and focus handling once for the current frame (later calls in the same frame do nothing).</summary>
    public void Update()
    {
        long frame = runtime.Clock.FrameCount;
        if (frame == updatedFrame) return;
        updatedFrame = frame;
        var input = runtime.Input;
        Layout(input.ScreenSize);
        HandlePointer(input);
        HandleNavigation(input);
    }

    private void HandlePointer(InputState input)
    {
        var p = input.PointerPosition;
        var hit = HitTest(p);
        PointerOverUi = hit != null;
        var over = SelectableAt(p);
        // Once the keys have chosen a widget, a pointer resting where it was marks nothing else as chosen (a panel
        // opened under a still pointer outlined two buttons); it hovers again when it moves.
        if (p != lastPointer) hoverWaitsForMove = false;
        if (hovered != null && (hovered != over || hoverWaitsForMove)) hovered.IsHovered = false;
        var before = hovered;
        hovered = over is { Interactable: true } && !hoverWaitsForMove ? over : null;
        if (hovered != null) hovered.IsHovered = true;
        // Where a widget has the focus, a pointer moved onto another widget of a navigable canvas takes the focus with
        // it, so one widget shows as chosen, not the focused one and the hovered one both; a pointer resting still
        // leaves the keys in charge.
        if (focused != null && hovered != null && hovered != before && hovered != focused && p != lastPointer && OnNavigableCanvas(hovered))
            SetFocus(hovered);

        if (input.GetPointerPressed())
        {
            ReleaseHold(clickIfOver: false, p);
            if (over is { Interactable: true, IsActiveAndEnabled: true })
            {
                held = over;
                heldByKey = false;
                over.IsHeld = true;
                over.PointerDown.Invoke(runtime);
                if (over.IsActiveAndEnabled) over.OnDrag(p);
            }
        }
        else if (held != null && !heldByKey)
        {
            if (!held.IsActiveAndEnabled || !held.Interactable) { ReleaseHold(false, p); }
            else if (input.GetPointer())
            {
                // Sliding off a button lets it go visually; coming back holds it again, as touch buttons do.
                held.IsHeld = held is UiSlider || SelectableAt(p) == held;
                if (p != lastPointer) held.OnDrag(p);
            }
            else ReleaseHold(clickIfOver: true, p);
        }
        lastPointer = p;
    }

    private void ReleaseHold(bool clickIfOver, Vector2 p)
    {
        var h = held;
        if (h == null) return;
        held = null;
        h.IsHeld = false;
        h.PointerUp.Invoke(runtime);
        if (clickIfOver && h is not UiSlider && h.IsActiveAndEnabled && h.Interactable && SelectableAt(p) == h)
            h.OnSubmit();
    }

    private void HandleNavigation(InputState input)
    {
        if (focused != null && (!focused.IsActiveAndEnabled || !focused.Interactable || !IsReachable(focused)))
        {
            focused.IsFocused = false;
            focused = null;
        }

        int dx = 0, dy = 0;
        var bind = ControlBindings.Current;
        if (bind.Pressed(ControlAction.MenuLeft, input)) dx = -1;
        if (bind.Pressed(ControlAction.MenuRight, input)) dx = 1;
        if (bind.Pressed(ControlAction.MenuUp, input)) dy = -1;
        if (bind.Pressed(ControlAction.MenuDown, input)) dy = 1;
        // The stick navigates on the edge past half-way, so holding it moves one step.
        int sx = StickStep(input.GetGamepadAxis(GamepadAxis.LeftX)), sy = StickStep(input.GetGamepadAxis(GamepadAxis.LeftY));
        if (sx != 0 && sx != stickX) dx = sx;
        if (sy != 0 && sy != stickY) dy = sy;
        stickX = sx; stickY = sy;
        bool tab = input.GetKeyPressed(Key.Tab);
        bool confirmDown = bind.Pressed(ControlAction.MenuConfirm, input);
        bool confirmUp = bind.Released(ControlAction.MenuConfirm, input);

        if (dx != 0 || dy != 0 || tab)
        {
            var candidates = NavigableWidgets();
            if (candidates.Count == 0) return;
            if (focused == null) SetFocus(FirstInReadingOrder(candidates));
            else if (tab) SetFocus(NextInReadingOrder(candidates, focused, input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift) ? -1 : 1));
            else if (dy == 0 && focused.OnAdjust(dx)) { }
            else
            {
                var next = InDirection(candidates, focused, new Vector2(dx, dy));
                if (next != null) SetFocus(next);
            }
        }

        var f = Focused;
        if (confirmDown && f != null && held == null)
        {
            held = f;
            heldByKey = true;
            f.IsHeld = true;
            f.PointerDown.Invoke(runtime);
        }
        else if (confirmUp && held != null && heldByKey)
        {
            var h = held;
            held = null;
            h.IsHeld = false;
            h.PointerUp.Invoke(runtime);
            if (h.IsActiveAndEnabled && h.Interactable && h is not UiSlider) h.OnSubmit();
        }
    }

    private static int StickStep(float v) => v > 0.5f ? 1 : v < -0.5f ? -1 : 0;

    private bool OnNavigableCanvas(UiSelectable widget)
    {
        foreach (var it in items)
            if (ReferenceEquals(it.Element, widget)) return it.Canvas.Navigation;
        return false;
    }

    /// <summary>Moves the focus to <paramref name="widget"/> (null clears it).</summary>
    public void SetFocus(UiSelectable? widget)
    {
        if (focused == widget) return;
        if (focused != null) focused.IsFocused = false;
        focused = widget;
        if (widget != null)
        {
            widget.IsFocused = true;
            hoverWaitsForMove = true;
        }
    }

    /// <summary>Interactable widgets of navigable canvases that are not covered by anything above their centre.</summary>
    public List<UiSelectable> NavigableWidgets()
    {
        var list = new List<UiSelectable>();
        foreach (var it in items)
            if (it.Element is UiSelectable { Interactable: true } s && it.Canvas.Navigation && IsReachable(s)) list.Add(s);
        return list;
    }

    // Covered widgets (under a popup's backdrop) cannot take the focus: what the pointer reaches, the keys reach.
    private bool IsReachable(UiSelectable s) => s.ScreenRect.Width > 0 && s.ScreenRect.Height > 0 && SelectableAt(s.ScreenRect.Center) == s;

    private static UiSelectable FirstInReadingOrder(List<UiSelectable> c) =>
        c.OrderBy(s => s.ScreenRect.Y).ThenBy(s => s.ScreenRect.X).First();

    private static UiSelectable NextInReadingOrder(List<UiSelectable> c, UiSelectable from, int step)
    {
        var ordered = c.OrderBy(s => s.ScreenRect.Y).ThenBy(s => s.ScreenRect.X).ToList();
        int i = ordered.IndexOf(from);
        if (i < 0) return ordered[0];
        return ordered[((i + step) % ordered.Count + ordered.Count) % ordered.Count];
    }

    private static UiSelectable? InDirection(List<UiSelectable> c, UiSelectable from, Vector2 dir)
    {
        var origin = from.ScreenRect.Center;
        UiSelectable? best = null;
        float bestScore = float.MaxValue;
        foreach (var s in c)
        {
            if (s == from) continue;
            var d = s.ScreenRect.Center - origin;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            float across = MathF.Abs(dir.X != 0 ? d.Y : d.X);
            float score = along + 2f * across;
            if (score < bestScore) { bestScore = score; best = s; }
        }
        return best;
    }
}
