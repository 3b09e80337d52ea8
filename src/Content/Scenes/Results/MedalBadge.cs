using System.Globalization;
using System.Numerics;
using StuntDrive.Engine;
using StuntDrive.Engine.Rendering;
using StuntDrive.Engine.UI;
using StuntDrive.Game.Results;

namespace StuntDrive.Content.Scenes.Results;

/// <summary>
/// A medal as a round badge with its initial on it (A, G, S, B), so that the medal reads without its colour; the
/// results card and the level buttons wear it. <see cref="Show"/> sets it, hiding it for no medal.
/// </summary>
public sealed class MedalBadge : Component
{
    public UiPanel? Disc;
    public UiText? Letter;

    public Medal Shown { get; private set; }

    public static Color ColourOf(Medal medal) => medal switch
    {
        Medal.Author => new Color(110, 215, 255),
        Medal.Gold => new Color(255, 204, 64),
        Medal.Silver => new Color(206, 212, 224),
        Medal.Bronze => new Color(214, 138, 78),
        _ => new Color(60, 66, 84),
    };

    public static string Initial(Medal medal) => medal == Medal.None ? "" : Medals.Name(medal)[..1];

    /// <summary>A badge of <paramref name="size"/> pixels at <paramref name="position"/> of <paramref name="parent"/>.</summary>
    public static MedalBadge Build(Component parent, string name, Vector2 anchor, Vector2 position, float size, float letterSize)
    {
        var disc = Ui.Panel(parent, name, anchor, position, new Vector2(size, size), ColourOf(Medal.None));
        disc.Roundness = 1f;
        disc.RaycastTarget = false;
        disc.BorderColor = new Color(255, 255, 255, 200);
        disc.BorderWidth = MathF.Max(1.5f, size / 22f);
        var letter = Ui.Text(disc, "Medal Letter", "", Ui.Center, Vector2.Zero, new Vector2(size, size), letterSize);
        letter.Bold = true;
        letter.Color = new Color(28, 22, 14);
        var badge = disc.SceneObject.AddComponent(new MedalBadge { Disc = disc, Letter = letter });
        disc.SceneObject.SetActive(false);
        return badge;
    }

    public void Show(Medal medal)
    {
        Shown = medal;
        SceneObject.SetActive(medal != Medal.None);
        if (Disc != null) Disc.Color = ColourOf(medal);
        if (Letter != null) Letter.Text = Initial(medal);
    }

    /// <summary>The next medal up from <paramref name="medal"/> and the time it asks for ("GOLD AT 44.1 s"); empty at the top.</summary>
    public static string NextTarget(Medal medal, MedalTimes times)
    {
        var next = medal switch { Medal.None => Medal.Bronze, Medal.Bronze => Medal.Silver, Medal.Silver => Medal.Gold, Medal.Gold => Medal.Author, _ => Medal.None };
        return next == Medal.None ? "" : $"{Medals.Name(next)} AT {times.For(next).ToString("0.0", CultureInfo.InvariantCulture)} s";
    }
}
