using System.Numerics;
using StuntBike.Engine.Core;
using StuntBike.Engine.Physics;
using StuntBike.Engine.Rendering;

namespace StuntBike.Game.Effects;

/// <summary>
/// What the tyres leave behind: a puff of dust (and sparks when very hard) where a wheel comes down from a jump,
/// tyre smoke and dark skid marks that fade away while the rear wheel slides or locks, and a thin exhaust haze.
/// Sits on the bike's root; the marks are a fixed pool of flat strips laid on the road, reused oldest first.
/// </summary>
public sealed class BikeEffects : Behaviour
{
    /// <summary>How many skid strips lie on the road at most.</summary>
    public const int MarkCount = 48;

    /// <summary>Seconds a skid mark takes to fade away.</summary>
    public const float MarkLife = 7f;

    /// <summary>Downward speed, m/s, from which a landing raises dust; sparks fly from twice that.</summary>
    public const float DustSpeed = 4f;

    /// <summary>Sideways or forward slip of the rear tyre past which it marks the road and smokes.</summary>
    public const float SkidSlip = 0.35f;

    public WheelCollider? front;
    public WheelCollider? rear;

    private ParticleSystem? _dust;
    private ParticleSystem? _sparks;
    private ParticleSystem? _smoke;
    // Made with the first frame, so every copy of a bike template has its own.
    private MeshRenderer?[] _marks = [];
    private float[] _markAge = [];
    private int _nextMark;
    private bool _frontWasDown = true;
    private bool _rearWasDown = true;
    private float _fallSpeed;
    private bool _marking;
    private Vector3 _lastMark;
    private float _smokeDebt;

    /// <summary>Skid strips on the road now (not yet faded).</summary>
    public int LiveMarks
    {
        get
        {
            var n = 0;
            foreach (var m in _marks)
                if (m != null && m.Visible) n++;
            return n;
        }
    }

    /// <summary>The dust system (puffs of landings), for tests and the window.</summary>
    public ParticleSystem? Dust => _dust;

    protected override void OnFirstFrame()
    {
        var fx = new SceneObject(World, Object.Name + " Tyre Effects");
        _dust = Emitter(fx, "Dust", new ParticlePreset
        {
            Loop = false, PlayOnEnable = false, StartLifetime = 1.1f, StartSpeed = 2.6f, StartSize = 0.45f,
            StartColor = new Rgba(0.72f, 0.68f, 0.6f, 0.55f), SpreadAngle = 70f, GravityScale = 0.05f, Drag = 2.2f,
            EndSizeScale = 3f, RateOverTime = 0f, MaxParticles = 90,
        });
        _sparks = Emitter(fx, "Sparks", ParticlePresets.ImpactSparks with { PlayOnEnable = false, Bursts = [], MaxParticles = 60 });
        _smoke = Emitter(fx, "Tyre Smoke", new ParticlePreset
        {
            Loop = false, PlayOnEnable = false, StartLifetime = 1.6f, StartSpeed = 0.8f, StartSize = 0.35f,
            StartColor = new Rgba(0.85f, 0.85f, 0.85f, 0.35f), SpreadAngle = 50f, GravityScale = -0.05f, Drag = 1.2f,
            EndSizeScale = 4f, RateOverTime = 0f, MaxParticles = 120,
        });
        _marks = new MeshRenderer?[MarkCount];
        _markAge = new float[MarkCount];
        var marks = new SceneObject(World, Object.Name + " Skid Marks");
        for (var i = 0; i < MarkCount; i++)
        {
            var strip = marks.CreateChild("Mark");
            var r = strip.AddComponent<MeshRenderer>().SetShape(MeshShape.Plane, new Vector3(0.14f, 1f, 0.5f));
            r.Color = new Rgba(0.03f, 0.03f, 0.03f, 0f);
            r.Specular = 0f;
            r.CastShadows = false;
            r.Visible = false;
            _marks[i] = r;
        }

        // A thin haze from the exhaust at every pipe's tip.
        foreach (var t in Object.GetComponentsInChildren<Transform>(includeInactive: true))
            if (t.Object.Name.StartsWith("exhaustTip", StringComparison.Ordinal))
                new ParticlePreset
                {
                    StartLifetime = 0.9f, StartSpeed = 0.9f, StartSize = 0.08f, RateOverTime = 14f,
                    StartColor = new Rgba(0.7f, 0.72f, 0.75f, 0.16f), SpreadAngle = 14f, GravityScale = -0.08f,
                    EndSizeScale = 5f, Drag = 1.5f, MaxParticles = 24,
                }.AddTo(t.Object.CreateChild("Exhaust Haze"));
    }

