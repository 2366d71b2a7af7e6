using System.Numerics;
using Partsy.Engine.Maths;
using Partsy.Engine.Rendering;
using Partsy.Engine.Scene;
using GameTime = Partsy.Engine.Timing.Time;

namespace Partsy.Engine.Animation;

/// <summary>
/// Bursts (and an optional steady rate) of sprite or plain-square particles in world space: they start at the
/// emitter, fly with a start speed, fall with <see cref="Gravity"/>, may shrink and fade over their life and die after
/// their lifetime. One pass lasts <see cref="Duration"/>; a looping system repeats its bursts every pass. Sizes and
/// speeds are world units, whatever the emitter's scale. The particle store is made once; frames allocate nothing.
/// <para>
/// <see cref="IsPlaying"/> is true from <see cref="Play"/> until the pass has ended and the last particle has died
/// (or until <see cref="Stop"/>); <see cref="PlaybackTime"/> is the time into the pass, 0 whenever it is not playing.
/// </para>
/// </summary>
public sealed class ParticleSystem : Behaviour, IRenderable
{
    private Particle[] _particles = [];
    private int _count;
    private bool _playing;
    private bool _emitting;
    private float _time;
    private float _rateCarry;
    private int _maxParticles = 200;
    private List<ParticleBurst> _bursts = new();

