namespace StuntDrive.Game.Level;

/// <summary>
/// What a level scene asks of the menu scene it goes back to. The main menu reads the flag when it opens (and
/// clears it): set, it opens on the garage.
/// </summary>
public static class LevelExitFlags
{
    public static bool isGoToGrage;
}
