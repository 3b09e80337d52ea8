namespace StuntDrive.Engine.Audio;

/// <summary>The mixer's two groups, each with its own volume setting: level music, and everything else.</summary>
public enum AudioBus { Effects, Music }
