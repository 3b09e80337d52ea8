using StuntDrive.Engine;
using StuntDrive.Engine.UI;
using StuntDrive.Game.State;

namespace StuntDrive.Game.Menus;

/// <summary>The "no video right now" dialog with its OK button.</summary>
public class NoVideoAlertDialogManager : Component
{
    public UiText? description;

    /// <summary>Not read.</summary>
    public static string descriptionText = "";

    /// <summary>
    /// Dismisses the dialog. It closes its own popup (through the main menu when it is the open one) instead of
    /// destroying its top-level object: the dialog sits inside the menu's canvas, and that object is the whole menu.
    /// </summary>
    public void okButtonClicked()
    {
        if (MainMenuManager.Instance is { } menu && menu.isSubMenuVisible && menu.subMenusList.ElementAtOrDefault((int)menu.currentSubMenu) == SceneObject)
            menu.CloseSubMenu();
        else SceneObject.SetActive(false);
    }
}
