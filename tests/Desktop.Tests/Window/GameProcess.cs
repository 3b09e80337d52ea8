/*
 * Runs the game as a child process for a test and exposes its output, exit code, virtual display
 * and signals. The constructor picks a direct start or xvfb-run and begins reading both streams,
 * which fill two buffers in the background while the wait methods poll or block. A non-null
 * displayFile marks a run under xvfb-run, where the child process is the wrapper and the game is
 * one of its descendants; WaitForDisplay, Signal and Dispose depend on that. Dispose ends whatever
 * still runs, so callers hold the object in a using.
 */
using System.Diagnostics;
using System.Text;

namespace StuntDrive.Desktop.Tests.Window;

/// <summary>
/// Starts the built <c>stuntdrive</c> executable as a child process: on the current display when there is one,
/// else under <c>xvfb-run</c> on a private virtual display of 1280x720.
/// </summary>
internal sealed class GameProcess : IDisposable
{
    public const string XvfbScreen = "-screen 0 1280x720x24";
    private readonly Process process;
    private readonly StringBuilder stdout = new(), stderr = new();
    /// <summary>
    /// Guards both builders: the output handlers append from other threads while the test reads.
    /// </summary>
    private readonly object gate = new();
    private readonly string? displayFile;

    public static string Executable => Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "stuntdrive.exe" : "stuntdrive");

    public static bool HasDisplay =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public static string? XvfbRun => FindOnPath("xvfb-run");

    /// <summary>Why window tests cannot run here, or null when they can.</summary>
    public static string? WhyNoWindow(bool needPrivateDisplay = false)
    {
        if (!OperatingSystem.IsLinux()) return needPrivateDisplay ? "needs xvfb-run (Linux)" : null;
        // With xvfb-run either kind of test can run, so this comes first; without it an existing
        // display serves just the tests that need no private one.
        if (XvfbRun != null) return null;
        if (HasDisplay && !needPrivateDisplay) return null;
        return "xvfb-run is not installed (apt-get install xvfb xauth); the window tests need a virtual display";
    }

    /// <param name="privateDisplay">Always use a fresh virtual display (tests that move the pointer).</param>
    /// <param name="env">Extra environment for the game (null values remove a variable).</param>
    public GameProcess(IEnumerable<string> args, bool privateDisplay = false, IDictionary<string, string?>? env = null, bool noDisplay = false)
    {
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // noDisplay wins over privateDisplay: the game then starts directly, with both display
        // variables removed below.
        bool xvfb = !noDisplay && (privateDisplay || !HasDisplay);
        if (xvfb)
        {
            displayFile = Path.Combine(Path.GetTempPath(), $"sd-display-{Guid.NewGuid():N}");
            // The shell learns the display and authority path from xvfb-run, writes them to the
            // file, then exec replaces it with the game, so no shell stays in between.
            psi.FileName = XvfbRun ?? throw new InvalidOperationException("xvfb-run is missing");
            // sh -c SCRIPT $0 $@: $0 is the display file, $@ the game's command line.
            foreach (var a in new[] { "-a", "-s", XvfbScreen, "sh", "-c", "echo \"$DISPLAY|$XAUTHORITY\" > \"$0\"; exec \"$@\"", displayFile, Executable })
                psi.ArgumentList.Add(a);
        }
        else psi.FileName = Executable;
        // Must follow the wrapper's arguments: under xvfb-run these come after the executable and
        // so become part of "$@".
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (noDisplay) { psi.Environment.Remove("DISPLAY"); psi.Environment.Remove("WAYLAND_DISPLAY"); }
        // Applied last, so an entry here overrides the inherited value and the removals above.
        if (env != null)
            foreach (var (k, v) in env)
                if (v == null) psi.Environment.Remove(k); else psi.Environment[k] = v;

        process = new Process { StartInfo = psi, EnableRaisingEvents = true };
        process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (gate) stdout.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (gate) stderr.AppendLine(e.Data); };
        process.Start();
        // Both streams are drained at once, since a full pipe would block the game.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public string Stdout { get { lock (gate) return stdout.ToString(); } }
    public string Stderr { get { lock (gate) return stderr.ToString(); } }
    public bool HasExited => process.HasExited;

    /// <summary>The virtual display and its X authority file, once xvfb-run has started it.</summary>
    public (string display, string xauthority)? WaitForDisplay(TimeSpan timeout)
    {
        if (displayFile == null) return null;
        var end = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < end)
        {
            if (File.Exists(displayFile))
            {
                // The redirection creates the file before echo fills it; empty text splits into
                // one part, so the loop tries again. ":99|/tmp/a" gives two parts, and the second
                // may be empty.
                var parts = File.ReadAllText(displayFile).Trim().Split('|');
                if (parts.Length == 2 && parts[0].Length > 0) return (parts[0], parts[1]);
            }
            Thread.Sleep(50);
        }
        return null;
    }

    public bool WaitForLine(string line, TimeSpan timeout)
    {
        var end = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < end)
        {
            // Searches all output so far for a substring, so text printed before the call counts
            // too.
            if (Stdout.Contains(line)) return true;
            // The wait without a timeout returns once the redirected output is read to its end, so
            // the last lines are in the buffer for the final check.
            if (process.HasExited) { process.WaitForExit(); return Stdout.Contains(line); }
            Thread.Sleep(30);
        }
        return false;
    }

    /// <summary>Waits for the end and returns the exit code (killing the game after <paramref name="timeout"/>).</summary>
    public int WaitForExit(TimeSpan timeout)
    {
        if (!process.WaitForExit(timeout))
        {
            Kill();
            throw new TimeoutException($"The game did not end within {timeout.TotalSeconds} s.\nstdout:\n{Stdout}\nstderr:\n{Stderr}");
        }
        // Also lets the output readers finish, so Stdout and Stderr are complete when the caller
        // reads them.
        process.WaitForExit();
        return process.ExitCode;
    }

    /// <summary>Sends a signal to the game itself (under xvfb-run: the descendant that runs the executable).</summary>
    public void Signal(int signal)
    {
        int pid = displayFile == null ? process.Id : FindGame(process.Id) ?? throw new InvalidOperationException("the game process was not found");
        if (kill(pid, signal) != 0) throw new InvalidOperationException($"kill({pid}, {signal}) failed");
    }

    /// <summary>
    /// Maps parents to children in one pass over /proc, then searches breadth-first from root, so a
    /// game started by another test is not picked.
    /// </summary>
    private static int? FindGame(int root)
    {
        var children = new Dictionary<int, List<int>>();
        foreach (var dir in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), out int pid)) continue;
            try
            {
                var stat = File.ReadAllText(Path.Combine(dir, "stat"));
                // The name in parentheses may itself hold spaces or ")", so fields are counted
                // after the last one: "12 (a b) S 7 ..." leaves "S 7 ...", where index 1 is the
                // parent, 7.
                var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                int ppid = int.Parse(fields[1]);
                if (!children.TryGetValue(ppid, out var list)) children[ppid] = list = new List<int>();
                list.Add(pid);
            }
            catch (IOException) { }
        }
        var queue = new Queue<int>(new[] { root });
        while (queue.Count > 0)
        {
            int pid = queue.Dequeue();
            // Until the shell's exec the name is still the shell's, so an early call finds
            // nothing. A process that has ended meanwhile is passed over.
            try { if (pid != root && File.ReadAllText($"/proc/{pid}/comm").Trim() == "stuntdrive") return pid; }
            catch (IOException) { }
            if (children.TryGetValue(pid, out var list)) foreach (var c in list) queue.Enqueue(c);
        }
        return null;
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    private void Kill()
    {
        // The whole tree, because killing the wrapper alone could leave the game and the X server
        // running.
        try { if (!process.HasExited) process.Kill(entireProcessTree: true); }
        catch (InvalidOperationException) { }
    }

    public void Dispose()
    {
        Kill();
        process.Dispose();
        if (displayFile != null && File.Exists(displayFile)) File.Delete(displayFile);
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            // An empty entry would combine to the bare name and match a file in the current
            // directory.
            if (dir.Length == 0) continue;
            var p = Path.Combine(dir, name);
            if (File.Exists(p)) return p;
        }
        return null;
    }
}
