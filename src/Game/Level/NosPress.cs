using StuntDrive.Engine;
using StuntDrive.Engine.UI;
using StuntDrive.Vehicles.Input;

namespace StuntDrive.Game.Level;

/// <summary>
/// The HUD's nitro gauge, the one nitro tank of the player's car. It drains while the "NOS" button is held (a full
/// gauge lasts 5 s), lets the button go when it runs empty, and refills 34 frames after the button is released
/// (5 s from empty). The car boosts while the button is held; Shift and the gamepad press the same button.
/// </summary>
public sealed class NosPress : Component
{
    /// <summary>Drain and refill per second of frame time, as a fraction of the full gauge.</summary>
    private const float Rate = 0.2f;

    /// <summary>What the refill delay starts at and loses each frame without the button.</summary>
    private const float TimerStart = 10f, TimerPerFrame = 0.3f;

    /// <summary>At or below this the gauge counts as empty and the button is let go.</summary>
    private const float Empty = 0.01f;

    public static NosPress? instance;

    /// <summary>The nitro button is held (pressed and not yet released).</summary>
    public static bool pressings;

    /// <summary>The on-screen "NOS" button, found when the gauge starts.</summary>
    public DrivingButton? button;

    /// <summary>The two gauge images, kept in step.</summary>
    public UiImage? Image;
    public UiImage? Image2;

    public float timer;

    private DrivingButtons? panel;
    private Action<string>? pressedHandler, releasedHandler;

    protected override void OnStarted()
    {
        instance = this;
        timer = TimerStart;
        panel = DrivingButtons.Instance;
        button = panel?.Find(DrivingButtons.NitroName);
        pressings = button?.IsHeld ?? false;
        if (panel == null) return;
        pressedHandler = name => { if (name == DrivingButtons.NitroName) pressings = true; };
        releasedHandler = name => { if (name == DrivingButtons.NitroName) pressings = false; };
        panel.ButtonPressed += pressedHandler;
        panel.ButtonReleased += releasedHandler;
    }

    protected override void OnDestroyed()
    {
        if (panel != null)
        {
            panel.ButtonPressed -= pressedHandler;
            panel.ButtonReleased -= releasedHandler;
        }
        if (instance == this) instance = null;
    }

    protected override void OnFrame()
    {
        if (Image == null) return;
        float dt = Runtime.Clock.FrameDelta;

        // Empty: the boost stops, whatever still holds the button.
        if (Image.FillAmount <= Empty) ReleaseButton();

        if (pressings)
        {
            if (Image.FillAmount != 0f) Move(-Rate * dt);
            timer = TimerStart;
        }
        else
        {
            timer -= TimerPerFrame;
            if (Image.FillAmount != 1f && timer <= 0f) Move(Rate * dt);
        }
    }

    private void Move(float amount)
    {
        Image!.FillAmount += amount;
        if (Image2 != null) Image2.FillAmount += amount;
    }

    private void ReleaseButton()
    {
        if (panel is { IsDestroyed: false } && button is { IsHeld: true }) panel.Release(DrivingButtons.NitroName);
        pressings = false;
    }
}
