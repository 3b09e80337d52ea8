namespace StuntDrive.Game.State;

/// <summary>One vehicle's saved state; the member names and their order are part of the save file.</summary>
[Serializable]
public class PlayerCar
{
    public int ID;
    public int UnlockPrice;
    public int UpgradePrice;
    public int UpgradeLevel;
    public float Speed;
    public float Acceleration;
    public float Control;
    public float N2O;
    public bool isLocked;
    public bool isFullyUpgraded;
    public float brake;
    public float SpeedLevel;
    public float handlingLevel;
    public float brakinglevel;
    public int WheelIndex;
    public int SelectedColor;
}
