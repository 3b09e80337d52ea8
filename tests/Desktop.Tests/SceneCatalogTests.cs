/*
 * Checks which scenes SceneCatalog.Prepare registers on a headless runtime and what it reports for
 * an unknown name. A known name, or null for the default, comes back as the scene to start and
 * adds at most one diagnostic scene to the game's own; an unknown one gives null and a message.
 * The help text is cut apart by Between and Split, so that its two scene lists can be compared
 * name by name.
 */
using StuntDrive.Content.Scenes;
using StuntDrive.Desktop.Scenes;
using StuntDrive.Engine;
using StuntDrive.Engine.Hosting;

namespace StuntDrive.Desktop.Tests;

public class SceneCatalogTests
{
    /// <summary>Scene asked for, the scene started, and the diagnostic scene that joins the game's list (if any).</summary>
    public static TheoryData<string?, string, string?> StartScenes => new()
    {
        { null, GameScenes.Default, null },
        { "sandbox", "sandbox", null },
        { "ui-test", "ui-test", "ui-test" },
        { "render-demo", "render-demo", "render-demo" },
    };

    [Theory]
    [MemberData(nameof(StartScenes))]
    public void The_game_scenes_are_always_there_and_a_diagnostic_scene_only_when_asked_for(string? asked, string started, string? diagnostic)
    {
        using var host = new HeadlessHost(new RuntimeOptions { LogToConsole = false, LogToFile = false });
        var error = new StringWriter();
        Assert.Equal(started, SceneCatalog.Prepare(host.Runtime, asked, error));
        Assert.Equal("", error.ToString());
        var expected = diagnostic == null ? GameScenes.Names : GameScenes.Names.Append(diagnostic);
        // Both sides are sorted, so registration order does not matter, but an extra, missing or
        // repeated name does.
        Assert.Equal(expected.Order(), host.Runtime.Scenes.RegisteredNames.Order());
        Assert.Contains(GameScenes.Default, GameScenes.Names);
    }

    [Fact]
    public void An_unknown_scene_is_refused_with_both_lists_and_help_names_them_apart()
    {
        using var host = new HeadlessHost(new RuntimeOptions { LogToConsole = false, LogToFile = false });
        var error = new StringWriter();
        Assert.Null(SceneCatalog.Prepare(host.Runtime, "nowhere", error));
        Assert.Contains("unknown scene 'nowhere'", error.ToString());
        Assert.Contains(SceneCatalog.Listing, error.ToString());

        var help = new StringWriter();
        Assert.Equal(0, CommandLineApp.Run(new[] { "--help" }, help, new StringWriter()));
        // Line breaks become spaces so that a list wrapped over several lines can be searched as
        // one text.
        var text = help.ToString().ReplaceLineEndings(" ");
        var game = Between(text, "Game scenes:", ".");
        var diagnostics = Between(text, "Diagnostic scenes (window checks):", ".");
        Assert.Equal(GameScenes.Names, Split(game));
        Assert.Equal(new[] { "render-demo", "ui-test", "capture-test", "render-test", "particle-test", "input-test", "stunt-test", "rain-test", "ads-test", "levelup-test", "controls", "access-cues", "access-cues-low" }, Split(diagnostics));
    }

    private static string Between(string text, string start, string end)
    {
        int i = text.IndexOf(start, StringComparison.Ordinal);
        Assert.True(i >= 0, $"'{start}' not in: {text}");
        i += start.Length;
        return text[i..text.IndexOf(end, i, StringComparison.Ordinal)];
    }

    /// <summary>
    /// Removes spaces inside a name as well as around it, so a name wrapped at its hyphen, "render-
    /// demo", becomes "render-demo" again.
    /// </summary>
    private static string[] Split(string list) =>
        list.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(s => string.Join("", s.Split(' ', StringSplitOptions.RemoveEmptyEntries))).ToArray();
}
