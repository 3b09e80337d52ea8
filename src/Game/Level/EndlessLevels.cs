using StuntDrive.Engine;

namespace StuntDrive.Game.Level;

/// <summary>Designer data of one endless level: its start marker.</summary>
public class EndlessLevels : Component
{
    public SceneObject? LastKnownPOsition;
}
