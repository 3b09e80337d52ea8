// The record graphs behind the reference save files. Compiled into the fixture generator (with the platform
// serializer's classes) and into the game's tests (with the game's classes), so both sides build the very same
// graphs, down to list capacities and change counters.
#if !FIXTURE_GENERATOR
using StuntDrive.Game.State;

namespace StuntDrive.Game.Tests.State;
#endif

public static class FixtureGraphs
{
    /// <summary>A new record as the progress controller builds it from designer defaults (8 vehicles, 3 worlds).</summary>
    public static PlayerDataSerializeable Fresh()
    {
        var p = new PlayerDataSerializeable { PlayerCash = 100, PlayerGold = 100 };
        p.CarsList = new List<PlayerCar>();
        p.StarsList = new List<int>();
        p.FreemodeCars = new List<int>();
        for (int i = 0; i < 25; i++) p.StarsList.Add(0);
        for (int k = 1; k <= 8; k++)
        {
            p.CarsList.Add(new PlayerCar
            {
                ID = k,
                isLocked = k > 2,
                N2O = 10f + k,
                Speed = 100f + 15f * k,
                UnlockPrice = k > 2 ? 500 * (k - 2) : 0,
                UpgradeLevel = 0,
                UpgradePrice = 200 + 50 * k,
                Control = 40f + 5f * k,
                Acceleration = 30f + 4.5f * k,
            });
        }
        p.envioronmentList = new List<PlayerEnvironment>();
        for (int e = 1; e <= 3; e++)
            p.envioronmentList.Add(new PlayerEnvironment { ID = e, UnlockPrice = e == 1 ? 0 : 1000 * e, isLocked = e > 1 });
        return p;
    }

    /// <summary>Every member set to a value other than its default; list capacities above their counts.</summary>
    public static PlayerDataSerializeable Full()
    {
        var p = new PlayerDataSerializeable
        {
            PlayerGold = 123456, PlayerCash = 654321, Rank = 7, xpoints = 98765,
            CurrentSelectedVehicle = 5, CurrentMode = 4, CurrentEnvironment = 3, SelectedControl = 2,
            isSoundOn = false, isPromoClicked = true, isHighQuality = true,
            currentSelectLevel = 12, CurrentSelectEndlessLevel = 13, CurrentSelectMultiLevel = 14,
            CurrentSelectMegaLevel = 15, CurrentSelectMegaRampLevel = 16,
            isRateUSDone = true, isNotFirstTime = true,
            LastUnlockedLevel = 21, LAstUnlockEndlessmOde = 22, LastUnlockedLevelMega = 23,
            LastUnlockedLevelMegaRamp = 24, LastUnlockedMultiLevel = 25,
            isAutoAssistDisabled = true, BestTime = 61.25f, isRemoveAds = true,
            unlockedAllCars = true, unlockEverything = true, unlockedAllLevels = true, unlockEveryThingCount = 3,
        };
        p.CarsList = new List<PlayerCar>(16);
        for (int k = 1; k <= 8; k++)
        {
            p.CarsList.Add(new PlayerCar
            {
                ID = k, UnlockPrice = 1000 * k, UpgradePrice = 300 + k, UpgradeLevel = k % 5,
                Speed = 150.5f + k, Acceleration = 20.25f * k, Control = 0.5f + k, N2O = -1.5f * k,
                isLocked = k % 2 == 0, isFullyUpgraded = k % 3 == 0,
                brake = 3.75f * k, SpeedLevel = k, handlingLevel = k + 0.5f, brakinglevel = k + 0.25f,
                WheelIndex = k + 10, SelectedColor = k + 20,
            });
        }
        p.StarsList = new List<int>(32);
        for (int i = 0; i < 25; i++) p.StarsList.Add(i % 4);
        p.StarList2 = new List<int> { 7, 8, 9 };
        p.FreemodeCars = new List<int> { 1, 2 };
        p.envioronmentList = new List<PlayerEnvironment>(260);
        for (int e = 1; e <= 3; e++)
            p.envioronmentList.Add(new PlayerEnvironment { ID = e, UnlockPrice = 2500 * e, isLocked = e == 3 });
        return p;
    }

    /// <summary>Four promotions; the first and third share one link string object, the fourth has none.</summary>
    public static PromoDataSrialized Promo()
    {
        string shared = "https://games.example/stunt-bike";
        var d = new PromoDataSrialized { PromoListList = new List<PromoDataSerializeableScript>() };
        d.PromoListList.Add(new PromoDataSerializeableScript { Id = 1, gameLink = shared, isPromoClicked = false });
        d.PromoListList.Add(new PromoDataSerializeableScript { Id = 2, gameLink = "https://games.example/truck-sim", isPromoClicked = true });
        d.PromoListList.Add(new PromoDataSerializeableScript { Id = 3, gameLink = shared, isPromoClicked = false });
        d.PromoListList.Add(new PromoDataSerializeableScript { Id = 4, gameLink = null, isPromoClicked = false });
        return d;
    }

    /// <summary>Links met again after another one: the platform serializer spends an id on each such lookup.</summary>
    public static PromoDataSrialized PromoRepeatedLinks()
    {
        string a = "https://games.example/a", b = "https://games.example/b";
        var d = new PromoDataSrialized { PromoListList = new List<PromoDataSerializeableScript>() };
        foreach (var link in new[] { a, "", a, b, b, null, a, "https://games.example/c" })
            d.PromoListList.Add(new PromoDataSerializeableScript { Id = d.PromoListList.Count + 1, gameLink = link });
        return d;
    }

    /// <summary>Two empty int lists (one shared empty array) with a filled one between them.</summary>
    public static PlayerDataSerializeable SharedEmptyArrays() => new()
    {
        StarsList = new List<int>(),
        StarList2 = new List<int> { 1, 2 },
        FreemodeCars = new List<int>(),
        envioronmentList = new List<PlayerEnvironment> { new PlayerEnvironment { ID = 1 } },
    };
}
