namespace StuntDrive.Game.State;

/// <summary>Per-mode level progress; no record holds one today (the progress record keeps its own fields).</summary>
[Serializable]
public class ModeData
{
    public int currentSelectLevel = 1;
    public int LastUnlockedLevel = 1;
    public List<int>? StarsList;
}
