using System.Numerics;
using StuntBike.Engine.Core;

namespace StuntBike.Engine.Rendering;

/// <summary>
/// A view of the scene from its object's pose, looking along the object's forward axis (z) with y up.
/// Every enabled camera on an active object is drawn each frame, lowest <see cref="Depth"/> first, into its
/// <see cref="Viewport"/> of the window.
/// </summary>
public class Camera : Behaviour
{
    private float _fieldOfView = 60f;
    private float _nearClip = 0.3f;
    private float _farClip = 1000f;
    private float _motionBlurAmount = 0.6f;

    internal int RegistryIndex = -1;

    /// <summary>Vertical field of view in degrees, kept within 1..179.</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = float.IsFinite(value) ? Math.Clamp(value, 1f, 179f) : _fieldOfView;
    }

    /// <summary>Nearest distance drawn, in metres (at least 0.01).</summary>
    public float NearClip
    {
        get => _nearClip;
        set => _nearClip = float.IsFinite(value) ? Math.Max(0.01f, value) : _nearClip;
    }

    /// <summary>Farthest distance drawn, in metres; never closer than just past <see cref="NearClip"/>.</summary>
    public float FarClip
    {
        get => Math.Max(_farClip, _nearClip + 0.01f);
        set => _farClip = float.IsFinite(value) ? Math.Max(0.02f, value) : _farClip;
    }

    /// <summary>Drawing order: lower depths are drawn first, higher ones over them.</summary>
    public float Depth { get; set; }

    public ViewportRect Viewport { get; set; } = ViewportRect.Full;

    public CameraClear Clear { get; set; } = CameraClear.Sky;

    /// <summary>Background when <see cref="Clear"/> is <see cref="CameraClear.SolidColor"/>.</summary>
    public Rgba ClearColor { get; set; } = new(0.19f, 0.30f, 0.47f);

    /// <summary>Objects whose <see cref="SceneObject.Layer"/> bit is set in this mask are drawn (all by default).</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>The motion-blur image effect: the previous frames shine through the new one.</summary>
    public bool MotionBlur { get; set; }

    /// <summary>How much of the previous frame stays, 0 (none) .. 0.95 (long trails).</summary>
    public float MotionBlurAmount
    {
        get => _motionBlurAmount;
        set => _motionBlurAmount = float.IsFinite(value) ? Math.Clamp(value, 0f, 0.95f) : _motionBlurAmount;
    }

    /// <summary>
    /// World-to-view matrix (row vectors, System.Numerics convention): view space has x right, y up and
    /// z forward, like the game's own frame.
    /// </summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var pos = Transform.Position;
            var rot = Transform.Rotation;
            return Matrix4x4.CreateTranslation(-pos) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(rot));
        }
    }

    /// <summary>
    /// View-to-clip matrix for a window of the given aspect (width / height), row vectors, mapping view
    /// depth <see cref="NearClip"/>..<see cref="FarClip"/> to clip depth -1..1 (OpenGL's range).
    /// </summary>
    public Matrix4x4 ProjectionMatrix(float aspect) => Perspective(FieldOfView, aspect, NearClip, FarClip);

    /// <summary>
    /// A perspective projection for a view space looking along +z (row vectors): clip w is the view depth.
    /// </summary>
    public static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        if (!(aspect > 1e-6f) || !float.IsFinite(aspect)) aspect = 1f;
        var f = 1f / MathF.Tan(fovDegrees * MathF.PI / 360f);
        var a = (far + near) / (far - near);
        var b = -2f * far * near / (far - near);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, a, 1,
            0, 0, b, 0);
    }

    /// <summary>
    /// Where a world point lands in the camera's viewport: x and y 0..1 from the bottom-left, z the distance
    /// in front of the camera (negative behind it).
    /// </summary>
    public Vector3 WorldToViewportPoint(Vector3 world, float aspect)
    {
        var v = Vector3.Transform(world, ViewMatrix);
        var clip = Vector4.Transform(new Vector4(v, 1f), ProjectionMatrix(aspect));
        if (MathF.Abs(clip.W) < 1e-6f) return new Vector3(0.5f, 0.5f, v.Z);
        return new Vector3(clip.X / clip.W * 0.5f + 0.5f, clip.Y / clip.W * 0.5f + 0.5f, v.Z);
    }

    protected internal override void OnEnabled() => World.GetService<RenderRegistry>().Add(this);

    protected internal override void OnDisabled() => World.GetService<RenderRegistry>().Remove(this);
}
