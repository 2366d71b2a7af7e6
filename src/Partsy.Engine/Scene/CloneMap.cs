namespace Partsy.Engine.Scene;

/// <summary>Maps the objects of a copied hierarchy to their copies, for components that copy their own data.</summary>
public sealed class CloneMap
{
    internal readonly Dictionary<EngineObject, EngineObject> Map = new(ReferenceEqualityComparer.Instance);

    /// <summary>The copy of an object of the copied hierarchy, or the object itself when it lies outside it.</summary>
    public T Remap<T>(T obj) where T : class
        => obj is EngineObject eo && Map.TryGetValue(eo, out var copy) ? (T)(object)copy : obj;
}
