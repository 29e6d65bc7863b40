using StuntBike.Engine.Rendering;

namespace StuntBike.Game.Effects;

/// <summary>The game's particle effects by name: how each one looks and moves.</summary>
public static class ParticlePresets
{
    /// <summary>The exhaust flame at a pipe's tip (the bike recolours and speeds it up while the booster runs).</summary>
    public static readonly ParticlePreset ExhaustFlame = new()
    {
        StartLifetime = 0.3f,
        SimulationSpeed = 1f,
        StartColor = new Rgba(0f, 0f, 1f, 1f),
        StartSize = 0.12f,
        StartSpeed = 1.6f,
        RateOverTime = 40f,
        SpreadAngle = 12f,
        EndSizeScale = 2.2f,
        Additive = true,
        MaxParticles = 64,
    };

    /// <summary>The golden burst a coin leaves when it is taken.</summary>
    public static readonly ParticlePreset CoinBurst = new()
    {
        Loop = false,
        Duration = 0.2f,
        StartLifetime = 0.6f,
        StartSpeed = 4f,
        StartSize = 0.18f,
        StartColor = new Rgba(1f, 0.85f, 0.2f),
        SpreadAngle = 180f,
        RateOverTime = 0f,
        Bursts = [new ParticleBurst(0f, 24)],
        Additive = true,
    };

    /// <summary>The splash of a bike falling into the water.</summary>
    public static readonly ParticlePreset WaterSplash = new()
    {
        Loop = false,
        Duration = 0.3f,
        StartLifetime = 1.4f,
        StartSpeed = 7f,
        StartSize = 0.45f,
        StartColor = new Rgba(0.8f, 0.9f, 1f, 0.85f),
        SpreadAngle = 35f,
        GravityScale = 1f,
        RateOverTime = 0f,
        Bursts = [new ParticleBurst(0f, 60)],
    };

    /// <summary>The confetti over the finish gate.</summary>
    public static readonly ParticlePreset FinishConfetti = new()
    {
        StartColor = new Rgba(1f, 0.85f, 0.2f),
        StartLifetime = 2.5f,
        StartSpeed = 9f,
        SpreadAngle = 35f,
        RateOverTime = 120f,
        GravityScale = 0.6f,
        StartSize = 0.25f,
        Drag = 0.4f,
        Duration = 3f,
        Loop = false,
        MaxParticles = 400,
    };

    /// <summary>The sparks of a round hitting something.</summary>
    public static readonly ParticlePreset ImpactSparks = new()
    {
        Loop = false,
        Duration = 0.2f,
        StartLifetime = 0.35f,
        StartSpeed = 6f,
        StartSize = 0.12f,
        StartColor = new Rgba(1f, 0.75f, 0.2f),
        SpreadAngle = 80f,
        GravityScale = 1f,
        RateOverTime = 0f,
        Bursts = [new ParticleBurst(0f, 14)],
        Additive = true,
    };
}
