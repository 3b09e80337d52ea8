namespace StuntDrive.Game.Settings;

/// <summary>What a settings row holds, so a screen knows how to draw and change it.</summary>
public enum SettingKind
{
    /// <summary>On or off: confirm or left/right flips it.</summary>
    OnOff,

    /// <summary>One of a few named choices: left/right steps through them, confirm moves to the next.</summary>
    Choice,

    /// <summary>A percentage between bounds in fixed steps: left/right steps, confirm steps up and wraps to the lowest.</summary>
    Percent,
}
