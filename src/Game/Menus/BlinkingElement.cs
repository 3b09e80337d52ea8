using System.Collections;
using StuntDrive.Engine;
using StuntDrive.Engine.Scheduling;
using StuntDrive.Engine.UI;

namespace StuntDrive.Game.Menus;

/// <summary>
/// Makes a UI element blink for attention: shown 0.3 s, hidden 0.3 s, over and over, in scaled game time (so it
/// holds still while the game is frozen). Each enable starts a fresh cycle from "shown"; the cycle runs as long
/// as the component's object is active, also while the component itself is disabled.
/// </summary>
public abstract class BlinkingElement<TElement> : Component where TElement : UiElement
{
    /// <summary>Seconds shown, and then seconds hidden, per blink.</summary>
    public const float HalfPeriod = 0.3f;

    /// <summary>The element that blinks (designer reference); without one the component does nothing.</summary>
    public TElement? flashingText;

    protected override void OnEnabled()
    {
        // A second cycle beside the first would blink out of step; a re-enable restarts the one cycle instead.
        // (The cycle is this component's only routine; a held handle would be shared with copies of the object.)
        StopAllRoutines();
        StartRoutine(BlinkTextE());
    }

    public IEnumerator BlinkTextE()
    {
        while (true)
        {
            SetShown(true);
            yield return WaitFor.GameSeconds(HalfPeriod);
            SetShown(false);
            yield return WaitFor.GameSeconds(HalfPeriod);
        }
    }

    private void SetShown(bool shown)
    {
        if (flashingText is { IsDestroyed: false } element) element.Enabled = shown;
    }
}
