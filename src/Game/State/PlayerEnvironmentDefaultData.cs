using StuntDrive.Engine;

namespace StuntDrive.Game.State;

/// <summary>Designer defaults of one environment, on the progress template object.</summary>
public class PlayerEnvironmentDefaultData : Component
{
    public int ID;
    public int UnlockPrice;
    public bool isLocked;
}
