/*
 * Runs the random-input soak in one of four modes picked from the command line: repeated level
 * loads, a replay check, a single seed, or a parallel batch over many seeds. The modes built on
 * SoakRun make a new instance for every run, let it finish, and only then read its counters for
 * the printed totals and the exit code. The replay check also starts this program again with
 * --seed and picks the fingerprint out of its printed text, so the wording of that line in Run and
 * the search in InOtherProcess must change together.
 */
using System.Diagnostics;
using System.Globalization;

namespace StuntBike.Bench.Soak;

/// <summary>
/// <c>soak [RUNS] [SECONDS]</c>: random-input soak runs from seeds 1..RUNS (default 1,000 runs of 180 s of game
/// time), several at once; prints one line of totals and writes the seeds of failing runs with their first
/// problems to soak-failures.txt. <c>soak --seed N [SECONDS]</c> replays one run and prints its problems.
/// </summary>
public static class SoakBench
{
    public static int Run(string[] args)
    {
        var ci = CultureInfo.InvariantCulture;
        if (args.Length > 2 && args[1] == "--loads") return LoadSoak.Run(double.Parse(args[2], ci));
        if (args.Length > 2 && args[1] == "--replay") return Replay(int.Parse(args[2], ci), args.Length > 3 ? double.Parse(args[3], ci) : 180);
        if (args.Length > 2 && args[1] == "--seed")
        {
            // With the variable unset or empty the writer stays null, and SoakRun then writes no
            // trace.
            var trace = Environment.GetEnvironmentVariable("SOAK_TRACE") is { Length: > 0 } path ? new StreamWriter(path) : null;
            var one = new SoakRun(int.Parse(args[2], ci)) { Trace = trace }.Run(args.Length > 3 ? double.Parse(args[3], ci) : 180);
            trace?.Dispose();
            Report([one]);
            // Frames is the zero-based index of the last frame, hence the + 1: a run ending on
            // index 10,799 prints 10,800. InOtherProcess relies on the sixteen padded hex digits.
            Console.WriteLine($"  fingerprint {one.Fingerprint:x16} over {one.Frames + 1} frames");
            Coverage([one]);
            if (one.PullIns > 0) Console.WriteLine($"  {one.PullIns} pull-ins");
            foreach (var p in one.Problems) Console.WriteLine("  " + p);
            return one.Failed ? 1 : 0;
        }
        var runs = args.Length > 1 ? int.Parse(args[1], ci) : 1000;
        var seconds = args.Length > 2 ? double.Parse(args[2], ci) : 180;
        var clock = Stopwatch.StartNew();
        var results = new SoakRun[runs];
        var done = 0;
        // One processor is left free, but at least one worker runs even on a single-core machine.
        Parallel.For(0, runs, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount - 1) }, i =>
        {
            // Each run writes only its own slot, so no lock is needed and results stay in seed
            // order whichever run ends first: slot 0 holds seed 1.
            results[i] = new SoakRun(i + 1).Run(seconds);
            // The returned count belongs to this run alone; reading done again could skip or
            // repeat a progress line.
            var n = Interlocked.Increment(ref done);
            if (n % 50 == 0) Console.WriteLine($"  {n}/{runs} runs, {clock.Elapsed.TotalSeconds:0} s");
        });
        Report(results);
        Coverage(results);
        // Failed counts exceptions, NaN poses and stuck stretches; a run with only logged errors
        // is not listed and leaves the exit code at 0.
        var failing = results.Where(r => r.Failed).ToList();
        // The file is overwritten by every batch, so it ends up empty when no seed failed.
        using (var w = new StreamWriter("soak-failures.txt"))
        {
            foreach (var r in failing)
            {
                // The length is part of the replay command because SoakRun weighs the time left
                // when it decides to wait out a level's clock, so another length can change the
                // ride.
                w.WriteLine(string.Format(ci, "seed {0}: {1} exceptions, {2} NaN poses, {3} stuck, fingerprint {4:x16} (replay: soak --seed {0} {5})",
                    r.Seed, r.Exceptions, r.NaNPoses, r.Stuck, r.Fingerprint, seconds));
                foreach (var p in r.Problems) w.WriteLine("  " + p);
            }
        }
        Console.WriteLine($"soak: {clock.Elapsed.TotalSeconds:0} s of real time; failing seeds in soak-failures.txt: {string.Join(' ', failing.Take(20).Select(r => r.Seed))}");
        return failing.Count == 0 ? 0 : 1;
    }

    /// <summary>
    /// <c>soak --replay N [SECONDS]</c>: runs seed N twice in this process, one after the other, once more beside
    /// other seeds running at the same time and once in a process of its own, and prints the four fingerprints: a
    /// seed replays exactly when they are equal.
    /// </summary>
    private static int Replay(int seed, double seconds)
    {
        var trace = Environment.GetEnvironmentVariable("SOAK_TRACE");
        var firstTrace = trace is { Length: > 0 } ? new StreamWriter(trace + ".first") : null;
        var crowdTrace = trace is { Length: > 0 } ? new StreamWriter(trace + ".crowd") : null;
        var first = new SoakRun(seed) { Trace = firstTrace }.Run(seconds);
        firstTrace?.Dispose();
        var secondTrace = trace is { Length: > 0 } ? new StreamWriter(trace + ".second") : null;
        var second = new SoakRun(seed) { Trace = secondTrace }.Run(seconds);
        secondTrace?.Dispose();
        var crowd = new SoakRun[4];
        // Only slot 0 runs the seed under test; the rest are company, for seed 7 the seeds 1007,
        // 2007 and 3007. State shared between concurrent runs would show up as a different
        // fingerprint in slot 0.
        Parallel.For(0, crowd.Length, i => crowd[i] = new SoakRun(i == 0 ? seed : seed + 1000 * i) { Trace = i == 0 ? crowdTrace : null }.Run(seconds));
        crowdTrace?.Dispose();
        var prints = new List<ulong> { first.Fingerprint, second.Fingerprint, crowd[0].Fingerprint };
        if (InOtherProcess(seed, seconds) is { } other) prints.Add(other);
        else Console.WriteLine("  (no second process could be started)");
        var same = prints.Distinct().Count() == 1;
        Console.WriteLine($"soak replay: seed {seed}, {seconds:0} s: fingerprints {string.Join(" ", prints.Select(p => p.ToString("x16")))} (twice here, beside other seeds, in another process): {(same ? "the same" : "DIFFERENT")}");
        return same ? 0 : 1;
    }

    /// <summary>The fingerprint of the seed run by a process of its own (<c>soak --seed N SECONDS</c>); null when none could run.</summary>
    private static ulong? InOtherProcess(int seed, double seconds)
    {
        var host = Environment.ProcessPath;
        var bench = typeof(SoakBench).Assembly.Location;
        // Location is empty when the assembly was not loaded from a file, as in a single-file
        // build.
        if (host == null || bench.Length == 0) return null;
        var info = new ProcessStartInfo(host) { RedirectStandardOutput = true, UseShellExecute = false };
        // Differing names mean a launcher such as dotnet is the host, which needs the assembly's
        // path as its first argument.
        if (!Path.GetFileNameWithoutExtension(host).Equals(Path.GetFileNameWithoutExtension(bench), StringComparison.Ordinal))
            info.ArgumentList.Add(bench);
        foreach (var a in new[] { "soak", "--seed", seed.ToString(CultureInfo.InvariantCulture), seconds.ToString(CultureInfo.InvariantCulture) })
            info.ArgumentList.Add(a);
        // The child inherits the environment and would otherwise write a trace file of its own.
        info.Environment.Remove("SOAK_TRACE");
        using var child = Process.Start(info);
        if (child == null) return null;
        // Reading to the end comes before waiting, since a child blocked on a full pipe would
        // never exit.
        var output = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        var at = output.IndexOf("fingerprint ", StringComparison.Ordinal);
        if (at < 0) return null;
        // 12 is the length of the marker text, and the 16 characters after it are the hash.
        return ulong.TryParse(output.AsSpan(at + 12, 16), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var print) ? print : null;
    }

    /// <summary>Where the runs went: frames per scene, and how many runs saw each screen, panel, level and ad.</summary>
    private static void Coverage(IReadOnlyList<SoakRun> results)
    {
        var frames = new SortedDictionary<string, long>(StringComparer.Ordinal);
        var runs = new SortedDictionary<string, int>(StringComparer.Ordinal);
        foreach (var r in results)
        {
            foreach (var (scene, n) in r.FramesIn) frames[scene] = frames.GetValueOrDefault(scene) + n;
            // Only the keys count here: a panel sampled 40 times in one run adds 1.
            foreach (var seen in r.Seen.Keys) runs[seen] = runs.GetValueOrDefault(seen) + 1;
        }
        Console.WriteLine("  frames by scene: " + string.Join(", ", frames.Select(kv => $"{kv.Key} {kv.Value}")));
        Console.WriteLine($"  ride bot: {results.Sum(r => r.BotRides)} level visits ridden, {results.Sum(r => r.BotFinishes)} finished, {results.Sum(r => r.PullIns)} pull-ins at a fuel station; {results.Sum(r => r.Waits)} level visits waited out");
        Console.WriteLine("  runs that saw: " + string.Join(", ", runs.Select(kv => $"{kv.Key} {kv.Value}")));
    }

    private static void Report(IReadOnlyList<SoakRun> results)
    {
        // GameSeconds is set once a run completes, so a run cut short by an exception adds no
        // minutes.
        var minutes = results.Sum(r => r.GameSeconds) / 60;
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "soak: {0} runs, {1:0} game minutes, {2} exceptions, {3} errors, {4} stuck ({5} NaN poses, {6} scene changes, {7} launches)",
            results.Count, minutes, results.Sum(r => r.Exceptions), results.Sum(r => r.Errors), results.Sum(r => r.Stuck),
            results.Sum(r => r.NaNPoses), results.Sum(r => r.SceneChanges), results.Sum(r => r.Launches)));
    }
}
