/*
 * Turns the world's render settings into vectors the shaders can use and sends them to the bound
 * program. Prepare fills the private fields for the frame and has to run before SetCommon reads
 * them. The point lights depend on the camera, so PickPointLights runs again for a new view, and
 * SetCommon sends the latest pick. SetCommon writes to whichever program is bound, so p must be in
 * use by then.
 */
using System.Numerics;
using StuntBike.Engine.Core;
using StuntBike.Engine.Rendering;

namespace StuntBike.Desktop.Rendering;

/// <summary>
/// A frame's light: the sun, ambient light, fog and sky taken from the world's settings, and the point
/// lights nearest to the view being drawn; <see cref="SetCommon"/> hands them to a shader.
/// </summary>
internal sealed class SceneLighting
{
    private Vector3 _sunDir;
    private Vector3 _sunColor;
    private Vector3 _ambient;
    private Vector3 _fogColor;
    private Vector3 _fog;

    public SkyMaterial Sky { get; private set; } = SkyMaterial.CreateDay();

    public PointLightSet Points { get; } = new();

    public void Prepare(RenderRegistry registry, RenderSettings settings)
    {
        Sky = settings.Sky;
        var sun = settings.ResolveSun(registry);
        if (sun != null)
        {
            // Negated because the shaders take dot(n, uSunDir) and so need the direction towards
            // the sun.
            _sunDir = SafeNormalize(-sun.Direction, Vector3.UnitY);
            _sunColor = ToVec3(sun.Color) * sun.Intensity;
        }
        else if (settings.Sun == null && registry.Lights.Count == 0)
        {
            // A scene without lights still shows its shapes: a soft light from the sky's sun.
            _sunDir = SafeNormalize(Sky.SunDirection, Vector3.UnitY);
            _sunColor = ToVec3(Sky.SunColor) * 0.8f;
        }
        else
        {
            // No sun could be resolved, yet one is named or other lights exist: black sunlight
            // adds nothing, and the direction stays a unit vector.
            _sunDir = Vector3.UnitY;
            _sunColor = Vector3.Zero;
        }
        _ambient = ToVec3(settings.AmbientColor);
        _fogColor = ToVec3(settings.FogColor);
        // The floor keeps 1 / span finite when the fog ends at or before its start. With start 50
        // and end 250, the factor is 0.005, so a point 150 away gets (150 - 50) * 0.005 = 0.5 fog.
        var span = MathF.Max(0.01f, settings.FogEnd - settings.FogStart);
        _fog = new Vector3(settings.FogStart, 1f / span, settings.FogEnabled ? 1f : 0f);
    }

    public void PickPointLights(RenderRegistry registry, Vector3 camPos) => Points.Pick(registry.Lights, camPos);

    public void SetCommon(ShaderProgram p, Vector3 camPos)
    {
        ShaderProgram.Set(p.CamPos, camPos);
        ShaderProgram.Set(p.SunDir, _sunDir);
        ShaderProgram.Set(p.SunColor, _sunColor);
        ShaderProgram.Set(p.AmbientSky, _ambient);
        ShaderProgram.Set(p.AmbientGround, _ambient * 0.55f);
        ShaderProgram.Set(p.FogColor, _fogColor);
        ShaderProgram.Set(p.Fog, _fog);
        var count = Points.Count;
        ShaderProgram.Set(p.PointCount, count);
        if (count > 0)
        {
            ShaderProgram.Set(p.PointPos, Points.Positions);
            ShaderProgram.Set(p.PointColor, Points.Colors);
        }
        var sky = Sky;
        ShaderProgram.Set(p.SkyZenith, ToVec3(sky.ZenithColor));
        ShaderProgram.Set(p.SkyHorizon, ToVec3(sky.HorizonColor));
        ShaderProgram.Set(p.SkyGround, ToVec3(sky.GroundColor));
        ShaderProgram.Set(p.SkySunColor, ToVec3(sky.SunColor));
        ShaderProgram.Set(p.SkySunDir, SafeNormalize(sky.SunDirection, Vector3.UnitY));
        // The shader compares cosines, so the disc's size in degrees becomes one here: a size of
        // 45 is clamped to 30 and sent as about 0.866.
        ShaderProgram.Set(p.SkySun, new Vector3(MathF.Cos(Math.Clamp(sky.SunSize, 0.05f, 30f) * MathF.PI / 180f), Math.Clamp(sky.SunGlow, 0f, 1f), sky.HorizonSharpness));
    }

    public static Vector3 ToVec3(Rgba c) => new(c.R, c.G, c.B);

    /// <summary>
    /// A NaN or infinite component makes the sum non-finite, so one test covers all three; lengths
    /// up to about 1e-6 also give the fallback.
    /// </summary>
    public static Vector3 SafeNormalize(Vector3 v, Vector3 fallback) =>
        v.LengthSquared() > 1e-12f && float.IsFinite(v.X + v.Y + v.Z) ? Vector3.Normalize(v) : fallback;
}
