using System.Numerics;
using StuntBike.Engine.Core;

namespace StuntBike.Engine.Rendering;

/// <summary>
/// Emits and moves small billboards (sparks, exhaust, dust, splashes) in world space. It simulates itself in
/// the engine's frame, so the headless host runs it exactly as the window does; the window only draws the
/// live particles. Particles live in an array made when the system is enabled (<see cref="MaxParticles"/>),
/// so steady frames allocate nothing.
/// <para>Each cycle lasts <see cref="Duration"/> seconds: <see cref="RateOverTime"/> particles a second and
/// the <see cref="Bursts"/> at their times; a looping system starts the next cycle, otherwise it stops
/// emitting and ends playing when its last particle dies. Time runs as game time × <see cref="SimulationSpeed"/>.</para>
/// </summary>
public class ParticleSystem : Behaviour
{
    private float _startLifetime = 1f;
    private float _simulationSpeed = 1f;
    private float _startSize = 0.25f;
    private float _rate = 10f;
    private float _duration = 5f;
    private int _maxParticles = 200;

    [NotCopied] private Particle[]? _particles;
    private int _count;
    private float _cycleTime;
    private float _emitDebt;
    private bool _playing;
    private bool _emitting;
    private uint _seed = 0x9E3779B9u;

    internal int RegistryIndex = -1;

    /// <summary>Seconds a new particle lives.</summary>
    public float StartLifetime
    {
        get => _startLifetime;
        set => _startLifetime = float.IsFinite(value) ? Math.Max(0f, value) : _startLifetime;
    }

    /// <summary>Speed of the system's clock (2 plays everything twice as fast).</summary>
    public float SimulationSpeed
    {
        get => _simulationSpeed;
        set => _simulationSpeed = float.IsFinite(value) ? Math.Max(0f, value) : _simulationSpeed;
    }

    /// <summary>Colour of new particles; particles already alive keep theirs.</summary>
    public Rgba StartColor { get; set; } = Rgba.White;

    /// <summary>Width of a new particle in metres.</summary>
    public float StartSize
    {
        get => _startSize;
        set => _startSize = float.IsFinite(value) ? Math.Max(0f, value) : _startSize;
    }

    /// <summary>Metres per second along the emission direction at birth.</summary>
    public float StartSpeed { get; set; } = 2f;

    /// <summary>Particles emitted per second of the system's clock while it plays.</summary>
    public float RateOverTime
    {
        get => _rate;
        set => _rate = float.IsFinite(value) ? Math.Max(0f, value) : _rate;
    }

    /// <summary>Length of one emission cycle, seconds.</summary>
    public float Duration
    {
        get => _duration;
        set => _duration = float.IsFinite(value) ? Math.Max(0.01f, value) : _duration;
    }

    public bool Loop { get; set; } = true;

    /// <summary>Starts playing when enabled.</summary>
    public bool PlayOnEnable { get; set; } = true;

    /// <summary>Half-angle in degrees of the cone (around the object's forward axis) new particles fly in; 180 is all round.</summary>
    public float SpreadAngle { get; set; } = 25f;

    /// <summary>Random offset of birth positions from the object's position, metres.</summary>
    public float EmitRadius { get; set; }

    /// <summary>Multiple of the world's gravity (9.81 m/s² down) that pulls the particles.</summary>
    public float GravityScale { get; set; }

    /// <summary>Slow-down per second (0 none, 1 stops about in a second).</summary>
    public float Drag { get; set; }

    /// <summary>Size at the end of life as a multiple of the start size.</summary>
    public float EndSizeScale { get; set; } = 1f;

    /// <summary>Particles fade to transparent over their life.</summary>
    public bool FadeOut { get; set; } = true;

    /// <summary>Lets the particles glow (added to what is behind them) instead of covering it.</summary>
    public bool Additive { get; set; }

    /// <summary>Bursts of each cycle (copied with the object).</summary>
    public ParticleBurst[] Bursts { get; set; } = [];

    /// <summary>Most particles alive at once; fixed when the system is enabled.</summary>
    public int MaxParticles
    {
        get => _maxParticles;
        set => _maxParticles = Math.Clamp(value, 1, 100_000);
    }

    public bool IsPlaying => _playing;

    public int ParticleCount => _count;

    /// <summary>The live particles, for drawing.</summary>
    public ReadOnlySpan<Particle> Particles => _particles == null ? ReadOnlySpan<Particle>.Empty : _particles.AsSpan(0, _count);

    /// <summary>Starts (or restarts) a cycle of emission.</summary>
    public void Play()
    {
        _playing = true;
        _emitting = true;
        _cycleTime = 0f;
        _emitDebt = 0f;
    }

    /// <summary>Stops emitting; with <paramref name="clear"/> the live particles go at once, else they live out.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        if (clear)
        {
            _count = 0;
            _playing = false;
        }
        else if (_count == 0)
        {
            _playing = false;
        }
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles now (as many as fit), playing or not; they live out their lives.</summary>
    public void Emit(int count)
    {
        EnsureBuffer();
        if (count <= 0) return;
        var origin = Transform.Position;
        var rot = Transform.Rotation;
        for (var i = 0; i < count && _count < _particles!.Length; i++) Spawn(origin, rot);
    }

