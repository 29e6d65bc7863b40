using System.Diagnostics;
using System.Globalization;
using StuntBike.Engine.Storage;

namespace StuntBike.PrefsWriter;

/// <summary>What one kill left on disk, judged against what the killed process had changed and when.</summary>
/// <param name="Round">The round the store opened to.</param>
/// <param name="Broken">The store did not open whole: a damaged file, a restored copy, values of different rounds, or a round that never was or went back.</param>
/// <param name="TooOld">The store holds an older round than every change made before the allowed age.</param>
/// <param name="Age">How long the first change missing from disk had been made when the process died (zero when none was missing).</param>
/// <param name="Changes">The rounds the killed process had changed before it died.</param>
/// <param name="Detail">What was wrong, for the report; empty when nothing was.</param>
public readonly record struct KillOutcome(int Round, bool Broken, bool TooOld, TimeSpan Age, int Changes, string Detail);

/// <summary>
/// Starts the progress writer (this assembly) on a store, kills it with SIGKILL after a given time, then opens the
/// store as the next run of the game would and judges what it finds.
/// </summary>
public static class KillRun
{
    /// <summary>The writer's assembly next to the caller's own (the test and bench projects reference it).</summary>
    public static string WriterPath => Path.Combine(AppContext.BaseDirectory, "StuntBike.PrefsWriter.dll");

    /// <param name="path">The store; the writer goes on from the round it holds.</param>
    /// <param name="killAfter">Time from the process start to the kill.</param>
    /// <param name="ride">The writer also rides the levels with the ride bot.</param>
    /// <param name="allowedAge">Every change older than this at the kill must be on disk.</param>
    /// <param name="saveOften">The writer saves without pausing between saves.</param>
    public static KillOutcome Once(string path, TimeSpan killAfter, bool ride, TimeSpan allowedAge, bool saveOften = false)
    {
        int before = ReadRound(path);
        var rounds = new List<(int Round, long At)>();
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(WriterPath);
        psi.ArgumentList.Add(path);
        if (ride) psi.ArgumentList.Add("--ride");
        if (saveOften) psi.ArgumentList.Add("--save-often");
        using var process = new Process { StartInfo = psi };
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not string line || !line.StartsWith("round ", StringComparison.Ordinal)) return;
            var parts = line.Split(' ');
            if (parts.Length == 3 && int.TryParse(parts[1], CultureInfo.InvariantCulture, out var n) && long.TryParse(parts[2], CultureInfo.InvariantCulture, out var at))
                lock (rounds) rounds.Add((n, at));
        };
        process.ErrorDataReceived += (_, _) => { };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        Thread.Sleep(killAfter);
        long killedAt = Stopwatch.GetTimestamp();
        try { process.Kill(); } // SIGKILL
        catch (InvalidOperationException) { } // already gone
        process.WaitForExit();

        var warnings = new List<string>();
        var store = new PrefsStore(path, warnings.Add);
        int round = store.GetInt(ProgressWriter.RoundKey);
        int last = before;
        int allowed = before;
        int changes;
        long firstMissingAt = 0;
        long limit = killedAt - (long)(allowedAge.TotalSeconds * Stopwatch.Frequency);
        lock (rounds)
        {
            changes = rounds.Count;
            foreach (var (n, at) in rounds)
            {
                last = Math.Max(last, n);
                if (at <= limit) allowed = Math.Max(allowed, n);
                if (n == round + 1) firstMissingAt = at;
            }
        }

        var age = firstMissingAt == 0 ? TimeSpan.Zero : TimeSpan.FromSeconds((killedAt - firstMissingAt) / (double)Stopwatch.Frequency);
        string broken = warnings.Count > 0 ? "opened with: " + string.Join(" / ", warnings)
            : store.OpenResult is not (PrefsOpenResult.Loaded or PrefsOpenResult.NoSavedFile) ? "opened as " + store.OpenResult
            : round < before ? $"round {round} went back from {before}"
            : round > last ? $"round {round} was never written (last {last})"
            : round > 0 && store.GetString(ProgressWriter.TextKey) != ProgressWriter.TextOf(round) ? $"round {round} holds the text of another round"
            : round > 0 && store.GetFloat(ProgressWriter.HalfKey) != round * 0.5f ? $"round {round} holds the number {store.GetFloat(ProgressWriter.HalfKey)}"
            : "";
        bool tooOld = round < allowed;
        string detail = broken.Length > 0 ? broken
            : tooOld ? $"round {round} on disk, but round {allowed} was changed more than {allowedAge.TotalSeconds:F1} s before the kill"
            : "";
        return new KillOutcome(round, broken.Length > 0, tooOld, age, changes, detail);
    }

    private static int ReadRound(string path) => File.Exists(path) ? new PrefsStore(path).GetInt(ProgressWriter.RoundKey) : 0;
}
