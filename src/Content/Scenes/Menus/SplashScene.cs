/*
 * Builds the splash scene in code: a camera, one canvas with the title, caption and bar, and an
 * object whose components run it. Register hands Build to the scene registry under Name. Build
 * only lays out the starting state; afterwards SplashProgress moves the bar and writes the caption
 * through the references it is given here.
 */
using System.Numerics;
using StuntDrive.Engine;
using StuntDrive.Engine.Rendering;
using StuntDrive.Engine.UI;
using StuntDrive.Game.Menus;

namespace StuntDrive.Content.Scenes.Menus;

/// <summary>
/// "splash", where the game starts: the game's name on a dark field for three seconds while the menu scene is
/// asked for, then the bar follows that scene being built.
/// </summary>
public static class SplashScene
{
    public const string Name = "splash";

    public static void Register(Runtime runtime) => runtime.Scenes.Register(Name, Build);

    public static void Build(Scene scene)
    {
        scene.Lighting.Sky = new SkyMaterial { Name = "Splash", Zenith = new(5, 7, 14), Horizon = new(12, 14, 26), Ground = new(5, 7, 14), ShowSun = false };
        var cam = new SceneObject("Splash Camera");
        cam.AddComponent(new Camera { BackgroundColor = new Color(6, 8, 14) });

        var canvas = Ui.Canvas("Splash", 0);
        // Nothing on this canvas can take the focus: it holds only labels, panels and images.
        canvas.Navigation = false;
        var bg = MenuStyle.FullScreen(canvas, "Backdrop", Color.White);
        var fade = Ui.Image(bg, "Fade", Ui.Center, Vector2.Zero, Vector2.Zero, Color.White, MenuSprites.VerticalFade(new Color(14, 18, 34), new Color(4, 5, 10), "Splash fade"));
        fade.Stretch();
        fade.RaycastTarget = false;
        bg.Color = Color.Clear;

        MenuStyle.Label(canvas, "Stunt", "STUNT", Ui.Center, new Vector2(0, -86), new Vector2(900, 120), 128f, Color.White, bold: true);
        MenuStyle.Label(canvas, "Drive", "DRIVE", Ui.Center, new Vector2(0, 20), new Vector2(900, 100), 104f, MenuStyle.Accent, bold: true);
        MenuStyle.Backing(canvas, "Rule", Ui.Center, new Vector2(0, 88), new Vector2(120, 5), MenuStyle.Accent, 0.5f);
        // Starts empty; SplashProgress sets it to "LOADING" once a background load exists.
        var caption = MenuStyle.Label(canvas, "Caption", "", Ui.Bottom, new Vector2(0, -96), new Vector2(400, 26), 18f, MenuStyle.Muted, bold: true);
        var track = MenuStyle.Backing(canvas, "Bar Track", Ui.Bottom, new Vector2(0, -72), new Vector2(360, 8), new Color(255, 255, 255, 26), 0.5f);
        // Being a stretched child of the track, the fill takes its size from it, so resize the bar
        // there.
        var fill = Ui.Image(track, "Bar Fill", Ui.Center, Vector2.Zero, Vector2.Zero, MenuStyle.Accent);
        fill.Stretch();
        fill.FillMethod = FillMethod.Horizontal;
        // SplashProgress overwrites this every frame: halfway through Splash.Delay it is 0.1, and
        // a half-done load gives 0.6.
        fill.FillAmount = 0f;
        fill.RaycastTarget = false;

        var o = new SceneObject("Splash");
        o.AddComponent<Splash>();
        o.AddComponent(new SplashProgress { Fill = fill, Caption = caption });
    }
}
