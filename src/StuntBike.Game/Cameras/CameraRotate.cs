using System.Numerics;
using StuntBike.Engine.Core;
using StuntBike.Engine.Input;

namespace StuntBike.Game.Cameras;

/// <summary>
/// An orbit camera: dragging with the primary pointer turns the view around a target, the wheel (or the
/// middle button with Left Alt and Left Control) zooms, and when left alone the view slowly starts to circle
/// the target by itself. Without a target it makes a "Cam Target" object in front of itself.
/// <para>Every increment uses the fixed factor 0.02 in place of the frame time, so the view moves per frame,
/// not per second, and keeps moving while the game is paused (a turntable behind a panel).</para>
/// </summary>
public sealed class CameraRotate : Behaviour
{
    /// <summary>Name of the target object made when none is set.</summary>
    public const string CreatedTargetName = "Cam Target";

    /// <summary>The fixed per-frame factor every increment uses.</summary>
    private const float Step = 0.02f;

    public Transform? targetObject;
    public Vector3 targetOffset;
    public float averageDistance = 5f;
    public float maxDistance = 20f;
    public float minDistance = 0.6f;
    public float xSpeed = 200f;
    public float ySpeed = 200f;
    public int yMinLimit = -80;
    public int yMaxLimit = 80;
    public int zoomSpeed = 40;
    public float zoomDampening = 5f;
    public float rotateOnOff = 1f;
    public float xDeg;
    public float yDeg;
    public float currentDistance;
    public float desiredDistance;
    public Quaternion currentRotation = Quaternion.Identity;
    public Quaternion desiredRotation = Quaternion.Identity;
    public Quaternion rotation = Quaternion.Identity;
    public Vector3 position;
    public float idleTimer;
    public float idleSmooth;

    // Init runs before the first frame and again at every later enable. The enable that comes with
    // AddComponent is skipped: the scene has not set the target and distances yet at that moment.
    private bool _initialisedOnce;

    protected override void OnEnabled()
    {
        if (_initialisedOnce) Init();
    }

    protected override void OnFirstFrame()
    {
        _initialisedOnce = true;
        Init();
    }

    /// <summary>Reads the camera's pose, resets the distances and finds (or makes) the target.</summary>
    public void Init()
    {
        if (targetObject == null || targetObject.Object.IsDestroyed)
        {
            var created = new SceneObject(World, CreatedTargetName);
            created.Transform.Position = Transform.Position + Transform.Forward * averageDistance;
            targetObject = created.Transform;
        }

        currentDistance = averageDistance;
        desiredDistance = averageDistance;

        position = Transform.Position;
        rotation = Transform.Rotation;
        currentRotation = rotation;
        desiredRotation = rotation;

        xDeg = AngleBetween(Vector3.UnitX, Transform.Right);
        yDeg = AngleBetween(Vector3.UnitY, Transform.Up);

        // Worked out here, but the camera is not moved until the first view update.
        position = targetObject.Position - (Vector3.Transform(Vector3.UnitZ, rotation) * currentDistance + targetOffset);
    }

    protected override void OnLateFrame()
    {
        var target = targetObject;
        if (target == null) return;
        var input = World.Input;

        if (input.GetPointer(PointerButton.Middle) && input.GetKey(Key.LeftAlt) && input.GetKey(Key.LeftControl))
        {
            desiredDistance += MathF.Abs(desiredDistance) * (input.GetAxis("Mouse Y") * -Step * zoomSpeed * 0.125f);
        }
        else if (input.GetPointer(PointerButton.Left))
        {
            xDeg += input.GetAxis("Mouse X") * xSpeed * Step;
            yDeg -= input.GetAxis("Mouse Y") * ySpeed * Step;
            yDeg = ClampAngle(yDeg, yMinLimit, yMaxLimit);
            desiredRotation = Transform.FromEuler(yDeg, xDeg, 0f);
            currentRotation = Transform.Rotation;
            rotation = Interpolate(currentRotation, desiredRotation, zoomDampening * Step);
            Transform.Rotation = rotation;
            idleTimer = 0f;
            idleSmooth = 0f;
        }
        else
        {
            idleTimer += Step;
            if (idleTimer > rotateOnOff && rotateOnOff > 0f)
            {
                idleSmooth += (idleSmooth + Step) * 0.005f;
                idleSmooth = Clamp(idleSmooth, 0f, 1f);
                xDeg += idleSmooth * xSpeed * 0.001f;
            }
            yDeg = ClampAngle(yDeg, yMinLimit, yMaxLimit);
            desiredRotation = Transform.FromEuler(yDeg, xDeg, 0f);
            currentRotation = Transform.Rotation;
            rotation = Interpolate(currentRotation, desiredRotation, zoomDampening * Step * 2f);
            Transform.Rotation = rotation;
        }

        desiredDistance -= input.GetAxis("Mouse ScrollWheel") * Step * zoomSpeed * MathF.Abs(desiredDistance);
        desiredDistance = Clamp(desiredDistance, minDistance, maxDistance);
        currentDistance = Lerp(currentDistance, desiredDistance, zoomDampening * Step);

        position = target.Position - (Vector3.Transform(Vector3.UnitZ, rotation) * currentDistance + targetOffset);
        Transform.Position = position;
    }

    /// <summary>Brings an angle back by one turn when it is beyond ±360, then clamps it to [min, max].</summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return Clamp(angle, min, max);
    }

    /// <summary>Unsigned angle in degrees between two directions, 0..180.</summary>
    private static float AngleBetween(Vector3 a, Vector3 b)
    {
        var denominator = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (denominator < 1e-15f) return 0f;
        var cos = Clamp(Vector3.Dot(a, b) / denominator, -1f, 1f);
        return MathF.Acos(cos) * (180f / MathF.PI);
    }

    /// <summary>Normalised interpolation along the shorter way, the parameter clamped to 0..1.</summary>
    private static Quaternion Interpolate(Quaternion from, Quaternion to, float t) =>
        Quaternion.Normalize(Quaternion.Lerp(from, to, Clamp(t, 0f, 1f)));

    private static float Lerp(float a, float b, float t) => a + (b - a) * Clamp(t, 0f, 1f);

    // Unlike Math.Clamp this never throws: limits set the wrong way round from the scene give the lower one.
    private static float Clamp(float value, float min, float max)
    {
        if (value < min) return min;
        if (value > max) return max;
        return value;
    }
}
