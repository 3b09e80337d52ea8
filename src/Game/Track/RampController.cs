using StuntDrive.Engine;

namespace StuntDrive.Game.Track;

/// <summary>
/// The camera beside a ramp: switched on by the ramp's volume, it follows the car over the jump for 3 s and goes off
/// again (a second switch while it shows turns it off at once). Its reset always puts the game back to normal speed.
/// </summary>
public sealed class RampController : Component
{
    public const float ShowSeconds = 3f;

    /// <summary>The ramp camera's object; inactive except while switched.</summary>
    public SceneObject? camera;

    /// <summary>The ramp camera's look-at.</summary>
    public SmoothLookAt? smooth;

    public bool isCameraSwitched;

    protected override void OnStarted() => camera?.SetActive(false);

    /// <summary>Shows the ramp camera looking at <paramref name="other"/>, or turns it off if it already shows.</summary>
    public void SwitchCamera(SceneObject other)
    {
        if (isCameraSwitched)
        {
            ResetCamera();
            return;
        }
        // The player switched the stunt cameras off (a comfort setting): the view stays with the chase camera.
        if (!Settings.GameSettings.StuntCameraCuts) return;
        isCameraSwitched = true;
        camera?.SetActive(true);
        if (smooth != null)
        {
            smooth.target = other;
            smooth.Enabled = true;
        }
        ScheduleCall(nameof(ResetCamera), ShowSeconds);
    }

    public void ResetCamera()
    {
        isCameraSwitched = false;
        Runtime.Clock.Scale = 1f;
        camera?.SetActive(false);
        if (smooth != null) smooth.Enabled = false;
    }
}
