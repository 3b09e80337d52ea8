namespace StuntDrive.Engine.UI;

/// <summary>One visible element of the laid-out UI, in drawing order (later items are drawn above earlier ones).</summary>
public readonly record struct UiDrawItem(UiElement Element, UiRect Rect, float Scale, UiCanvas Canvas);
