namespace Partsy.Animation;

/// <summary>
/// The finish behaviours a pack's pictures may come alive with, by the names a pack's art folder gives them
/// ("anim" in its pack.json, written into every template of the pack).
/// </summary>
public static class FinishAnims
{
    public const string Ship = "ship";
    public const string Boat = "boat";
    public const string Balloon = "balloon";
    public const string Glider = "glider";
    public const string Train = "train";
}