    private struct Particle
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Age;
        public float Lifetime;
        public float Size;
        public Color Color;
    }

    /// <summary>Maps a sorting layer name to its place in the draw order; the renderer's layer table plugs in here.</summary>
    public static Func<string, int> SortingLayerLookup { get; set; } = static name => Rendering.SortingLayers.ValueOf(name);

    /// <summary>Seconds of one pass.</summary>
    public float Duration { get; set; } = 1f;

    public bool Looping { get; set; }

    /// <summary>Plays whenever the system becomes enabled on an active object (also the first time).</summary>
    public bool PlayOnAwake { get; set; } = true;

    public FloatRange StartLifetime { get; set; } = new(1f);
    public FloatRange StartSpeed { get; set; } = new(2f);

    /// <summary>World units; the height of a sprite particle, the side of a square one.</summary>
    public FloatRange StartSize { get; set; } = new(0.2f);

    public Color StartColor { get; set; } = Color.White;

    /// <summary>When set, every particle takes its start colour from this gradient at a random time instead.</summary>
    public StepGradient? StartColorGradient { get; set; }

    /// <summary>World units per second², pulling towards −y.</summary>
    public float Gravity { get; set; }

    public ParticleShape Shape { get; set; } = ParticleShape.Circle;
    public float ShapeRadius { get; set; }

    /// <summary>Half-angle of the cone in degrees.</summary>
    public float ConeAngle { get; set; } = 25f;

    /// <summary>Size goes linearly from the start size to 0 over each particle's life.</summary>
    public bool ShrinkOverLifetime { get; set; }

    /// <summary>Opacity goes linearly from the start colour's to 0 over each particle's life.</summary>
    public bool FadeOut { get; set; }

    /// <summary>Particles per second while a pass runs, on top of the bursts.</summary>
    public float RateOverTime { get; set; }

    /// <summary>The bursts of each pass; a burst at time 0 comes out at <see cref="Play"/> itself.</summary>
    public List<ParticleBurst> Bursts => _bursts;

    /// <summary>Particles alive at most; more are not emitted.</summary>
    public int MaxParticles
    {
        get => _maxParticles;
        set => _maxParticles = Math.Max(1, value);
    }

    /// <summary>The picture of a particle; none draws plain squares.</summary>
    public Sprite? Sprite { get; set; }

    public bool UseUnscaledTime { get; set; }

    public string SortingLayerName
    {
        get => _sortingLayerName;
        set => WorldChanges.Set(ref _sortingLayerName, value);
    }

    private string _sortingLayerName = "Default";
    public int SortingOrder
    {
        get => _sortingOrder;
        set => WorldChanges.Set(ref _sortingOrder, value);
    }

    private int _sortingOrder;

    /// <summary>Raised by every <see cref="Play"/>, after the first burst is out; sound triggers hook in here.</summary>
    public event Action<ParticleSystem>? OnPlay;

    public bool IsPlaying => _playing;

    /// <summary>True while a pass runs and bursts may still come.</summary>
    public bool IsEmitting => _emitting;

    public float PlaybackTime => _playing ? _time : 0;

    public int ParticleCount => _count;

    /// <summary>One burst of <paramref name="count"/> particles at <paramref name="time"/>, replacing the others.</summary>
    public ParticleSystem SetBurst(int count, float time = 0)
    {
        _bursts.Clear();
        _bursts.Add(new ParticleBurst(time, count));
        return this;
    }

    /// <summary>Starts a pass from time 0; particles already out live on.</summary>
    public void Play()
    {
        EnsureCapacity();
        _playing = true;
        _emitting = true;
        _time = 0;
        _rateCarry = 0;
        EmitBursts(0, 0, includeStart: true);
        OnPlay?.Invoke(this);
    }

    /// <summary>Ends the pass: no more bursts; the particles out finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _playing = false;
        _emitting = false;
        _time = 0;
        if (clear)
        {
            Clear();
        }
    }

    /// <summary>Removes every particle at once.</summary>
    public void Clear() => _count = 0;

    /// <summary>Emits particles now, whether playing or not.</summary>
    public void Emit(int count)
    {
        EnsureCapacity();
        for (int i = 0; i < count && _count < _particles.Length; i++)
        {
            Spawn();
        }
    }

    protected override void OnEnable()
    {
        if (PlayOnAwake)
        {
            Play();
        }
    }

    protected override void OnDisable() => Stop(clear: true);

    protected override void Update() => Step(UseUnscaledTime ? GameTime.UnscaledDeltaTime : GameTime.DeltaTime);

    /// <summary>Moves the system on by <paramref name="dt"/> seconds: ages and moves particles, then emits what is due.</summary>
    public void Step(float dt)
    {
        if (dt <= 0)
        {
            return;
        }
        for (int i = 0; i < _count;)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Velocity.Y -= Gravity * dt;
            p.Position += p.Velocity * dt;
            i++;
        }

        if (_emitting)
        {
            float prev = _time;
            float now = prev + dt;
            float duration = Math.Max(0, Duration);
            if (now < duration)
            {
                EmitBursts(prev, now, includeStart: false);
                EmitRate(dt);
            }
            else if (Looping && duration > 0)
            {
                EmitBursts(prev, duration, includeStart: false);
                EmitRate(dt);
                now -= duration;
                if (now >= duration)
                {
                    now %= duration;
                }
                EmitBursts(0, now, includeStart: true);
            }
            else
            {
                EmitBursts(prev, duration, includeStart: false);
                EmitRate(duration - prev);
                now = duration;
                _emitting = false;
            }
            _time = now;
        }

        if (_playing && !_emitting && _count == 0)
        {
            _playing = false;
            _time = 0;
        }
    }

    private void EmitBursts(float from, float to, bool includeStart)
    {
        var bursts = _bursts;
        for (int i = 0; i < bursts.Count; i++)
        {
            float t = bursts[i].Time;
            if ((includeStart ? t >= from : t > from) && t <= to)
            {
                Emit(bursts[i].Count);
            }
        }
    }

    private void EmitRate(float dt)
    {
        if (RateOverTime <= 0 || dt <= 0)
        {
            return;
        }
        _rateCarry += RateOverTime * dt;
        int n = (int)_rateCarry;
        _rateCarry -= n;
        Emit(n);
    }

    private void EnsureCapacity()
    {
        if (_particles.Length == _maxParticles)
        {
            return;
        }
        var next = new Particle[_maxParticles];
        _count = Math.Min(_count, next.Length);
        Array.Copy(_particles, next, _count);
        _particles = next;
    }

    private void Spawn()
    {
        float life = StartLifetime.Pick();
        if (life <= 0)
        {
            return;
        }
        var origin = Transform.Position;
        var pos = new Vector2(origin.X, origin.Y);
        Vector2 dir;
        if (Shape == ParticleShape.Cone)
        {
            float axis = (90f + Transform.Rotation) * Mathf.Deg2Rad;
            float spread = Rng.Range(-ConeAngle, ConeAngle) * Mathf.Deg2Rad;
            dir = new Vector2(MathF.Cos(axis + spread), MathF.Sin(axis + spread));
            float across = ShapeRadius > 0 ? Rng.Range(-ShapeRadius, ShapeRadius) : 0;
            pos += new Vector2(MathF.Cos(axis - MathF.PI / 2), MathF.Sin(axis - MathF.PI / 2)) * across;
        }
        else
        {
            float a = Rng.Range(0f, MathF.Tau);
            dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            if (ShapeRadius > 0)
            {
                pos += dir * (ShapeRadius * MathF.Sqrt(Rng.Value));
            }
        }
        ref var p = ref _particles[_count++];
        p.Position = pos;
        p.Velocity = dir * StartSpeed.Pick();
        p.Age = 0;
        p.Lifetime = life;
        p.Size = StartSize.Pick();
        p.Color = StartColorGradient?.PickRandom() ?? StartColor;
    }

    /// <summary>The start colour of a live particle (oldest first until particles die), for tools and tests.</summary>
    public Color ParticleColor(int index) => _particles[index].Color;

    public Vector2 ParticlePosition(int index) => _particles[index].Position;

    // ---------- drawing ----------

    public bool ScreenSpace => false;

    public int SortingLayerValue => SortingLayerLookup(SortingLayerName);

    public float Depth => Transform.Position.Z;

    public void Render(RenderContext ctx)
    {
        var cam = Camera.Main;
        if (_count == 0 || cam is null)
        {
            return;
        }
        float upp = cam.UnitsPerPixel;
        if (upp <= 0)
        {
            return;
        }
        var sprite = Sprite;
        var cmd = new DrawCommand();
        float aspect = 1;
        if (sprite is not null)
        {
            cmd.TextureId = sprite.Texture.Id;
            cmd.SrcX = sprite.PixelRect.X;
            cmd.SrcY = sprite.PixelRect.Y;
            cmd.SrcW = sprite.PixelRect.Width;
            cmd.SrcH = sprite.PixelRect.Height;
            aspect = sprite.PixelRect.Height > 0 ? sprite.PixelRect.Width / sprite.PixelRect.Height : 1;
        }
        else
        {
            cmd.SrcW = 1;
            cmd.SrcH = 1;
        }
        for (int i = 0; i < _count; i++)
        {
            ref readonly var p = ref _particles[i];
            float left = 1 - p.Age / p.Lifetime;
            float size = ShrinkOverLifetime ? p.Size * left : p.Size;
            var color = FadeOut ? p.Color.WithAlpha(p.Color.A * left) : p.Color;
            var at = cam.WorldToScreenPoint(new Vector3(p.Position, 0));
            float h = size / upp;
            float w = h * aspect;
            cmd.DstX = at.X - w / 2;
            cmd.DstY = at.Y - h / 2;
            cmd.DstW = w;
            cmd.DstH = h;
            (cmd.R, cmd.G, cmd.B, cmd.A) = color.ToBytes();
            Graphics.Submit(cmd);
        }
    }
}
