using System.Numerics;
using StuntDrive.Content.Scenes.Hud;
using StuntDrive.Engine;
using StuntDrive.Engine.UI;
using StuntDrive.Game.Level;
using StuntDrive.Game.Results;
using StuntDrive.Game.State;

namespace StuntDrive.Content.Scenes.Results;

/// <summary>
/// What the results screen says besides the rewards: the title for the mode and outcome, the level or the cause of a
/// loss, the time, whether there is a next level to go to, which button has the focus, and where the card sits (to
/// the left when the vehicle trial is offered beside it). It reads the outcome before the screen itself runs, since
/// the screen clears the race position.
/// </summary>
public sealed class ResultsSummary : Component
{
    public GameOverMenuManager? Screen;
    public LevelCatalog? Catalog;
    public UiText? WinTitle, FailTitle, Detail, Clock;
    public SceneObject? StarRow;
    public UiButton? Next, WinRetry, FailRetry;

    /// <summary>The skip button: the screen shows it by its rule; it goes again when this game has no next level to skip to.</summary>
    public UiButton? Skip;
    public FocusOnShow? WinFocus, FailFocus;
    public UiElement? Card;
    public SceneObject? Offer;
    public float CardX, CardXBesideOffer = -230f;

    /// <summary>The outcome shown when the screen was last opened.</summary>
    public LevelOutcome? Shown { get; private set; }

    protected override void OnEnabled()
    {
        var o = Shown = LevelOutcome.Read();
        bool race = o.Mode == MConstants.GAME_MODES.MULTIPLAYER;
        if (WinTitle != null) WinTitle.Text = race ? "YOU WIN THE RACE" : o.Mode == MConstants.GAME_MODES.FREE ? "TRACK COMPLETE" : "LEVEL COMPLETE";
        if (FailTitle != null) FailTitle.Text = race ? "RACE LOST" : "LEVEL FAILED";
        string level = LevelOutcome.ModeName(o.Mode) + (o.Mode == MConstants.GAME_MODES.FREE ? "" : $" {o.Level}");
        if (Detail != null) Detail.Text = o.Won || string.IsNullOrEmpty(o.Cause) ? level : $"{level}  -  {Capitalised(o.Cause)}";
        if (Clock != null) Clock.Text = $"TIME  {ClockText.For(o.Driven)}";
        // Free rides have no stars.
        StarRow?.SetActive(o.Mode != MConstants.GAME_MODES.FREE);

        bool last = o.Level >= MConstants.MAX_LEVELS;
        bool next = o.Won && o.Mode != MConstants.GAME_MODES.FREE && (last || Catalog == null || Catalog.Has(o.Mode, o.Level + 1));
        if (Next != null)
        {
            Next.SceneObject.SetActive(next);
            // After a mode's last level the button leads back to the menu.
            Next.Text = last ? "FINISH" : "NEXT LEVEL";
        }
        if (WinFocus != null) WinFocus.First = next ? Next : WinRetry;
        if (FailFocus != null) FailFocus.First = FailRetry;
    }

    protected override void OnLateFrame()
    {
        // Skipping to a level without a layout would take the 500 gold and play a level the player has already
        // (the level scene falls back to the nearest one), so the skip waits until the game has the next level.
        if (Skip is { SceneObject.ActiveSelf: true } && Shown is { } o && Catalog != null && o.Level < MConstants.MAX_LEVELS && !Catalog.Has(o.Mode, o.Level + 1))
            Skip.SceneObject.SetActive(false);
        if (Card == null) return;
        float x = Offer is { ActiveSelf: true } ? CardXBesideOffer : CardX;
        if (Card.Position.X != x) Card.Position = new Vector2(x, Card.Position.Y);
    }

    private static string Capitalised(string s) => char.ToUpperInvariant(s[0]) + s[1..];
}
