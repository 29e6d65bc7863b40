using System.Numerics;
using System.Text;
using StuntBike.Engine.Core;
using StuntBike.Engine.Physics;
using StuntBike.Engine.Rendering;
using StuntBike.Game.State;

namespace StuntBike.Game.Bike;

/// <summary>
/// Makes a bike template ride. Once per physics step it turns the rider-input record into wheel torques, a steer
/// angle, a moving centre of mass and stiffer or softer suspension; it computes the engine speed and the gear,
/// keeps the displayed speed, animates the wheel, fork and swing-arm visuals, widens the chase view while the
/// booster runs and puts the bike back on request.
/// <para>The bike has no tyre model of its own: grip, suspension and collision come from the wheel colliders and
/// the rigid body. Its character comes from three levers moved every step: the centre of mass (rider lean, braking
/// dive, wheelie), the wheels' sideways grip (lowered while the rear brake is held: a power slide) and the
/// suspension springs (the rear stiffens with the wheelie angle, the front collapses when a front-brake application
/// ends and recovers by 500 a step).</para>
/// </summary>
public sealed class BikeController : Behaviour
{
    /// <summary>Name the front wheel collider's object must carry.</summary>
    public const string FrontWheelName = "coll_front_wheel";

    /// <summary>Where a full restart puts the bike.</summary>
    public static readonly Vector3 FullRestartPosition = new(0f, 1f, -11f);

    private static readonly Rgba BoostColour = new(1f, 0.9215686f, 0.0156863f, 1f);
    private static readonly Rgba NormalExhaustColour = new(0f, 0f, 1f, 1f);

    public WheelCollider? coll_frontWheel;
    public WheelCollider? coll_rearWheel;
    public SceneObject? meshFrontWheel;
    public SceneObject? meshRearWheel;
    public bool isFrontWheelInAir = true;
    public float stiffPowerGain;
    public float tmpMassShift;
    public bool crashed;
    public Transform? CoM;
    public float normalCoM;
    public Transform? rearPendulumn;
    public Transform? steeringWheel;
    public Transform? suspensionFront_down;
    public int normalFrontSuspSpring;
    public int normalRearSuspSpring;
    public bool forgeBlocked = true;
    public float baseDistance;
    public ValueCurve wheelbarRestrictCurve = DefaultSteerCurve();
    public float tempMaxWheelAngle;
    public Vector3 wheelCCenter;
    public RaycastHit hit;
    public float bikeSpeed;
    public bool isReverseOn;
    public float frontBrakePower;
    public float EngineTorque;
    public float airRes;
    public float MaxEngineRPM;
    public float EngineRedline;
    public float MinEngineRPM;
    public float EngineRPM;
    public float[] GearRatio = Array.Empty<float>();
    public int CurrentGear;
    public SceneObject? ctrlHub;
    public controlHub? outsideControls;
    public RigidBody? m_body;
    public bool ESP;
    public SceneObject? ragdoll;
    public int speed = 5;
    public bool isBoost;
    public BikeCamera? camSwitcher;
    public SceneObject?[] boostParticles = Array.Empty<SceneObject?>();

    // Resolved at initialisation.
    private IRideOutcome? _levelFail;
    private MeshRenderer? _frontWheelRenderer;
    private MeshRenderer? _rearWheelRenderer;
    private ParticleSystem?[] _boostSystems = Array.Empty<ParticleSystem?>();
    private bool _ready;
    private Action? _playerActive;

    /// <summary>The default steering limit: 20° standing, 1° at 100 km/h, eased between, held beyond.</summary>
    public static ValueCurve DefaultSteerCurve() => new(CurveBlend.Smooth, new CurveKey(0f, 20f), new CurveKey(100f, 1f));

    /// <summary>The initialisation ran and found every part; until then (or without parts) the bike does nothing.</summary>
    public bool IsReady => _ready;

    // ---- initialisation ---------------------------------------------------------------------------

