using System.Globalization;
using StuntDrive.Engine;
using StuntDrive.Engine.Audio;
using StuntDrive.Engine.Physics;
using StuntDrive.Engine.UI;
using StuntDrive.Game.Monetization;
using StuntDrive.Game.Platform;
using StuntDrive.Game.State;

namespace StuntDrive.Game.Level;

/// <summary>
/// The level's hub for its outcome: the player's health (five damage steps end the level), the game over that
/// offers a revive or opens the results, the revive itself, a won level's 4 s on to the results, and the driving
/// assist's toggle. It reports the level's start to analytics and clears the outcome flags.
/// </summary>
public class HudMenuManager : Component
{
    public const float MAX_HEALTH = 100f;

    /// <summary>The health step of damage and of healing.</summary>
    public static float Damage = 20f;

    public static HudMenuManager? instance;

    /// <summary>The results screen.</summary>
    public SceneObject? gameOverMenu;

    public AudioSource? GameMusic;

    /// <summary>Loading overlay shown while a scene loads.</summary>
    public SceneObject? loading;

    public SceneObject? BlackCurtain;

    /// <summary>The revive offer.</summary>
    public SceneObject? reviveMenu;

    public float currentHealth = MAX_HEALTH;

    /// <summary>The health bar, filled to the health over 100.</summary>
    public UiImage? PlayerHealth;

    /// <summary>The ground layers the driving assist looks for.</summary>
    public int layerMask = LayerMask.All;

    /// <summary>On = the driving assist is on.</summary>
    public UiToggle? autoAssist;

    private Action<bool>? toggleHandler;

    protected override void OnCreated()
    {
        instance = this;
        MConstants.isGameOver = false;
        refreshHealth();
        if (autoAssist != null)
        {
            toggleHandler = _ => OnToggleAutoAssist();
            autoAssist.OnValueChanged.AddListener(toggleHandler);
        }
    }

    protected override void OnDestroyed()
    {
        if (autoAssist != null && toggleHandler != null) autoAssist.OnValueChanged.RemoveListener(toggleHandler);
        if (instance == this) instance = null;
    }

    protected override void OnStarted()
    {
        EventForwarderSlot.Report(LevelStartEvent(MConstants.CurrentGameMode), new Dictionary<string, object>
        {
            ["level_index"] = MConstants.CurrentLevelNumber.ToString(CultureInfo.InvariantCulture),
        });
        MConstants.isPlayerWin = false;
        MConstants.playerPosition = 0;
        if (PlayerDataController.Instance is { playerData: { } record }) MConstants.isAutoAssistDisabled = record.isAutoAssistDisabled;
        autoAssist?.SetIsOnWithoutNotify(!MConstants.isAutoAssistDisabled);
    }

    /// <summary>The level-start analytics event of a mode.</summary>
    public static string LevelStartEvent(MConstants.GAME_MODES mode) => mode switch
    {
        MConstants.GAME_MODES.STUNTMODE => "level_start_st",
        MConstants.GAME_MODES.MULTIPLAYER => "level_start_mt",
        MConstants.GAME_MODES.CHALLENGE_MODE => "level_start_ch",
        MConstants.GAME_MODES.MEGARAMP => "level_start_mg",
        _ => "level_start",
    };

    public void refreshHealth()
    {
        if (PlayerHealth != null) PlayerHealth.FillAmount = currentHealth / MAX_HEALTH;
    }

    /// <summary>Heals by the fixed step (the amount asked for is not used), up to full health.</summary>
    public void AddHealth(float amount)
    {
        currentHealth = MathF.Min(currentHealth + Damage, MAX_HEALTH);
        refreshHealth();
    }

    /// <summary>One damage step; at 0 the level is lost. Ignored once the level is over.</summary>
    public void doDamage()
    {
        if (MConstants.isGameOver) return;
        currentHealth -= Damage;
        refreshHealth();
        if (currentHealth > 0f) return;
        MConstants.isPlayerWin = false;
        GameOver();
    }

    /// <summary>
    /// The level ends. A loss outside the race, with a rewarded video ready, offers the revive; everything else
    /// opens the results.
    /// </summary>
    public void GameOver()
    {
        var ads = AdsManagerSlot.instance;
        if (!MConstants.isPlayerWin && ads != null && ads.isAdReady() && MConstants.CurrentGameMode != MConstants.GAME_MODES.MULTIPLAYER)
        {
            MConstants.isGameOver = true;
            reviveMenu?.SetActive(true);
            return;
        }
        MConstants.isGameOver = true;
        ads?.ClearRevive();
        gameOverMenu?.SetActive(true);
    }

    /// <summary>The player declined or could not get the revive: the results.</summary>
    public void GameOverByNoRevive()
    {
        MConstants.isGameOver = true;
        gameOverMenu?.SetActive(true);
    }

    /// <summary>A won level: the clock and arrow stop at once, the results follow 4 s later.</summary>
    public void GameComplete()
    {
        MConstants.isPlayerWin = true;
        MConstants.isGameOver = true;
        ScheduleCall(nameof(GameOver), 4f);
    }

    /// <summary>The revive video was watched: full health, a fresh clock, the car back on its reset point.</summary>
    public void Revive()
    {
        AdsManagerSlot.instance?.ClearRevive();
        currentHealth = MAX_HEALTH;
        refreshHealth();
        Timer.Instance?.resetTime();
        MConstants.isGameOver = false;
        VehicleSpawner.instance?.ResetVehicle();
        Runtime.Clock.Scale = 1f;
    }

    /// <summary>Stops the player's car where it is (its body leaves the physics).</summary>
    public void FreezVehicle()
    {
        if (Runtime.FindWithTag("Player")?.GetComponent<RigidBody>() is { } body) body.IsKinematic = true;
    }

    public void OnToggleAutoAssist()
    {
        if (autoAssist == null) return;
        MConstants.isAutoAssistDisabled = !autoAssist.IsOn;
        if (PlayerDataController.Instance is { playerData: { } record }) record.isAutoAssistDisabled = MConstants.isAutoAssistDisabled;
    }

    /// <summary>The player asked to be put back on the last reset point (counts as a reset); only while driving.</summary>
    public void RequestReset()
    {
        if (!MConstants.isGameStarted || MConstants.isGameOver) return;
        VehicleSpawner.instance?.ResetVehicle();
    }

    public void WrongWay() { }
    public void RightWay() { }
    public void LapComplete() { }
    public void LapCompleteRemove() { }
    public void updatePos(int position) { }
}
