namespace Partsy.moregames;

/// <summary>The rows of the link table: this game's store page and the page for rating it.</summary>
public enum keys
{
    Game = 0,
    RateGame = 1,
}
