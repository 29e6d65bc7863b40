using System.Numerics;
using StuntBike.Engine.Core;

namespace StuntBike.Engine.Rendering;

/// <summary>
/// A horizontal water surface centred on its object, at the object's height, turned with the object's
/// heading. <see cref="Mode"/> and <see cref="ReflectionTextureSize"/> are the water quality the game's
/// graphics setting switches at run time.
/// </summary>
public class WaterSurface : Behaviour
{
    private int _reflectionTextureSize = 512;
    private Vector2 _size = new(100f, 100f);

    internal int RegistryIndex = -1;

    /// <summary>Extent along x and z, metres (before the object's scale).</summary>
    public Vector2 Size
    {
        get => _size;
        set => _size = float.IsFinite(value.X) && float.IsFinite(value.Y) ? Vector2.Max(value, Vector2.Zero) : _size;
    }

    public WaterMode Mode { get; set; } = WaterMode.Simple;

    /// <summary>
    /// Width and height in pixels of the texture the reflection is drawn into (512 or 1024 in the game);
    /// kept within 64..2048.
    /// </summary>
    public int ReflectionTextureSize
    {
        get => _reflectionTextureSize;
        set => _reflectionTextureSize = Math.Clamp(value, 64, 2048);
    }

    /// <summary>Colour of the water looked at from straight above.</summary>
    public Rgba Color { get; set; } = new(0.05f, 0.28f, 0.42f, 1f);

    /// <summary>Colour of the wave crests' glints (multiplied by the sun's colour).</summary>
    public Rgba HighlightColor { get; set; } = Rgba.White;

    /// <summary>Height of the waves' look (0 calm .. 1 rough).</summary>
    public float WaveStrength { get; set; } = 0.3f;

    /// <summary>Wave speed multiplier.</summary>
    public float WaveSpeed { get; set; } = 1f;

    /// <summary>Length of the main waves, metres.</summary>
    public float WaveLength { get; set; } = 8f;

    /// <summary>How far the reflection is shifted by the ripples (0..0.1 of the view).</summary>
    public float Distortion { get; set; } = 0.015f;

    protected internal override void OnEnabled() => World.GetService<RenderRegistry>().Add(this);

    protected internal override void OnDisabled() => World.GetService<RenderRegistry>().Remove(this);
}
