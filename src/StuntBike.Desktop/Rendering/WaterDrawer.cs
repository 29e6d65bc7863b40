/*
 * Draws a view's water planes in one of two passes, opaque or see-through, as the caller asks.
 * Each surface that passes the filters is uploaded as a single instance and drawn with the plain
 * or the reflective program. Uniforms shared by the view are set when the program changes, those
 * of the surface itself before each draw. The wave texture stays on unit 1 throughout, while unit
 * 0 holds the reflection only during a reflective draw.
 */
using System.Numerics;
using Raylib_cs;
using StuntBike.Engine.Rendering;

namespace StuntBike.Desktop.Rendering;

/// <summary>The water surfaces of a view: waves from a tiling texture, and the reflection on the one chosen for it.</summary>
internal sealed class WaterDrawer : IDisposable
{
    private readonly ShaderProgram _water;
    private readonly ShaderProgram _reflectiveWater;
    private readonly WaveTexture _waves;
    private readonly MeshSlots _meshes;
    private readonly InstanceUploads _uploads;
    private readonly SceneLighting _lighting;
    private readonly RenderStats _stats;

    public WaterDrawer(MeshSlots meshes, InstanceUploads uploads, SceneLighting lighting, RenderStats stats)
    {
        _water = new ShaderProgram(ShaderSources.WaterVertex, ShaderSources.WaterFragment);
        _reflectiveWater = new ShaderProgram(ShaderSources.WaterVertex, ShaderSources.ReflectiveWater(ShaderSources.WaterFragment));
        _waves = WaveTexture.Create();
        _meshes = meshes;
        _uploads = uploads;
        _lighting = lighting;
        _stats = stats;
    }

    /// <summary>
    /// Draws the opaque waters (or, with <paramref name="opaque"/> false, the see-through ones) on the layers in
    /// <paramref name="mask"/>; true when any was drawn.
    /// </summary>
    public bool Draw(RenderRegistry registry, Matrix4x4 viewProj, Vector3 camPos, int mask, float time, WaterSurface? reflected, RenderTarget? reflection, Matrix4x4 reflectionViewProj, bool opaque)
    {
        var waters = registry.Waters;
        var any = false;
        // This early exit avoids touching GL state when no water belongs to the pass. It ignores
        // layer and size, so the loop below may still draw nothing and return false.
        for (var i = 0; i < waters.Count; i++)
            if ((waters[i].Color.A >= 0.999f) == opaque) any = true;
        if (!any) return false;
        var drawn = false;
        Rlgl.DisableBackfaceCulling();
        Rlgl.ActiveTextureSlot(1);
        Rlgl.EnableTexture(_waves.Id);
        Rlgl.ActiveTextureSlot(0);
        // Null makes the first surface drawn select its program and set the shared uniforms.
        ShaderProgram? program = null;
        Span<Vector4> inst = stackalloc Vector4[RendererPass.InstanceVec4];
        for (var i = 0; i < waters.Count; i++)
        {
            var w = waters[i];
            if ((w.Color.A >= 0.999f) != opaque || !LayerMask.Contains(mask, w.Object.Layer) || w.Size.X <= 0f || w.Size.Y <= 0f) continue;
            var m = w.Transform.LocalToWorld;
            // The rows of LocalToWorld are the object's axes. Size.X stretches the first and
            // Size.Y the third, because the water lies in the local XZ plane; the second axis
            // keeps its scale.
            var ax = new Vector3(m.M11, m.M12, m.M13) * w.Size.X;
            var ay = new Vector3(m.M21, m.M22, m.M23);
            var az = new Vector3(m.M31, m.M32, m.M33) * w.Size.Y;
            // The matrix is packed transposed: each vector holds one world coordinate of the three
            // axes, with the translation in W.
            inst[0] = new Vector4(ax.X, ay.X, az.X, m.M41);
            inst[1] = new Vector4(ax.Y, ay.Y, az.Y, m.M42);
            inst[2] = new Vector4(ax.Z, ay.Z, az.Z, m.M43);
            inst[3] = Vector4.One;
            inst[4] = Vector4.Zero;
            // The offset is paired with LastBuffer when the instances are bound, so keep other
            // uploads from coming between the two.
            var offset = _uploads.Upload(inst);
            // Without a reflection target, even the chosen surface falls back to the plain
            // program.
            var reflective = w == reflected && reflection != null;
            var wanted = reflective ? _reflectiveWater : _water;
            if (wanted != program)
            {
                program = wanted;
                program.Use();
                _lighting.SetCommon(program, camPos);
                ShaderProgram.SetMatrix(program.ViewProj, viewProj);
                ShaderProgram.Set(program.Time, time);
                ShaderProgram.SetMatrix(program.ReflectionViewProj, reflectionViewProj);
                ShaderProgram.Set(program.Waves, 1);
            }
            var c = w.Color;
            ShaderProgram.Set(program.WaterColor, new Vector4(c.R, c.G, c.B, Math.Clamp(c.A, 0f, 1f)));
            ShaderProgram.Set(program.Highlight, SceneLighting.ToVec3(w.HighlightColor));
            // Radians per unit of length: a WaveLength of 4 gives about 1.57. The floor of 0.1
            // prevents division by zero and limits the result to about 62.8.
            var k = MathF.Tau / MathF.Max(0.1f, w.WaveLength);
            ShaderProgram.Set(program.Wave, new Vector4(Math.Clamp(w.WaveStrength, 0f, 2f), w.WaveSpeed, k, Math.Clamp(w.Distortion, 0f, 0.1f)));
            if (reflective)
            {
                Rlgl.ActiveTextureSlot(0);
                Rlgl.EnableTexture(reflection!.TextureId);
                ShaderProgram.Set(program.Reflection, 0);
            }
            // The same 0.999 threshold sorts surfaces into passes, so blending is off throughout
            // the opaque pass. It is turned back on after each draw, leaving it enabled for
            // whatever follows.
            if (c.A < 0.999f) Rlgl.SetBlendMode(BlendMode.Alpha);
            else Rlgl.DisableColorBlend();
            var mesh = _meshes.Plane;
            mesh.BindInstances(_uploads.LastBuffer, offset, RendererPass.InstanceVec4);
            mesh.DrawInstanced(1);
            _stats.DrawCalls++;
            drawn = true;
            Rlgl.EnableColorBlend();
            if (reflective) Rlgl.DisableTexture();
        }
        Rlgl.ActiveTextureSlot(1);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableBackfaceCulling();
        return drawn;
    }

    public void Dispose()
    {
        // Only what the constructor created is released; the meshes, uploads, lighting and stats
        // were passed in and are left alone.
        _water.Unload();
        _reflectiveWater.Unload();
        _waves.Unload();
    }
}
