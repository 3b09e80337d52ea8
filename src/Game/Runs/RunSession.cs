using StuntDrive.Engine;

namespace StuntDrive.Game.Runs;

/// <summary>
/// Process-wide slots of the runs: the run being played back (its seed and start state go into the level scene
/// as it loads, and nothing is kept from it), the last run the player finished, and the run the replay viewer
/// is asked to show.
/// </summary>
public static class RunSession
{
    /// <summary>The scene the replay viewer plays in.</summary>
    public const string ReplayScene = "Replay";

    /// <summary>While set, the level scene that loads is this run played back from its frames.</summary>
    public static RunData? Replaying;

    /// <summary>The last run finished in a level (won or lost); null before the first.</summary>
    public static RunData? LastFinished;

    /// <summary>The run the replay viewer shows when its scene loads.</summary>
    public static RunData? Watching;

    /// <summary>
    /// Opens the replay viewer on <paramref name="run"/> (the results screen's "watch replay" passes
    /// <see cref="LastFinished"/>). False when there is no run or no viewer scene.
    /// </summary>
    public static bool Watch(RunData? run)
    {
        var runtime = Runtime.Current;
        if (run == null || !runtime.Scenes.IsRegistered(ReplayScene)) return false;
        Watching = run;
        runtime.Scenes.Load(ReplayScene);
        return true;
    }

    public static void ResetToProcessStart()
    {
        Replaying = null;
        LastFinished = null;
        Watching = null;
    }
}
