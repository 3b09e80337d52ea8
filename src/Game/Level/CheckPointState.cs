namespace StuntDrive.Game.Level;

/// <summary>Where a checkpoint stands in the chain; the scene shows each state differently.</summary>
public enum CheckPointState
{
    /// <summary>Not yet reachable: its trigger sees nothing, only the dim frame shows.</summary>
    Disarmed,

    /// <summary>The next one to drive through: its trigger is on and its panel glows and pulses.</summary>
    Armed,

    /// <summary>Driven through (or the start point): the frame turns green, the panel goes, the passed marker shows.</summary>
    Passed,
}
