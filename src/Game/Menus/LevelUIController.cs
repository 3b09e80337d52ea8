/*
 * Enabling the button writes its number and calls `RefreshState`, which compares `levelID` with
 * the mode's last unlocked and selected levels to switch four objects on or off. The level
 * selection screen calls `RefreshState` again after an unlock, so buttons already showing catch
 * up. Stars are redrawn from the record in level mode and hidden in the other modes that have
 * levels.
 */
using StuntDrive.Engine;
using StuntDrive.Engine.UI;
using StuntDrive.Game.Monetization;
using StuntDrive.Game.State;

namespace StuntDrive.Game.Menus;

/// <summary>
/// One level's button on the level selection: locked (with a video offer on the next locked level when a rewarded
/// video is loaded), unlocked, or the level last chosen (highlighted); in level mode the stars earned.
/// </summary>
public class LevelUIController : Component
{
    /// <summary>The level this button shows, 1-based.</summary>
    public int levelID = 1;

    public SceneObject? freeLockedImage;
    public SceneObject? lockImage;
    public SceneObject? levelButton;
    public SceneObject? levelButtonCurrent;
    public UiText? levelNoText;
    public UiImage?[] starsList = Array.Empty<UiImage?>();

    /// <summary>[0] earned star, [1] empty star.</summary>
    public Sprite?[] starsSpriteList = new Sprite?[2];

    public PlayerDataSerializeable? playerData;

    protected override void OnEnabled()
    {
        playerData = PlayerDataController.Instance?.playerData;
        if (levelNoText != null) levelNoText.Text = MenuAnalytics.Text(levelID);
        RefreshState();
    }

    public void RefreshState()
    {
        var mode = MConstants.CurrentGameMode;
        playerData ??= PlayerDataController.Instance?.playerData;
        // Without a record, or in a mode without levels, the objects keep the state they had.
        if (playerData == null || !ModeLevels.HasLevels(mode)) return;
        if (mode != MConstants.GAME_MODES.LEVEL) starsOFf();
        int L = ModeLevels.LastUnlocked(playerData, mode), C = ModeLevels.CurrentSelection(playerData, mode);
        if (levelID > L)
        {
            // With L = 5, only level 6 can offer the video, and only while an ad is ready; 7 and
            // up show the plain lock.
            bool video = levelID == L + 1 && AdsManager.instance is { } ads && ads.isAdReady();
            freeLockedImage?.SetActive(video);
            lockImage?.SetActive(!video);
            levelButton?.SetActive(false);
            levelButtonCurrent?.SetActive(false);
        }
        else
        {
            freeLockedImage?.SetActive(false);
            lockImage?.SetActive(false);
            levelButtonCurrent?.SetActive(levelID == C);
            levelButton?.SetActive(levelID != C);
        }
        if (mode == MConstants.GAME_MODES.LEVEL) Setstars();
    }

    public void Setstars()
    {
        var stars = playerData?.StarsList;
        // Level 1 reads entry 0; a level without an entry counts as 0 earned, so its stars show
        // empty.
        int earned = stars != null && levelID >= 1 && levelID <= stars.Count ? stars[levelID - 1] : 0;
        for (int i = 0; i < starsList.Length; i++)
        {
            if (starsList[i] is not { } image) continue;
            image.SceneObject.SetActive(true);
            // With 2 earned, images 0 and 1 get the earned sprite, the rest the empty one; a
            // sprite array that is too short gives null instead of throwing.
            image.Sprite = i < earned ? starsSpriteList.ElementAtOrDefault(0) : starsSpriteList.ElementAtOrDefault(1);
        }
    }

    public void starsOFf()
    {
        foreach (var image in starsList) image?.SceneObject.SetActive(false);
    }
}
