namespace Partsy.MoreGames.Feed;

/// <summary>What one value of a property list is; only integers and strings are read, the rest is named.</summary>
public enum PlistKind
{
    String,
    Integer,
    Real,
    Boolean,
    Date,
    Data,
    Array,
    Dictionary,
}

/// <summary>One value of the root dictionary: its kind and, for strings and integers, its text.</summary>
public readonly record struct PlistValue(PlistKind Kind, string Text);
