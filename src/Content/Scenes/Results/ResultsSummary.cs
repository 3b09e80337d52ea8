using System.Numerics;
using StuntDrive.Content.Data;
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

    /// <summary>The medals' times (the shipped table unless a test gives its own).</summary>
    public AuthorTimes? Times;
    public MedalBadge? Medal;
    public UiText? MedalName, MedalNext;
    public SceneObject? MedalColumn;

    /// <summary>The lower row of buttons of each panel: the garage or the skip on the left, the replay on the right.</summary>
    public (UiButton? Left, UiButton? Replay) WinRow, FailRow;

    /// <summary>The medal of the run shown (none for a loss, a free ride or a level without an author time).</summary>
    public Medal ShownMedal { get; private set; }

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

        // Medals beside the stars, from the driving time, for timed modes with an author time.
        var times = o.Mode == MConstants.GAME_MODES.FREE ? null : (Times ?? AuthorTimes.Shipped).Medals(o.Mode, o.Level);
        ShownMedal = Game.Results.Medals.Grade(o.Driven, o.Won, times);
        MedalColumn?.SetActive(times != null);
        Medal?.Show(ShownMedal);
        if (MedalName != null)
        {
            MedalName.Text = ShownMedal == Game.Results.Medal.None ? "NO MEDAL" : Game.Results.Medals.Name(ShownMedal);
            MedalName.Color = ShownMedal == Game.Results.Medal.None ? ResultsScreen.Soft : MedalBadge.ColourOf(ShownMedal);
        }
        if (MedalNext != null) MedalNext.Text = times is { } t ? MedalBadge.NextTarget(ShownMedal, t) : "";
        ShowReplay();
    }

    // The replay of the run just played, once there is one to watch.
    private void ShowReplay()
    {
        bool replay = Screen?.CanWatchReplay ?? false;
        if (WinRow.Replay is { } w && w.SceneObject.ActiveSelf != replay) w.SceneObject.SetActive(replay);
        if (FailRow.Replay is { } f && f.SceneObject.ActiveSelf != replay) f.SceneObject.SetActive(replay);
    }

    /// <summary>A lower row of two buttons side by side; one alone stands in the middle.</summary>
    private static void LayOutRow((UiButton? Left, UiButton? Right) row)
    {
        bool left = row.Left is { SceneObject.ActiveSelf: true }, right = row.Right is { SceneObject.ActiveSelf: true };
        void Place(UiButton? b, float x)
        {
            if (b != null && b.Position.X != x) b.Position = new Vector2(x, b.Position.Y);
        }
        Place(row.Left, right ? -128f : 0f);
        Place(row.Right, left ? 128f : 0f);
    }

    protected override void OnLateFrame()
    {
        // Skipping to a level without a layout would take the 500 gold and play a level the player has already
        // (the level scene falls back to the nearest one), so the skip waits until the game has the next level.
        if (Skip is { SceneObject.ActiveSelf: true } && Shown is { } o && Catalog != null && o.Level < MConstants.MAX_LEVELS && !Catalog.Has(o.Mode, o.Level + 1))
            Skip.SceneObject.SetActive(false);
        ShowReplay();
        LayOutRow(WinRow);
        LayOutRow(FailRow);
        if (Card == null) return;
        float x = Offer is { ActiveSelf: true } ? CardXBesideOffer : CardX;
        if (Card.Position.X != x) Card.Position = new Vector2(x, Card.Position.Y);
    }

    private static string Capitalised(string s) => char.ToUpperInvariant(s[0]) + s[1..];
}
