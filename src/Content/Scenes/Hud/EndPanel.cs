using StuntDrive.Engine;
using StuntDrive.Engine.Rendering;
using StuntDrive.Engine.UI;
using StuntDrive.Game.Level;
using StuntDrive.Game.State;

namespace StuntDrive.Content.Scenes.Hud;

/// <summary>
/// The end of a level, until the results screen takes its place: won or lost and why, the clock, the stars, the
/// place in a race, and the way on: the next level (after a win, when there is one), the same level again, or out.
/// </summary>
public sealed class EndPanel : Component
{
    public const string MenuScene = "UIScene";

    public UiText? Title, Cause, Clock, Place;
    public UiImage[] StarImages = Array.Empty<UiImage>();
    public UiButton? Next, Retry, Exit;
    public FocusOnShow? Focus;
    public LevelCatalog? Catalog;

    public Color WinColour = new(120, 235, 120), LossColour = new(255, 110, 90);
    public Color StarOn = new(255, 205, 40), StarOff = new(70, 74, 90, 220);

    /// <summary>The outcome shown when the panel was last opened.</summary>
    public LevelOutcome? Shown { get; private set; }

    protected override void OnEnabled()
    {
        var o = Shown = LevelOutcome.Read();
        if (Title != null)
        {
            Title.Text = o.Won
                ? o.Mode == MConstants.GAME_MODES.MULTIPLAYER ? "YOU WIN THE RACE" : "LEVEL COMPLETE"
                : o.Mode == MConstants.GAME_MODES.MULTIPLAYER ? "RACE LOST" : "LEVEL FAILED";
            Title.Color = o.Won ? WinColour : LossColour;
        }
        if (Cause != null) Cause.Text = o.Won ? LevelOutcome.ModeName(o.Mode) + (o.Mode == MConstants.GAME_MODES.FREE ? "" : $" {o.Level}") : Capitalised(o.Cause);
        if (Clock != null) Clock.Text = $"Time {ClockText.For(o.Driven)}";
        if (Place != null) Place.Text = o.Place is int p ? $"{LevelOutcome.Ordinal(p)} place" : "";
        for (int i = 0; i < StarImages.Length; i++) StarImages[i].Color = i < o.Stars ? StarOn : StarOff;
        bool next = o.Won && Catalog != null && o.Mode != MConstants.GAME_MODES.FREE && o.Level < MConstants.MAX_LEVELS && Catalog.Has(o.Mode, o.Level + 1);
        Next?.SceneObject.SetActive(next);
        if (Focus != null) Focus.First = next ? Next : Retry;
    }

    private static string Capitalised(string? s) => string.IsNullOrEmpty(s) ? "" : char.ToUpperInvariant(s[0]) + s[1..];

    /// <summary>The same level again: the level scene of the player's environment.</summary>
    public void RetryLevel()
    {
        int environment = PlayerDataController.Instance?.playerData?.CurrentEnvironment ?? 0;
        Load(MConstants.SceneForEnvironment(environment) ?? Runtime.ActiveScene.Name);
    }

    public void NextLevel()
    {
        MConstants.CurrentLevelNumber++;
        RetryLevel();
    }

    /// <summary>Out to the menu; while the game has no menu scene, out of the game.</summary>
    public void ExitLevel()
    {
        if (!Runtime.Scenes.IsRegistered(MenuScene))
        {
            Runtime.Services.Quit();
            return;
        }
        LevelExitFlags.isGoToGrage = true;
        Load(MenuScene);
    }

    private void Load(string scene)
    {
        HudMenuManager.instance?.loading?.SetActive(true);
        Runtime.Clock.Scale = 1f;
        if (Runtime.Scenes.LoadInBackground(scene) == null) HudMenuManager.instance?.loading?.SetActive(false);
    }
}
