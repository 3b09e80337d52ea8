/*
 * Translates a game mode into the matching fields of the player record, so callers can read or
 * write level progress without knowing the field names. The two getters and two setters switch
 * over the same five modes that HasLevels accepts, so a mode added to one has to be added to all
 * five methods. Nothing is kept here: the record passed in holds the values, and the setters
 * change it in memory without saving it.
 */
using StuntDrive.Game.State;

namespace StuntDrive.Game.Menus;

/// <summary>
/// The progress record's pair of fields for each level mode: the last unlocked level (L) and the current selection
/// (C). Free mode has none.
/// </summary>
public static class ModeLevels
{
    public static bool HasLevels(MConstants.GAME_MODES mode) =>
        mode is MConstants.GAME_MODES.LEVEL or MConstants.GAME_MODES.STUNTMODE or MConstants.GAME_MODES.MULTIPLAYER
            or MConstants.GAME_MODES.CHALLENGE_MODE or MConstants.GAME_MODES.MEGARAMP;

    /// <summary>
    /// A mode without levels gives 0, which looks the same as a stored 0; HasLevels tells them
    /// apart. Field names mislead: STUNTMODE reads the endless field, and CHALLENGE_MODE reads
    /// LastUnlockedLevelMega, not the MegaRamp one.
    /// </summary>
    public static int LastUnlocked(PlayerDataSerializeable p, MConstants.GAME_MODES mode) => mode switch
    {
        MConstants.GAME_MODES.LEVEL => p.LastUnlockedLevel,
        MConstants.GAME_MODES.STUNTMODE => p.LAstUnlockEndlessmOde,
        MConstants.GAME_MODES.MULTIPLAYER => p.LastUnlockedMultiLevel,
        MConstants.GAME_MODES.CHALLENGE_MODE => p.LastUnlockedLevelMega,
        MConstants.GAME_MODES.MEGARAMP => p.LastUnlockedLevelMegaRamp,
        _ => 0,
    };

    public static int CurrentSelection(PlayerDataSerializeable p, MConstants.GAME_MODES mode) => mode switch
    {
        MConstants.GAME_MODES.LEVEL => p.currentSelectLevel,
        MConstants.GAME_MODES.STUNTMODE => p.CurrentSelectEndlessLevel,
        MConstants.GAME_MODES.MULTIPLAYER => p.CurrentSelectMultiLevel,
        MConstants.GAME_MODES.CHALLENGE_MODE => p.CurrentSelectMegaLevel,
        MConstants.GAME_MODES.MEGARAMP => p.CurrentSelectMegaRampLevel,
        _ => 0,
    };

    /// <summary>
    /// Stores the value as given, with no range check and no guard against lowering earlier
    /// progress. For FREE no case matches, so the call changes nothing.
    /// </summary>
    public static void SetLastUnlocked(PlayerDataSerializeable p, MConstants.GAME_MODES mode, int value)
    {
        switch (mode)
        {
            case MConstants.GAME_MODES.LEVEL: p.LastUnlockedLevel = value; break;
            case MConstants.GAME_MODES.STUNTMODE: p.LAstUnlockEndlessmOde = value; break;
            case MConstants.GAME_MODES.MULTIPLAYER: p.LastUnlockedMultiLevel = value; break;
            case MConstants.GAME_MODES.CHALLENGE_MODE: p.LastUnlockedLevelMega = value; break;
            case MConstants.GAME_MODES.MEGARAMP: p.LastUnlockedLevelMegaRamp = value; break;
        }
    }

    /// <summary>
    /// Does not compare the selection with LastUnlocked, so a locked level is stored too.
    /// </summary>
    public static void SetCurrentSelection(PlayerDataSerializeable p, MConstants.GAME_MODES mode, int value)
    {
        switch (mode)
        {
            case MConstants.GAME_MODES.LEVEL: p.currentSelectLevel = value; break;
            case MConstants.GAME_MODES.STUNTMODE: p.CurrentSelectEndlessLevel = value; break;
            case MConstants.GAME_MODES.MULTIPLAYER: p.CurrentSelectMultiLevel = value; break;
            case MConstants.GAME_MODES.CHALLENGE_MODE: p.CurrentSelectMegaLevel = value; break;
            case MConstants.GAME_MODES.MEGARAMP: p.CurrentSelectMegaRampLevel = value; break;
        }
    }
}
