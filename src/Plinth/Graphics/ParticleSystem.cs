using System.Numerics;

namespace Plinth.Graphics;

/// <summary>
/// A small CPU particle system. While live and playing it emits particles at <see cref="RateOverTime"/> and
/// in <see cref="Bursts"/> over cycles of <see cref="Duration"/> seconds; the engine simulates it once a frame
/// by scaled time. Its random numbers come from its own generator, never the shared <c>Rng</c>, so effects do
/// not disturb anything seeded. Allocates only while its particle buffer grows toward its peak. Main thread only.
/// </summary>
public sealed class ParticleSystem : Component
{
    /// <summary>Downward acceleration of <see cref="GravityModifier"/> 1, in units per second squared.</summary>
    public const float GRAVITY = 9.81f;

    private static int s_seedCounter;

    private Random32 _random;
    private Particle[] _particles = [];
    private int _count;
    private int _maxParticles = 1000;
    private float _duration = 5f;
    private float _time;
    private float _emitCarry;
    private bool _playing;
    private bool _paused;
    private bool _emitting;

    /// <summary>Creates a stopped system with its own generator, seeded from a process-wide counter.</summary>
    public ParticleSystem()
    {
        _random = new Random32(unchecked(0x2F6B_1D35 + 7919 * Interlocked.Increment(ref s_seedCounter)));
    }

    /// <summary>Restarts the seed counter, so a fresh process makes the same effects in the same order.</summary>
    internal static void ResetSeeds() => s_seedCounter = 0;

    /// <summary>Reseeds the system's private generator (for reproducible effects).</summary>
    public void SetSeed(int seed) => _random = new Random32(seed);

    /// <summary>Emitting, or still showing the particles of a finished non-looping cycle. False when stopped or paused.</summary>
    public bool IsPlaying => _playing;

    /// <summary>Paused: particles hold still until <see cref="Play"/>.</summary>
    public bool IsPaused => _paused;

    /// <summary>Whether new particles are being emitted.</summary>
    public bool IsEmitting => _emitting && _playing;

    /// <summary>Starts playing whenever the component becomes live (its object is activated). Default true.</summary>
    public bool PlayOnEnable { get; set; } = true;

