namespace Partsy.Engine.Storage;

/// <summary>The persistent key/value settings store.</summary>
public static class Prefs
{
    public static void Load(string folder)
    {
    }

    public static void SaveIfDirty()
    {
    }
}