    /// <summary>Moves the system on by <paramref name="dt"/> game seconds (what the frame does; tests may call it).</summary>
    public void Simulate(float dt)
    {
        if (!(dt > 0f) || !float.IsFinite(dt)) return;
        EnsureBuffer();
        var t = dt * _simulationSpeed;
        if (t <= 0f) return;

        var gravity = new Vector3(0f, -9.81f * GravityScale * t, 0f);
        var drag = Drag > 0f ? MathF.Max(0f, 1f - Drag * t) : 1f;
        var p = _particles!;
        for (var i = 0; i < _count;)
        {
            ref var q = ref p[i];
            q.Age += t;
            if (q.Age >= q.Lifetime)
            {
                p[i] = p[--_count];
                continue;
            }
            q.Velocity = (q.Velocity + gravity) * drag;
            q.Position += q.Velocity * t;
            i++;
        }

        if (_emitting)
        {
            var origin = Transform.Position;
            var rot = Transform.Rotation;
            var remaining = t;
            // Walk the cycle in pieces so a frame that crosses the end of a cycle starts the next one.
            while (remaining > 0f && _emitting)
            {
                var step = MathF.Min(remaining, _duration - _cycleTime);
                var from = _cycleTime;
                _cycleTime += step;
                remaining -= step;

                _emitDebt += _rate * step;
                var n = (int)_emitDebt;
                _emitDebt -= n;
                for (var k = 0; k < n && _count < p.Length; k++) Spawn(origin, rot);

                var bursts = Bursts;
                for (var b = 0; b < bursts.Length; b++)
                {
                    var bt = bursts[b].Time;
                    // A burst belongs to the piece of the cycle that reaches its time; one at 0 fires as the cycle starts.
                    if ((bt > from || (from == 0f && bt <= 0f)) && bt <= _cycleTime)
                        for (var k = 0; k < bursts[b].Count && _count < p.Length; k++) Spawn(origin, rot);
                }

                if (_cycleTime >= _duration - 1e-6f)
                {
                    if (Loop)
                    {
                        _cycleTime = 0f;
                    }
                    else
                    {
                        _emitting = false;
                    }
                }
                if (step <= 0f) break;
            }
        }

        if (!_emitting && _count == 0) _playing = false;
    }

    private void Spawn(Vector3 origin, Quaternion rot)
    {
        ref var q = ref _particles![_count++];
        var dir = RandomDirectionInCone(SpreadAngle);
        q.Velocity = Vector3.Transform(dir, rot) * StartSpeed;
        q.Position = origin;
        if (EmitRadius > 0f) q.Position += RandomInsideSphere() * EmitRadius;
        q.Age = 0f;
        q.Lifetime = _startLifetime;
        q.Size = _startSize;
        q.Color = StartColor;
        if (q.Lifetime <= 0f) _count--;
    }

    private Vector3 RandomDirectionInCone(float halfAngleDegrees)
    {
        var half = Math.Clamp(halfAngleDegrees, 0f, 180f) * MathF.PI / 180f;
        // Uniform over the spherical cap around +z.
        var cosMax = MathF.Cos(half);
        var z = 1f - NextFloat() * (1f - cosMax);
        var r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        var phi = NextFloat() * MathF.PI * 2f;
        return new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z);
    }

    private Vector3 RandomInsideSphere()
    {
        for (var i = 0; i < 8; i++)
        {
            var v = new Vector3(NextFloat() * 2f - 1f, NextFloat() * 2f - 1f, NextFloat() * 2f - 1f);
            if (v.LengthSquared() <= 1f) return v;
        }
        return Vector3.Zero;
    }

    private float NextFloat()
    {
        // xorshift32: cheap, allocation-free and independent of the game's random numbers.
        var x = _seed;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _seed = x;
        return (x >> 8) * (1f / 16777216f);
    }

    private void EnsureBuffer()
    {
        if (_particles == null || _particles.Length != _maxParticles)
        {
            var old = _particles;
            _particles = new Particle[_maxParticles];
            if (old != null)
            {
                _count = Math.Min(_count, _particles.Length);
                Array.Copy(old, _particles, _count);
            }
            else
            {
                _count = 0;
            }
        }
    }

    protected internal override void OnCreated()
    {
        // Each copy draws its own random numbers.
        _seed ^= (uint)System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this) | 1u;
        if (_seed == 0) _seed = 0x9E3779B9u;
    }

    protected internal override void OnEnabled()
    {
        EnsureBuffer();
        World.GetService<RenderRegistry>().Add(this);
        if (PlayOnEnable) Play();
    }

    protected internal override void OnDisabled()
    {
        _count = 0;
        _playing = false;
        _emitting = false;
        World.GetService<RenderRegistry>().Remove(this);
    }

    protected internal override void OnFrame() => Simulate(Time.DeltaTime);
}
