using StuntDrive.Content.Layouts;
using StuntDrive.Content.TrackKit;

namespace StuntDrive.Content.Tests.TrackKit;

public class TrackClearanceTests
{
    private static TrackLayout Build(IEnumerable<string> pieces) => TrackLayout.Build(LayoutLoader.Parse(
        $$"""{ "time": 600, "isTimedMission": false, "isSurvivalMission": false, "pieces": [ { "kind": "start", "ahead": 4 }, {{string.Join(", ", pieces)}}, { "kind": "finish" } ] }""",
        "generated.json"));

    private static IEnumerable<string> Straights(int count, float length) =>
        Enumerable.Repeat($$"""{ "kind": "straight", "length": {{length}} }""", count);

    // A straight road made of short pieces runs on; it does not run into itself (such layouts were refused).
    [Theory]
    [InlineData(2f)]
    [InlineData(3.5f)]
    public void A_straight_of_short_collinear_pieces_is_accepted(float length)
    {
        var layout = Build(Straights(300, length).Append("""{ "kind": "ramp", "length": 4, "rise": 0.5 }""").Concat(Straights(20, 2f)));
        Assert.Equal(321, layout.Pieces.Count);
    }

    // Short pieces must not hide a real collision: a ring of short curves comes back over its own start.
    [Fact]
    public void A_ring_of_short_curves_that_comes_back_over_its_start_is_refused()
    {
        var ring = Enumerable.Repeat("""{ "kind": "curve", "angle": 10, "radius": 20 }""", 36).Concat(Straights(3, 10f));
        var e = Assert.Throws<LayoutFormatException>(() => Build(ring));
        Assert.Contains("runs into piece 1 (curve)", e.Message);
    }

    // The check compares each sample of the route with its neighbours in a grid only: twice the track, twice the
    // work (comparing every pair, as before, was four times the work and 71 s for 2,000 straights).
    [Fact]
    public void The_clearance_check_grows_with_the_length_of_the_track_not_its_square()
    {
        long Comparisons(int pieces) => Build(Straights(pieces, 20f)).ClearanceComparisons;
        long thousand = Comparisons(1000), twoThousand = Comparisons(2000);
        Assert.InRange(twoThousand, 1.8 * thousand, 2.2 * thousand);
        // About as many comparisons as route samples (a 20 m straight has 10), not as many as their pairs.
        Assert.True(twoThousand < 20 * 2000 * 10, $"{twoThousand} comparisons");

        // Curled up it is the same: a spiral climbing 6 m a turn puts many decks above one another.
        var spiral = Enumerable.Range(0, 400).Select(_ => """{ "kind": "ramp", "length": 10, "rise": 1.5 }, { "kind": "curve", "angle": 30, "radius": 30 }""");
        var climbing = Build(spiral);
        Assert.True(climbing.ClearanceComparisons < 40L * climbing.Route.Count, $"{climbing.ClearanceComparisons} comparisons for {climbing.Route.Count} samples");
    }
}
