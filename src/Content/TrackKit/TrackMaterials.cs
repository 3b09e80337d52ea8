using StuntDrive.Engine.Rendering;

namespace StuntDrive.Content.TrackKit;

/// <summary>
/// The materials every piece of a level scene shares by reference, and the per-sky texture sets the level
/// manager swaps onto them (<see cref="ApplySky"/> does the same for scenes without one).
/// </summary>
public sealed class TrackMaterials
{
    public TrackMaterials()
    {
        Platform = new Material("Platform") { Texture = PlatformTextures[0] };
        Container = new Material("Container") { Texture = ContainerTextures[0] };
        ContainerMega = new Material("ContainerMega") { Texture = ContainerTexturesMega[0] };
        Underside = new Material("Underside") { Color = new Color(150, 150, 160), Texture = TrackTextures.Concrete() };
        Rail = new Material("Rail") { Texture = TrackTextures.Rail() };
        Support = new Material("Support") { Texture = Underside.Texture, Color = new Color(200, 200, 205) };
        Booster = new Material("Booster") { Texture = TrackTextures.Arrow(), Unlit = true, Emission = new Color(255, 160, 40) };
        Gate = new Material("Gate") { Color = new Color(250, 250, 250) };
        CheckpointArmed = new Material("CheckpointArmed") { Color = new Color(255, 200, 40, 150), Transparent = true, Unlit = true, Emission = new Color(255, 180, 30) };
        // A passed gate is darker than an armed one as well as greener, and carries a light tick: it reads by
        // lightness and shape where yellow and green look alike.
        CheckpointGreen = new Material("CheckpointGreen") { Color = new Color(35, 125, 55), Unlit = true };
        CheckpointTick = new Material("CheckpointTick") { Color = new Color(225, 255, 225), Unlit = true };
        Pickup = new Material("Pickup") { Color = new Color(235, 40, 50), Emission = new Color(120, 20, 20) };
        Prop = new Material("Prop") { Color = new Color(250, 200, 60) };
        Sea = new Material("Sea") { Texture = TrackTextures.Sea() };
    }

    public Texture[] PlatformTextures { get; } = TrackTextures.Platforms();
    public Texture[] PlatformTexturesChallenge { get; } = TrackTextures.ChallengePlatforms();
    public Texture[] ContainerTextures { get; } = TrackTextures.Containers();
    public Texture[] ContainerTexturesMega { get; } = TrackTextures.MegaContainers();

    /// <summary>The deck: its texture follows the sky.</summary>
    public Material Platform { get; }
    public Material Container { get; }
    public Material ContainerMega { get; }
    public Material Underside { get; }
    public Material Rail { get; }
    public Material Support { get; }
    public Material Booster { get; }
    public Material Gate { get; }
    public Material CheckpointArmed { get; }
    public Material CheckpointGreen { get; }
    public Material CheckpointTick { get; }
    public Material Pickup { get; }
    public Material Prop { get; }
    public Material Sea { get; }

    public Material For(TrackSurface surface) => surface switch
    {
        TrackSurface.Platform => Platform,
        TrackSurface.Underside => Underside,
        TrackSurface.Rail => Rail,
        TrackSurface.Support => Support,
        TrackSurface.Container => Container,
        TrackSurface.ContainerMega => ContainerMega,
        TrackSurface.Booster => Booster,
        TrackSurface.Gate => Gate,
        TrackSurface.Glow => CheckpointArmed,
        TrackSurface.Prop => Prop,
        _ => Gate,
    };

    /// <summary>Dresses the shared materials for sky 0, 1 or 2, as the level manager does.</summary>
    public void ApplySky(int sky, bool challenge = false)
    {
        sky = Math.Clamp(sky, 0, TrackSkies.Count - 1);
        Platform.Texture = (challenge ? PlatformTexturesChallenge : PlatformTextures)[sky];
        Container.Texture = ContainerTextures[sky];
        ContainerMega.Texture = ContainerTexturesMega[sky];
    }
}
