/*
 * Supplies the strings that go into the class metadata of the save records. They must match
 * character for character, odd spellings included.
 */
namespace StuntDrive.Game.State;

/// <summary>The library and type names the save files carry; they are part of the format and never change.</summary>
public static class SaveNames
{
    public const string GameLibrary = "Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";
    public const string CoreLibrary = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";
    public const string GameAssemblyName = "Assembly-CSharp";

    public const string PlayerData = "PlayerDataSerializeable";
    public const string PlayerCar = "PlayerCar";
    public const string PlayerEnvironment = "PlayerEnvironment";
    public const string PromoRoot = "PromoDataSrialized";
    public const string PromoEntry = "PromoDataSerializeableScript";

    /// <summary>
    /// The list names are built from this prefix, the element type, its library and a closing "]]",
    /// so a changed element or library name also changes the list names.
    /// </summary>
    public const string ListPrefix = "System.Collections.Generic.List`1[[";
    public const string CarList = ListPrefix + PlayerCar + ", " + GameLibrary + "]]";
    public const string EnvironmentList = ListPrefix + PlayerEnvironment + ", " + GameLibrary + "]]";
    public const string IntList = ListPrefix + "System.Int32, " + CoreLibrary + "]]";
    public const string PromoList = ListPrefix + PromoEntry + ", " + GameLibrary + "]]";

    /// <summary>
    /// The leading slash suits plain concatenation to a folder path; Path.Combine would treat the
    /// name as rooted and drop the folder.
    /// </summary>
    public const string GameFileName = "/GameState.Gd";
    public const string PromoFileName = "/Promodata.Gd";
}
