using Partsy.Engine.Scene;

namespace Partsy.Animation;

/// <summary>One more drifting strip at the finish, for pictures with a second strip (clouds above the water).</summary>
public sealed class CloudStripAnim : Behaviour, IItemAnim
{
    public CloudPartAnim _strip = new();

    public void Play() => _strip.StartAnim(this);

    protected override void OnCloned(CloneMap map) => _strip = _strip.Copy(map);
}
