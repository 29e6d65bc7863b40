using System.Globalization;
using System.Numerics;
using StuntBike.Engine.Core;
using StuntBike.Engine.Input;
using StuntBike.Engine.Physics;
using StuntBike.Engine.Rendering;
using StuntBike.Engine.Storage;
using StuntBike.Engine.UI.Touch;
using StuntBike.Game.Bike;
using StuntBike.Game.Level.Rules;
using StuntBike.Game.Level;
using StuntBike.Game.State;

namespace StuntBike.Bench;

/// <summary>
/// Rides every bike of the garage through the same manoeuvres on a wide flat ground, with the keyboard as a player
/// would, and prints what each does: top speed, 0–50 km/h, turn radius at 30 km/h, stopping distance from 50 km/h
/// on the front brake, and how the wheelie (full throttle with lean back, from 15 km/h) and the stoppie (front brake
/// with lean forward, from 30 km/h) go. An optional folder argument reads the bike files from there.
/// </summary>
public static class BikeBench
{
    public static int Run(string? folder)
    {
        var log = new Log();
        var designs = folder != null ? BikeLoader.LoadFolder(folder, log) : BikeCatalog.LoadDesigns(log);
        foreach (var e in log.Entries) Console.WriteLine(e.Message);
        Console.WriteLine("bike              price  top km/h  0-50 s  turn r@30 m  stop@50 m  wheelie: t15 s  max°  down s  fwd s  ftOnly° t30  stoppie: rearUp s  min°  hold2 5s: max°  on  at5°  +V: max°  on  crash");
        var only = Environment.GetEnvironmentVariable("BIKE_ONLY");
        for (var i = 0; i < designs.Count; i++)
        {
            var d = designs[i];
            if (only != null && only != i.ToString(CultureInfo.InvariantCulture)) continue;
            var f = BikeFigures.Measure(d);
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "{0,-16} {1,6} {2,9:0.0} {3,7:0.00} {4,12:0.0} {5,10:0.0} {6,15:0.00} {7,5:0} {8,7:0.00} {13,6:0.00} {9,8:0} {14,4:0.00} {10,9:0.00} {11,5:0} {15,17:0} {16,3} {17,5:0} {18,10:0} {19,3} {12}",
                d.Title, d.Price, f.TopSpeed, f.ZeroTo50, f.TurnRadius30, f.Stop50, f.WheelieTime, f.WheelieMaxPitch, f.WheelieDownTime,
                f.FullThrottlePitch, f.StoppieRearUpTime, f.StoppieMinPitch, f.Crashes, f.LeanDownTime, f.FullThrottle30,
                f.Hold2MaxPitch, f.Hold2RiderOn ? "yes" : "no", f.Hold2Pitch5, f.Hold2LeanMaxPitch, f.Hold2LeanRiderOn ? "yes" : "no"));
        }
        return 0;
    }
}

/// <summary>One bike's measured figures.</summary>
public sealed class BikeFigures
{
    public float Hold2MaxPitch, Hold2Pitch5, Hold2LeanMaxPitch;
    public bool Hold2RiderOn, Hold2LeanRiderOn;
    public float LeanDownTime, FullThrottle30, TopSpeed, ZeroTo50, TurnRadius30, Stop50, WheelieTime, WheelieMaxPitch, WheelieDownTime, FullThrottlePitch, StoppieRearUpTime, StoppieMinPitch;
    public string Crashes = "";

