namespace StuntDrive.Game.State;

/// <summary>The root of Promodata.Gd: the promoted games and which of them the player clicked.</summary>
[Serializable]
public class PromoDataSrialized
{
    public List<PromoDataSerializeableScript>? PromoListList;
}
