namespace StuntDrive.Engine.Input;

/// <summary>What the player can bind: the driving actions and the menu actions (two groups; a key serves one action per group).</summary>
public enum ControlAction
{
    Gas, Brake, SteerLeft, SteerRight, Handbrake, Nitro, Reset, Pause,
    MenuUp, MenuDown, MenuLeft, MenuRight, MenuConfirm, MenuBack,
}

public enum ControlGroup { Driving, Menu }

public static class ControlActions
{
    public static readonly IReadOnlyList<ControlAction> All = Enum.GetValues<ControlAction>();

    public static ControlGroup GroupOf(ControlAction a) => a >= ControlAction.MenuUp ? ControlGroup.Menu : ControlGroup.Driving;

    /// <summary>The action as the controls screen names it.</summary>
    public static string Label(ControlAction a) => a switch
    {
        ControlAction.Gas => "Accelerate",
        ControlAction.Brake => "Brake / reverse",
        ControlAction.SteerLeft => "Steer left",
        ControlAction.SteerRight => "Steer right",
        ControlAction.Handbrake => "Handbrake",
        ControlAction.Nitro => "Nitro",
        ControlAction.Reset => "Back on track",
        ControlAction.Pause => "Pause",
        ControlAction.MenuUp => "Menu up",
        ControlAction.MenuDown => "Menu down",
        ControlAction.MenuLeft => "Menu left",
        ControlAction.MenuRight => "Menu right",
        ControlAction.MenuConfirm => "Menu confirm",
        ControlAction.MenuBack => "Menu back",
        _ => a.ToString(),
    };
}
