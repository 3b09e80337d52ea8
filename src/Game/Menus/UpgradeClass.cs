namespace StuntDrive.Game.Menus;

/// <summary>What an upgrade button of the customisation panel raises; only the first three have an effect.</summary>
public enum UpgradeClass
{
    Speed = 0,
    Handling = 1,
    Brake = 2,
    Siren = 3,
    NOS = 4,
    Turbo = 5,
}