    protected override void OnFirstFrame() => Initialise();

    private void Initialise()
    {
        var missing = MissingParts();
        if (missing.Length > 0)
        {
            World.Log.Error($"Bike '{Object.Name}' cannot ride: missing {missing}. The level goes on without it.", this);
            Object.SetActive(false);
            return;
        }
        var body = GetComponent<RigidBody>()!;

        // 1. The rider-input record.
        outsideControls = controlHub.Find(World, out ctrlHub);
        if (outsideControls == null)
        {
            World.Log.Error(ctrlHub == null
                ? $"Bike '{Object.Name}': no \"gameScenario\" object in the scene; it coasts without a rider."
                : $"Bike '{Object.Name}': the \"gameScenario\" object has no controlHub; it coasts without a rider.", this);
            outsideControls = new controlHub();
        }

        // 2. Moving the centre of mass must not change the inertia.
        var inertia = body.InertiaTensor;
        body.CenterOfMass = CoM!.LocalPosition;
        body.InertiaTensor = inertia;

        // 3.
        m_body = body;
        body.Interpolate = true;

        // 4.
        frontBrakePower *= 300f;
        EngineTorque *= 20f;

        // 5.
        normalRearSuspSpring = (int)coll_rearWheel!.SuspensionSpring.Spring;
        normalFrontSuspSpring = (int)coll_frontWheel!.SuspensionSpring.Spring;

        // 6.
        baseDistance = coll_frontWheel.Transform.LocalPosition.Z - coll_rearWheel.Transform.LocalPosition.Z;

        // 7.
        camSwitcher = FindFirst<BikeCamera>();
        if (camSwitcher == null)
            World.Log.Warning($"Bike '{Object.Name}': no follow camera in the scene; the booster's view change is skipped.", this);

        _levelFail = GetComponent<IRideOutcome>();
        _frontWheelRenderer = meshFrontWheel!.GetComponentInChildren<MeshRenderer>(includeInactive: true);
        _rearWheelRenderer = meshRearWheel!.GetComponentInChildren<MeshRenderer>(includeInactive: true);
        _boostSystems = new ParticleSystem?[boostParticles.Length];
        for (var i = 0; i < boostParticles.Length; i++) _boostSystems[i] = boostParticles[i]?.GetComponent<ParticleSystem>();
        if (CurrentGear < 0 || CurrentGear >= GearRatio.Length) CurrentGear = 0;
        _ready = true;
    }

    /// <summary>The parts this bike needs and lacks, comma-separated; empty when it is complete.</summary>
    public string MissingParts()
    {
        var sb = new StringBuilder();
        void Need(bool present, string name)
        {
            if (present) return;
            if (sb.Length > 0) sb.Append(", ");
            sb.Append(name);
        }
        Need(GetComponent<RigidBody>() != null, "its rigid body");
        Need(coll_frontWheel != null, nameof(coll_frontWheel));
        Need(coll_rearWheel != null, nameof(coll_rearWheel));
        Need(meshFrontWheel != null, nameof(meshFrontWheel));
        Need(meshRearWheel != null, nameof(meshRearWheel));
        Need(CoM != null, nameof(CoM));
        Need(rearPendulumn != null, nameof(rearPendulumn));
        Need(steeringWheel != null, nameof(steeringWheel));
        Need(suspensionFront_down != null, nameof(suspensionFront_down));
        Need(GearRatio.Length > 0, nameof(GearRatio) + " entries");
        if (coll_frontWheel != null && coll_frontWheel.Object.Name != FrontWheelName)
            Need(false, $"a front wheel collider named \"{FrontWheelName}\"");
        return sb.ToString();
    }

    // ---- the physics step -------------------------------------------------------------------------

