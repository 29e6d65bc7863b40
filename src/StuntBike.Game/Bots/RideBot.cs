using System.Numerics;
using StuntBike.Engine.Core;
using StuntBike.Engine.Input;
using StuntBike.Engine.UI.Touch;
using StuntBike.Game.Bike;
using StuntBike.Game.Level.Obstacles;

namespace StuntBike.Game.Bots;

/// <summary>
/// A rider that plays through the on-screen controls: before each frame it looks at the bike in play (where it
/// is, where it points, the speedometer, whether the rider is on it) and works the touch-controls layer's
/// "Vertical" and "Horizontal" axes and the R key, exactly as a player's thumbs would. It follows a route of
/// points on the ground, keeps to a cruising speed and restarts the bike when the rider has come off or the bike
/// is stuck. A route may carry a speed per point (the speed to keep on the way to it). Before a moving obstacle
/// (<see cref="IRideGate"/>) that will not be clear when the bike gets there it stops and waits. Used by tests,
/// the ride benchmark and the attract run.
/// </summary>
public sealed class RideBot
{
    private readonly World _world;
    private readonly List<Vector3> _route;
    private readonly List<float> _speeds;
    private List<IRideGate>? _gates;
    private BikeController? _bike;
    private readonly TouchControls _controls;
    private float _vertical;
    private float _horizontal;
    private int _generation = -1;
    private bool _holdingRestart;
    private float _slowTime;
    private int _segment;

    public RideBot(World world, IEnumerable<Vector3> route, IReadOnlyList<float>? speeds = null)
    {
        _world = world;
        _route = new List<Vector3>(route);
        if (_route.Count == 0) throw new ArgumentException("A route needs at least one point.", nameof(route));
        _speeds = new List<float>(_route.Count);
        for (var i = 0; i < _route.Count; i++) _speeds.Add(speeds != null && i < speeds.Count ? speeds[i] : float.NaN);
        _controls = TouchControls.Of(world);
    }

    /// <summary>A straight route from a point along a heading (degrees), <paramref name="length"/> metres long.</summary>
    public static List<Vector3> Straight(Vector3 from, float headingDegrees, float length)
    {
        var h = headingDegrees * MathF.PI / 180f;
        var dir = new Vector3(MathF.Sin(h), 0f, MathF.Cos(h));
        return [from, from + dir * length];
    }

    /// <summary>Speed the bot keeps, km/h.</summary>
    public float CruiseKmh { get; set; } = 40f;

    /// <summary>Speed the bot slows to where the route bends ahead, km/h (a rider brakes before a tight bend).</summary>
    public float BendKmh { get; set; } = 30f;

    /// <summary>How far ahead the bot looks for a bend, metres.</summary>
    public float BendLookAhead { get; set; } = 14f;

    /// <summary>How far ahead on the route the bot aims, metres.</summary>
    public float LookAhead { get; set; } = 7f;

    /// <summary>Restarts the bot asked for (rider off, or stuck).</summary>
    public int Restarts { get; private set; }

    /// <summary>The bot is holding back for a moving obstacle ahead.</summary>
    public bool Waiting { get; private set; }

    /// <summary>Decides this frame's controls; call before every frame.</summary>
    public void Drive()
    {
        if (_controls.Generation != _generation)
        {
            // The layer let go of everything (a scene change): what the bot had pushed is gone.
            _generation = _controls.Generation;
            _vertical = 0f;
            _horizontal = 0f;
            _holdingRestart = false;
        }
        var bike = Bike();
        if (_holdingRestart)
        {
            _controls.Release(Key.R);
            _holdingRestart = false;
        }
        if (bike == null || !Behaviour.IsAlive(bike))
        {
            SetAxes(0f, 0f);
            return;
        }

        var t = bike.Transform;
        var dt = _world.Time.UnscaledDeltaTime;
        _slowTime = bike.bikeSpeed < 2f && !Waiting ? _slowTime + dt : 0f;
        if (bike.crashed || _slowTime > 3f)
        {
            _controls.Press(Key.R);
            _holdingRestart = true;
            _slowTime = 0f;
            Restarts++;
            SetAxes(0f, 0f);
            return;
        }

        var pos = t.Position;
        var aim = AimPoint(pos);
        var to = aim - pos;
        var fwd = t.Forward;
        var heading = MathF.Atan2(fwd.X, fwd.Z);
        var wanted = MathF.Atan2(to.X, to.Z);
        var err = wanted - heading;
        while (err > MathF.PI) err -= 2f * MathF.PI;
        while (err < -MathF.PI) err += 2f * MathF.PI;
        var steer = Math.Clamp(err * (180f / MathF.PI) / 12f, -1f, 1f);

        var speed = bike.bikeSpeed;
        var planned = _speeds[Math.Min(_segment + 1, _speeds.Count - 1)];
        var target = !float.IsNaN(planned) ? planned : TurnAhead(pos) > 15f ? MathF.Min(CruiseKmh, BendKmh) : CruiseKmh;
        Waiting = HoldForGate(pos, fwd, speed);
        if (Waiting) target = 0f;
        float throttle;
        // Stopping for a gate: the brake eases while the rear wheel lifts, as a rider keeps it from a stoppie.
        if (Waiting) throttle = speed > 1f && fwd.Y > -0.12f ? -1f : -0.3f;
        else if (speed < target - 3f) throttle = 1f;
        else if (speed < target + 3f) throttle = 0.35f;
        else if (speed < target + 12f) throttle = 0f;
        else throttle = -0.4f;
        // Leaned over in a bend a rider rolls the throttle on gently: full power there steps the rear wheel out.
        if (throttle > 0.5f && MathF.Abs(t.Right.Y) > 0.17f) throttle = 0.5f;
        SetAxes(throttle, steer);
    }

