namespace StuntDrive.Engine.Services;

/// <summary>A request to save the next drawn frame as a PNG.</summary>
public sealed record CaptureRequest(string Path, int Scale);

/// <summary>Screen capture requests; the window backend fulfils them after drawing, headless they stay recorded.</summary>
public sealed class ScreenCapture
{
    private readonly Queue<CaptureRequest> pending = new();
    private readonly List<CaptureRequest> done = new();

    public void Request(string path, int scale = 1)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        pending.Enqueue(new CaptureRequest(path, Math.Clamp(scale, 1, 8)));
    }

    public int PendingCount => pending.Count;
    public IReadOnlyList<CaptureRequest> Completed => done;

    public bool TryTake(out CaptureRequest request) => pending.TryDequeue(out request!);

    internal void MarkCompleted(CaptureRequest r) => done.Add(r);
    public void ReportCompleted(CaptureRequest r) => MarkCompleted(r);
}