    /// <summary>One physics step of the bike: each stage reads what the stages before it wrote, in this order.</summary>
    protected override void OnPhysicsStep()
    {
        if (!_ready) return;
        UpdateEngineAndGear();
        ESP = outsideControls!.ESPMode;
        MoveSuspensionVisuals();
        ApplyAirResistanceAndSpeed();
        // Pitch and roll as they stand before the rider's input moves anything this step.
        var euler = Transform.LocalEulerAngles;
        var pitch = euler.X;
        var roll = euler.Z;
        var fullThrottle = Drive(pitch, roll);
        if (!fullThrottle) RearSuspensionRestoration();
        FrontBrakeAndDive(pitch, roll);
        RearBrakeAndSlide(pitch);
        ToggleReverseAtStandstill();
        Steer();
        LeanRider();
        Coast();
        ReleaseLean();
        RestartWhileAsked();
        if (crashed) coll_rearWheel!.MotorTorque = 0f;
    }

    /// <summary>The engine speed from the rear wheel and the gear, then the gear change.</summary>
    private void UpdateEngineAndGear()
    {
        EngineRPM = BikeRules.EngineRpm(coll_rearWheel!.Rpm, GearRatio[CurrentGear], EngineRedline, MaxEngineRPM);
        ShiftGears();
    }

    /// <summary>Wheels, swing arm and fork follow the suspension; the wheels are drawn black.</summary>
    private void MoveSuspensionVisuals()
    {
        ApplyLocalPositionToVisuals(coll_frontWheel!);
        ApplyLocalPositionToVisuals(coll_rearWheel!);
        var arm = rearPendulumn!.LocalEulerAngles;
        rearPendulumn.LocalEulerAngles = new Vector3(meshRearWheel!.Transform.LocalPosition.Y * 100f - 8f, arm.Y, arm.Z);
        var fork = suspensionFront_down!.LocalPosition;
        suspensionFront_down.LocalPosition = new Vector3(fork.X, meshFrontWheel!.Transform.LocalPosition.Y - 0.15f, fork.Z);
        var fw = meshFrontWheel.Transform.LocalPosition;
        meshFrontWheel.Transform.LocalPosition = new Vector3(fw.X, fw.Y, fw.Z + (suspensionFront_down.LocalPosition.Y + 0.4f) / -5f);
        if (_frontWheelRenderer != null) _frontWheelRenderer.Color = new Rgba(0f, 0f, 0f, 1f);
        if (_rearWheelRenderer != null) _rearWheelRenderer.Color = new Rgba(0f, 0f, 0f, 1f);
    }

    /// <summary>Air resistance grows with speed (not while crashed); the displayed speed follows the body.</summary>
    private void ApplyAirResistanceAndSpeed()
    {
        var body = m_body!;
        var v = body.Velocity.Length();
        if (!crashed)
        {
            body.Drag = airRes * v / 210f;
            body.AngularDrag = v / 20f + 7f;
        }
        bikeSpeed = BikeRules.DisplayedSpeed(v);
    }

