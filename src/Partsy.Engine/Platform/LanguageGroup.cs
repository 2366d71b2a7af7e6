namespace Partsy.Engine.Platform;

/// <summary>Which of the two text variants a language takes: Belarusian, Russian and Ukrainian take the Russian one.</summary>
public enum LanguageGroup
{
    English,
    Russian,
}
