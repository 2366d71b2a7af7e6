namespace Partsy.Engine.Animation;

/// <summary>
/// Which value a curve drives: the object at <see cref="Path"/> below the animator's object ("" for the object itself,
/// "a/b" for a descendant), a component of it by type name (null: the first component that has the property;
/// "GameObject" for the object itself) and a property or field by name. A property may name one channel of a vector
/// or colour ("LocalPosition.y", "Color.a").
/// </summary>
public sealed record CurveBinding(string Path, string? ComponentType, string Property, AnimationCurve Curve);
