using System.Globalization;

namespace StuntDrive.Content.Autopilot;

/// <summary>How an autopilot run went.</summary>
public sealed record AutopilotResult(
    string Layout, int Seed, bool Finished, float Time, float TimeLimit,
    IReadOnlyList<int> CheckpointsPassed, int CheckpointCount, int Falls, int Resets, float MaxSpeed, float Progress, float RouteLength)
{
    /// <summary>The vehicle driven, 1..8 in the garage's order (0: not told).</summary>
    public int Vehicle { get; init; }

    /// <summary>Stunt sections (loops, narrow bridges) the car drove into, in order.</summary>
    public IReadOnlyList<string> StuntSections { get; init; } = Array.Empty<string>();

    /// <summary>Valid finish-line crossings (laps) and crossings without the validating marker before them.</summary>
    public int LapsCompleted { get; init; }
    public int InvalidFinishLineCrossings { get; init; }

    /// <summary>True once the car drove upside down with its wheels on the deck (the top of a loop).</summary>
    public bool DroveUpsideDown { get; init; }

    /// <summary>The longest flight: horizontal distance from take-off to touch-down (m) and its time (s).</summary>
    public float LongestJump { get; init; }
    public float LongestAirTime { get; init; }

    /// <summary>How the level ended as the game judged it (won or lost, stars, place), or null when it had not ended.</summary>
    public Scenes.LevelOutcome? Outcome { get; init; }

    /// <summary>Computer-driven opponents of a race, and how many of them reached the finish (or drove the laps).</summary>
    public int Opponents { get; init; }
    public int OpponentsFinished { get; init; }

    /// <summary>Where each fall began: distance along the route and the piece last driven on.</summary>
    public IReadOnlyList<string> FallsAt { get; init; } = Array.Empty<string>();

    /// <summary>Distance along the route (m) each opponent reached.</summary>
    public IReadOnlyList<float> OpponentProgress { get; init; } = Array.Empty<float>();

    /// <summary>Every checkpoint passed once, in driving order, the finish last.</summary>
    public bool InOrder => CheckpointsPassed.SequenceEqual(Enumerable.Range(0, CheckpointCount));

    /// <summary>Finished within the layout's time, checkpoints in order, never put back.</summary>
    public bool Completed => Finished && InOrder && Resets == 0 && Falls == 0 && InvalidFinishLineCrossings == 0 && Time <= TimeLimit;

    public override string ToString()
    {
        var c = CultureInfo.InvariantCulture;
        var time = Finished ? Time.ToString("0.00", c) + " s" : "not reached";
        return $"layout {Layout}, seed {Seed}{(Vehicle > 0 ? $", vehicle {Vehicle}" : "")}: finish {time} (limit {TimeLimit.ToString("0", c)} s), " +
               $"checkpoints {CheckpointsPassed.Count}/{CheckpointCount} [{string.Join(" ", CheckpointsPassed)}]{(InOrder ? " in order" : " OUT OF ORDER")}, " +
               (LapsCompleted > 0 || InvalidFinishLineCrossings > 0 ? $"laps {LapsCompleted}, invalid finish-line crossings {InvalidFinishLineCrossings}, " : "") +
               $"falls {Falls}, resets {Resets}, longest jump {LongestJump.ToString("0", c)} m in {LongestAirTime.ToString("0.0", c)} s, " +
               $"stunts [{string.Join(" ", StuntSections)}]{(DroveUpsideDown ? " upside down in a loop" : "")}, top speed {(MaxSpeed * 3.6f).ToString("0", c)} km/h, " +
               $"distance {Progress.ToString("0", c)}/{RouteLength.ToString("0", c)} m: {(Completed ? "completed" : "NOT completed")}";
    }
}
