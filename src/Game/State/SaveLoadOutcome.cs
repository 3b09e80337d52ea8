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
    /// <summary>
    /// The file, or the backup that was needed, is there but cannot be opened (permissions, a lock): it is not
    /// damage, so it is left as it is, and nothing is saved over it in this run.
    /// </summary>
    Unreadable,
}
