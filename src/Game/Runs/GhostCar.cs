using System.Globalization;
using StuntDrive.Engine;
using StuntDrive.Engine.Rendering;
using StuntDrive.Engine.Services;
using StuntDrive.Engine.UI;
using StuntDrive.Game.Level;
using Timer = StuntDrive.Game.Level.Timer;
using StuntDrive.Game.State;

namespace StuntDrive.Game.Runs;

/// <summary>
/// The own-best ghost: in every level with a finish, a see-through copy of the car of the level's best run drives
/// that run beside the player, at the pose the best run had at the same clock. It is drawn only: no body, no
/// collider, so it touches nothing and no trigger sees it. At each checkpoint the HUD shows the gap to the best
/// run's time there (green ahead, red behind). The stored setting "ghostCar" (1 on, the default; 0 off) switches
/// it off.
/// </summary>
public sealed class GhostCar : Component
{
    public const string SettingKey = "ghostCar";

    /// <summary>The recorder of the player's run, which tells the checkpoints passed (designer-set).</summary>
    public RunRecorder? recorder;

    /// <summary>Where the gap is shown (designer-set; hidden between checkpoints).</summary>
    public UiText? gapLabel;

    /// <summary>What is shown and hidden with the gap (its backing; the label's own object when not set).</summary>
    public SceneObject? gapPanel;

    private SceneObject? GapObject => gapPanel ?? gapLabel?.SceneObject;

    /// <summary>Real seconds the gap stays on the HUD.</summary>
    public float GapSeconds = 3f;

    public Color GhostTint = new(140, 210, 255, 150);
    public Color AheadColour = new(90, 235, 120), BehindColour = new(255, 95, 80);

    private bool setUp;
    private double gapShownAt = double.NegativeInfinity;

    /// <summary>The best run the ghost drives (null: no ghost in this level).</summary>
    public RunData? Best { get; private set; }

    /// <summary>The ghost's object (null: no ghost).</summary>
    public SceneObject? Ghost { get; private set; }

    /// <summary>The last gap shown, in seconds (negative: the player is ahead).</summary>
    public float? LastGap { get; private set; }

    public static bool IsEnabled(KeyValueStore settings) => settings.GetInt(SettingKey, 1) != 0;
    public static void SetEnabled(KeyValueStore settings, bool on) => settings.SetInt(SettingKey, on ? 1 : 0);

    /// <summary>The gap as the HUD shows it: "-0.42" ahead of the best, "+1.05" behind.</summary>
    public static string FormatGap(float gap) =>
        (gap <= 0f ? "-" : "+") + MathF.Abs(gap).ToString("0.00", CultureInfo.InvariantCulture);

    protected override void OnStarted()
    {
        if (recorder != null) recorder.CheckpointPassed += OnCheckpoint;
        GapObject?.SetActive(false);
    }

    protected override void OnDestroyed()
    {
        if (recorder != null) recorder.CheckpointPassed -= OnCheckpoint;
    }

    protected override void OnLateFrame()
    {
        if (!setUp) SetUp();
        if (GapObject is { ActiveSelf: true } shown && Runtime.Clock.RealNow - gapShownAt > GapSeconds) shown.SetActive(false);
        if (Ghost == null || Best == null) return;
        var timer = Timer.Instance;
        float clock = timer?.time ?? 0f;
        // Between two steps the shown cars are blended by the time left over; the ghost follows the same clock.
        if (MConstants.isGameStarted && !MConstants.isGameOver) clock += Runtime.Clock.PhysicsAlpha * Runtime.Clock.PhysicsStep;
        var pose = PoseTrack.Sample(Best.Poses, clock);
        Ghost.Transform.SetPositionAndRotation(pose.Position, pose.Rotation);
    }

    private void SetUp()
    {
        var spawner = VehicleSpawner.instance;
        if (spawner?.PlayerVehicle == null) return;   // the car comes when the spawner starts
        setUp = true;
        if (MConstants.CurrentGameMode == MConstants.GAME_MODES.FREE || RunSession.Replaying != null) return;
        if (!IsEnabled(Runtime.Services.Settings)) return;
        var best = RunStore.Of(Runtime).LoadBest(MConstants.CurrentGameMode, MConstants.CurrentLevelNumber,
            LayoutFingerprint.Of(LevelsManager.instance?.ActiveLevel));
        if (best == null || best.Poses.Count == 0) return;
        int index = best.Vehicle - 1;
        var template = index >= 0 && index < spawner.VehicleTemplates.Count && spawner.VehicleTemplates[index] != null
            ? spawner.VehicleTemplates[index]
            : spawner.PlayerVehicle;
        Best = best;
        Ghost = GhostVisual.Build(template!, GhostTint);
        Log.Info($"Ghost of the best run ({best.Clock:0.00} s) for {RunStore.ModeName(best.Mode)} {best.Level}.");
    }

    private void OnCheckpoint(int index, float clock)
    {
        if (Best == null || index >= Best.CheckpointTimes.Count) return;
        float gap = clock - Best.CheckpointTimes[index];
        LastGap = gap;
        if (gapLabel == null) return;
        gapLabel.Text = FormatGap(gap);
        gapLabel.Color = gap <= 0f ? AheadColour : BehindColour;
        GapObject!.SetActive(true);
        gapShownAt = Runtime.Clock.RealNow;
    }
}
