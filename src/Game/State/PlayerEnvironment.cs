namespace StuntDrive.Game.State;

/// <summary>One environment's saved state; the member names and their order are part of the save file.</summary>
[Serializable]
public class PlayerEnvironment
{
    public int ID;
    public int UnlockPrice;
    public bool isLocked;
}
