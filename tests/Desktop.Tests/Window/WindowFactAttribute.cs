namespace StuntDrive.Desktop.Tests.Window;

/// <summary>A test that opens the game's window; skipped, with the reason, when no display can be had.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute(bool privateDisplay = false)
    {
        var why = GameProcess.WhyNoWindow(privateDisplay);
        if (why != null) Skip = why;
    }
}

public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute(bool privateDisplay = false)
    {
        var why = GameProcess.WhyNoWindow(privateDisplay);
        if (why != null) Skip = why;
    }
}
