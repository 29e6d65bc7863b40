namespace StuntBike.Engine.Rendering;

public enum WaterMode
{
    /// <summary>An animated wave surface coloured by the sky; cheap.</summary>
    Simple,

    /// <summary>The scene mirrored in the surface (a planar reflection), rippled by the waves.</summary>
    Reflective,
}
