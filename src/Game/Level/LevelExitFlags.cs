namespace StuntDrive.Game.Level;

/// <summary>
/// What a level scene asks of the menu scene it goes back to. The main menu reads the flags when it opens (and
/// clears them): <see cref="isGoToGrage"/> set, it opens on the garage; <see cref="isGoToMode"/> set too, with the
/// mode selection on top (after the last level of a mode).
/// </summary>
public static class LevelExitFlags
{
    public static bool isGoToGrage;
    public static bool isGoToMode;
}
