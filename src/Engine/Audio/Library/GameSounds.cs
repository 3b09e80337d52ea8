namespace StuntDrive.Engine.Audio.Library;

/// <summary>
/// The game's sounds, one shared clip of each, made on first use (clips are immutable, so every game in the
/// process can share them; the music takes a fraction of a second to write, once). Scenes put these on their
/// sources: <c>GameMusic.Clip = GameSounds.LevelMusic(environment)</c> with <see cref="AudioBus.Music"/>.
/// </summary>
public static class GameSounds
{
    private static readonly Lazy<AudioClip>[] music =
    {
        new(() => Library.LevelMusic.Compose(1)), new(() => Library.LevelMusic.Compose(2)), new(() => Library.LevelMusic.Compose(3)),
    };

    private static readonly Lazy<AudioClip> pick = new(SoundMaker.CheckpointPick), coins = new(SoundMaker.CoinCounter),
        skid = new(SoundMaker.Skid), beep = new(SoundMaker.CountdownBeep), go = new(SoundMaker.CountdownGo),
        click = new(SoundMaker.MenuClick), popupOpen = new(SoundMaker.PopupOpen), popupClose = new(SoundMaker.PopupClose),
        squeal = new(SoundMaker.TyreSqueal), wind = new(SoundMaker.Wind), boost = new(SoundMaker.BoostRush),
        ignite = new(SoundMaker.BoostIgnite), landing = new(SoundMaker.LandingThump), hit = new(SoundMaker.BarrierHit),
        scrape = new(SoundMaker.Scrape), explosion = new(SoundMaker.Explosion);

    /// <summary>The looping level music of environment 1 (day), 2 (dusk) or 3 (night); any other number plays 1's.</summary>
    public static AudioClip LevelMusic(int environment) => music[environment is >= 1 and <= 3 ? environment - 1 : 0].Value;

    /// <summary>
    /// The level music of <paramref name="environment"/>, made on a worker when it is not made yet: a window's scene
    /// puts it on its source with <see cref="AudioSource.SetClip(Task{AudioClip})"/> and is on screen a quarter of a
    /// second sooner, the music joining a moment later.
    /// </summary>
    public static Task<AudioClip> LevelMusicSoon(int environment)
    {
        var lazy = music[environment is >= 1 and <= 3 ? environment - 1 : 0];
        return lazy.IsValueCreated ? Task.FromResult(lazy.Value) : Task.Run(() => lazy.Value);
    }

    /// <summary>Passing a checkpoint (the checkpoints' pick sound).</summary>
    public static AudioClip CheckpointPick => pick.Value;

    /// <summary>The gold counter running (loop it while the counter counts).</summary>
    public static AudioClip CoinCounter => coins.Value;

    /// <summary>The tyre smoke burst's skid (its source fades it out by itself).</summary>
    public static AudioClip Skid => skid.Value;

    public static AudioClip CountdownBeep => beep.Value;
    public static AudioClip CountdownGo => go.Value;
    public static AudioClip MenuClick => click.Value;
    public static AudioClip PopupOpen => popupOpen.Value;
    public static AudioClip PopupClose => popupClose.Value;

    // The cars' sounds (each car's VehicleSounds plays them).
    public static AudioClip TyreSqueal => squeal.Value;
    public static AudioClip Wind => wind.Value;
    public static AudioClip BoostRush => boost.Value;
    public static AudioClip BoostIgnite => ignite.Value;
    public static AudioClip LandingThump => landing.Value;
    public static AudioClip BarrierHit => hit.Value;
    public static AudioClip Scrape => scrape.Value;
    public static AudioClip Explosion => explosion.Value;
}