    /// <summary>
    /// Throttle: forward drive (with the booster's torque, view and exhaust), reverse drive, and at full
    /// throttle the wheelie (centre of mass back and down, rear spring stiffened). True at full throttle.
    /// </summary>
    private bool Drive(float pitch, float roll)
    {
        if (crashed) return false;
        var front = coll_frontWheel!;
        var rear = coll_rearWheel!;
        var hub = outsideControls!;
        var com = CoM!;
        if (hub.Vertical > 0f && !isReverseOn)
        {
            front.BrakeTorque = 0f;
            var view = camSwitcher != null && IsAlive(camSwitcher) ? camSwitcher.RearViewCamera : null;
            if (view != null)
                view.FieldOfView = Lerp(view.FieldOfView, isBoost ? 80f : 60f, Math.Clamp(Time.DeltaTime * 5f, 0f, 1f));
            if (isBoost)
            {
                if (view != null) view.MotionBlur = true;
                rear.MotorTorque = EngineTorque * hub.Vertical * speed;
                SetExhaust(0.5f, 3f, BoostColour);
            }
            else
            {
                rear.MotorTorque = EngineTorque * hub.Vertical;
                if (view != null) view.MotionBlur = false;
                SetExhaust(0.3f, 1f, NormalExhaustColour);
            }
            var p = com.LocalPosition;
            com.LocalPosition = new Vector3(p.X, normalCoM, tmpMassShift);
            CommitCoM();
        }
        if (hub.Vertical > 0f && isReverseOn)
        {
            rear.MotorTorque = BikeRules.ReverseTorque(bikeSpeed, EngineTorque, hub.Vertical);
            var p = com.LocalPosition;
            com.LocalPosition = new Vector3(p.X, normalCoM, tmpMassShift);
            CommitCoM();
        }
        // Leaning forward holds the rider's weight down over the front: full throttle then drives like any open
        // throttle, without the wheelie (its extra torque, raised and rearward centre of mass, steadying drag and
        // stiffened rear spring), so a wheelie comes down with the throttle still open.
        if (hub.Vertical > BikeRules.FullThrottle && !isReverseOn && !(hub.VerticalMassShift > 0f))
        {
            // The wheelie's share: whole with the nose low, fading to nothing as the nose nears the balance angle (further
            // up while the rider leans back). Without the fade the raised, rearward centre of mass sits behind the rear
            // tyre at every pitch and the extra torque lifts the nose on and on, so the wheelie key alone flipped the bike.
            var share = BikeRules.WheelieShare(BikeRules.NoseUp(pitch), BikeRules.WheelieBalance(hub.VerticalMassShift));
            front.BrakeTorque = 0f;
            rear.MotorTorque = EngineTorque * (1f + 0.2f * MathF.Max(share, 0f));
            m_body!.AngularDrag = 20f;
            if (!ESP)
            {
                var p = com.LocalPosition;
                // The sideways position stays the rider's sideways lean: taking the forward/back lean there (as the bike
                // once did) moved the centre of mass sideways with the lean back and turned every wheelie to the left.
                var z = tmpMassShift - (baseDistance / -1.4f + 2f);
                var s = BikeRules.WheelieHeightTerm(bikeSpeed, roll);
                var y = -(baseDistance / -2.8f + 1f) - s;
                com.LocalPosition = new Vector3(p.X, normalCoM + (y - normalCoM) * share, tmpMassShift + (z - tmpMassShift) * share);
            }
            CommitCoM();
            var spring = rear.SuspensionSpring;
            spring.Spring = BikeRules.WheelieSpring(spring.Spring, normalRearSuspSpring, pitch);
            rear.SuspensionSpring = spring;
            return true;
        }
        return false;
    }

    /// <summary>The front brake on the ground, with the braking dive; otherwise the front spring recovers.</summary>
    private void FrontBrakeAndDive(float pitch, float roll)
    {
        var hub = outsideControls!;
        if (crashed || !(hub.Vertical < 0f) || isFrontWheelInAir)
        {
            FrontSuspensionRestoration(0);
            return;
        }
        coll_frontWheel!.BrakeTorque = -(frontBrakePower * hub.Vertical);
        coll_rearWheel!.MotorTorque = 0f;
        if (!ESP)
        {
            var com = CoM!;
            var p = com.LocalPosition;
            if (bikeSpeed > 1f)
            {
                var k = hub.rearBrakeOn ? 0.0025f : 0f;
                p = new Vector3(p.X, p.Y + (tmpMassShift / 50f + frontBrakePower / 200000f - k), p.Z + 0.05f);
            }
            else if ((roll < 45f || roll > 315f) && (pitch < 5f || pitch > 355f))
            {
                p = new Vector3(p.X, normalCoM, p.Z);
            }
            // Stood on its nose past the limit: the dive ends there, so a held brake gives a stoppie, not a somersault.
            if (pitch > BikeRules.StoppieLimit && pitch < 180f) p = new Vector3(p.X, normalCoM, p.Z);
            if (p.Y >= -0.1f) p.Y = -0.1f;
            var cap = m_body!.Mass / 1100f + 0.2f;
            if (p.Z >= cap) p.Z = cap;
            com.LocalPosition = p;
        }
        CommitCoM();
        forgeBlocked = true;
    }

