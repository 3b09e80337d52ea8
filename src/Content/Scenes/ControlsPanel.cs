using System.Numerics;
using StuntDrive.Engine;
using StuntDrive.Engine.Input;
using StuntDrive.Engine.Rendering;
using StuntDrive.Engine.UI;
using StuntDrive.Game.Runs;

namespace StuntDrive.Content.Scenes;

/// <summary>
/// The controls screen: every driving and menu action with what it is bound to, a button to add a binding (the
/// next key, gamepad button or stick push), one to drop the last binding and one to go back to the defaults; the
/// conflict or what was bound on the line at the bottom; the own-best ghost switch; reset all and back. Built into
/// any canvas (the settings screen's, or a scene of its own).
/// </summary>
public sealed class ControlsPanel : Component, Game.Menus.IMenuBack
{
    public static readonly Color Accent = new(255, 150, 30), Backdrop = new(10, 14, 24, 225), Conflict = new(255, 100, 85), Waiting = new(255, 214, 90);

    public ControlSettingsModel? Model;
    public UiCanvas? Canvas;
    public UiText? MessageLabel;
    public UiButton? GhostButton;
    public readonly Dictionary<ControlAction, UiText> BindingTexts = new();
    public readonly Dictionary<ControlAction, UiButton> AddButtons = new();

    /// <summary>What "back" does (the settings screen closes it; alone it quits).</summary>
    public Action? Back;

    /// <summary>What closing shows again (the menus' settings card) and the button that gets the focus back.</summary>
    public SceneObject? ReturnTo;
    public UiSelectable? ReturnFocus;

    /// <summary>
    /// Builds the panel over the whole of <paramref name="parent"/> (the canvas itself unless given: a popup of the
    /// canvas, for one).
    /// </summary>
    public static ControlsPanel Build(UiCanvas canvas, ControlSettingsModel model, Action? back = null, Component? parent = null)
    {
        var root = Ui.Panel(parent ?? canvas, "Controls Panel", Ui.Center, Vector2.Zero, Vector2.Zero, Backdrop);
        root.Stretch();
        var panel = root.SceneObject.AddComponent(new ControlsPanel { Model = model, Canvas = canvas, Back = back });
        var title = Ui.Text(root, "Controls Title", "CONTROLS", Ui.Top, new Vector2(0, 26), new Vector2(600, 56), 44f);
        title.Bold = true;
        Column(panel, root, "DRIVING", ControlGroup.Driving, -320f);
        Column(panel, root, "MENUS", ControlGroup.Menu, 320f);

        panel.MessageLabel = Ui.Text(root, "Controls Message", "Choose ADD to bind a key, a gamepad button or a stick.", Ui.Bottom, new Vector2(0, -96), new Vector2(1200, 32), 22f);
        panel.GhostButton = Ui.Button(root, "Ghost Switch", "", Ui.Bottom, new Vector2(-330, -40), new Vector2(300, 52), panel.ToggleGhost);
        panel.GhostButton.FontSize = 22f;
        var reset = Ui.Button(root, "Reset All", "RESET ALL", Ui.Bottom, new Vector2(0, -40), new Vector2(240, 52), () => { model.ResetToDefaults(); panel.Refresh(); });
        reset.FontSize = 22f;
        var backButton = Ui.Button(root, "Controls Back", "BACK", Ui.Bottom, new Vector2(330, -40), new Vector2(240, 52), () => panel.Back?.Invoke());
        backButton.FontSize = 22f;
        panel.Refresh();
        return panel;
    }

    private static void Column(ControlsPanel panel, UiPanel root, string heading, ControlGroup group, float x)
    {
        var head = Ui.Text(root, heading + " Heading", heading, Ui.Top, new Vector2(x, 100), new Vector2(600, 32), 24f, TextAlign.Left);
        head.Color = Accent;
        head.Bold = true;
        float y = 142f;
        foreach (var action in ControlActions.All)
        {
            if (ControlActions.GroupOf(action) != group) continue;
            var row = Ui.Panel(root, action + " Row", Ui.Top, new Vector2(x, y), new Vector2(600, 50), new Color(30, 36, 52, 230));
            row.Roundness = 0.2f;
            var label = Ui.Text(row, "Label", ControlActions.Label(action), Ui.Left, new Vector2(14, 0), new Vector2(170, 40), 21f, TextAlign.Left);
            label.Pivot = new Vector2(0, 0.5f);
            label.Bold = true;
            var text = Ui.Text(row, "Bindings", "", Ui.Left, new Vector2(184, 0), new Vector2(236, 46), 16f, TextAlign.Left);
            text.Pivot = new Vector2(0, 0.5f);
            text.Wrap = true;
            text.Color = new Color(205, 215, 235);
            panel.BindingTexts[action] = text;
            var a = action;
            panel.AddButtons[a] = SmallButton(row, "Add", "ADD", -126f, () => panel.BeginBind(a));
            SmallButton(row, "Drop", "DEL", -66f, () => panel.DropLast(a));
            SmallButton(row, "Default", "DEF", -6f, () => { panel.Model!.ResetToDefaults(a); panel.Refresh(); });
            y += 56f;
        }
    }

