namespace StuntDrive.Game.State;

/// <summary>What loading a save file came to.</summary>
public enum SaveLoadOutcome
{
    /// <summary>No file: the normal first run.</summary>
    Missing,
    Loaded,
    /// <summary>The file was damaged and set aside; its backup was good.</summary>
    RecoveredFromBackup,
    /// <summary>The file (and any backup) was damaged and set aside; nothing usable is left.</summary>
    Unrecoverable,
}
