namespace Partsy.MoreGames.Feed;

/// <summary>What a feed answer may hold: its length and the sides of its images.</summary>
public sealed record FeedLimits(int MaxAnswerBytes, int MinImageSide, int MaxImageSide)
{
    public static FeedLimits From(MoreGamesSettings s) => new(s.MaxAnswerBytes, s.MinImageSide, s.MaxImageSide);
}
