namespace StuntDrive.Game.Platform;

/// <summary>A banner view's size in reference pixels of the 1280x720 canvas; a width of -1 spans the screen.</summary>
public readonly record struct AdSize(int Width, int Height)
{
    public const int FullWidth = -1;

    /// <summary>The standard banner.</summary>
    public static readonly AdSize Banner = new(320, 50);

    /// <summary>The medium rectangle of the native ad.</summary>
    public static readonly AdSize MediumRectangle = new(300, 250);

    /// <summary>The full-width "smart" banner.</summary>
    public static readonly AdSize SmartBanner = new(FullWidth, 50);

    public bool IsFullWidth => Width == FullWidth;
}
