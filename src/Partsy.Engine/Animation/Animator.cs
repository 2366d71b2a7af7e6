using Partsy.Engine.Scene;
using Debug = Partsy.Engine.Diagnostics.Debug;
using GameTime = Partsy.Engine.Timing.Time;

namespace Partsy.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object and the objects below it. Every Update it advances the
/// current state by the frame time × <see cref="Speed"/> × the state's speed, calls the clip events it passes (in the
/// order it passes them, also across loop wraps and backwards), takes at most one transition, then writes the clip's
/// values. Disabling it stops it; enabled again it starts over at the default state with default parameters, unless
/// <see cref="KeepStateOnDisable"/> is set or <see cref="Play"/> was called in between.
/// <para>
/// Events: playback covers the time from where it was to where it is now, excluding the start and including the end,
/// so an event is called once. Right after a state starts (entering, <see cref="Play"/>, a transition) the start is
/// included too: an event at the very time a state starts at is called, events before it are not. An event handler
/// may call <see cref="Play"/>; the events still due from the old position are then dropped.
/// </para>
/// </summary>
public sealed class Animator : Behaviour
{
    private AnimatorController? _controller;
    private CompiledController? _cc;
    private AnimatorBindings? _bindings;
    private float[] _params = [];
    private Playback _cur;
    private Playback _next;
    private bool _hasState;
    private bool _inTransition;
    private bool _needsReset;
    private float _transElapsed;
    private float _transDuration;
    private int _playVersion;
    private HashSet<string>? _warned;

