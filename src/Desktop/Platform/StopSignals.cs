using System.Runtime.InteropServices;

namespace StuntDrive.Desktop.Platform;

/// <summary>
/// Turns SIGTERM, SIGINT and SIGHUP into a request to stop after the current frame, so that a game stopped from
/// outside still closes its window, saves its settings and prints its summary. A second signal is not held back:
/// a game stuck in a frame still goes.
/// </summary>
internal sealed class StopSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> registrations = new();
    private volatile int received;

    public StopSignals()
    {
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try { registrations.Add(PosixSignalRegistration.Create(signal, OnSignal)); }
            catch (PlatformNotSupportedException) { }
        }
    }

    private void OnSignal(PosixSignalContext context)
    {
        if (received != 0) return;          // the second one ends the process the usual way
        received = (int)context.Signal;
        context.Cancel = true;
    }

    public bool Requested => received != 0;

    /// <summary>What the signal was, for the summary ("SIGTERM"), or null.</summary>
    public string? Name => received == 0 ? null : ((PosixSignal)received).ToString();

    /// <summary>The shell's code for a process ended by the signal (128 + its number); 0 without one.</summary>
    public int ExitCode => (PosixSignal)received switch
    {
        PosixSignal.SIGTERM => 143,
        PosixSignal.SIGINT => 130,
        PosixSignal.SIGHUP => 129,
        _ => 0,
    };

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
        registrations.Clear();
    }
}
