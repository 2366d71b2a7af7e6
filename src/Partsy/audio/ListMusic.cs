using Partsy.Engine.Scene;

namespace Partsy.Audio;

/// <summary>Starts its play-list when its scene starts.</summary>
public sealed class ListMusic : Behaviour
{
    public ListMusicConfig _data = new();

    protected override void Start() => AudioController.PlayListMusic(_data);
}
