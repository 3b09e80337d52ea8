using System.Diagnostics;

namespace StuntDrive.Engine.Services;

/// <summary>
/// Opens web addresses in the user's browser. Only absolute http and https addresses are accepted; the browser is
/// started directly with the address as its single argument (no shell). Headless, addresses are only recorded.
/// </summary>
public sealed class WebOpener
{
    private readonly bool headless;
    private readonly EngineLog log;
    private readonly List<string> opened = new();

    internal WebOpener(bool headless, EngineLog log)
    {
        this.headless = headless;
        this.log = log;
    }

    /// <summary>Addresses accepted so far (opened, or recorded when headless).</summary>
    public IReadOnlyList<string> Opened => opened;

    public static bool IsAllowed(string? url, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(url)) return false;
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var u)) return false;
        if (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(u.Host)) return false;
        uri = u;
        return true;
    }

    public bool Open(string? url)
    {
        if (!IsAllowed(url, out var uri))
        {
            log.Write(LogLevel.Warning, $"Refused to open '{url}': only http and https addresses are opened.");
            return false;
        }
        var address = uri!.AbsoluteUri;
        opened.Add(address);
        if (headless)
        {
            log.Write(LogLevel.Info, $"Open address (headless, not opened): {address}");
            return true;
        }
        try
        {
            var psi = OperatingSystem.IsWindows()
                ? new ProcessStartInfo("rundll32.exe") { ArgumentList = { "url.dll,FileProtocolHandler", address } }
                : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { ArgumentList = { address } };
            psi.UseShellExecute = false;
            psi.RedirectStandardError = true;
            psi.RedirectStandardOutput = true;
            using var p = Process.Start(psi);
            return p != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            log.Write(LogLevel.Warning, $"Could not open '{address}': {e.Message}");
            return false;
        }
    }
}