    private struct Playback
    {
        public int State;
        public float Time;
        public float PrevTime;
        public bool Fresh;
        public bool WindowIncludesStart;
    }

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(_controller, value))
            {
                return;
            }
            _controller = value;
            _cc = null;
            _bindings = null;
            _hasState = false;
            _inTransition = false;
        }
    }

    /// <summary>Multiplies the playback of every state; 0 holds the current pose, negative plays backwards.</summary>
    public float Speed { get; set; } = 1f;

    public AnimatorUpdateMode UpdateMode { get; set; }

    /// <summary>When true, disabling keeps the state, time and parameters for when the animator is enabled again.</summary>
    public bool KeepStateOnDisable { get; set; }

    // ---------- parameters ----------

    public void SetTrigger(string name)
    {
        if (Param(name, AnimatorParameterType.Trigger, out int i))
        {
            _params[i] = 1;
        }
    }

    public void ResetTrigger(string name)
    {
        if (Param(name, AnimatorParameterType.Trigger, out int i))
        {
            _params[i] = 0;
        }
    }

    public void SetBool(string name, bool value)
    {
        if (Param(name, AnimatorParameterType.Bool, out int i))
        {
            _params[i] = value ? 1 : 0;
        }
    }

    public void SetFloat(string name, float value)
    {
        if (Param(name, AnimatorParameterType.Float, out int i))
        {
            _params[i] = value;
        }
    }

    public void SetInteger(string name, int value)
    {
        if (Param(name, AnimatorParameterType.Int, out int i))
        {
            _params[i] = value;
        }
    }

    public bool GetBool(string name) => Param(name, AnimatorParameterType.Bool, out int i) && _params[i] != 0;

    /// <summary>True while a trigger is set and not yet used by a transition.</summary>
    public bool IsTriggerSet(string name) => Param(name, AnimatorParameterType.Trigger, out int i) && _params[i] != 0;

    public float GetFloat(string name) => Param(name, AnimatorParameterType.Float, out int i) ? _params[i] : 0;

    public int GetInteger(string name) => Param(name, AnimatorParameterType.Int, out int i) ? (int)_params[i] : 0;

    public bool HasState(string name) => Compile() && _cc!.StateIndex.ContainsKey(name);

    // ---------- playback ----------

    /// <summary>
    /// Plays a state from <paramref name="normalizedTime"/> (0 = its start, 1 = the end of one pass), at once and
    /// without a cross-fade. Without a time: a state other than the current one starts at 0, the current state goes on
    /// from where it is. There is one layer; <paramref name="layer"/> is -1 or 0.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        if (!FindState(stateName, layer, out int idx))
        {
            return;
        }
        _needsReset = false;
        _inTransition = false;
        _playVersion++;
        if (float.IsNegativeInfinity(normalizedTime))
        {
            if (_hasState && _cur.State == idx)
            {
                return;
            }
            normalizedTime = 0;
        }
        if (!float.IsFinite(normalizedTime))
        {
            normalizedTime = 0;
        }
        Begin(ref _cur, idx, normalizedTime * _cc!.States[idx].Length);
        _hasState = true;
    }

    /// <summary>Cross-fades from the current state to another over <paramref name="seconds"/>, starting it at 0.</summary>
    public void CrossFade(string stateName, float seconds, int layer = -1)
    {
        if (!FindState(stateName, layer, out int idx))
        {
            return;
        }
        if (seconds <= 0 || !EnsureState())
        {
            Play(stateName, layer, 0);
            return;
        }
        _needsReset = false;
        _playVersion++;
        if (_inTransition)
        {
            _cur = _next;
        }
        Begin(ref _next, idx, 0);
        _inTransition = true;
        _transElapsed = 0;
        _transDuration = seconds;
    }

    /// <summary>The state playing (during a cross-fade, the one being left); empty when there is none.</summary>
    public AnimatorStateInfo GetCurrentStateInfo(int layer = 0) => EnsureState() ? Info(_cur) : default;

    /// <summary>During a cross-fade, the state being entered; empty otherwise.</summary>
    public AnimatorStateInfo GetNextStateInfo(int layer = 0) => _inTransition && _cc is not null ? Info(_next) : default;

    public bool IsInTransition(int layer = 0) => _inTransition;

    /// <summary>Finds the animated objects, properties and event receivers again (after the hierarchy changed).</summary>
    public void Rebind() => _bindings = null;

    /// <summary>Does what a frame of <paramref name="seconds"/> would do (times <see cref="Speed"/>), enabled or not.</summary>
    public void Step(float seconds)
    {
        if (!Compile() || !EnsureState())
        {
            return;
        }
        if (_bindings is null || _bindings.Stale())
        {
            _bindings = new AnimatorBindings(GameObject, _cc!);
        }
        Tick(seconds * Speed);
    }

    protected override void Update()
        => Step(UpdateMode == AnimatorUpdateMode.UnscaledTime ? GameTime.UnscaledDeltaTime : GameTime.DeltaTime);

    protected override void OnEnable()
    {
        if (_needsReset)
        {
            _needsReset = false;
            _hasState = false;
            _inTransition = false;
            if (_cc is not null)
            {
                Array.Copy(_cc.ParameterDefaults, _params, _params.Length);
            }
        }
    }

    protected override void OnDisable()
    {
        if (!KeepStateOnDisable)
        {
            _needsReset = true;
        }
    }

    protected override void OnCloned(CloneMap map)
    {
        _cc = null;
        _bindings = null;
        _params = [];
        _hasState = false;
        _inTransition = false;
        _needsReset = false;
        _warned = null;
    }

    // ---------- the frame ----------

    private void Tick(float dt)
    {
        int version = _playVersion;
        if (!Advance(ref _cur, dt, version) || (_inTransition && !Advance(ref _next, dt, version)))
        {
            if (IsActiveAndEnabled && _hasState)
            {
                Sample();
            }
            return;
        }
        if (_inTransition)
        {
            _transElapsed += MathF.Abs(dt);
            if (_transElapsed >= _transDuration)
            {
                _cur = _next;
                _inTransition = false;
            }
        }
        else
        {
            TryTransitions();
        }
        Sample();
    }

    private static void Begin(ref Playback p, int state, float time)
    {
        p.State = state;
        p.Time = time;
        p.PrevTime = time;
        p.Fresh = true;
        p.WindowIncludesStart = true;
    }

    /// <summary>Moves a playback on and calls the events passed; false when a handler replaced or stopped playback.</summary>
    private bool Advance(ref Playback p, float dt, int version)
    {
        var st = _cc!.States[p.State];
        float length = st.Length;
        bool loop = st.Loop;
        float from = p.Time;
        float d = dt * st.Speed;
        if (!loop && d < 0 && from > length)
        {
            from = length;
        }
        float to = from + d;
        if (!loop && to < 0)
        {
            to = 0;
        }
        bool inclusive = p.Fresh;
        p.Fresh = false;
        p.PrevTime = from;
        p.Time = to;
        p.WindowIncludesStart = inclusive;
        var clip = st.Clip;
        if (clip is null || clip.Events.Count == 0)
        {
            return true;
        }
        return FireEvents(clip.Events, length, loop, from, to, inclusive, version);
    }

    private bool FireEvents(IReadOnlyList<AnimationEvent> events, float length, bool loop, float from, float to, bool inclusive, int version)
    {
        int n = events.Count;
        if (to >= from)
        {
            int k0 = 0, k1 = 0;
            if (loop)
            {
                k0 = (int)MathF.Floor(from / length);
                k1 = (int)MathF.Floor(to / length);
                // A huge step would replay many loops in one frame; the last few are enough.
                k0 = Math.Max(k0, k1 - 3);
            }
            for (int k = k0; k <= k1; k++)
            {
                float baseTime = loop ? k * length : 0;
                for (int i = 0; i < n; i++)
                {
                    var e = events[i];
                    float t = baseTime + e.Time;
                    if ((inclusive ? t >= from : t > from) && t <= to && (loop || t <= length) && !Fire(e, version))
                    {
                        return false;
                    }
                }
            }
        }
        else
        {
            int k0 = 0, k1 = 0;
            if (loop)
            {
                k0 = (int)MathF.Floor(from / length);
                k1 = (int)MathF.Floor(to / length);
                k1 = Math.Max(k1, k0 - 3);
            }
            for (int k = k0; k >= k1; k--)
            {
                float baseTime = loop ? k * length : 0;
                for (int i = n - 1; i >= 0; i--)
                {
                    var e = events[i];
                    float t = baseTime + e.Time;
                    if (t >= to && (inclusive ? t <= from : t < from) && !Fire(e, version))
                    {
                        return false;
                    }
                }
            }
        }
        return true;
    }

    private bool Fire(AnimationEvent e, int version)
    {
        _bindings!.Receivers(e.Function)?.Invoke(e);
        return _playVersion == version && IsActiveAndEnabled && _bindings is not null;
    }

    private void TryTransitions()
    {
        var cc = _cc!;
        var any = cc.AnyTransitions;
        for (int i = 0; i < any.Length; i++)
        {
            var t = any[i];
            if ((t.CanTransitionToSelf || t.Target != _cur.State) && Passes(t))
            {
                Take(t);
                return;
            }
        }
        var own = cc.States[_cur.State].Transitions;
        for (int i = 0; i < own.Length; i++)
        {
            if (Passes(own[i]))
            {
                Take(own[i]);
                return;
            }
        }
    }

    private bool Passes(CompiledTransition t)
    {
        var conds = t.Conditions;
        for (int i = 0; i < conds.Length; i++)
        {
            var c = conds[i];
            float v = _params[c.Parameter];
            bool ok = c.Mode switch
            {
                ConditionMode.If => v != 0,
                ConditionMode.IfNot => v == 0,
                ConditionMode.Greater => v > c.Threshold,
                ConditionMode.Less => v < c.Threshold,
                ConditionMode.Equals => v == c.Threshold,
                ConditionMode.NotEqual => v != c.Threshold,
                _ => false,
            };
            if (!ok)
            {
                return false;
            }
        }
        if (t.ExitTime < 0)
        {
            return true;
        }
        float length = _cc!.States[_cur.State].Length;
        return ExitReached(t.ExitTime, _cur.PrevTime / length, _cur.Time / length, _cur.WindowIncludesStart);
    }

    /// <summary>
    /// Whether this frame's window of normalized time reached the exit time; an exit time below 1 is reached at
    /// every loop (k + exit for k = 0, 1, 2, …).
    /// </summary>
    internal static bool ExitReached(float exit, float from, float to, bool inclusive)
    {
        if (exit >= 1)
        {
            return InWindow(exit, from, to, inclusive);
        }
        float lo = MathF.Min(from, to);
        float k = MathF.Max(0, MathF.Ceiling(lo - exit));
        return InWindow(k + exit, from, to, inclusive) || InWindow(k + 1 + exit, from, to, inclusive);
    }

    private static bool InWindow(float p, float from, float to, bool inclusive)
        => to >= from
            ? (inclusive ? p >= from : p > from) && p <= to
            : p >= to && (inclusive ? p <= from : p < from);

    private void Take(CompiledTransition t)
    {
        var triggers = t.Triggers;
        for (int i = 0; i < triggers.Length; i++)
        {
            _params[triggers[i]] = 0;
        }
        if (t.Duration <= 0)
        {
            Begin(ref _cur, t.Target, 0);
            return;
        }
        Begin(ref _next, t.Target, 0);
        _inTransition = true;
        _transElapsed = 0;
        _transDuration = t.Duration;
    }

    private void Sample()
    {
        var b = _bindings;
        if (b is null)
        {
            return;
        }
        var st = _cc!.States[_cur.State];
        if (!_inTransition)
        {
            b.Sample(st.ClipIndex, ClipTime(st, _cur.Time));
            return;
        }
        var nx = _cc.States[_next.State];
        float w = _transDuration > 0 ? Math.Clamp(_transElapsed / _transDuration, 0, 1) : 1;
        b.SampleBlend(st.ClipIndex, ClipTime(st, _cur.Time), nx.ClipIndex, ClipTime(nx, _next.Time), w);
    }

    private static float ClipTime(CompiledState st, float time)
    {
        float len = st.Clip?.Length ?? 0;
        if (len <= 0)
        {
            return 0;
        }
        return st.Loop ? Maths.Mathf.Repeat(time, len) : Math.Clamp(time, 0, len);
    }

    // ---------- helpers ----------

    private AnimatorStateInfo Info(in Playback p)
    {
        var st = _cc!.States[p.State];
        return new AnimatorStateInfo(st.Name, p.Time / st.Length, st.Length, st.Speed * Speed, st.Loop);
    }

    /// <summary>Compiles the controller when it is new or changed; false without a controller.</summary>
    private bool Compile()
    {
        if (_controller is null)
        {
            return false;
        }
        var cc = _controller.Compiled;
        if (ReferenceEquals(cc, _cc))
        {
            return true;
        }
        _cc = cc;
        _bindings = null;
        _params = (float[])cc.ParameterDefaults.Clone();
        _hasState = false;
        _inTransition = false;
        return true;
    }

    /// <summary>Enters the default state when nothing plays yet; false when there is nothing to play.</summary>
    private bool EnsureState()
    {
        if (!Compile())
        {
            return false;
        }
        if (_hasState)
        {
            return true;
        }
        if (_cc!.DefaultState < 0)
        {
            return false;
        }
        Begin(ref _cur, _cc.DefaultState, 0);
        _hasState = true;
        _inTransition = false;
        return true;
    }

    private bool FindState(string name, int layer, out int index)
    {
        index = -1;
        if (layer > 0)
        {
            WarnOnce("layer", $"animator on '{Name}' has one layer; layer {layer} does not exist");
            return false;
        }
        if (!Compile())
        {
            WarnOnce("", $"animator on '{Name}' has no controller; cannot play '{name}'");
            return false;
        }
        if (!_cc!.StateIndex.TryGetValue(name, out index))
        {
            WarnOnce(name, $"animator on '{Name}': the controller '{_controller!.Name}' has no state '{name}'");
            return false;
        }
        return true;
    }

    private bool Param(string name, AnimatorParameterType type, out int index)
    {
        index = -1;
        if (!Compile())
        {
            WarnOnce("", $"animator on '{Name}' has no controller; cannot use the parameter '{name}'");
            return false;
        }
        if (!_cc!.ParameterIndex.TryGetValue(name, out index))
        {
            WarnOnce(name, $"animator on '{Name}': the controller '{_controller!.Name}' has no parameter '{name}'");
            return false;
        }
        if (_cc.ParameterTypes[index] != type)
        {
            WarnOnce(name, $"animator on '{Name}': the parameter '{name}' is a {_cc.ParameterTypes[index]}, not a {type}");
            return false;
        }
        return true;
    }

    private void WarnOnce(string key, string text)
    {
        if ((_warned ??= new HashSet<string>()).Add(key))
        {
            Debug.LogWarning(text);
        }
    }
}