    /// <summary>The rear brake and the power slide (sideways grip lowered while held, recovering after).</summary>
    private void RearBrakeAndSlide(float pitch)
    {
        var front = coll_frontWheel!;
        var rear = coll_rearWheel!;
        var hub = outsideControls!;
        if (!crashed && hub.rearBrakeOn)
        {
            rear.BrakeTorque = frontBrakePower * 0.5f;
            if (_levelFail is Behaviour outcome && IsAlive(outcome) && _levelFail.IsComplete)
            {
                rear.MotorTorque = 0f;
                hub.Vertical = 0f;
                m_body!.Drag = 3f;
            }
            if (pitch > 180f && pitch < 350f)
            {
                var p = CoM!.LocalPosition;
                CoM.LocalPosition = new Vector3(p.X, p.Y, tmpMassShift);
            }
            SetSidewaysStiffness(front, 1f - 0.5f * stiffPowerGain + 3f * tmpMassShift);
            stiffPowerGain = BikeRules.SlideBuild(stiffPowerGain, bikeSpeed);
            SetSidewaysStiffness(rear, 1f - stiffPowerGain);
        }
        else
        {
            rear.BrakeTorque = 0f;
            stiffPowerGain = BikeRules.SlideRecover(stiffPowerGain);
            SetSidewaysStiffness(rear, 1f - stiffPowerGain);
            SetSidewaysStiffness(front, 1f - stiffPowerGain);
        }
    }

    /// <summary>The reverse toggle, honoured only at a standstill.</summary>
    private void ToggleReverseAtStandstill()
    {
        var hub = outsideControls!;
        if (!crashed && hub.reverse && bikeSpeed <= 0f)
        {
            hub.reverse = false;
            isReverseOn = !isReverseOn;
        }
    }

    /// <summary>The steer angle, limited by speed; the handlebar follows it.</summary>
    private void Steer()
    {
        var front = coll_frontWheel!;
        var hub = outsideControls!;
        tempMaxWheelAngle = wheelbarRestrictCurve.Evaluate(bikeSpeed);
        if (crashed || hub.Horizontal == 0f)
        {
            front.SteerAngle = 0f;
        }
        else
        {
            front.SteerAngle = tempMaxWheelAngle * hub.Horizontal;
            var q = front.Transform.Rotation;
            steeringWheel!.Rotation = q * Transform.FromEuler(0f, front.SteerAngle, q.Z);
        }
    }

    /// <summary>The rider's lean moves the centre of mass forward or back and to the sides.</summary>
    private void LeanRider()
    {
        var hub = outsideControls!;
        var com = CoM!;
        // Written as two comparisons, not "!= 0": a NaN lean moves nothing.
        if (hub.VerticalMassShift > 0f || hub.VerticalMassShift < 0f)
        {
            tmpMassShift = hub.VerticalMassShift / 12.5f;
            var p = com.LocalPosition;
            com.LocalPosition = new Vector3(p.X, p.Y, tmpMassShift);
            CommitCoM();
        }
        if (hub.HorizontalMassShift > 0f || hub.HorizontalMassShift < 0f)
        {
            var p = com.LocalPosition;
            com.LocalPosition = new Vector3(hub.HorizontalMassShift / 40f, p.Y, p.Z);
            CommitCoM();
        }
    }

    /// <summary>No throttle and no rear brake (or braking in the air): no torque, centre of mass at rest height.</summary>
    private void Coast()
    {
        var hub = outsideControls!;
        if ((!crashed && hub.Vertical == 0f && !hub.rearBrakeOn) || (hub.Vertical < 0f && isFrontWheelInAir))
        {
            var com = CoM!;
            var p = com.LocalPosition;
            com.LocalPosition = new Vector3(p.X, normalCoM, tmpMassShift);
            StopWheelTorques();
            CommitCoM();
        }
    }

