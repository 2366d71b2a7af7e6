namespace Partsy.Engine.Animation;

/// <summary>What an animation event passes to the method it calls.</summary>
public enum EventArgumentKind
{
    None,
    String,
    Int,
    Float,
}

/// <summary>
/// At <see cref="Time"/> seconds into its clip, calls the method named <see cref="Function"/> on every behaviour of the
/// animator's object that has one, with no argument or with the one argument of <see cref="Argument"/>.
/// </summary>
public sealed record AnimationEvent(float Time, string Function)
{
    public EventArgumentKind Argument { get; init; }
    public string StringValue { get; init; } = "";
    public int IntValue { get; init; }
    public float FloatValue { get; init; }

    public static AnimationEvent WithString(float time, string function, string value)
        => new(time, function) { Argument = EventArgumentKind.String, StringValue = value };

    public static AnimationEvent WithInt(float time, string function, int value)
        => new(time, function) { Argument = EventArgumentKind.Int, IntValue = value };

    public static AnimationEvent WithFloat(float time, string function, float value)
        => new(time, function) { Argument = EventArgumentKind.Float, FloatValue = value };
}
