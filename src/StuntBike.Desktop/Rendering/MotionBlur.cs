using Raylib_cs;
using StuntBike.Engine.Core;
using StuntBike.Engine.Rendering;

namespace StuntBike.Desktop.Rendering;

/// <summary>
/// The motion-blur effect of the cameras that have it: the view is drawn off screen, the last shown picture
/// blended over it, and the result shown and kept for the next frame.
/// </summary>
internal sealed class MotionBlur : IDisposable
{
    private readonly ShaderProgram _blit;
    private readonly GpuMesh _fullScreen;
    private readonly RenderStats _stats;
    private readonly Dictionary<Camera, BlurState> _blur = new(ReferenceEqualityComparer.Instance);
    private readonly List<Camera> _gone = new();

    public MotionBlur(GpuMesh fullScreen, RenderStats stats)
    {
        _blit = new ShaderProgram(ShaderSources.FullScreenVertex, ShaderSources.BlitFragment);
        _fullScreen = fullScreen;
        _stats = stats;
    }

    /// <summary>Frees the pictures of cameras that are gone, switched off or no longer blurred.</summary>
    public void DropUnused()
    {
        if (_blur.Count == 0) return;
        _gone.Clear();
        foreach (var kv in _blur)
            if (!Behaviour.IsAlive(kv.Key) || !kv.Key.IsActiveAndEnabled || !kv.Key.MotionBlur) _gone.Add(kv.Key);
        foreach (var c in _gone)
        {
            _blur[c].Unload();
            _blur.Remove(c);
        }
    }

    /// <summary>
    /// The pictures a camera with motion blur draws into at this size; null when it has none (or they could
    /// not be made: <paramref name="failed"/> is then true).
    /// </summary>
    public BlurState? For(Camera cam, int w, int h, out bool failed)
    {
        failed = false;
        if (!cam.MotionBlur)
        {
            if (_blur.Remove(cam, out var old)) old.Unload();
            return null;
        }
        if (!_blur.TryGetValue(cam, out var blur))
        {
            blur = new BlurState();
            _blur[cam] = blur;
        }
        if (blur.Ensure(w, h)) return blur;
        failed = true;
        return null;
    }

    /// <summary>Blends the last picture over the new one, shows the result in the window's rectangle and keeps it.</summary>
    public void Finish(BlurState blur, float amount, int x, int y, int w, int h)
    {
        _blit.Use();
        ShaderProgram.Set(_blit.Texture, 0);
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rlgl.ActiveTextureSlot(0);
        if (blur.HasHistory && amount > 0f)
        {
            // The last shown picture over the new one: a trail that fades by the amount each frame.
            Rlgl.SetBlendMode(BlendMode.Alpha);
            Rlgl.EnableTexture(blur.Previous.TextureId);
            ShaderProgram.Set(_blit.Alpha, amount);
            _fullScreen.Draw();
            _stats.DrawCalls++;
        }
        SceneRenderer.BindTarget(0, x, y, w, h);
        Rlgl.DisableColorBlend();
        Rlgl.EnableTexture(blur.Current.TextureId);
        ShaderProgram.Set(_blit.Alpha, 1f);
        _fullScreen.Draw();
        _stats.DrawCalls++;
        Rlgl.DisableTexture();
        Rlgl.EnableColorBlend();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthTest();
        Rlgl.DisableScissorTest();
        blur.Swap();
    }

    public void Dispose()
    {
        foreach (var b in _blur.Values) b.Unload();
        _blur.Clear();
        _blit.Unload();
    }

    /// <summary>Two pictures of one camera: the one being drawn and the last one shown.</summary>
    internal sealed class BlurState
    {
        public RenderTarget Current = new();
        public RenderTarget Previous = new();
        public bool HasHistory;

        public bool Ensure(int w, int h)
        {
            if (Current.Width != w || Current.Height != h) HasHistory = false;
            return Current.Ensure(w, h) && Previous.Ensure(w, h);
        }

        public void Swap()
        {
            (Current, Previous) = (Previous, Current);
            HasHistory = true;
        }

        public void Unload()
        {
            Current.Unload();
            Previous.Unload();
            HasHistory = false;
        }
    }
}
