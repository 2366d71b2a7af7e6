using Partsy.Engine.Localization;

namespace Partsy.Core;

/// <summary>Localized text of a term key; a missing or empty text shows as the key in square brackets.</summary>
public static class LocalizeExtensions
{
    public static string Localize(this string str)
    {
        var text = Localization.Get(str);
        return string.IsNullOrEmpty(text) ? "[" + str + "]" : text;
    }
}