    private static UiButton SmallButton(UiPanel row, string name, string caption, float x, Action click)
    {
        var b = Ui.Button(row, name, caption, Ui.Right, new Vector2(x, 0), new Vector2(54, 38), click);
        b.Pivot = new Vector2(1, 0.5f);
        b.FontSize = 16f;
        return b;
    }

    /// <summary>
    /// The menus' settings row that opens the controls page: an OPEN button in the row's box; the page covers the
    /// settings popup and comes back to its card (and the button) on BACK or the back key. The popup opens on its card.
    /// </summary>
    public static void MenuRow(Menus.SettingsPage page, UiPanel box)
    {
        var card = box.ParentElement!;
        var popup = card.ParentElement!;
        var canvas = popup.GetComponentInParent<UiCanvas>(includeInactive: true)!;
        ControlsPanel? panel = null;
        var open = page.Style.Button(box, "Controls Open", "OPEN", Ui.Left, Vector2.Zero, new Vector2(160, 48), () => panel?.Open(), 22f);
        panel = Build(canvas, ForRuntime(), null, popup);
        panel.Back = panel.Close;
        // Over the menus the page hides what is behind it (the settings card's screen and its key line).
        if (panel.GetComponent<UiPanel>() is { } backdrop) backdrop.Color = new Color(10, 14, 24, 250);
        panel.ReturnTo = card.SceneObject;
        panel.ReturnFocus = open;
        panel.SceneObject.SetActive(false);
        popup.SceneObject.AddComponent(new Hud.ShowOnEnable { Show = card.SceneObject, Hide = panel.SceneObject });
    }

    private static ControlSettingsModel ForRuntime() => ControlSettingsModel.ForRuntime(Runtime.Current);

    public bool IsOpen => SceneObject.ActiveInHierarchy;

    /// <summary>Shows the page in place of <see cref="ReturnTo"/>, the first row's ADD chosen.</summary>
    public void Open()
    {
        ReturnTo?.SetActive(false);
        SceneObject.SetActive(true);
        Refresh();
        if (AddButtons.Count > 0) UiSystem.Of(Runtime).SetFocus(AddButtons[ControlActions.All.First(AddButtons.ContainsKey)]);
    }

    /// <summary>Back to the page it was opened from (a wait for a binding is dropped).</summary>
    public void Close()
    {
        if (!SceneObject.ActiveSelf) return;
        if (Model?.Capturing != null) Model.CancelCapture();
        if (Canvas != null) Canvas.Navigation = true;
        SceneObject.SetActive(false);
        ReturnTo?.SetActive(true);
        if (ReturnFocus is { } f) UiSystem.Of(Runtime).SetFocus(f);
    }

    /// <summary>
    /// The menus' back key on this page: while a binding is awaited, the key is the wait's own (Escape cancels it);
    /// otherwise back to the settings.
    /// </summary>
    public bool TakeBack()
    {
        if (!IsOpen) return false;
        if (Model?.Capturing == null) Close();
        return true;
    }

    public void BeginBind(ControlAction action)
    {
        Model?.BeginCapture(action);
        // While waiting, the arrow keys and the confirm button are keys to bind, not moves of the focus.
        if (Canvas != null) Canvas.Navigation = false;
        Refresh();
    }

    public void DropLast(ControlAction action)
    {
        if (Model == null) return;
        var list = Model.Bindings.For(action);
        if (list.Count > 0) Model.Remove(action, list[^1]);
        Refresh();
    }

    public void ToggleGhost()
    {
        var settings = Runtime.Services.Settings;
        GhostCar.SetEnabled(settings, !GhostCar.IsEnabled(settings));
        Refresh();
    }

    protected override void OnLateFrame()
    {
        if (Model?.Capturing == null) return;
        var outcome = Model.Poll(Runtime.Input);
        if (outcome == CaptureOutcome.Waiting) return;
        if (Canvas != null) Canvas.Navigation = true;
        Refresh();
    }

    public void Refresh()
    {
        if (Model == null) return;
        foreach (var row in Model.Rows)
            if (BindingTexts.TryGetValue(row.Action, out var t)) t.Text = row.BindingsText;
        foreach (var (action, button) in AddButtons) button.Text = Model.Capturing == action ? "..." : "ADD";
        if (MessageLabel != null && Model.Message.Length > 0)
        {
            MessageLabel.Text = Model.Message;
            MessageLabel.Color = Model.Capturing != null ? Waiting : Model.LastWasConflict ? Conflict : Color.White;
        }
        if (GhostButton != null) GhostButton.Text = "GHOST CAR: " + (GhostCar.IsEnabled(Runtime.Services.Settings) ? "ON" : "OFF");
    }

    protected override void OnStarted() => Refresh();
}
