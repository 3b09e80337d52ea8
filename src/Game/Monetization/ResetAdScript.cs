/*
 * Enabling the popup restarts the count and shows the native ad; at zero the routine deactivates
 * the object, and OnDisabled hides the ad again.
 */
using System.Collections;
using System.Globalization;
using StuntDrive.Engine;
using StuntDrive.Engine.Scheduling;
using StuntDrive.Engine.UI;

namespace StuntDrive.Game.Monetization;

/// <summary>A popup that counts 4 seconds down with the native ad on show, then closes itself.</summary>
public class ResetAdScript : Component
{
    public UiText? timerText;
    /// <summary>
    /// OnEnabled overwrites this with 4, so a value set beforehand never reaches the countdown.
    /// </summary>
    public int remainingTime = 5;

    protected override void OnEnabled()
    {
        remainingTime = 4;
        if (timerText != null) timerText.Text = "4";
        StartRoutine(TimeMachine());
        AdsManager.instance?.ShowHideNativeAd(true);
    }

    protected override void OnDisabled() => AdsManager.instance?.ShowHideNativeAd(false);

    private IEnumerator TimeMachine()
    {
        while (true)
        {
            if (timerText != null) timerText.Text = remainingTime.ToString(CultureInfo.InvariantCulture);
            // Tested after the text is written: 4, 3, 2 and 1 each last one wait, then 0 is
            // written just before closing.
            if (remainingTime <= 0)
            {
                SceneObject.SetActive(false);
                yield break;
            }
            yield return WaitFor.GameSeconds(1f);
            remainingTime--;
        }
    }
}
