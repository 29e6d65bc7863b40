using StuntBike.Engine.Core;

namespace StuntBike.Engine.Rendering;

/// <summary>
/// A named set of <see cref="ParticleSystem"/> settings (an effect's look: sparks, a splash, exhaust), made once
/// and put on as many objects as need it. Unset values are the particle system's own defaults.
/// </summary>
public sealed record ParticlePreset
{
    public float StartLifetime { get; init; } = 1f;
    public float SimulationSpeed { get; init; } = 1f;
    public Rgba StartColor { get; init; } = Rgba.White;
    public float StartSize { get; init; } = 0.25f;
    public float StartSpeed { get; init; } = 2f;
    public float RateOverTime { get; init; } = 10f;
    public float Duration { get; init; } = 5f;
    public bool Loop { get; init; } = true;
    public bool PlayOnEnable { get; init; } = true;
    public float SpreadAngle { get; init; } = 25f;
    public float EmitRadius { get; init; }
    public float GravityScale { get; init; }
    public float Drag { get; init; }
    public float EndSizeScale { get; init; } = 1f;
    public bool FadeOut { get; init; } = true;
    public bool Additive { get; init; }
    public ParticleBurst[] Bursts { get; init; } = [];
    public int MaxParticles { get; init; } = 200;

    /// <summary>Adds a particle system with these settings to <paramref name="obj"/>.</summary>
    public ParticleSystem AddTo(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var ps = obj.AddComponent<ParticleSystem>();
        ApplyTo(ps);
        return ps;
    }

    /// <summary>Gives <paramref name="ps"/> these settings (its bursts a copy of their own).</summary>
    public void ApplyTo(ParticleSystem ps)
    {
        ArgumentNullException.ThrowIfNull(ps);
        ps.StartLifetime = StartLifetime;
        ps.SimulationSpeed = SimulationSpeed;
        ps.StartColor = StartColor;
        ps.StartSize = StartSize;
        ps.StartSpeed = StartSpeed;
        ps.RateOverTime = RateOverTime;
        ps.Duration = Duration;
        ps.Loop = Loop;
        ps.PlayOnEnable = PlayOnEnable;
        ps.SpreadAngle = SpreadAngle;
        ps.EmitRadius = EmitRadius;
        ps.GravityScale = GravityScale;
        ps.Drag = Drag;
        ps.EndSizeScale = EndSizeScale;
        ps.FadeOut = FadeOut;
        ps.Additive = Additive;
        ps.Bursts = Bursts.Length == 0 ? [] : (ParticleBurst[])Bursts.Clone();
        ps.MaxParticles = MaxParticles;
    }
}
