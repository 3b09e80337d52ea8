namespace StuntDrive.Game.State;

/// <summary>
/// The one failure a save file can raise when it is read: damaged, truncated, hostile or of another kind. The
/// message names the byte offset and what was expected there.
/// </summary>
public sealed class SaveDataException : Exception
{
    public SaveDataException(long offset, string message, Exception? inner = null)
        : base(offset >= 0 ? $"at byte {offset}: {message}" : message, inner)
    {
        Offset = offset;
    }

    /// <summary>Byte offset in the stream where reading failed, or -1 when no position applies.</summary>
    public long Offset { get; }
}