    /// <summary>A released lean centres the centre of mass again (the body takes it at the next commit).</summary>
    private void ReleaseLean()
    {
        var hub = outsideControls!;
        var com = CoM!;
        if (hub.VerticalMassShift == 0f)
        {
            var p = com.LocalPosition;
            com.LocalPosition = new Vector3(p.X, p.Y, 0f);
            tmpMassShift = 0f;
        }
        if (hub.HorizontalMassShift == 0f)
        {
            var p = com.LocalPosition;
            com.LocalPosition = new Vector3(0f, p.Y, p.Z);
        }
    }

    /// <summary>Puts the bike upright in place (or at the start), every step while asked.</summary>
    private void RestartWhileAsked()
    {
        var hub = outsideControls!;
        if (!hub.restartBike) return;
        if (hub.fullRestartBike)
        {
            Transform.Position = FullRestartPosition;
            Transform.Rotation = Quaternion.Identity;
        }
        crashed = false;
        Transform.Position += new Vector3(0f, 0.1f, 0f);
        Transform.Rotation = Transform.FromEuler(0f, Transform.LocalEulerAngles.Y, 0f);
        var body = m_body!;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        CoM!.LocalPosition = new Vector3(0f, normalCoM, 0f);
        StopWheelTorques();
        CommitCoM();
    }

    private void StopWheelTorques()
    {
        var front = coll_frontWheel!;
        var rear = coll_rearWheel!;
        front.MotorTorque = 0f;
        front.BrakeTorque = 0f;
        rear.MotorTorque = 0f;
        rear.BrakeTorque = 0f;
    }

    private void CommitCoM() => m_body!.CenterOfMass = CoM!.LocalPosition;

    private void SetExhaust(float lifetime, float simulationSpeed, Rgba colour)
    {
        var systems = _boostSystems;
        for (var i = 0; i < systems.Length; i++)
        {
            var ps = systems[i];
            if (ps == null || !IsAlive(ps)) continue;
            ps.StartLifetime = lifetime;
            ps.SimulationSpeed = simulationSpeed;
            ps.StartColor = colour;
        }
    }

