using StuntDrive.Engine;

namespace StuntDrive.Game.State;

/// <summary>The designer's list of promoted games that a new promotion file starts from.</summary>
public class PromoData : Component
{
    public List<PromoDataScript> PromoListList = new();
}
