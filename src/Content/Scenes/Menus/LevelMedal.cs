using StuntDrive.Content.Data;
using StuntDrive.Content.Scenes.Results;
using StuntDrive.Engine;
using StuntDrive.Game.Menus;
using StuntDrive.Game.Results;
using StuntDrive.Game.Runs;
using StuntDrive.Game.State;

namespace StuntDrive.Content.Scenes.Menus;

/// <summary>
/// The medal a level button wears: that of the best run kept for the level in the current mode, on an unlocked level
/// with an author time; none otherwise. Read each time the level selection opens (the mode may have changed).
/// </summary>
public sealed class LevelMedal : Component
{
    public int Level = 1;
    public MedalBadge? Badge;

    /// <summary>The medals' times (the shipped table unless a test gives its own).</summary>
    public AuthorTimes? Times;

    public Medal Shown => Badge?.Shown ?? Medal.None;

    protected override void OnEnabled() => Refresh();

    public void Refresh()
    {
        if (Badge == null) return;
        var mode = MConstants.CurrentGameMode;
        var record = PlayerDataController.Instance?.playerData;
        var times = ModeLevels.HasLevels(mode) ? (Times ?? AuthorTimes.Shipped).Medals(mode, Level) : null;
        bool unlocked = record != null && times != null && Level <= ModeLevels.LastUnlocked(record, mode);
        Badge.Show(unlocked ? Medals.Best(RunStore.Of(Runtime), mode, Level, times) : Medal.None);
    }
}
