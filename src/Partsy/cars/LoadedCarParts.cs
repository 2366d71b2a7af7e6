using Partsy.Engine.Rendering;

namespace Partsy.PrizeCars;

/// <summary>What is loaded once per model while cars are built: its template and its part sprites.</summary>
public sealed class LoadedCarParts(Car prefab, Sprite[] body, Sprite[] door, Sprite[] hood)
{
    public readonly Car _prefab = prefab;
    public readonly Sprite[] _body = body;
    public readonly Sprite[] _door = door;
    public readonly Sprite[] _hood = hood;
}
