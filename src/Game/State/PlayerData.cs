using StuntDrive.Engine;

namespace StuntDrive.Game.State;

/// <summary>The designer defaults a new progress record is built from (currencies, levels, vehicles, environments).</summary>
public class PlayerData : Component
{
    public int PlayerGold = 100;
    public int PlayerCash = 100;
    public int CurrentPlayerLevel = 1;
    public int CurrentMode = 1;
    public int TotalLevels = 25;
    public List<DataContainerCar> CarsList = new();
    public List<PlayerEnvironmentDefaultData> envioronmentList = new();
}
