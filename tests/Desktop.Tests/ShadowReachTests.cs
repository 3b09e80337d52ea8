using System.Numerics;
using StuntDrive.Desktop.Rendering;

namespace StuntDrive.Desktop.Tests;

/// <summary>
/// The lit pass leaves the shadow lookup out of draws the shadow map cannot reach; a draw wrongly left out would
/// lose its shadows, one wrongly kept only costs time. The test follows a sphere across the edge of the shadowed
/// square, in the sun's view, for a high sun and a low one.
/// </summary>
public class ShadowReachTests
{
    [Theory]
    [InlineData(0.0f, 0.5f, true)]      // at the square's centre
    [InlineData(0.45f, 0.5f, true)]     // near its edge
    [InlineData(0.5f, 0.5f, true)]      // on the edge: its side still inside
    [InlineData(0.52f, 0.5f, false)]    // beyond it
    [InlineData(0.55f, 6f, true)]       // its centre beyond, but big enough to reach in
    [InlineData(0.6f, 3f, false)]
    [InlineData(2f, 50f, false)]        // far out: a whole cell of merged scenery
    public void A_draw_takes_shadow_lookups_only_when_it_reaches_into_the_shadowed_square(float across, float radius, bool reaches)
    {
        const float extent = 72f;
        var focus = new Vector3(10f, 5f, -20f);
        foreach (var sun in new[] { Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f)), Vector3.Normalize(new Vector3(-0.8f, -0.35f, 0.2f)) })
        {
            var light = ShadowMap.LightCamera(focus, sun, extent, extent / 768f);
            // A direction across the square as the sun sees it: at right angles to the sun.
            var side = Vector3.Normalize(Vector3.Cross(sun, Vector3.UnitY));
            var centre = focus + side * (across * extent);
            Assert.Equal(reaches, ShadowMap.Receives(light, extent, centre, radius));
            // Along the sun, nearer or farther, changes nothing: the map holds every depth along it.
            Assert.Equal(reaches, ShadowMap.Receives(light, extent, centre + sun * 60f, radius));
        }
    }
}
