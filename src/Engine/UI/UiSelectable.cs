using System.Numerics;
using StuntDrive.Engine.Rendering;

namespace StuntDrive.Engine.UI;

public enum UiState { Normal, Hovered, Focused, Pressed, Disabled }

/// <summary>
/// A widget the player can point at, press, and reach with the keyboard or gamepad focus. The UI system sets
/// its hover, hold and focus state each frame; the drawn colour follows <see cref="State"/>.
/// </summary>
public abstract class UiSelectable : UiElement
{
    public bool Interactable { get; set; } = true;

    public Sprite? Sprite { get; set; }
    public Color NormalColor { get; set; } = new(44, 52, 68, 235);
    public Color HoverColor { get; set; } = new(64, 76, 98, 245);
    public Color PressedColor { get; set; } = new(255, 150, 30, 255);
    public Color FocusColor { get; set; } = new(70, 84, 110, 245);
    public Color DisabledColor { get; set; } = new(40, 40, 44, 160);
    public Color BorderColor { get; set; } = new(255, 150, 30, 255);
    public float Roundness { get; set; } = 0.25f;

    public override bool RaycastTarget { get; set; } = true;

    /// <summary>The pointer is over this widget (and nothing above it).</summary>
    public bool IsHovered { get; internal set; }

    /// <summary>The pointer went down on this widget and is still down over it (on-screen pedals read this).</summary>
    public bool IsHeld { get; internal set; }

    public bool IsFocused { get; internal set; }

    /// <summary>The pointer (or the confirm key) went down on this widget; raised before any click.</summary>
    public UiEvent PointerDown { get; } = new();

    /// <summary>The hold ended, wherever the pointer is.</summary>
    public UiEvent PointerUp { get; } = new();

    public UiState State =>
        !Interactable ? UiState.Disabled :
        IsHeld ? UiState.Pressed :
        IsHovered ? UiState.Hovered :
        IsFocused ? UiState.Focused : UiState.Normal;

    public Color CurrentColor => State switch
    {
        UiState.Disabled => DisabledColor,
        UiState.Pressed => PressedColor,
        UiState.Hovered => HoverColor,
        UiState.Focused => FocusColor,
        _ => NormalColor,
    };

    /// <summary>The pointer went down and up on this widget, or the confirm key was pressed while it had the focus.</summary>
    protected internal virtual void OnSubmit() { }

    /// <summary>The held pointer moved (sliders follow it).</summary>
    protected internal virtual void OnDrag(Vector2 pointer) { }

    /// <summary>Left/right while focused; true when the widget used it (a slider), false lets the focus move.</summary>
    protected internal virtual bool OnAdjust(int direction) => false;

    protected override void OnDisabled()
    {
        IsHovered = false;
        IsFocused = false;
        if (IsHeld)
        {
            IsHeld = false;
            PointerUp.Invoke(Runtime);
        }
    }
}
