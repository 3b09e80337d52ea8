/*
 * Pins the medal rules of Medals: For derives the gold, silver and bronze limits from an author
 * time, and Grade compares a finished run with those limits.
 */
using StuntDrive.Game.Results;

namespace StuntDrive.Game.Tests.Results;

public class MedalTests
{
    /// <summary>
    /// For 40.07 the products are 44.077, 50.0875 and 60.105, which round up to 44.1, 50.1 and
    /// 60.2. Rounding to nearest would give 60.1 for the last.
    /// </summary>
    [Theory]
    // author, gold, silver, bronze: 10 %, 25 %, 50 % more, rounded up to a tenth.
    [InlineData(40f, 44f, 50f, 60f)]
    [InlineData(40.07f, 44.1f, 50.1f, 60.2f)]
    [InlineData(61.23f, 67.4f, 76.6f, 91.9f)]
    [InlineData(9.99f, 11f, 12.5f, 15f)]
    public void Thresholds_follow_from_the_author_time(float author, float gold, float silver, float bronze) =>
        Assert.Equal(new MedalTimes(author, gold, silver, bronze), Medals.For(author));

    /// <summary>
    /// An author time of 40 gives limits of 44, 50 and 60. A time equal to a limit still earns that
    /// medal, 0.01 s more drops to the next, and NaN earns none.
    /// </summary>
    [Theory]
    [InlineData(39.5f, true, Medal.Author)]
    [InlineData(40f, true, Medal.Author)]
    [InlineData(40.01f, true, Medal.Gold)]
    [InlineData(44f, true, Medal.Gold)]
    [InlineData(44.01f, true, Medal.Silver)]
    [InlineData(50f, true, Medal.Silver)]
    [InlineData(60f, true, Medal.Bronze)]
    [InlineData(60.01f, true, Medal.None)]
    [InlineData(30f, false, Medal.None)]
    [InlineData(float.NaN, true, Medal.None)]
    public void A_run_earns_the_best_medal_its_time_reaches_and_only_when_won(float seconds, bool won, Medal medal) =>
        Assert.Equal(medal, Medals.Grade(seconds, won, Medals.For(40f)));

    /// <summary>
    /// A level may lack medal times, so null is a valid input to Grade, whereas For rejects zero
    /// and infinity by throwing.
    /// </summary>
    [Fact]
    public void Without_an_author_time_there_are_no_medals_and_a_bad_one_is_refused()
    {
        Assert.Equal(Medal.None, Medals.Grade(1f, true, null));
        Assert.Throws<ArgumentOutOfRangeException>(() => Medals.For(0f));
        Assert.Throws<ArgumentOutOfRangeException>(() => Medals.For(float.PositiveInfinity));
    }
}
