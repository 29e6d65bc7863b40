namespace StuntBike.Engine.Rendering;

/// <summary>A number of particles emitted at once, <see cref="Time"/> seconds into each cycle of the system.</summary>
public readonly record struct ParticleBurst(float Time, int Count);
