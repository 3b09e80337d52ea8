using StuntDrive.Content.Scenes.Results;
using StuntDrive.Engine;
using StuntDrive.Engine.UI;
using StuntDrive.Game.Level;
using StuntDrive.Game.Platform;
using StuntDrive.Game.Results;
using StuntDrive.Game.State;

namespace StuntDrive.Content.Autopilot;

/// <summary>What the autopilot presses on a results screen.</summary>
public enum ResultsAnswer { Retry, Next, Skip, Garage, Try }

/// <summary>
/// The autopilot's hands on the screens after a level, for runs without a player (<c>play --autopilot --then ...</c>):
/// it answers the revive offer, and presses the results screen's buttons one answer per results screen, each after
/// looking at the screen for a moment (the stars have filled by then), through the buttons themselves. It can also
/// hold the driving autopilot to a cruise speed (a slow run loses a timed level). Its object survives scene loads,
/// so one pilot serves every level of the run.
/// </summary>
public sealed class ResultsPilot : Component
{
    /// <summary>Real seconds a screen is looked at before the answer.</summary>
    public float LookSeconds = 2.5f;

    /// <summary>The answers still to give, one per results screen, in order.</summary>
    public Queue<ResultsAnswer> Answers = new();

    /// <summary>Whether the revive offer is taken (once per level; a second offer in the same level is declined).</summary>
    public bool AcceptRevive;

    /// <summary>The driving autopilot's speed on open track, km/h; null leaves its own.</summary>
    public float? CruiseKmh;

    /// <summary>What the pilot did, one line per answer (for the run's report).</summary>
    public List<string> Done { get; } = new();

    /// <summary>An answer could not be given (its button is not on the screen); the run ends with the screen showing.</summary>
    public string? Refused { get; private set; }

    private object? looking;
    private float lookedAt;
    private bool skipAsked;
    private HudMenuManager? revivedIn;

    /// <summary>Creates the pilot (surviving scene loads) in the runtime's current scene.</summary>
    public static ResultsPilot Install(IEnumerable<ResultsAnswer> answers, bool acceptRevive, float? cruiseKmh)
    {
        var o = new SceneObject("Results Pilot");
        o.SurviveLoads();
        return o.AddComponent(new ResultsPilot { Answers = new Queue<ResultsAnswer>(answers), AcceptRevive = acceptRevive, CruiseKmh = cruiseKmh });
    }

    protected override void OnFrame()
    {
        if (CruiseKmh is { } kmh && Runtime.FindObjectOfType<LevelAutopilot>()?.Driver is { } driver) driver.CruiseSpeed = kmh / 3.6f;

        // An ad over the screens is closed first, as a player would: an interstitial once it can be, a rewarded
        // video once it paid (closing it earlier would throw the reward away).
        if (Runtime.FindObjectOfType<SimulatedAdOverlays>() is { network: { } net } overlays && overlays.FullScreenCanvases.Any())
        {
            bool video = net.Rewarded.IsShowing;
            if (overlays.CloseButton is { } close && (!video || net.Rewarded.IsRewarded) && Looked(overlays))
            {
                close.Click();
                Done.Add(video ? "ad: the rewarded video watched and closed" : "ad: an interstitial closed");
                looking = null;
            }
            return;
        }

        var hud = HudMenuManager.instance;
        if (hud?.reviveMenu is { ActiveInHierarchy: true } revive)
        {
            if (!Looked(revive)) return;
            // One revive per level: a pilot too slow for the clock would otherwise revive for ever.
            bool yes = AcceptRevive && !ReferenceEquals(revivedIn, hud);
            if (yes) revivedIn = hud;
            Press(revive, yes ? ResultsScreen.ReviveYesButton : ResultsScreen.ReviveNoButton);
            Done.Add(yes ? "revive: yes (the video)" : AcceptRevive ? "revive: no thanks (revived once in this level)" : "revive: no thanks");
            looking = null;
            return;
        }
        var results = GameOverMenuManager.instance;
        if (results is not { SceneObject.ActiveInHierarchy: true } || Refused != null || Answers.Count == 0) { looking = null; return; }
        if (!Looked(results)) return;
        if (skipAsked)
        {
            // The skip's confirmation, a frame after the skip button opened it.
            skipAsked = false;
            if (results.SkipUI is { ActiveSelf: true } && Press(results.SceneObject, ResultsScreen.SkipYesButton)) Done.Add($"skip: paid {GameOverMenuManager.SkipPrice} gold, level {MConstants.CurrentLevelNumber}");
            else Refuse("skip: the confirmation did not open");
            Answers.Dequeue();
            looking = null;
            return;
        }
        var answer = Answers.Peek();
        bool won = MConstants.isPlayerWin;
        switch (answer)
        {
            case ResultsAnswer.Retry:
                if (Press(results.SceneObject, won ? ResultsScreen.WinRetryButton : ResultsScreen.FailRetryButton)) Done.Add($"retry: level {MConstants.CurrentLevelNumber}");
                else Refuse("retry: no retry button");
                break;
            case ResultsAnswer.Next:
                if (Press(results.SceneObject, ResultsScreen.NextButton))
                    Done.Add(LevelExitFlags.isGoToMode ? "next: the last level of the mode, on to the menu" : $"next: level {MConstants.CurrentLevelNumber}");
                else Refuse(won ? "next: the mode has no next level" : "next: no next level after a loss");
                break;
            case ResultsAnswer.Garage:
                Press(results.SceneObject, won ? ResultsScreen.WinGarageButton : ResultsScreen.FailGarageButton);
                if (results.menuUnavailable is { ActiveSelf: true }) Refuse("garage: the menu scene is not in this build; the results stay");
                else Done.Add("garage: to the menu");
                break;
            case ResultsAnswer.Skip:
                if (Press(results.SceneObject, ResultsScreen.SkipButton)) { skipAsked = true; looking = null; lookedAt = LookSeconds; return; }
                Refuse("skip: no skip button (it needs a loss at the last unlocked level and 500 gold)");
                break;
            case ResultsAnswer.Try:
                if (Press(results.SceneObject, ResultsScreen.TryButton)) Done.Add($"try: the video for vehicle {TryVehicleController.SelectedVehicle}");
                else Refuse("try: no vehicle trial offered");
                break;
        }
        if (Refused == null) Answers.Dequeue();
        looking = null;
    }

    /// <summary>True once the screen has been looked at long enough.</summary>
    private bool Looked(object screen)
    {
        if (!ReferenceEquals(screen, looking))
        {
            looking = screen;
            lookedAt = 0f;
        }
        lookedAt += Runtime.Clock.RealDelta;
        return lookedAt >= LookSeconds;
    }

    private void Refuse(string why)
    {
        Refused = why;
        Done.Add(why);
    }

    /// <summary>Clicks the active button of that name under <paramref name="root"/>; false when there is none.</summary>
    private static bool Press(SceneObject root, string name)
    {
        foreach (var b in root.GetComponentsInChildren<UiButton>())
        {
            if (b.SceneObject.Name != name || !b.IsActiveAndEnabled || !b.Interactable) continue;
            b.Click();
            return true;
        }
        return false;
    }
}
