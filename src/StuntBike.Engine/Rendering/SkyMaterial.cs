using System.Numerics;

namespace StuntBike.Engine.Rendering;

/// <summary>
/// The scene's sky: a colour gradient from the zenith through the horizon to the ground below, with a
/// sun disc and its glow. An asset: several scenes and <see cref="RenderSettings"/> may share one; assign a
/// different one to <see cref="RenderSettings.Sky"/> to change the sky at run time.
/// </summary>
public sealed class SkyMaterial
{
    public string Name { get; set; } = "Sky";

    public Rgba ZenithColor { get; set; } = new(0.18f, 0.42f, 0.85f);

    public Rgba HorizonColor { get; set; } = new(0.72f, 0.84f, 0.95f);

    /// <summary>Colour below the horizon.</summary>
    public Rgba GroundColor { get; set; } = new(0.42f, 0.45f, 0.48f);

    public Rgba SunColor { get; set; } = new(1f, 0.97f, 0.88f);

    /// <summary>
    /// Direction towards the sun (need not be normalised): where the disc is drawn and, through
    /// <see cref="SkySun"/>, where the scene's sun light, its highlights and its shadows come from.
    /// </summary>
    public Vector3 SunDirection { get; set; } = new(0.369f, 0.766f, -0.527f);

    /// <summary>Strength of the sun light under this sky (its colour is <see cref="SunColor"/>).</summary>
    public float SunIntensity { get; set; } = 1.1f;

    /// <summary>
    /// Strength of the light from all around under this sky, as a share of the sky's mean of horizon and
    /// zenith colour (<see cref="RenderSettings.ApplySky"/>).
    /// </summary>
    public float AmbientStrength { get; set; } = 0.6f;

    /// <summary>
    /// How much of their <see cref="MeshRenderer.Emission"/> glowing surfaces show under this sky, 0 .. 1: none
    /// in daylight, where the light of the sky outshines them and they are shaded as everything else, full in
    /// the dark.
    /// </summary>
    public float GlowStrength { get; set; }

    /// <summary>Angular radius of the sun disc, degrees.</summary>
    public float SunSize { get; set; } = 2.2f;

    /// <summary>How far the sun's glow spreads (0 none .. 1 wide).</summary>
    public float SunGlow { get; set; } = 0.35f;

    /// <summary>Sharpness of the zenith-horizon blend (1 linear; higher keeps the horizon colour in a thinner band).</summary>
    public float HorizonSharpness { get; set; } = 2.5f;

    /// <summary>How much of the sky the drifting clouds cover, 0 (clear) .. 1 (overcast).</summary>
    public float CloudCover { get; set; } = 0.45f;

    /// <summary>Colour of the clouds' lit side.</summary>
    public Rgba CloudColor { get; set; } = new(1f, 1f, 1f);

    /// <summary>Colour of the far islands and the skyline along the horizon (the haze blends them into it).</summary>
    public Rgba HorizonLandColor { get; set; } = new(0.42f, 0.5f, 0.52f);

    /// <summary>Brightness of the stars, 0 for none.</summary>
    public float Stars { get; set; }

    /// <summary>A clear midday sky, the sun high (50 degrees) behind the start line's right shoulder.</summary>
    public static SkyMaterial CreateDay() => new() { Name = "Day" };

    /// <summary>A low orange sun (14 degrees) under a violet sky: long shadows.</summary>
    public static SkyMaterial CreateEvening() => new()
    {
        Name = "Evening",
        ZenithColor = new(0.16f, 0.16f, 0.38f),
        HorizonColor = new(0.98f, 0.55f, 0.28f),
        GroundColor = new(0.22f, 0.16f, 0.18f),
        SunColor = new(1f, 0.62f, 0.3f),
        SunDirection = new(0.34f, 0.26f, 0.94f),
        SunIntensity = 1.2f,
        SunSize = 3.2f,
        SunGlow = 0.7f,
        HorizonSharpness = 1.6f,
        CloudCover = 0.5f,
        CloudColor = new(1f, 0.72f, 0.58f),
        HorizonLandColor = new(0.32f, 0.22f, 0.3f),
    };

    /// <summary>
    /// A dark blue night with a pale moon (the sun light of this sky, faint and bluish, still casting shadows)
    /// and a dim blue light from all around: dark, but the road, its kerbs and the rider still show.
    /// </summary>
    public static SkyMaterial CreateNight() => new()
    {
        Name = "Night",
        ZenithColor = new(0.01f, 0.02f, 0.06f),
        HorizonColor = new(0.08f, 0.12f, 0.22f),
        GroundColor = new(0.03f, 0.03f, 0.04f),
        SunColor = new(0.8f, 0.85f, 1f),
        SunDirection = new(-0.45f, 0.42f, 0.8f),
        SunIntensity = 0.85f,
        AmbientStrength = 1.5f,
        GlowStrength = 1f,
        SunSize = 1.6f,
        SunGlow = 0.15f,
        HorizonSharpness = 2f,
        CloudCover = 0.3f,
        CloudColor = new(0.16f, 0.18f, 0.26f),
        HorizonLandColor = new(0.03f, 0.04f, 0.07f),
        Stars = 1f,
    };

    /// <summary>The sky colour seen along a direction (what the window's sky shader draws), for ambient light and tests.</summary>
    public Rgba Sample(Vector3 direction)
    {
        if (direction.LengthSquared() < 1e-12f) return HorizonColor;
        var d = Vector3.Normalize(direction);
        Rgba c;
        if (d.Y >= 0f)
        {
            var t = MathF.Pow(d.Y, 1f / MathF.Max(0.1f, HorizonSharpness));
            c = Rgba.Lerp(HorizonColor, ZenithColor, t);
        }
        else
        {
            c = Rgba.Lerp(HorizonColor, GroundColor, MathF.Min(1f, -d.Y * 6f));
        }
        return c;
    }
}
