using StuntDrive.Engine;
using StuntDrive.Game.State;

namespace StuntDrive.Content.Scenes.Hud;

/// <summary>
/// "GO!" the moment the level is released (the countdown's end, the mission panel's start, or at once), for a second
/// of real time: the countdown's own displays lead up to the release, this one marks it.
/// </summary>
public sealed class GoFlash : Component
{
    /// <summary>The "GO!" display (its own pop plays the go sound).</summary>
    public SceneObject? Display;
    public float Seconds = 1f;

    private bool shown;
    private float left;

    // Late, so the release made by the countdown's routine this frame shows at once.
    protected override void OnLateFrame()
    {
        if (Display == null) return;
        if (!shown && MConstants.isGameStarted && !MConstants.isGameOver)
        {
            shown = true;
            left = Seconds;
            Display.SetActive(true);
            return;
        }
        if (left <= 0f) return;
        left -= Runtime.Clock.RealDelta;
        if (left <= 0f) Display.SetActive(false);
    }
}
