/*
 * Draws a view's particle systems with at most two instanced draws of one shared quad, however
 * many systems there are. For each blend mode, Draw packs the live particles of the matching
 * systems into one staging array, uploads it through the InstanceUploads it was given, and binds
 * the quad to the offset that comes back. The staging array is kept between calls and only grows.
 * Dispose releases the shader and quad made here, not the helpers passed in.
 */
using System.Numerics;
using Raylib_cs;
using StuntBike.Engine.Rendering;
using Mesh = StuntBike.Engine.Rendering.Mesh;

namespace StuntBike.Desktop.Rendering;

/// <summary>The particles of a view: camera-facing quads, the blended systems first, then the additive ones.</summary>
internal sealed class ParticleDrawer : IDisposable
{
    /// <summary>
    /// Vectors per particle: position with size, then colour with alpha.
    /// </summary>
    private const int ParticleVec4 = 2;

    private readonly ShaderProgram _particle;
    private readonly GpuMesh _quad;
    private readonly InstanceUploads _uploads;
    private readonly SceneLighting _lighting;
    private readonly RenderStats _stats;
    private Vector4[] _staging = new Vector4[256 * ParticleVec4];

    public ParticleDrawer(InstanceUploads uploads, SceneLighting lighting, RenderStats stats)
    {
        _particle = new ShaderProgram(ShaderSources.ParticleVertex, ShaderSources.ParticleFragment);
        _quad = GpuMesh.Upload(new Mesh(
            [new(-0.5f, -0.5f, 0), new(0.5f, -0.5f, 0), new(0.5f, 0.5f, 0), new(-0.5f, 0.5f, 0)],
            null, [0, 1, 2, 0, 2, 3], "particle quad"));
        _uploads = uploads;
        _lighting = lighting;
        _stats = stats;
    }

    public void Draw(RenderRegistry registry, Camera cam, Matrix4x4 viewProj, Vector3 camPos, int mask)
    {
        var systems = registry.ParticleSystems;
        if (systems.Count == 0) return;
        var rot = cam.Transform.Rotation;
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        _particle.Use();
        _lighting.SetCommon(_particle, camPos);
        ShaderProgram.SetMatrix(_particle.ViewProj, viewProj);
        ShaderProgram.Set(_particle.CamRight, right);
        ShaderProgram.Set(_particle.CamUp, up);
        // Particles are not sorted within a pass, so depth writes would let a near quad hide a
        // farther one drawn later.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        for (var pass = 0; pass < 2; pass++)
        {
            var additive = pass == 1;
            var n = 0;
            for (var s = 0; s < systems.Count; s++)
            {
                var ps = systems[s];
                if (ps.Additive != additive || !LayerMask.Contains(mask, ps.Object.Layer)) continue;
                var parts = ps.Particles;
                if (parts.Length == 0) continue;
                var need = (n + parts.Length) * ParticleVec4;
                // Resizing keeps the particles already staged by earlier systems. With 200 staged
                // and 100 more, 600 vectors are needed, so the initial 512 grow to 1024.
                if (_staging.Length < need) Array.Resize(ref _staging, Math.Max(need, _staging.Length * 2));
                var fade = ps.FadeOut;
                var endScale = ps.EndSizeScale;
                for (var i = 0; i < parts.Length; i++)
                {
                    ref readonly var p = ref parts[i];
                    var t = p.Progress;
                    // Runs linearly from full size to the end scale: size 2 with end scale 0.5
                    // gives 1.5 at half progress.
                    var size = p.Size * (1f + (endScale - 1f) * t);
                    var a = p.Color.A * (fade ? 1f - t : 1f);
                    _staging[n * 2] = new Vector4(p.Position, size);
                    _staging[n * 2 + 1] = new Vector4(p.Color.R, p.Color.G, p.Color.B, a);
                    n++;
                }
            }
            if (n == 0) continue;
            var offset = _uploads.Upload(_staging.AsSpan(0, n * ParticleVec4));
            Rlgl.SetBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);
            _quad.BindInstances(_uploads.LastBuffer, offset, ParticleVec4);
            _quad.DrawInstanced(n);
            _stats.DrawCalls++;
            _stats.Instances += n;
        }
        // The early return above needs no such restoring, as it leaves before any state is
        // changed.
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    public void Dispose()
    {
        _particle.Unload();
        _quad.Unload();
    }
}
