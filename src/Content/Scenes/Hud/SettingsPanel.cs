using System.Numerics;
using StuntDrive.Engine;
using StuntDrive.Engine.Rendering;
using StuntDrive.Engine.UI;
using StuntDrive.Game.Settings;

namespace StuntDrive.Content.Scenes.Hud;

/// <summary>
/// The comfort and readability settings as a panel of rows, one per <see cref="SettingsModel"/> row: up and down
/// choose a row, left and right change it, Enter or A moves it to its next value; the sentence under the rows
/// explains the chosen one. Back (Escape, B, or its button) returns to the panel it was opened from.
/// </summary>
public sealed class SettingsPanel : Component, Game.Menus.IMenuBack
{
    public const float RowHeight = 50f, RowGap = 6f, Width = 720f;

    public UiText? Explanation;
    public UiButton? BackButton;

    /// <summary>What back shows again (the pause box).</summary>
    public SceneObject? ReturnTo;
    public UiSelectable? ReturnFocus;

    private readonly List<(UiStepper View, SettingRow Row)> rows = new();

    public IReadOnlyList<(UiStepper View, SettingRow Row)> Rows => rows;

    /// <summary>Builds the panel's box inside <paramref name="parent"/> (hidden until opened).</summary>
    public static SettingsPanel Build(Component parent, Color boxColour, Color accent, string title = "SETTINGS")
    {
        var model = SettingsModel.Rows();
        float listHeight = model.Count * (RowHeight + RowGap);
        var box = Ui.Panel(parent, "Settings Box", Ui.Center, Vector2.Zero, new Vector2(Width, 96 + listHeight + 150), boxColour);
        box.Roundness = 0.05f;
        box.BorderColor = accent;
        box.BorderWidth = 2f;
        var panel = box.SceneObject.AddComponent<SettingsPanel>();
        var heading = Ui.Text(box, "Settings Title", title, Ui.Top, new Vector2(0, 18), new Vector2(Width - 40, 50), 40f);
        heading.Bold = true;
        float y = 80;
        foreach (var row in model)
        {
            var view = Ui.Add<UiStepper>(box, "Setting " + row.Label, Ui.Top, new Vector2(0, y), new Vector2(Width - 48, RowHeight));
            view.Text = row.Label;
            view.FontSize = 24f;
            view.Roundness = 0.2f;
            var r = row;
            view.OnStep.AddListener(d => r.Step(d));
            view.OnClick.AddListener(r.Activate);
            r.Changed += _ => panel.Refresh();
            panel.rows.Add((view, row));
            y += RowHeight + RowGap;
        }
        var explanation = Ui.Text(box, "Settings Explanation", "", Ui.Top, new Vector2(0, y + 6), new Vector2(Width - 60, 74), 19f);
        explanation.Wrap = true;
        explanation.VerticalAlign = TextVerticalAlign.Top;
        explanation.Color = new Color(220, 226, 238);
        panel.Explanation = explanation;
        var back = Ui.Button(box, "Settings Back", "BACK", Ui.Bottom, new Vector2(0, -16), new Vector2(220, 54), panel.Close);
        back.FontSize = 26f;
        panel.BackButton = back;
        box.SceneObject.SetActive(false);
        return panel;
    }

    /// <summary>
    /// The menus' settings row that opens this panel: an OPEN button in the row's box; the panel is built over the
    /// popup's card and comes back to it (and to the button) on BACK. The popup opens on its card again.
    /// </summary>
    public static void MenuRow(Menus.SettingsPage page, UiPanel box)
    {
        var card = box.ParentElement!;
        var popup = card.ParentElement!;
        var panel = Build(popup, Menus.MenuStyle.Panel, Menus.MenuStyle.Accent, "COMFORT & ACCESS");
        var open = page.Style.Button(box, "Comfort Open", "OPEN", Ui.Left, Vector2.Zero, new Vector2(160, 48), panel.Open, 22f);
        panel.ReturnTo = card.SceneObject;
        panel.ReturnFocus = open;
        popup.SceneObject.AddComponent(new ShowOnEnable { Show = card.SceneObject, Hide = panel.SceneObject });
    }

    /// <summary>Shows the panel in place of <see cref="ReturnTo"/>, the first row chosen.</summary>
    public void Open()
    {
        ReturnTo?.SetActive(false);
        SceneObject.SetActive(true);
        Refresh();
        if (rows.Count > 0) UiSystem.Of(Runtime).SetFocus(rows[0].View);
    }

    /// <summary>Back to the panel it was opened from.</summary>
    public void Close()
    {
        if (!SceneObject.ActiveSelf) return;
        SceneObject.SetActive(false);
        ReturnTo?.SetActive(true);
        if (ReturnFocus is { } f) UiSystem.Of(Runtime).SetFocus(f);
    }

    public bool IsOpen => SceneObject.ActiveInHierarchy;

    /// <summary>The menus' back key on this page: back to the page it was opened from.</summary>
    public bool TakeBack()
    {
        if (!IsOpen) return false;
        Close();
        return true;
    }

    public void Refresh()
    {
        foreach (var (view, row) in rows) view.ValueText = row.ValueText;
    }

    protected override void OnFrame()
    {
        // The sentence follows the chosen row.
        var focused = UiSystem.Of(Runtime).Focused;
        foreach (var (view, row) in rows)
            if (ReferenceEquals(view, focused) && Explanation != null) Explanation.Text = row.Explanation;
    }
}
