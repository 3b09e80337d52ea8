using StuntDrive.Content.Autopilot;
using Xunit.Abstractions;

namespace StuntDrive.Content.Tests.Autopilot;

public class AutopilotTests
{
    private readonly ITestOutputHelper output;
    public AutopilotTests(ITestOutputHelper output) => this.output = output;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_recipe_car_completes_the_sandbox(int seed)
    {
        var r = AutopilotRun.Run("sandbox", seed, (rt, p, q) => RecipeCar.Create(rt, p, q));
        output.WriteLine(r.ToString());
        Assert.True(r.Completed, r.ToString());
    }
}
