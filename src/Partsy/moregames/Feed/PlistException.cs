namespace Partsy.MoreGames.Feed;

/// <summary>A property list that cannot be read, or a value of another kind than the one asked for.</summary>
public sealed class PlistException(string message, Exception? inner = null) : Exception(message, inner);