    public static BikeFigures Measure(BikeDesign d)
    {
        var f = new BikeFigures();
        var only = Environment.GetEnvironmentVariable("BIKE_CASE");
        bool Want(string name) => only == null || only == name;
        // Top speed and 0-50: W held for 30 s.
        if (Want("top"))
        using (var r = new FlatRide(d))
        {
            r.Input.SetKey(Key.W, true);
            f.ZeroTo50 = float.NaN;
            r.Ride(1500, after: (_, t) =>
            {
                if (float.IsNaN(f.ZeroTo50) && r.Bike.bikeSpeed >= 50f) f.ZeroTo50 = t;
                f.TopSpeed = MathF.Max(f.TopSpeed, r.Bike.bikeSpeed);
                return false;
            });
            if (r.Bike.crashed) f.Crashes += "top ";
        }
        // Turn radius at 30: reach 30, hold it with the throttle, steer right fully for 4 s.
        if (Want("turn"))
        using (var r = new FlatRide(d))
        {
            r.ReachSpeed(30f);
            r.Input.SetKey(Key.D, true);
            var yaw = 0f;
            var dist = 0f;
            var h0 = 0f;
            var p0 = Vector3.Zero;
            r.Ride(200, before: _ =>
            {
                h0 = r.Heading;
                p0 = r.Position;
                r.Input.SetKey(Key.W, r.Bike.bikeSpeed < 30f);
                return true;
            }, after: (i, _) =>
            {
                if (i < 50) return false;
                var dh = r.Heading - h0;
                if (dh > 180f) dh -= 360f;
                if (dh < -180f) dh += 360f;
                yaw += dh;
                dist += Vector2.Distance(new Vector2(p0.X, p0.Z), new Vector2(r.Position.X, r.Position.Z));
                return false;
            });
            f.TurnRadius30 = MathF.Abs(yaw) > 1f ? dist / (MathF.Abs(yaw) * MathF.PI / 180f) : float.PositiveInfinity;
            if (r.Bike.crashed) f.Crashes += "turn ";
        }
        // Stopping distance from 50 on the front brake (S).
        if (Want("stop"))
        using (var r = new FlatRide(d))
        {
            var from = float.TryParse(Environment.GetEnvironmentVariable("BIKE_STOPV"), System.Globalization.CultureInfo.InvariantCulture, out var sv) ? sv : 50f;
            if (r.ReachSpeed(from))
            {
                r.Input.SetKey(Key.W, false);
                r.Input.SetKey(Key.S, true);
                if (Environment.GetEnvironmentVariable("BIKE_STOPLEAN") == "1") r.Input.SetKey(Key.V, true);
                var p0 = r.Position;
                r.Ride(500, before: _ => r.Bike.bikeSpeed > 0.5f);
                f.Stop50 = Vector3.Distance(p0, r.Position);
                if (Environment.GetEnvironmentVariable("BIKE_HOLD") == "1") r.Ride(75);
            }
            else f.Stop50 = float.NaN;
            if (r.Bike.crashed) f.Crashes += "stop ";
        }
        // Wheelie: from 15 km/h full throttle (2) and lean back (V); then let go of everything.
        if (Want("wheelie"))
        using (var r = new FlatRide(d))
        {
            r.ReachSpeed(15f);
            r.Input.SetKey(Key.W, false);
            r.Input.SetKey(Key.Digit2, true);
            r.Input.SetKey(Key.V, true);
            f.WheelieTime = float.NaN;
            r.Ride(100, after: (_, t) =>
            {
                f.WheelieMaxPitch = MathF.Max(f.WheelieMaxPitch, r.Pitch);
                if (float.IsNaN(f.WheelieTime) && r.Pitch >= 15f && r.Bike.isFrontWheelInAir) f.WheelieTime = t;
                return !float.IsNaN(f.WheelieTime) && t > f.WheelieTime + 0.6f;
            });
            r.Input.SetKey(Key.Digit2, false);
            r.Input.SetKey(Key.V, false);
            f.WheelieDownTime = r.TimeUntil(150, () => r.Pitch < 3f && !r.Bike.isFrontWheelInAir);
            if (r.Bike.crashed) f.Crashes += "wheelie ";
        }
        // Wheelie brought down by leaning forward with the throttle still full.
        if (Want("wheelie"))
        using (var r = new FlatRide(d))
        {
            r.ReachSpeed(15f);
            r.Input.SetKey(Key.W, false);
            r.Input.SetKey(Key.Digit2, true);
            r.Input.SetKey(Key.V, true);
            var up = !float.IsNaN(r.TimeUntil(100, () => r.Pitch >= 15f && r.Bike.isFrontWheelInAir));
            r.Input.SetKey(Key.V, false);
            r.Input.SetKey(Key.F, true);
            f.LeanDownTime = up ? r.TimeUntil(150, () => r.Pitch < 3f && !r.Bike.isFrontWheelInAir) : float.NaN;
            if (r.Bike.crashed) f.Crashes += "leandown ";
        }
        // Full throttle alone, 1.5 s from 15 km/h: the nose's highest pitch.
        if (Want("ft"))
        using (var r = new FlatRide(d))
        {
            r.ReachSpeed(15f);
            r.Input.SetKey(Key.W, false);
            r.Input.SetKey(Key.Digit2, true);
            f.FullThrottle30 = float.NaN;
            r.Ride(75, after: (i, _) =>
            {
                f.FullThrottlePitch = MathF.Max(f.FullThrottlePitch, r.Pitch);
                if (float.IsNaN(f.FullThrottle30) && r.Pitch >= 30f) f.FullThrottle30 = (i + 1) * 0.02f;
                return false;
            });
            if (r.Bike.crashed) f.Crashes += "fullthrottle ";
        }
        // The wheelie key alone held 5 s from 15 km/h (a player's first try): the highest pitch, whether the rider
        // stays on, the pitch at the end; then the same with lean back (V) held all the way.
        if (Want("hold2"))
            foreach (var lean in new[] { false, true })
            using (var r = new FlatRide(d))
            {
                r.ReachSpeed(15f);
                r.Input.SetKey(Key.W, false);
                r.Input.SetKey(Key.Digit2, true);
                r.Input.SetKey(Key.V, lean);
                var max = 0f;
                r.Ride(250, after: (_, _) =>
                {
                    max = MathF.Max(max, r.Pitch);
                    return false;
                });
                if (lean)
                {
                    f.Hold2LeanMaxPitch = max;
                    f.Hold2LeanRiderOn = !r.Bike.crashed;
                }
                else
                {
                    f.Hold2MaxPitch = max;
                    f.Hold2RiderOn = !r.Bike.crashed;
                    f.Hold2Pitch5 = r.Pitch;
                }
            }
        // Stoppie: from 30 km/h, front brake (S) and lean forward (F) for 1.8 s.
        if (Want("stoppie"))
        using (var r = new FlatRide(d))
        {
            r.ReachSpeed(30f);
            r.Input.SetKey(Key.W, false);
            r.Input.SetKey(Key.S, true);
            r.Input.SetKey(Key.F, true);
            r.Ride(90, after: (_, _) =>
            {
                if (!r.Bike.coll_rearWheel!.IsGrounded) f.StoppieRearUpTime += 0.02f;
                f.StoppieMinPitch = MathF.Min(f.StoppieMinPitch, r.Pitch);
                return false;
            });
            r.Input.SetKey(Key.S, false);
            r.Input.SetKey(Key.F, false);
            r.Ride(75);
            if (r.Bike.crashed) f.Crashes += "stoppie ";
        }
        return f;
    }
}

