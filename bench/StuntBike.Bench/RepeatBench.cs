using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using StuntBike.Engine.Core;
using StuntBike.Engine.Physics;
using StuntBike.Game.Bots;
using StuntBike.Game.Level.Data;
using StuntBike.Game.Scenes;
using StuntBike.Game.State;

namespace StuntBike.Bench;

/// <summary>
/// Are the ride bot's rides the same in every process? <c>repeat [PROCESSES] [ROUNDS] [LEVELS]</c> starts PROCESSES
/// copies of this program at once, ROUNDS times over; each rides the given levels (numbers from 1, comma-separated,
/// all by default) one after the other as the level ride tests do (a fresh world per level, frames of 0.04 s, the
/// cheapest bike the level is made for) and gives a hash of every body's pose and velocities after each frame.
/// The hashes of all processes are compared frame by frame; the first frame where a process parts from the first
/// one is printed with the level. Prints <c>repeat: &lt;runs&gt; processes, &lt;levels&gt; level rides, &lt;d&gt; differing</c>
/// and exits 1 when any ride differs.
/// </summary>
public static class RepeatBench
{
    private const float FrameTime = 0.04f;

    public static int Run(string[] args)
    {
        if (args.Length > 1 && args[1] == "--child") return Child(args.Length > 2 ? args[2] : "all");
        var ci = CultureInfo.InvariantCulture;
        var processes = args.Length > 1 ? int.Parse(args[1], ci) : 6;
        var rounds = args.Length > 2 ? int.Parse(args[2], ci) : 1;
        var levels = args.Length > 3 ? args[3] : "all";
        var differing = 0;
        var rides = 0;
        var runs = 0;
        for (var round = 0; round < rounds; round++)
        {
            var outputs = new Task<string>[processes];
            for (var p = 0; p < processes; p++) outputs[p] = Task.Run(() => StartChild(levels));
            Task.WaitAll(outputs);
            runs += processes;
            var parsed = outputs.Select(o => Parse(o.Result)).ToArray();
            var reference = parsed[0];
            rides += reference.Count;
            foreach (var (level, hashes) in reference)
            {
                var differs = false;
                for (var p = 1; p < processes; p++)
                {
                    if (!parsed[p].TryGetValue(level, out var other))
                    {
                        Console.WriteLine($"round {round + 1}: process {p + 1} did not ride level {level}");
                        differs = true;
                        continue;
                    }
                    var n = Math.Min(hashes.Count, other.Count);
                    var at = -1;
                    for (var f = 0; f < n && at < 0; f++)
                        if (hashes[f] != other[f]) at = f;
                    if (at < 0 && hashes.Count != other.Count) at = n;
                    if (at < 0) continue;
                    differs = true;
                    Console.WriteLine($"round {round + 1}: level {level}, process {p + 1} parts from process 1 after frame {at} (of {hashes.Count} and {other.Count})");
                }
                if (differs) differing++;
            }
        }
        Console.WriteLine($"repeat: {runs} processes, {rides} level rides, {differing} differing");
        return differing == 0 ? 0 : 1;
    }

    private static string StartChild(string levels)
    {
        var self = Environment.ProcessPath!;
        var info = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
        var entry = System.Reflection.Assembly.GetEntryAssembly()!.Location;
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") info.ArgumentList.Add(entry);
        info.ArgumentList.Add("repeat");
        info.ArgumentList.Add("--child");
        info.ArgumentList.Add(levels);
        using var process = Process.Start(info)!;
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return output;
    }