    private static void SetSidewaysStiffness(WheelCollider wheel, float stiffness)
    {
        var curve = wheel.SidewaysFriction;
        curve.Stiffness = stiffness;
        wheel.SidewaysFriction = curve;
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    // ---- gear, visuals, suspension ------------------------------------------------------------------

    /// <summary>Jumps to the lowest gear below the up-shift threshold, or the highest above the down-shift floor.</summary>
    public void ShiftGears()
    {
        if (coll_rearWheel == null || GearRatio.Length == 0) return;
        CurrentGear = BikeRules.ShiftGears(GearRatio, CurrentGear, EngineRPM, coll_rearWheel.Rpm, MaxEngineRPM, MinEngineRPM);
    }

    /// <summary>Places a wheel's visual (the collider object's first child) on the ground or at full travel, steers and spins it.</summary>
    public void ApplyLocalPositionToVisuals(WheelCollider collider)
    {
        var t = collider.Transform;
        if (t.ChildCount == 0) return;
        var visual = t.GetChild(0);
        wheelCCenter = t.TransformPoint(collider.Center);
        var up = t.Up;
        var isFront = collider.Object.Name == FrontWheelName;
        if (PhysicsWorld.Of(World).Raycast(wheelCCenter, -up, collider.SuspensionDistance + collider.Radius, out hit, m_body))
        {
            visual.Position = hit.Point + up * collider.Radius;
            if (isFront) isFrontWheelInAir = false;
        }
        else
        {
            visual.Position = wheelCCenter - up * collider.SuspensionDistance;
            if (isFront) isFrontWheelInAir = true;
        }
        var e = visual.LocalEulerAngles;
        visual.LocalEulerAngles = new Vector3(e.X, collider.SteerAngle - e.Z, e.Z);
        visual.Rotate(new Vector3(collider.Rpm / 60f * 360f * Time.DeltaTime, 0f, 0f));
    }

    /// <summary>Lowers an over-stiff rear spring by 500.</summary>
    public void RearSuspensionRestoration()
    {
        var rear = coll_rearWheel;
        if (rear == null) return;
        var spring = rear.SuspensionSpring;
        if (spring.Spring > normalRearSuspSpring)
        {
            spring.Spring -= BikeRules.SpringRecoveryPerStep;
            rear.SuspensionSpring = spring;
        }
    }

    /// <summary>Ends a front-brake dive (the spring drops to <paramref name="sprWeakness"/>) and raises a soft front spring by 500.</summary>
    public void FrontSuspensionRestoration(int sprWeakness)
    {
        var front = coll_frontWheel;
        if (front == null) return;
        var spring = front.SuspensionSpring;
        if (forgeBlocked)
        {
            spring.Spring = sprWeakness;
            forgeBlocked = false;
        }
        if (spring.Spring < normalFrontSuspSpring) spring.Spring += BikeRules.SpringRecoveryPerStep;
        front.SuspensionSpring = spring;
    }

    // ---- reset ----------------------------------------------------------------------------------------

    /// <summary>The rigid body moves under physics again after a reset's hold.</summary>
    public void PlayerActive()
    {
        if (m_body != null && IsAlive(m_body)) m_body.IsKinematic = false;
    }

    /// <summary>Puts a fallen bike back on its wheels where it is, or a stuck one on the last checkpoint.</summary>
    public void ResetOnButton()
    {
        if (crashed)
        {
            ragdoll = World.FindWithTag(RiderAnimation.RagdollTag);
            if (ragdoll != null) Destroy(ragdoll, 0.1f);
            var rider = GetComponentInChildren<RiderAnimation>(includeInactive: true) ?? FindFirst<RiderAnimation>();
            rider?.ShowRider();
            Transform.Rotation = Transform.FromEuler(0f, Transform.EulerAngles.Y, 0f);
            Transform.Position += new Vector3(0f, 1f, 0f);
            crashed = false;
            World.Log.Debug("3");
            return;
        }
        if (coll_rearWheel != null) coll_rearWheel.MotorTorque = 0f;
        bikeSpeed = 0f;
        if (outsideControls != null) outsideControls.Vertical = 0f;
        var prefs = RunPrefs.Of(World);
        var levelFail = _levelFail ?? GetComponent<IRideOutcome>();
        if (!prefs.CheckPoint || (levelFail != null && levelFail.IsFailed))
        {
            World.Log.Debug("2");
            Transform.Rotation = Transform.FromEuler(0f, Transform.EulerAngles.Y, 0f);
            Transform.Position += new Vector3(0f, 1f, 0f);
            HoldStill();
            return;
        }
        var free = prefs.GameMode == GameMode.Free;
        var target = levelFail?.ResetTarget(free);
        if (target == null)
        {
            World.Log.Warning($"Bike '{Object.Name}': no {(free ? "free-mode spawn point" : "checkpoint marker")} to reset to; it is put upright where it is.", this);
            Transform.Rotation = Transform.FromEuler(0f, Transform.EulerAngles.Y, 0f);
            Transform.Position += new Vector3(0f, 1f, 0f);
            HoldStill();
            return;
        }
        if (!free) HoldStill();
        Transform.Rotation = Transform.FromEuler(0f, target.Transform.EulerAngles.Y, 0f);
        Transform.Position = target.Transform.Position + new Vector3(0f, 1f, 0f);
    }

    private void HoldStill()
    {
        var body = m_body ?? GetComponent<RigidBody>();
        if (body != null) body.IsKinematic = true;
        Schedule(_playerActive ??= PlayerActive, 0.3f, nameof(PlayerActive));
    }
}
