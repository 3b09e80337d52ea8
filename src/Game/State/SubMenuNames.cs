namespace StuntDrive.Game.State;

/// <summary>The main menu's popups and overlays; the values index the menu manager's popup array, so the order is fixed.</summary>
public enum SubMenuNames
{
    SETTING_MENU = 0,
    CAR_UNLOCK_POPUP = 1,
    CAR_UPGRADE_POPUP = 2,
    OUT_OF_CASH = 3,
    ENV_UNLOCK_POPUP = 4,
    LOADING = 5,
    CONGRATS_POPUP = 6,
    FREE_GOLD_POPUP = 7,
    LEVEL_UP = 8,
    LEVEL_UNLOCK_POPUP = 9,
    NO_VIDEO_POPUP = 10,
    MoreGames = 11,
    viewads = 12,
    UNLOCK_MODE_INFO = 13,
    UNLOCK_Mega_MODE_INFO = 14,
    STORE = 15,
    STORECONGRATS = 16,
    UNLOCK_EVERY_THING = 17,
    NO_INTERNET = 18,
}