    /// <summary>At most this many particles live at once; extra emissions are dropped. Lowering it drops the oldest beyond it.</summary>
    /// <exception cref="ArgumentOutOfRangeException">Negative.</exception>
    public int MaxParticles
    {
        get => _maxParticles;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _maxParticles = value;
            if (_count > value)
            {
                Array.Copy(_particles, _count - value, _particles, 0, value);
                _count = value;
            }
        }
    }

    /// <summary>Length of one emission cycle, in seconds (above 0). Default 5.</summary>
    /// <exception cref="ArgumentOutOfRangeException">Not above 0, or not finite.</exception>
    public float Duration
    {
        get => _duration;
        set
        {
            if (!(value > 0) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A particle cycle lasts more than 0 seconds.");
            _duration = value;
        }
    }

    /// <summary>Whether the emission cycle starts over at its end. Default true.</summary>
    public bool Looping { get; set; } = true;

    /// <summary>Particles per second emitted over the cycle.</summary>
    public float RateOverTime { get; set; } = 10f;

    /// <summary>Bursts: at <c>Time</c> seconds into each cycle, <c>Count</c> particles at once.</summary>
    public (float Time, int Count)[] Bursts { get; set; } = [];

    /// <summary>Colour of a newborn particle.</summary>
    public Color StartColor { get; set; } = Color.White;

    /// <summary>Seconds a particle lives.</summary>
    public MinMax StartLifetime { get; set; } = new(5f);

    /// <summary>Speed at birth, in units per second, along the emission direction.</summary>
    public MinMax StartSpeed { get; set; } = new(5f);

    /// <summary>Size at birth, in world units.</summary>
    public MinMax StartSize { get; set; } = new(1f);

    /// <summary>Rotation at birth, in degrees counter-clockwise.</summary>
    public MinMax StartRotation { get; set; } = new(0f);

    /// <summary>Multiplier of <see cref="GRAVITY"/> pulling particles down (0 = none).</summary>
    public float GravityModifier { get; set; }

    /// <summary>
    /// Acceleration along world x over each particle's life, in units per second squared: a random between
    /// two constants, the fraction drawn once per particle. Writing it changes live particles too.
    /// </summary>
    public MinMax ForceOverLifetimeX { get; set; } = new(0f);

    /// <summary>Particles are born at a random point within this radius of the origin, in units.</summary>
    public float ShapeRadius { get; set; }

    /// <summary>
    /// Half-angle in degrees of the cone of directions around the object's up (+y) axis; 180 sprays all around.
    /// </summary>
    public float ShapeAngle { get; set; } = 25f;

    /// <summary>Colour multiplier at the end of a particle's life (white at birth, linear in between). Default white.</summary>
    public Color EndColorMultiplier { get; set; } = Color.White;

    /// <summary>Size multiplier at the end of a particle's life (1 at birth, linear in between). Default 1.</summary>
    public float EndSizeMultiplier { get; set; } = 1f;

    /// <summary>The picture each particle shows, scaled to its size and tinted by its colour; null leaves the shape to the renderer.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Sorting layer: among drawables at the same depth, lower layers are drawn first.</summary>
    public int SortingLayer { get; set; }

    /// <summary>Sorting order within the layer: lower orders are drawn first (further back).</summary>
    public int SortingOrder { get; set; }

    /// <summary>Creation number, the last tie-break of the draw order.</summary>
    internal long Sequence { get; private set; }

    /// <summary>
    /// True: particles stay where they were born in the world. False: they move with the object.
    /// <see cref="Particle.Position"/> is in world units either way.
    /// </summary>
    public bool WorldSpace { get; set; } = true;

    /// <summary>Seconds into the current emission cycle.</summary>
    public float Time => _time;

    /// <summary>Number of live particles.</summary>
    public int ParticleCount => _count;

    /// <summary>The live particles, oldest first. Valid until the next simulation step or change of the system.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Starts emitting from the beginning of a cycle, or resumes where <see cref="Pause"/> left off.</summary>
    public void Play()
    {
        if (_paused)
        {
            _paused = false;
            _playing = true;
            return;
        }
        if (_playing) return;
        _playing = true;
        _emitting = true;
        _time = 0;
        _emitCarry = 0;
    }

    /// <summary>Freezes emission and particles in place; <see cref="Play"/> resumes.</summary>
    public void Pause()
    {
        if (!_playing) return;
        _paused = true;
        _playing = false;
    }

    /// <summary>Stops emitting; particles already out live their lives.</summary>
    public void Stop()
    {
        _playing = false;
        _paused = false;
        _emitting = false;
        _time = 0;
        _emitCarry = 0;
    }

    /// <summary>Removes every live particle at once.</summary>
    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles now, playing or not (up to <see cref="MaxParticles"/>).</summary>
    public void Emit(int count)
    {
        var origin = EmissionFrame(out var up);
        for (var i = 0; i < count && _count < _maxParticles; i++) Spawn(origin, up);
        RefreshWorld();
    }

    /// <summary>Engine step: simulate live particles, then emit for this stretch of the cycle.</summary>
    internal void Simulate(float dt)
    {
        if (_paused || dt <= 0) return;
        StepParticles(dt);
        if (_playing && _emitting) EmitOver(dt);
        RefreshWorld();
        if (_playing && !_emitting && _count == 0) _playing = false;
    }

    /// <inheritdoc />
    protected internal override void OnAdded() => Sequence = Drawables.NextSequence();

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        ParticleSimulation.Register(this);
        if (PlayOnEnable)
        {
            Stop();
            Play();
        }
    }

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        ParticleSimulation.Unregister(this);
        Stop();
        Clear();
        ReturnBuffer();
    }

    private void StepParticles(float dt)
    {
        var gravity = GRAVITY * GravityModifier * dt;
        var force = ForceOverLifetimeX;
        var endColor = EndColorMultiplier;
        var kept = 0;
        for (var i = 0; i < _count; i++)
        {
            var p = _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) continue;
            var v = p.Velocity;
            v.X += force.At(p.ForceFraction) * dt;
            v.Y -= gravity;
            p.Velocity = v;
            p.SimPosition += v * dt;
            var t = p.Age / p.Lifetime;
            p.Size = p.StartSize * (1 + (EndSizeMultiplier - 1) * t);
            var c = p.StartColor;
            p.Color = new Color(
                c.R * (1 + (endColor.R - 1) * t),
                c.G * (1 + (endColor.G - 1) * t),
                c.B * (1 + (endColor.B - 1) * t),
                c.A * (1 + (endColor.A - 1) * t));
            _particles[kept++] = p;
        }
        _count = kept;
    }

    private void EmitOver(float dt)
    {
        var origin = EmissionFrame(out var up);
        var remaining = dt;
        while (_emitting)
        {
            // Step to the end of the cycle at most; a wrap starts the next cycle with what is left of dt.
            var wraps = _time + remaining >= _duration;
            var end = wraps ? _duration : _time + remaining;
            foreach (var (time, count) in Bursts)
            {
                // A burst belongs to [start, end) of the stretch, so one at 0 fires on the first step.
                if (time >= _time && time < end)
                    for (var i = 0; i < count && _count < _maxParticles; i++) Spawn(origin, up);
            }
            _emitCarry += RateOverTime * (end - _time);
            while (_emitCarry >= 1)
            {
                _emitCarry -= 1;
                if (_count < _maxParticles) Spawn(origin, up);
            }
            if (!wraps)
            {
                _time = end;
                return;
            }
            remaining -= _duration - _time;
            if (Looping) _time = 0;
            else
            {
                _time = _duration;
                _emitting = false;
            }
            if (remaining <= 0) return;
        }
    }

    private Vector3 EmissionFrame(out Vector3 up)
    {
        if (!WorldSpace)
        {
            up = Vector3.UnitY;
            return Vector3.Zero;
        }
        up = Transform.Up;
        return Transform.Position;
    }

    // Particle buffers are shared: an explosion that ends hands its buffer to the next one (a tower's fall sets off dozens).
    private void Grow()
    {
        var bigger = System.Buffers.ArrayPool<Particle>.Shared.Rent(Math.Min(_maxParticles, Math.Max(16, _particles.Length * 2)));
        Array.Copy(_particles, bigger, _count);
        ReturnBuffer();
        _particles = bigger;
    }

    private void ReturnBuffer()
    {
        if (_particles.Length > 0) System.Buffers.ArrayPool<Particle>.Shared.Return(_particles);
        _particles = [];
    }

    private void Spawn(Vector3 origin, Vector3 up)
    {
        if (_count == _particles.Length) Grow();

        var angle = (ShapeAngle * (2 * Next01() - 1)) * (MathF.PI / 180f);
        var (sin, cos) = MathF.SinCos(angle);
        var dir = new Vector3(up.X * cos - up.Y * sin, up.X * sin + up.Y * cos, 0);
        var r = ShapeRadius * MathF.Sqrt(Next01());
        var (ps, pc) = MathF.SinCos(Next01() * 2 * MathF.PI);
        var size = StartSize.At(Next01());
        var color = StartColor;
        _particles[_count++] = new Particle
        {
            SimPosition = origin + new Vector3(r * pc, r * ps, 0),
            Velocity = dir * StartSpeed.At(Next01()),
            Lifetime = MathF.Max(1e-4f, StartLifetime.At(Next01())),
            StartSize = size,
            Size = size,
            Rotation = StartRotation.At(Next01()),
            StartColor = color,
            Color = color,
            ForceFraction = Next01(),
        };
    }

    private void RefreshWorld()
    {
        if (WorldSpace)
        {
            for (var i = 0; i < _count; i++) _particles[i].Position = _particles[i].SimPosition;
            return;
        }
        var toWorld = Transform.LocalToWorld;
        for (var i = 0; i < _count; i++) _particles[i].Position = Vector3.Transform(_particles[i].SimPosition, toWorld);
    }

    private float Next01() => _random.Value;
}
