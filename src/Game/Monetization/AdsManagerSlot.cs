namespace StuntDrive.Game.Monetization;

/// <summary>The live ads manager, for the screens that call it; null while there is none (they then skip their ad step).</summary>
public static class AdsManagerSlot
{
    public static IAdsManager? instance { get; set; }
}
