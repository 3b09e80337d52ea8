namespace StuntDrive.Game.Level;

/// <summary>Designer data of the endless set: its levels' start markers. Nothing reads it; the endless mode plays the level layouts.</summary>
public class EndlessMode : StuntDrive.Engine.Component
{
    public EndlessLevels?[] Levels = Array.Empty<EndlessLevels?>();
}
