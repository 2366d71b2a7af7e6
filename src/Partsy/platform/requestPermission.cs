namespace Partsy.Platform;

/// <summary>
/// The storage permission the share picture would need on a phone. A desktop writes its data folder freely, so
/// the permission is always held and there is never anything to ask (the answer of a system that does not ask).
/// </summary>
public static class requestPermission
{
    public const int NotAsked = -1;

    public static bool HasPermission() => true;

    public static int Request() => NotAsked;
}
