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

    /// <summary>
    /// The part of the screen, in normalised device coordinates (-1..1), that the surface covers in a view,
    /// widened by <paramref name="margin"/> and cut to the screen; false when it is not in the view at all.
    /// <paramref name="viewProj"/> maps row vectors from the world to clip space.
    /// </summary>
    public bool ScreenBounds(Matrix4x4 viewProj, float margin, out Vector2 lo, out Vector2 hi)
    {
        var m = Transform.LocalToWorld;
        var ax = new Vector3(m.M11, m.M12, m.M13) * (0.5f * _size.X);
        var az = new Vector3(m.M31, m.M32, m.M33) * (0.5f * _size.Y);
        var t = new Vector3(m.M41, m.M42, m.M43);
        Span<Vector4> corners = stackalloc Vector4[4];
        corners[0] = Vector4.Transform(new Vector4(t - ax - az, 1f), viewProj);
        corners[1] = Vector4.Transform(new Vector4(t + ax - az, 1f), viewProj);
        corners[2] = Vector4.Transform(new Vector4(t + ax + az, 1f), viewProj);
        corners[3] = Vector4.Transform(new Vector4(t - ax + az, 1f), viewProj);
        // The quad cut at a plane just in front of the eye (w > 0), then projected: its bounding box.
        const float nearW = 1e-3f;
        lo = new Vector2(float.MaxValue);
        hi = new Vector2(float.MinValue);
        var any = false;
        for (var i = 0; i < 4; i++)
        {
            var a = corners[i];
            var b = corners[(i + 1) % 4];
            if (a.W > nearW)
            {
                Widen(a, ref lo, ref hi);
                any = true;
            }
            if ((a.W > nearW) != (b.W > nearW))
            {
                var f = (nearW - a.W) / (b.W - a.W);
                Widen(Vector4.Lerp(a, b, f), ref lo, ref hi);
                any = true;
            }
        }
        if (!any) return false;
        lo = Vector2.Clamp(lo - new Vector2(margin), new Vector2(-1f), new Vector2(1f));
        hi = Vector2.Clamp(hi + new Vector2(margin), new Vector2(-1f), new Vector2(1f));
        return hi.X > lo.X && hi.Y > lo.Y;

        static void Widen(Vector4 c, ref Vector2 lo, ref Vector2 hi)
        {
            var p = new Vector2(c.X, c.Y) / c.W;
            lo = Vector2.Min(lo, p);
            hi = Vector2.Max(hi, p);
        }
    }
}
