using System.Diagnostics;
using System.Globalization;
using StuntBike.PrefsWriter;

namespace StuntBike.Bench;

/// <summary>
/// Kills a real game process writing progress with SIGKILL at random moments (from its start up to 4 s in,
/// so some die while starting), many at once, each in a folder of its own where the next process goes on
/// from what the last one left. Every other process saves without pausing between saves, so that its kill
/// most likely lands in the middle of a save. After each kill the store must open whole, to a round that was written and
/// not before the one of the previous kill, and never older than the changes of the last half second.
/// Prints "kill: &lt;n&gt; kills, &lt;b&gt; broken, &lt;o&gt; older than allowed"; the figures of the on-disk age and
/// what went wrong go to the error stream.
/// </summary>
public static class KillBench
{
    private static readonly TimeSpan AllowedAge = TimeSpan.FromSeconds(0.5);

    public static int Run(string[] args)
    {
        var kills = args.Length > 1 && int.TryParse(args[1], CultureInfo.InvariantCulture, out var k) ? k : 1000;
        var parallel = Math.Clamp(Environment.ProcessorCount / 2, 1, 8);
        var ride = Array.IndexOf(args, "--no-ride") < 0;
        var root = Path.Combine(Path.GetTempPath(), "stuntbike-kill-" + Guid.NewGuid().ToString("N"));
        var outcomes = new List<(KillOutcome Outcome, bool SaveOften)>();
        var next = 0;
        var clock = Stopwatch.StartNew();
        try
        {
            var workers = new Thread[parallel];
            for (var w = 0; w < parallel; w++)
            {
                var folder = Path.Combine(root, w.ToString(CultureInfo.InvariantCulture));
                Directory.CreateDirectory(folder);
                var random = new Random(1000 + w);
                workers[w] = new Thread(() =>
                {
                    int number;
                    while ((number = Interlocked.Increment(ref next)) <= kills)
                    {
                        var after = TimeSpan.FromSeconds(random.NextDouble() * 4.0);
                        var often = number % 2 == 0;
                        var outcome = KillRun.Once(Path.Combine(folder, "prefs.dat"), after, ride, AllowedAge, often);
                        lock (outcomes)
                        {
                            outcomes.Add((outcome, often));
                            if (outcome.Detail.Length > 0) Console.Error.WriteLine($"kill {outcomes.Count} after {after.TotalSeconds:F2} s: {outcome.Detail}");
                        }
                    }
                });
                workers[w].Start();
            }
            foreach (var t in workers) t.Join();
        }
        finally
        {
            try { Directory.Delete(root, recursive: true); }
            catch (IOException) { }
        }

        var broken = outcomes.Count(o => o.Outcome.Broken);
        var old = outcomes.Count(o => o.Outcome.TooOld);
        var ci = CultureInfo.InvariantCulture;
        foreach (var often in new[] { false, true })
        {
            var these = outcomes.Where(o => o.SaveOften == often).Select(o => o.Outcome).ToList();
            var saving = these.Where(o => o.Changes > 0).ToList();
            var ages = saving.Select(o => o.Age.TotalSeconds).OrderBy(a => a).ToArray();
            Console.Error.WriteLine(string.Format(ci,
                "kill: {0} {1}: {2} died after changing progress; the oldest change missing from disk had waited {3:F3} s at the median, {4:F3} s at the 99th percentile, {5:F3} s at most",
                these.Count, often ? "saving without pauses" : "saving as the game does", saving.Count, Percentile(ages, 0.5), Percentile(ages, 0.99), ages.Length > 0 ? ages[^1] : 0));
        }
        Console.Error.WriteLine(string.Format(ci, "kill: {0} processes at a time, {1:F0} s; rounds reached up to {2}",
            parallel, clock.Elapsed.TotalSeconds, outcomes.Count > 0 ? outcomes.Max(o => o.Outcome.Round) : 0));
        Console.WriteLine($"kill: {outcomes.Count} kills, {broken} broken, {old} older than allowed");
        return broken == 0 && old == 0 ? 0 : 1;
    }

    private static double Percentile(double[] sorted, double p) =>
        sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];
}
