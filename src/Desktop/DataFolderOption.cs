using System.CommandLine;
using StuntDrive.Engine.Services;

namespace StuntDrive.Desktop;

/// <summary>
/// The --data-dir option of the game and the save commands, checked before anything runs on the folder: a blank
/// value is refused (it would mean the player's real folder), and a folder that cannot be made or used is named
/// with the reason, exit code 2, instead of a stack trace later.
/// </summary>
internal static class DataFolderOption
{
    public const int BadUsage = 2;

    public static Option<string?> Create(string description) => new("--data-dir") { Description = description };

    /// <summary>The folder to use, or null after the reason was written to <paramref name="stderr"/>.</summary>
    public static string? Resolve(ParseResult result, Option<string?> option, TextWriter stderr, bool forWriting, string command = "stuntdrive")
    {
        var given = result.GetValue(option);
        if (given != null && string.IsNullOrWhiteSpace(given))
        {
            stderr.WriteLine($"{command}: --data-dir is blank; give the folder to use, or leave the option out for the user's data folder.");
            return null;
        }
        string folder;
        try { folder = AppDataFolder.Resolve(given); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            stderr.WriteLine($"{command}: the data folder '{JsonInput.Excerpt(given, 80)}' cannot be used: {JsonInput.Excerpt(e.Message, 200)}.");
            return null;
        }
        if (AppDataFolder.Problem(folder, forWriting) is { } problem)
        {
            stderr.WriteLine($"{command}: the data folder '{JsonInput.Excerpt(folder, 80)}' cannot be used: {problem}.");
            return null;
        }
        return folder;
    }
}
