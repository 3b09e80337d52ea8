using System.Numerics;

namespace StuntDrive.Engine.Input;

/// <summary>
/// Everything the devices told the game in one frame, as plain values: what a recorded run stores per frame and
/// plays back through <see cref="InputState.Apply"/>. Keys are bits of two 64-bit words (bit = the key's number).
/// </summary>
public struct InputFrame : IEquatable<InputFrame>
{
    public const byte GamepadFlag = 1, BackFlag = 2;

    public ulong KeysLow, KeysHigh, TapsLow, TapsHigh;

    /// <summary>Bits 0..2: pointer buttons held; bits 3..5: pressed and let go within the frame.</summary>
    public byte PointerBits;

    public ushort PadButtons;
    public float AxisLeftX, AxisLeftY, AxisRightX, AxisRightY, AxisLeftTrigger, AxisRightTrigger;
    public Vector2 Pointer, Screen;
    public Vector3 Tilt;
    public float Scroll;
    public byte Flags;

    internal static void SetBit(ref ulong low, ref ulong high, int i)
    {
        if (i < 64) low |= 1UL << i;
        else high |= 1UL << (i - 64);
    }

    internal static bool GetBit(ulong low, ulong high, int i) => i < 64 ? (low & (1UL << i)) != 0 : (high & (1UL << (i - 64))) != 0;

    public readonly bool Equals(InputFrame o) =>
        KeysLow == o.KeysLow && KeysHigh == o.KeysHigh && TapsLow == o.TapsLow && TapsHigh == o.TapsHigh &&
        PointerBits == o.PointerBits && PadButtons == o.PadButtons && Flags == o.Flags &&
        SameAxes(o) && Pointer == o.Pointer && Screen == o.Screen && Tilt == o.Tilt && Scroll.Equals(o.Scroll);

    /// <summary>The six axes are equal bit for bit.</summary>
    public readonly bool SameAxes(in InputFrame o) =>
        AxisLeftX.Equals(o.AxisLeftX) && AxisLeftY.Equals(o.AxisLeftY) && AxisRightX.Equals(o.AxisRightX) &&
        AxisRightY.Equals(o.AxisRightY) && AxisLeftTrigger.Equals(o.AxisLeftTrigger) && AxisRightTrigger.Equals(o.AxisRightTrigger);

    public override readonly bool Equals(object? obj) => obj is InputFrame f && Equals(f);
    public override readonly int GetHashCode() => HashCode.Combine(KeysLow, KeysHigh, PadButtons, Pointer, AxisLeftX);
    public static bool operator ==(InputFrame a, InputFrame b) => a.Equals(b);
    public static bool operator !=(InputFrame a, InputFrame b) => !a.Equals(b);
}
