using StuntDrive.Game.Results;

namespace StuntDrive.Game.Tests.Results;

public class TimeFormatterTests
{
    [Theory]
    // 75.456 s: 1 min, 15 s, fractions 45 / 4 / 456.
    [InlineData(75.456f, "0:00.00", "1:15.45")]
    [InlineData(75.456f, "0:00.0", "1:15.4")]
    [InlineData(75.456f, "0:00.000", "1:15.456")]
    [InlineData(75.456f, "#0:00.00", "1:15.45")]
    [InlineData(75.456f, "#0:00", "1:15")]
    [InlineData(75.456f, "#00:00", "01:15")]
    [InlineData(75.456f, "00.00", "15:45")]
    [InlineData(75.456f, "00.0", "15:4")]
    [InlineData(75.456f, "00.000", "15:456")]
    [InlineData(75.456f, "#0.0", "15:4")]
    [InlineData(75.456f, "#00.000", "15:456")]
    // 62 min 5.25 s: minutes past 60 stay whole, seconds keep their leading zero, seconds-only formats wrap.
    [InlineData(3725.25f, "0:00.00", "62:05.25")]
    [InlineData(3725.25f, "#0:00.0", "62:05.2")]
    [InlineData(3725.25f, "#0:00.000", "62:05.250")]
    [InlineData(3725.25f, "#00:00", "62:05")]
    [InlineData(3725.25f, "00.00", "05:25")]
    [InlineData(3725.25f, "#0.0", "5:2")]
    [InlineData(3725.25f, "#00.000", "05:250")]
    // Under a minute: a # digit still writes the last 0.
    [InlineData(0.5f, "0:00.00", "0:00.50")]
    [InlineData(0.5f, "#0:00", "0:00")]
    [InlineData(0.5f, "#00:00", "00:00")]
    [InlineData(0.5f, "#0.0", "0:5")]
    [InlineData(0.5f, "00.000", "00:500")]
    // The fraction is cut in single precision: 0.29 s reads 29 hundredths (in double it would read 28).
    [InlineData(0.29f, "0:00.00", "0:00.29")]
    public void Each_format_writes_its_pattern(float seconds, string format, string expected) =>
        Assert.Equal(expected, TimeFormatter.Format(seconds, format));

    [Theory]
    [InlineData("")]
    [InlineData("0:00")]
    [InlineData("0:00.00 ")]
    [InlineData("mm:ss")]
    [InlineData(null)]
    public void A_format_outside_the_table_gives_error(string? format) =>
        Assert.Equal("error", TimeFormatter.Format(75.456f, format));
}
