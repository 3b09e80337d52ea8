namespace StuntDrive.Game.Platform;

/// <summary>What a rewarded video pays, as the ad network's configuration names it.</summary>
public sealed record Reward(string Type, double Amount);
