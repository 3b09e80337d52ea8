namespace StuntDrive.Game.State;

/// <summary>One promoted game in Promodata.Gd; member names and order are part of the file.</summary>
[Serializable]
public class PromoDataSerializeableScript
{
    public int Id;
    public string? gameLink;
    public bool isPromoClicked;
}
