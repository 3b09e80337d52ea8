namespace StuntDrive.Game.State;

/// <summary>The main menu's full screens; the values index the menu manager's screen array, so the order is fixed.</summary>
public enum MenuNames
{
    MAIN_MENU = 0,
    VEHICLE_MENU = 1,
    MODE_SELCT_MENU = 2,
    ENVIORNMENT_SELECTION = 3,
    LEVEL_SELECTION = 4,
}
