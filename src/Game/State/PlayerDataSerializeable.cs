namespace StuntDrive.Game.State;

/// <summary>
/// The player's whole progress, saved as GameState.Gd. Member names, types and order are the file's format and
/// never change. The values below apply to records built new; a loaded record keeps what the file holds
/// (members the file lacks stay zero, false or null).
/// </summary>
[Serializable]
public class PlayerDataSerializeable
{
    public int PlayerGold = 10000;
    public int PlayerCash = 100000;
    public int Rank = 1;
    public int xpoints;
    public List<PlayerCar>? CarsList;
    public List<int>? StarsList;
    public List<int>? StarList2;
    public List<int>? FreemodeCars;
    public List<PlayerEnvironment>? envioronmentList;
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
    public int unlockEveryThingCount;
}
