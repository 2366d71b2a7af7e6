namespace Partsy.Engine.Animation;

/// <summary>
/// A state machine of clips: states, parameters and transitions. One controller can drive many animators; each
/// animator keeps its own parameter values and playback. The default state is <see cref="DefaultState"/>, or the
/// first state added.
/// </summary>
public sealed class AnimatorController(string name = "")
{
    /// <summary>The source name of transitions that may leave any state.</summary>
    public const string AnyState = "AnyState";

    private readonly List<AnimatorState> _states = new();
    private readonly List<AnimatorParameter> _parameters = new();
    private readonly List<AnimatorTransition> _transitions = new();
    private string? _defaultState;
    private CompiledController? _compiled;

    public string Name { get; } = name;

    public IReadOnlyList<AnimatorState> States => _states;
    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;
    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    public string? DefaultState
    {
        get => _defaultState ?? (_states.Count > 0 ? _states[0].Name : null);
        set
        {
            _defaultState = value;
            Changed();
        }
    }

    internal int Version { get; private set; }

    public AnimatorState AddState(string name, AnimationClip? clip, float speed = 1f)
    {
        if (name == AnyState || FindState(name) is not null)
        {
            throw new ArgumentException($"the controller '{Name}' already has a state '{name}'", nameof(name));
        }
        var s = new AnimatorState(this, name, clip) { Speed = speed };
        _states.Add(s);
        Changed();
        return s;
    }

    public AnimatorState? FindState(string name)
    {
        foreach (var s in _states)
        {
            if (s.Name == name)
            {
                return s;
            }
        }
        return null;
    }

    public AnimatorController AddParameter(string name, AnimatorParameterType type, float defaultValue = 0)
    {
        foreach (var p in _parameters)
        {
            if (p.Name == name)
            {
                throw new ArgumentException($"the controller '{Name}' already has a parameter '{name}'", nameof(name));
            }
        }
        _parameters.Add(new AnimatorParameter(name, type, defaultValue));
        Changed();
        return this;
    }

    public AnimatorController AddTrigger(string name) => AddParameter(name, AnimatorParameterType.Trigger);

    public AnimatorController AddBool(string name, bool defaultValue = false) => AddParameter(name, AnimatorParameterType.Bool, defaultValue ? 1 : 0);

    public AnimatorController AddFloat(string name, float defaultValue = 0) => AddParameter(name, AnimatorParameterType.Float, defaultValue);

    public AnimatorController AddInt(string name, int defaultValue = 0) => AddParameter(name, AnimatorParameterType.Int, defaultValue);

    /// <summary>A transition from the state <paramref name="from"/> (or <see cref="AnyState"/>) to <paramref name="to"/>.</summary>
    public AnimatorTransition AddTransition(string from, string to)
    {
        var t = new AnimatorTransition(this, from, to);
        _transitions.Add(t);
        Changed();
        return t;
    }

    internal void EnsureParameter(string name, AnimatorParameterType type)
    {
        foreach (var p in _parameters)
        {
            if (p.Name == name)
            {
                return;
            }
        }
        AddParameter(name, type);
    }

    internal void Changed()
    {
        Version++;
        _compiled = null;
    }

    /// <summary>The controller in index form for playback, made again after every change.</summary>
    internal CompiledController Compiled => _compiled ??= new CompiledController(this);

    public override string ToString() => $"AnimatorController({Name}, {_states.Count} states)";
}
