using System.Collections.Concurrent;
using StuntDrive.Content.Layouts;
using StuntDrive.Game.State;

namespace StuntDrive.Content.Scenes;

/// <summary>
/// The layouts a level scene holds, by level set: <see cref="Levels"/> (level and endless mode), <see cref="MultiLevels"/>
/// (race), <see cref="ChallengeLevels"/>, <see cref="MegaLevels"/> (entry k is level k + 1; null where a level has
/// no layout yet) and the free-ride track. The shipped catalogue comes from the files "level-NN", "race-NN",
/// "challenge-NN", "mega-NN" (NN = 01..25) and "free" in the layouts folder.
/// </summary>
public sealed class LevelCatalog
{
    public const string LevelPrefix = "level", RacePrefix = "race", ChallengePrefix = "challenge", MegaPrefix = "mega", FreeName = "free";

    // Layout files never change while the game runs: each is read once per process, whatever the scene loads.
    private static readonly ConcurrentDictionary<string, LayoutDescription> Parsed = new(StringComparer.Ordinal);
    private static LevelCatalog? shipped;

    public LevelCatalog(IReadOnlyList<LayoutDescription?> levels, IReadOnlyList<LayoutDescription?> multiLevels,
        IReadOnlyList<LayoutDescription?> challengeLevels, IReadOnlyList<LayoutDescription?> megaLevels, LayoutDescription? free)
    {
        Levels = levels;
        MultiLevels = multiLevels;
        ChallengeLevels = challengeLevels;
        MegaLevels = megaLevels;
        Free = free;
    }

    public IReadOnlyList<LayoutDescription?> Levels { get; }
    public IReadOnlyList<LayoutDescription?> MultiLevels { get; }
    public IReadOnlyList<LayoutDescription?> ChallengeLevels { get; }
    public IReadOnlyList<LayoutDescription?> MegaLevels { get; }
    public LayoutDescription? Free { get; }

    /// <summary>The shipped layouts (read once).</summary>
    public static LevelCatalog Shipped => shipped ??= FromFolder(LayoutLoader.LevelsFolder);

    /// <summary>Reads the layouts of a folder; a layout file that does not load is a fault of the build and throws.</summary>
    public static LevelCatalog FromFolder(string folder)
    {
        IReadOnlyList<LayoutDescription?> Set(string prefix)
        {
            var set = new LayoutDescription?[MConstants.MAX_LEVELS];
            int count = 0;
            for (int level = 1; level <= set.Length; level++)
            {
                var path = Path.Combine(folder, FileName(prefix, level));
                if (!File.Exists(path)) continue;
                set[level - 1] = Load(path);
                count = level;
            }
            return set.Take(count).ToArray();
        }
        var free = Path.Combine(folder, FreeName + ".json");
        return new LevelCatalog(Set(LevelPrefix), Set(RacePrefix), Set(ChallengePrefix), Set(MegaPrefix), File.Exists(free) ? Load(free) : null);
    }

    public static string FileName(string prefix, int level) => $"{prefix}-{level:00}.json";

    /// <summary>The level set a mode plays (level and endless share one); empty for free mode.</summary>
    public IReadOnlyList<LayoutDescription?> SetFor(MConstants.GAME_MODES mode) => mode switch
    {
        MConstants.GAME_MODES.LEVEL or MConstants.GAME_MODES.STUNTMODE => Levels,
        MConstants.GAME_MODES.MULTIPLAYER => MultiLevels,
        MConstants.GAME_MODES.CHALLENGE_MODE => ChallengeLevels,
        MConstants.GAME_MODES.MEGARAMP => MegaLevels,
        _ => Array.Empty<LayoutDescription?>(),
    };

    /// <summary>True when <paramref name="mode"/> has a layout for <paramref name="level"/> (free mode: the free track).</summary>
    public bool Has(MConstants.GAME_MODES mode, int level)
    {
        if (mode == MConstants.GAME_MODES.FREE) return Free != null;
        var set = SetFor(mode);
        return level >= 1 && level <= set.Count && set[level - 1] != null;
    }

    private static LayoutDescription Load(string path) => Parsed.GetOrAdd(Path.GetFullPath(path), p => LayoutLoader.LoadFile(p));
}
