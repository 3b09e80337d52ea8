using StuntDrive.Engine.Services;

namespace StuntDrive.Game.State;

/// <summary>A save record read from its file, or why there is none to use.</summary>
public readonly record struct RecordRead<T>(T? Record, FileReadStatus FileStatus, string Problem) where T : class
{
    public bool IsGood => Record != null;
    public bool IsMissing => FileStatus == FileReadStatus.Missing;

    /// <summary>The problem as the log lines give it.</summary>
    public string Reason => FileStatus == FileReadStatus.Unreadable ? "it cannot be opened: " + Problem : Problem;
}
