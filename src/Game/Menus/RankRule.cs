namespace StuntDrive.Game.Menus;

/// <summary>
/// When the player gains a rank: each rank takes another <see cref="ExperiencePerRank"/> points of experience in
/// all (rank 2 at 1000, rank 3 at 2000, ...). A level pays 200 to 299 points, so a rank comes every four or five
/// levels. The main menu offers the level-up reward when the experience has reached the next rank.
/// </summary>
public static class RankRule
{
    public const int ExperiencePerRank = 1000;

    /// <summary>Experience needed to reach the rank after <paramref name="rank"/>.</summary>
    public static long NextRankAt(int rank) => (long)Math.Max(1, rank) * ExperiencePerRank;

    public static bool HasRankUp(int rank, int experience) => experience >= NextRankAt(rank);
}
