using System.Numerics;
using Raylib_cs;

namespace StuntBike.Desktop.Rendering;

/// <summary>The sky behind a view (and its mirror image in the water's reflection), drawn where nothing else was.</summary>
internal sealed class SkyDrawer : IDisposable
{
    private readonly ShaderProgram _sky;
    private readonly ShaderProgram _mirroredSky;
    private readonly GpuMesh _fullScreen;
    private readonly SceneLighting _lighting;
    private readonly RenderStats _stats;
    private readonly CloudTexture _clouds = CloudTexture.Create();

    public SkyDrawer(GpuMesh fullScreen, SceneLighting lighting, RenderStats stats)
    {
        _sky = new ShaderProgram(ShaderSources.SkyVertex, ShaderSources.SkyFragment);
        _mirroredSky = new ShaderProgram(ShaderSources.SkyVertex, ShaderSources.SkyWithoutSun(ShaderSources.SkyFragment));
        _fullScreen = fullScreen;
        _lighting = lighting;
        _stats = stats;
    }

    /// <summary>The sky of a view; <paramref name="mirrored"/> draws the reflection's (without the sun the water draws itself).</summary>
    public void Draw(Matrix4x4 viewProj, Vector3 camPos, float time, bool mirrored = false)
    {
        if (!Matrix4x4.Invert(viewProj, out var inv)) return;
        var sky = mirrored ? _mirroredSky : _sky;
        sky.Use();
        _lighting.SetCommon(sky, camPos);
        ShaderProgram.SetMatrix(sky.InvViewProj, inv);
        // At the far end of the depth range: only where nothing was drawn.
        ShaderProgram.Set(sky.Depth, 0.99999f);
        var mood = _lighting.Sky;
        ShaderProgram.Set(sky.Cloud, new Vector4(Math.Clamp(mood.CloudCover, 0f, 1f), time, Math.Clamp(mood.Stars, 0f, 2f), 0f));
        ShaderProgram.Set(sky.CloudColor, SceneLighting.ToVec3(mood.CloudColor));
        ShaderProgram.Set(sky.LandColor, SceneLighting.ToVec3(mood.HorizonLandColor));
        Rlgl.ActiveTextureSlot(1);
        Rlgl.EnableTexture(_clouds.Id);
        ShaderProgram.Set(sky.Clouds, 1);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableColorBlend();
        _fullScreen.Draw();
        _stats.DrawCalls++;
        Rlgl.ActiveTextureSlot(1);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableColorBlend();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    public void Dispose()
    {
        _sky.Unload();
        _mirroredSky.Unload();
        _clouds.Unload();
    }
}
