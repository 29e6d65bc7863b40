using System.Numerics;
using StuntBike.Engine.Core;
using StuntBike.Engine.Physics;

namespace StuntBike.Game.Bike;

/// <summary>
/// The rider on the bike: the body leans with the rider's lean inputs, and the rider is thrown off by a hard
/// impact or when the bike lies over. Throwing off sets the bike's <see cref="BikeController.crashed"/>, hides
/// the rider's body and puts out a ragdoll (one tumbling body tagged "Ragdoll") in the rider's pose, moving with
/// the bike. While the rider-input record asks for a restart the ragdoll goes and the rider is back on the bike.
/// <para>The throw-off rule, checked only while the bike is tagged "Player" and the rider is on it:
/// <list type="bullet">
/// <item>a new solid contact of the bike's body (not its wheels) that changes the bike's velocity by
/// <see cref="ImpactSpeed"/> m/s or more within one physics step — a frame-first landing from about 3 m, or a wall
/// or hurdle hit head-on at about 30 km/h;</item>
/// <item>or the bike tilted more than <see cref="MaxTilt"/> degrees from upright (on its side, or looped over in a
/// wheelie) for <see cref="TiltTime"/> s of game time in a row.</item>
/// </list></para>
/// </summary>
public sealed class RiderAnimation : Behaviour
{
    public const string RagdollTag = "Ragdoll";

    /// <summary>The bike the rider sits on (on the same object unless set).</summary>
    public BikeController? bike;

    /// <summary>The rider's visible body on the bike: hidden while the ragdoll is out.</summary>
    public SceneObject? riderBody;

    /// <summary>The part of the body that leans (the torso with head and arms).</summary>
    public Transform? torso;

    /// <summary>The ragdoll put out when the rider comes off (a template, copied).</summary>
    public SceneObject? ragdollTemplate;

    /// <summary>A ragdoll is out.</summary>
    public bool ragdollLaunched;

    /// <summary>Closing speed along the contact normal that throws the rider off, m/s.</summary>
    public float ImpactSpeed = 8f;

    /// <summary>Tilt from upright beyond which the rider falls, degrees.</summary>
    public float MaxTilt = 75f;

    /// <summary>How long the bike must lie over before the rider falls, seconds.</summary>
    public float TiltTime = 0.3f;

    /// <summary>Torso pitch at full forward/back lean, degrees.</summary>
    public float LeanPitch = 28f;

    /// <summary>Torso roll at full sideways lean, degrees.</summary>
    public float LeanRoll = 22f;

    /// <summary>The last ragdoll put out (null once it is gone).</summary>
    public SceneObject? ragdoll;

    private controlHub? _hub;
    private float _tiltTimer;
    private bool _impact;
    private Quaternion _torsoRest = Quaternion.Identity;
    private float _leanX;
    private float _leanZ;
    private Vector3 _velocityBefore;
    private bool _haveVelocity;

    protected override void OnFirstFrame()
    {
        bike ??= GetComponent<BikeController>() ?? GetComponentInParent<BikeController>();
        _hub = controlHub.Find(World, out _);
        if (torso != null) _torsoRest = torso.LocalRotation;
    }

    protected override void OnCollisionEntered(Collision collision)
    {
        if (bike == null || bike.crashed || ragdollLaunched) return;
        if (collision.Other.Transform.IsChildOf(Transform.Root)) return;
        if (collision.Other.Tag == RagdollTag) return;
        // The contact is reported after the step has resolved it, so the hit shows as the body's change of velocity
        // over that step (gravity adds only 0.2 m/s of it); the closing speed still reported counts as well.
        var closing = MathF.Abs(Vector3.Dot(collision.RelativeVelocity, collision.Normal));
        var body = bike.m_body;
        var change = body != null && _haveVelocity ? (body.Velocity - _velocityBefore).Length() : 0f;
        if (MathF.Max(closing, change) >= ImpactSpeed) _impact = true;
    }

    protected override void OnPhysicsStep()
    {
        var b = bike;
        if (b == null || !IsAlive(b)) return;
        var hub = _hub;

        if (hub != null && hub.restartBike)
        {
            _impact = false;
            _tiltTimer = 0f;
            if (ragdollLaunched || riderBody is { ActiveSelf: false })
            {
                var thrown = World.FindWithTag(RagdollTag);
                if (thrown != null) Destroy(thrown);
                ragdoll = null;
                ShowRider();
            }
            return;
        }

        if (b.m_body != null)
        {
            _velocityBefore = b.m_body.Velocity;
            _haveVelocity = true;
        }

        if (!b.Object.CompareTag("Player")) return;

        if (!b.crashed && !ragdollLaunched)
        {
            var up = b.Transform.Up;
            var tilt = MathF.Acos(Math.Clamp(up.Y, -1f, 1f)) * (180f / MathF.PI);
            _tiltTimer = tilt > MaxTilt ? _tiltTimer + Time.DeltaTime : 0f;
            if (_impact || _tiltTimer >= TiltTime)
            {
                World.Log.Debug(_impact ? "Rider thrown off: hard impact" : "Rider thrown off: the bike lies over");
                b.crashed = true;
            }
            _impact = false;
        }

        if (b.crashed && !ragdollLaunched) LaunchRagdoll(b);
    }

    protected override void OnLateFrame()
    {
        if (torso == null || _hub == null) return;
        // Ease towards the lean so the body moves like a rider's, not a switch.
        var k = Math.Clamp(Time.DeltaTime * 12f, 0f, 1f);
        _leanX += (_hub.VerticalMassShift * LeanPitch - _leanX) * k;
        _leanZ += (-_hub.HorizontalMassShift * LeanRoll - _leanZ) * k;
        torso.LocalRotation = _torsoRest * Transform.FromEuler(_leanX, 0f, _leanZ);
    }

    /// <summary>Hides the rider and puts out the ragdoll in the rider's pose, moving with the bike.</summary>
    public void LaunchRagdoll(BikeController b)
    {
        ragdollLaunched = true;
        _tiltTimer = 0f;
        var body = b.m_body ?? b.GetComponent<RigidBody>();
        if (body != null) body.CenterOfMass = new Vector3(0f, -0.2f, 0f);
        var pose = riderBody?.Transform ?? Transform;
        var pos = pose.Position;
        var rot = pose.Rotation;
        riderBody?.SetActive(false);
        if (ragdollTemplate == null)
        {
            World.Log.Warning($"Rider of '{b.Object.Name}' has no ragdoll to put out.", this);
            return;
        }
        var copy = World.Instantiate(ragdollTemplate, pos, rot);
        copy.Tag = RagdollTag;
        copy.SetActive(true);
        ragdoll = copy;
        var rb = copy.GetComponent<RigidBody>();
        if (rb != null && body != null)
        {
            // Thrown forward and up a little off the bike.
            rb.Velocity = body.Velocity * 0.9f + Vector3.UnitY * 2f;
            rb.AngularVelocity = body.AngularVelocity + b.Transform.Right * 3f;
        }
    }

    /// <summary>Puts the rider back on the bike (the caller removes the ragdoll).</summary>
    public void ShowRider()
    {
        riderBody?.SetActive(true);
        ragdollLaunched = false;
        _tiltTimer = 0f;
    }
}