    /// <summary>
    /// The bike in play: the one found before while it is still there and active (a look through every component
    /// of the world each frame would cost more than the rest of the bot), else the world's first active one.
    /// </summary>
    private BikeController? Bike()
    {
        var bike = _bike;
        if (bike != null && Behaviour.IsAlive(bike) && bike.Object.ActiveInHierarchy) return bike;
        return _bike = _world.FindFirst<BikeController>();
    }

    /// <summary>True when a moving obstacle ahead will not be clear while the bike passes it.</summary>
    private bool HoldForGate(Vector3 pos, Vector3 forward, float speedKmh)
    {
        _gates ??= _world.FindAll<IRideGate>();
        var flatForward = Vector3.Normalize(new Vector3(forward.X, 0f, forward.Z) + new Vector3(0f, 0f, 1e-6f));
        var speed = speedKmh / 3.6f;
        // Braking hard the bike loses about 1.6 m/s a second: it needs this much road to stop short of a gate.
        var stopping = speed * speed / (2f * 1.6f) + 6f;
        foreach (var gate in _gates)
        {
            if (gate is Behaviour b && !Behaviour.IsAlive(b)) continue;
            var to = gate.GatePoint - pos;
            // A gate reaching both ways along the road (a sweeping bar) begins half its length before its point.
            var along = Vector3.Dot(new Vector3(to.X, 0f, to.Z), flatForward);
            var across = (new Vector3(to.X, 0f, to.Z) - flatForward * along).Length();
            var ahead = along - (gate is Sweeper ? gate.GateLength : 0f);
            if (ahead < 1.5f || ahead > 60f || across > 6f || MathF.Abs(to.Y) > 6f) continue;
            var arrive = TimeToCover(ahead, speed);
            var leave = TimeToCover(ahead + gate.GateLength * (gate is Sweeper ? 2f : 1f) + 2.5f, speed);
            if (!gate.IsClearBetween(MathF.Max(0f, arrive - 0.4f), leave + 0.6f) && (ahead <= stopping + 2f || Waiting && ahead <= 16f)) return true;
        }
        return false;
    }

    /// <summary>Seconds to ride <paramref name="metres"/> from <paramref name="speed"/> m/s, gaining about 2.5 m/s a second up to the cruising speed.</summary>
    private float TimeToCover(float metres, float speed)
    {
        const float gain = 2.5f;
        var top = MathF.Max(CruiseKmh / 3.6f, speed);
        var toTop = (top - speed) / gain;
        var overRise = speed * toTop + 0.5f * gain * toTop * toTop;
        if (metres <= overRise) return (-speed + MathF.Sqrt(speed * speed + 2f * gain * metres)) / gain;
        return toTop + (metres - overRise) / top;
    }

    /// <summary>Lets go of everything the bot holds.</summary>
    public void Release()
    {
        SetAxes(0f, 0f);
        if (_holdingRestart) _controls.Release(Key.R);
        _holdingRestart = false;
    }

    private Vector3 AimPoint(Vector3 pos)
    {
        var flat = new Vector3(pos.X, 0f, pos.Z);
        if (_route.Count == 1) return _route[0];
        // Move on along the route while the next segment is closer.
        while (_segment < _route.Count - 2 && Progress(flat, _segment) >= 1f) _segment++;
        var a = Flat(_route[_segment]);
        var b = Flat(_route[_segment + 1]);
        var ab = b - a;
        var len = ab.Length();
        if (len < 1e-4f) return b;
        var dir = ab / len;
        var along = Math.Clamp(Vector3.Dot(flat - a, dir), 0f, len);
        var ahead = along + LookAhead;
        if (ahead <= len || _segment >= _route.Count - 2) return a + dir * ahead;
        var next = Flat(_route[_segment + 2]);
        var rest = ahead - len;
        return b + Vector3.Normalize(next - b) * rest;
    }

    /// <summary>The largest change of direction, degrees, between the bot's route segment and the route within <see cref="BendLookAhead"/> ahead.</summary>
    private float TurnAhead(Vector3 pos)
    {
        if (_route.Count < 3) return 0f;
        var a = Flat(_route[_segment]);
        var b = Flat(_route[_segment + 1]);
        var ab = b - a;
        var len = ab.Length();
        if (len < 1e-4f) return 0f;
        var dir = ab / len;
        var left = BendLookAhead - (len - Math.Clamp(Vector3.Dot(Flat(pos) - a, dir), 0f, len));
        var worst = 0f;
        for (var i = _segment + 1; i + 1 < _route.Count && left > 0f; i++)
        {
            var next = Flat(_route[i + 1]) - Flat(_route[i]);
            var l = next.Length();
            if (l < 1e-4f) continue;
            var cos = Math.Clamp(Vector3.Dot(dir, next / l), -1f, 1f);
            worst = MathF.Max(worst, MathF.Acos(cos) * (180f / MathF.PI));
            left -= l;
        }
        return worst;
    }

    private float Progress(Vector3 flat, int segment)
    {
        var a = Flat(_route[segment]);
        var b = Flat(_route[segment + 1]);
        var ab = b - a;
        var l2 = ab.LengthSquared();
        return l2 < 1e-8f ? 1f : Vector3.Dot(flat - a, ab) / l2;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private void SetAxes(float vertical, float horizontal)
    {
        if (vertical != _vertical) _controls.AddToAxis("Vertical", vertical - _vertical);
        if (horizontal != _horizontal) _controls.AddToAxis("Horizontal", horizontal - _horizontal);
        _vertical = vertical;
        _horizontal = horizontal;
    }
}
