// The game's save classes as the platform serializer sees them: global namespace, public fields in file order.
using System;
using System.Collections.Generic;

/// <summary>
/// BinaryFormatter refuses a class without this attribute and writes the field names into the
/// stream, so renaming a field changes the generated files.
/// </summary>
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

[Serializable]
public class PlayerEnvironment
{
    public int ID;
    public int UnlockPrice;
    public bool isLocked;
}

/// <summary>
/// CustomMembers lists these public fields by reflection, so a field added here also turns up in
/// the files built through it.
/// </summary>
[Serializable]
public class PlayerDataSerializeable
{
    /// <summary>
    /// These initial values reach ctor.Gd unchanged; the Fresh and Full graphs replace both
    /// amounts.
    /// </summary>
    public int PlayerGold = 10000;
    public int PlayerCash = 100000;
    public int Rank = 1;
    public int xpoints;
    public List<PlayerCar> CarsList;
    public List<int> StarsList;
    public List<int> StarList2;
    public List<int> FreemodeCars;
    public List<PlayerEnvironment> envioronmentList;
    public int CurrentSelectedVehicle = 2;
    public int CurrentMode = 1;
    public int CurrentEnvironment = 1;
    public int SelectedControl;
    public bool isSoundOn = true;
    public bool isPromoClicked;
    public bool isHighQuality;
    public int currentSelectLevel = 1;
    public int CurrentSelectEndlessLevel = 1;
    public int CurrentSelectMultiLevel = 1;
    public int CurrentSelectMegaLevel = 1;
    public int CurrentSelectMegaRampLevel = 1;
    public bool isRateUSDone;
    public bool isNotFirstTime;
    public int LastUnlockedLevel = 1;
    public int LAstUnlockEndlessmOde = 1;
    public int LastUnlockedLevelMega = 1;
    public int LastUnlockedLevelMegaRamp = 1;
    public int LastUnlockedMultiLevel = 1;
    public bool isAutoAssistDisabled;
    public float BestTime = 500000f;
    public bool isRemoveAds;
    public bool unlockedAllCars;
    public bool unlockEverything;
    public bool unlockedAllLevels;
    /// <summary>
    /// Program removes this member by its name as a string. After a rename nothing would match, and
    /// the older-build file would silently keep it.
    /// </summary>
    public int unlockEveryThingCount;
}

[Serializable]
public class PromoDataSerializeableScript
{
    public int Id;
    /// <summary>
    /// May be null, empty or one string object shared by several entries; the formatter writes a
    /// shared string once and refers to it afterwards.
    /// </summary>
    public string gameLink;
    public bool isPromoClicked;
}

[Serializable]
public class PromoDataSrialized
{
    public List<PromoDataSerializeableScript> PromoListList;
}

/// <summary>A class the game does not know, for the wrong-root file and the extra-member file.</summary>
[Serializable]
public class GarageSnapshot
{
    public int Slot;
    public string Label;
    public int[] Paints;
    /// <summary>
    /// Null in the wrong-root file; in the extra-member file it holds the car that also appears in
    /// the object array.
    /// </summary>
    public PlayerCar Car;
}
