using System.Numerics;
using StuntDrive.Engine.Physics;

namespace StuntDrive.Engine.Tests.Physics;

public class BodyTests
{
    [Theory]
    [InlineData("box")]
    [InlineData("mesh")]
    public void A_body_falls_and_rests_on_the_ground(string ground)
    {
        using var f = new PhysicsFixture();
        if (ground == "box") PhysicsFixture.StaticBox(new Vector3(0, -1, 0), new Vector3(40, 2, 40));
        else PhysicsFixture.Quad(Vector3.Zero, 20);
        var body = PhysicsFixture.BoxBody(new Vector3(0, 3, 0), new Vector3(1, 0.6f, 1));

        f.Steps(60);
        Assert.True(body.Transform.Position.Y < 2.0f, "it falls");
        f.Steps(300);
        // Half height 0.3 above the surface, allowing Jitter's ~1 cm of resting penetration.
        Assert.InRange(body.Transform.Position.Y, 0.27f, 0.31f);
        Assert.True(body.Velocity.Length() < 0.05f);
        Assert.Equal(body.Position, body.Transform.Position);
    }
}
