namespace StuntDrive.Game.State;

/// <summary>Designer defaults of one promoted game.</summary>
[Serializable]
public class PromoDataScript
{
    public int Id;
    public string? gameLink;
    public bool isPromoClicked;
}
