/*
 * Holds one vehicle's prices, stats and lock flags as bare public fields on a component; nothing
 * here checks their ranges or keeps isFullyUpgraded in step with UpgradeLevel.
 */
using StuntDrive.Engine;

namespace StuntDrive.Game.State;

/// <summary>Designer defaults of one vehicle, on the progress template object.</summary>
public class DataContainerCar : Component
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
    public float BreakDefault;
    public float SpeedLevel;
    public float handlingLevel;
    public float brakinglevel;
    public int WheelIndex;
}