    protected override void OnDestroyed()
    {
        // The effects live at the world's root so they stay put as the bike moves; they go with the bike.
        if (_dust != null) Destroy(_dust.Transform.Parent?.Object ?? _dust.Object);
        var first = _marks.Length > 0 ? _marks[0] : null;
        if (first != null) Destroy(first.Transform.Parent?.Object ?? first.Object);
    }

    protected override void OnFrame()
    {
        var dt = Time.DeltaTime;
        FadeMarks(dt);
        if (dt <= 0f) return;
        var body = GetComponent<RigidBody>();
        if (body == null) return;
        var velocity = body.Velocity;
        if (!(front?.IsGrounded ?? false) && !(rear?.IsGrounded ?? false)) _fallSpeed = MathF.Max(_fallSpeed, -velocity.Y);
        Landing(front, ref _frontWasDown);
        Landing(rear, ref _rearWasDown);
        if ((front?.IsGrounded ?? false) || (rear?.IsGrounded ?? false)) _fallSpeed = 0f;
        Skid(velocity, dt);
    }

    private void Landing(WheelCollider? wheel, ref bool wasDown)
    {
        if (wheel == null) return;
        var down = wheel.IsGrounded;
        if (down && !wasDown && _fallSpeed >= DustSpeed && wheel.GetGroundHit(out var hit))
        {
            var hard = _fallSpeed;
            Place(_dust, hit.Point + hit.Normal * 0.1f, hit.Normal);
            _dust?.Emit((int)Math.Clamp(hard * 4f, 10f, 40f));
            if (hard >= DustSpeed * 2f)
            {
                Place(_sparks, hit.Point + hit.Normal * 0.05f, hit.Normal);
                _sparks?.Emit((int)Math.Clamp(hard * 1.5f, 8f, 24f));
            }
        }
        wasDown = down;
    }

    private void Skid(Vector3 velocity, float dt)
    {
        var sliding = false;
        WheelHit hit = default;
        var speed = new Vector2(velocity.X, velocity.Z).Length();
        if (rear != null && speed > 2f && rear.GetGroundHit(out hit))
            sliding = MathF.Abs(hit.SidewaysSlip) > SkidSlip || MathF.Abs(hit.ForwardSlip) > SkidSlip + 0.25f;
        if (!sliding)
        {
            _marking = false;
            return;
        }
        var at = hit.Point + hit.Normal * 0.015f;
        if (!_marking)
        {
            _marking = true;
            _lastMark = at;
        }
        else if (Vector3.DistanceSquared(at, _lastMark) > 0.16f)
        {
            LayMark(_lastMark, at, hit.Normal);
            _lastMark = at;
        }
        _smokeDebt += dt * 30f;
        if (_smokeDebt >= 1f && _smoke != null)
        {
            Place(_smoke, at + hit.Normal * 0.15f, hit.Normal);
            var n = (int)_smokeDebt;
            _smoke.Emit(n);
            _smokeDebt -= n;
        }
    }

    private void LayMark(Vector3 from, Vector3 to, Vector3 normal)
    {
        if (_marks.Length == 0) return;
        var index = _nextMark;
        var r = _marks[index];
        _nextMark = (_nextMark + 1) % MarkCount;
        if (r == null) return;
        var along = to - from;
        var length = along.Length();
        if (length < 1e-3f) return;
        r.Size = new Vector3(0.14f, 1f, length + 0.05f);
        r.Transform.SetPose((from + to) * 0.5f, Transform.LookRotation(along, normal));
        r.Visible = true;
        r.Color = new Rgba(0.03f, 0.03f, 0.03f, 0.6f);
        _markAge[index] = 0f;
    }

    private void FadeMarks(float dt)
    {
        for (var i = 0; i < _marks.Length; i++)
        {
            var r = _marks[i];
            if (r == null || !r.Visible) continue;
            _markAge[i] += dt;
            var left = 1f - _markAge[i] / MarkLife;
            if (left <= 0f)
            {
                r.Visible = false;
                continue;
            }
            r.Color = new Rgba(0.03f, 0.03f, 0.03f, 0.6f * left);
        }
    }

    private static void Place(ParticleSystem? ps, Vector3 at, Vector3 up)
    {
        if (ps == null) return;
        // The systems shoot along their forward axis: turn it to the surface's normal.
        var side = MathF.Abs(up.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        ps.Transform.SetPose(at, Transform.LookRotation(up, side));
    }

    private static ParticleSystem Emitter(SceneObject parent, string name, ParticlePreset preset) => preset.AddTo(parent.CreateChild(name));
}
