using System.Globalization;
using StuntDrive.Engine;
using StuntDrive.Engine.Input;

namespace StuntDrive.Game.Menus;

/// <summary>
/// A developer's tool (the command line puts it in only when asked): F9 nearly freezes the game, F10 lets it run
/// again, F12 saves the screen at four times the window's size. The keys stay clear of driving (P pauses, R puts the
/// car back, S brakes). Shots go to the screenshots folder in the data folder, named by the local date and time; a
/// second shot within the same second gets a number rather than overwriting the first.
/// </summary>
public class ScreenShotTaker : Component
{
    public const Key FreezeKey = Key.F9, RunKey = Key.F10, ShotKey = Key.F12;
    public const float FrozenScale = 0.0001f;
    public const int ShotScale = 4;
    public const string Folder = "screenshots";

    protected override void OnFrame()
    {
        var input = Runtime.Input;
        if (input.GetKeyPressed(FreezeKey)) Runtime.Clock.Scale = FrozenScale;
        else if (input.GetKeyPressed(RunKey)) Runtime.Clock.Scale = 1f;
        else if (input.GetKeyPressed(ShotKey)) TakeShot();
    }

    /// <summary>Asks for a capture of the next drawn frame; returns its path.</summary>
    public string TakeShot()
    {
        var path = NextPath(Runtime, DateTime.Now);
        Runtime.Services.Capture.Request(path, ShotScale);
        Log.Info($"Screenshot requested: {path}");
        return path;
    }

    /// <summary>A free file name for a shot taken at <paramref name="now"/> (also free of shots still waiting).</summary>
    public static string NextPath(Runtime runtime, DateTime now)
    {
        var folder = Path.Combine(runtime.Services.PersistentDataPath, Folder);
        try { runtime.Services.FileSystem.CreateDirectory(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { runtime.Log.Write(LogLevel.Warning, $"Screenshot folder '{folder}': {e.Message}"); }
        string stamp = now.ToString("yyyy-MM-dd_HH-mm-ss", CultureInfo.InvariantCulture);
        var taken = runtime.Local<Requested>().Paths;
        for (int n = 1; ; n++)
        {
            var name = n == 1 ? stamp + ".png" : $"{stamp}-{n}.png";
            var path = Path.Combine(folder, name);
            if (taken.Contains(path) || Exists(runtime, path)) continue;
            taken.Add(path);
            return path;
        }
    }

    private static bool Exists(Runtime runtime, string path)
    {
        try { return runtime.Services.FileSystem.Stat(path).Kind != Engine.Services.FileKind.Missing; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    private sealed class Requested { public readonly HashSet<string> Paths = new(StringComparer.Ordinal); }
}