    private static Dictionary<int, List<ulong>> Parse(string output)
    {
        var result = new Dictionary<int, List<ulong>>();
        foreach (var line in output.Split('\n'))
        {
            var parts = line.Split(' ');
            if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var level)) continue;
            var list = new List<ulong>();
            foreach (var h in parts[1].Split(',', StringSplitOptions.RemoveEmptyEntries))
                list.Add(ulong.Parse(h, NumberStyles.HexNumber, CultureInfo.InvariantCulture));
            result[level] = list;
        }
        return result;
    }

    /// <summary>Rides the levels and writes one line per level: its number and the hashes of its frames.</summary>
    private static int Child(string which)
    {
        if (which == "pile")
        {
            Console.WriteLine($"0 {string.Join(',', Pile().Select(h => h.ToString("x16", CultureInfo.InvariantCulture)))}");
            return 0;
        }
        var all = LevelLoader.LoadFolder(LevelLoader.DefaultFolder, new Log());
        var numbers = which == "all"
            ? Enumerable.Range(1, all.Count).ToList()
            : which.Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToList();
        var folder = Path.Combine(Path.GetTempPath(), "stuntbike-repeat-" + Guid.NewGuid().ToString("N"));
        try
        {
            foreach (var number in numbers)
            {
                var data = all[number - 1].Data;
                if (data == null) continue;
                var bike = data.Bikes is { Count: > 0 } bikes ? bikes.Min() : 0;
                var world = GameSetup.CreateWorld(Path.Combine(folder, $"prefs{number}.dat"));
                var prefs = world.Services.Get<SavedState>();
                prefs.GameMode = GameMode.Level;
                prefs.CurrentLevel = number - 1;
                prefs.UnlockLevel = number - 1;
                prefs.SelectedCar = bike;
                var host = new HeadlessHost(world, FrameTime);
                var ride = LevelRide.Start(host);
                var hashes = new List<ulong>();
                host.BeforeFrame += w => hashes.Add(Hash(w));
                ride.RideToFinish(data.TimeBudget is > 0f and var t ? t : 240f);
                hashes.Add(Hash(world));
                Console.WriteLine($"{number} {string.Join(',', hashes.Select(h => h.ToString("x16", CultureInfo.InvariantCulture)))}");
            }
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
        return 0;
    }

    /// <summary>
    /// Boxes and balls dropped at once in a heap onto a floor of triangles and a ramp: many contacts are made in
    /// the same step, between bodies that touch each other.
    /// </summary>
    private static List<ulong> Pile()
    {
        var world = new World(randomSeed: 1);
        var floor = new SceneObject(world, "Floor");
        floor.AddComponent<MeshCollider>().SetTriangles(
            [new(-10f, 0f, -10f), new(10f, 0f, -10f), new(-10f, 0f, 10f), new(10f, 0f, 10f)], [0, 2, 1, 1, 2, 3]);
        var ramp = new SceneObject(world, "Ramp");
        ramp.Transform.Position = new System.Numerics.Vector3(3f, 0.5f, 0f);
        ramp.AddComponent<ConvexHullCollider>().Points = ConvexHullCollider.Wedge(new System.Numerics.Vector3(2f, 1f, 3f));
        for (var i = 0; i < 24; i++)
        {
            var o = new SceneObject(world, "Drop");
            o.Transform.Position = new System.Numerics.Vector3(i % 4 * 0.9f - 1.3f, 1f + i / 4 * 0.9f, i % 3 * 0.5f - 0.5f);
            o.Transform.Rotation = System.Numerics.Quaternion.CreateFromYawPitchRoll(0.3f * i, 0.2f, 0.1f * i);
            if (i % 3 == 0) o.AddComponent<SphereCollider>().Radius = 0.4f;
            else o.AddComponent<BoxCollider>().Size = new System.Numerics.Vector3(0.8f, 0.6f, 0.7f);
            o.AddComponent<RigidBody>().Mass = 5f + i;
        }
        var hashes = new List<ulong>();
        for (var i = 0; i < 600; i++)
        {
            world.Tick(GameTime.FixedStep);
            hashes.Add(Hash(world));
        }
        return hashes;
    }

    /// <summary>A hash of the bits of every body's position, rotation and velocities.</summary>
    private static ulong Hash(World world)
    {
        if (world.Physics is not PhysicsWorld physics) return 0;
        var h = 14695981039346656037UL;
        foreach (var b in physics.Bodies)
        {
            var p = b.Position;
            var q = b.Rotation;
            var v = b.Velocity;
            var w = b.AngularVelocity;
            ReadOnlySpan<float> values = [p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W, v.X, v.Y, v.Z, w.X, w.Y, w.Z];
            foreach (var f in values)
            {
                h ^= BitConverter.SingleToUInt32Bits(f);
                h *= 1099511628211UL;
            }
        }
        return h;
    }
}
