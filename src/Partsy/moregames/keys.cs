namespace Partsy.MoreGames;

// The table's key type keeps its established lower-case name.
#pragma warning disable CS8981
/// <summary>The rows of the link table: this game's store page and the page for rating it.</summary>
public enum keys
{
    Game = 0,
    RateGame = 1,
}
#pragma warning restore CS8981
