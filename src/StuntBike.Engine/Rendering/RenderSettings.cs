using StuntBike.Engine.Core;

namespace StuntBike.Engine.Rendering;

/// <summary>
/// The scene's look, one per world (<c>world.GetService&lt;RenderSettings&gt;()</c>): the sky, ambient
/// light, distance fog and the main directional light. The window reads it every frame, so changes show at
/// once. Scenes that want their own look set it while they build.
/// </summary>
public sealed class RenderSettings
{
    private SkyMaterial _sky = SkyMaterial.CreateDay();

    /// <summary>The sky drawn behind every camera that clears to the sky; null keeps the last one.</summary>
    public SkyMaterial Sky
    {
        get => _sky;
        set => _sky = value ?? _sky;
    }

    /// <summary>Light that reaches every surface from all around.</summary>
    public Rgba AmbientColor { get; set; } = new(0.42f, 0.45f, 0.52f);

    public bool FogEnabled { get; set; } = true;

    public Rgba FogColor { get; set; } = new(0.72f, 0.82f, 0.92f);

    /// <summary>Distance in metres where the fog begins.</summary>
    public float FogStart { get; set; } = 60f;

    /// <summary>Distance in metres where the fog hides everything.</summary>
    public float FogEnd { get; set; } = 450f;

    /// <summary>
    /// The main directional light (the sun). When unset, or not active, the window uses the first enabled
    /// directional light of the scene, else a soft light from the sky's sun direction.
    /// </summary>
    public Light? Sun { get; set; }

    /// <summary>Shadows of renderers that cast them (drawn only when the window can afford it).</summary>
    public bool ShadowsEnabled { get; set; } = true;

    /// <summary>
    /// Set by a window that draws shadow maps once it has made one (headless: never): until then the game's
    /// soft patch stands in for the sun's shadow (see <see cref="ShadowChoice"/>).
    /// </summary>
    public bool ShadowMapReady { get; set; }

    /// <summary>Puts the sky, fog and ambient colour of a preset together (fog and ambient follow the sky's colours).</summary>
    public void ApplySky(SkyMaterial sky)
    {
        Sky = sky;
        FogColor = sky.HorizonColor;
        AmbientColor = Rgba.Lerp(sky.HorizonColor, sky.ZenithColor, 0.5f) * sky.AmbientStrength;
    }

    /// <summary>The light the window treats as the sun this frame, or null.</summary>
    public Light? ResolveSun(RenderRegistry registry)
    {
        if (Sun != null && Behaviour.IsAlive(Sun) && Sun.IsActiveAndEnabled && Sun.Kind == LightKind.Directional) return Sun;
        var lights = registry.Lights;
        for (var i = 0; i < lights.Count; i++)
            if (lights[i].Kind == LightKind.Directional) return lights[i];
        return null;
    }
}