/// <summary>A bike on a wide flat ground with the keyboard controls, one physics step per frame.</summary>
internal sealed class FlatRide : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "stuntbike-figures-" + Guid.NewGuid().ToString("N"));

    public FlatRide(BikeDesign design)
    {
        Host = new HeadlessHost(new World(randomSeed: 3), 1f / 50f);
        var world = Host.World;
        var prefs = new SavedState(new PrefsStore(Path.Combine(_folder, "prefs.dat")));
        world.Services.Add<SavedState>(prefs);
        world.Services.Add<PrefsStore>(prefs.Store);
        var ground = new SceneObject(world, "Ground").AddComponent<BoxCollider>();
        ground.Size = new Vector3(2000f, 1f, 2000f);
        ground.Center = new Vector3(0f, -0.5f, 0f);
        var scenario = new SceneObject(world, controlHub.ObjectName);
        scenario.AddComponent<controlHub>();
        scenario.AddComponent<keyboardControls>();
        var cam = new SceneObject(world, "Chase Camera");
        cam.AddComponent<Camera>();
        var follow = cam.AddComponent<BikeCamera>();
        var template = BikeCatalog.CreateTemplate(world, design, RunRuleParts.FitBike);
        var obj = world.Instantiate(template, new Vector3(0f, 0.55f, -900f), Quaternion.Identity);
        follow.Target = obj.Transform;
        Bike = obj.GetComponent<BikeController>()!;
        TouchControls.Of(world).KeyboardEnabled = true;
        Ride(50);
    }

    public HeadlessHost Host { get; }

    public InputState Input => Host.World.Input;

    public BikeController Bike { get; }

    public Vector3 Position => Bike.Transform.Position;

    public float Heading => Bike.Transform.EulerAngles.Y;

    /// <summary>Nose-up pitch in degrees.</summary>
    public float Pitch => MathF.Asin(Math.Clamp(Bike.Transform.Forward.Y, -1f, 1f)) * 180f / MathF.PI;

    public static bool Trace = Environment.GetEnvironmentVariable("BIKE_TRACE") == "1";

    public void Step()
    {
        Host.Frame(GameTime.FixedStep);
        if (!Trace) return;
        var b = Bike;
        var com = b.CoM!.LocalPosition;
        Console.WriteLine(FormattableString.Invariant($"  t={Host.World.Time.Time:0.00} v={b.bikeSpeed:0.0} pitch={Pitch:0.0} roll={b.Transform.LocalEulerAngles.Z:0.0} fAir={b.isFrontWheelInAir} rG={b.coll_rearWheel!.IsGrounded} com=({com.X:0.00},{com.Y:0.00},{com.Z:0.00}) vert={b.outsideControls!.Vertical:0.00} lean={b.outsideControls.VerticalMassShift:0.0} crashed={b.crashed} y={Position.Y:0.00}"));
    }

    /// <summary>
    /// The one loop every manoeuvre rides: up to <paramref name="steps"/> physics steps, each one after
    /// <paramref name="before"/> (given the step's number) agrees to go on, then <paramref name="after"/> (given the
    /// number and the seconds ridden so far) may end it. Returns the seconds ridden.
    /// </summary>
    public float Ride(int steps, Func<int, bool>? before = null, Func<int, float, bool>? after = null)
    {
        var t = 0f;
        for (var i = 0; i < steps; i++)
        {
            if (before != null && !before(i)) break;
            Step();
            t += 0.02f;
            if (after != null && after(i, t)) break;
        }
        return t;
    }

    /// <summary>Seconds until <paramref name="condition"/> holds after a step, within <paramref name="steps"/> steps; NaN if it never does.</summary>
    public float TimeUntil(int steps, Func<bool> condition)
    {
        var when = float.NaN;
        Ride(steps, after: (_, t) =>
        {
            if (!condition()) return false;
            when = t;
            return true;
        });
        return when;
    }

    public bool ReachSpeed(float kmh)
    {
        Input.SetKey(Key.W, true);
        Ride(1000, before: _ => Bike.bikeSpeed < kmh);
        return Bike.bikeSpeed >= kmh;
    }

    public void Dispose()
    {
        try
        {
            if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
