namespace StuntDrive.Game.Menus;

/// <summary>
/// A page inside a popup that takes the back action itself: a page of the settings goes back to the settings'
/// first page, not out of the whole popup. True when it took it.
/// </summary>
public interface IMenuBack
{
    bool TakeBack();
}
