using StuntBike.PrefsWriter;

namespace StuntBike.Tests.Storage;

/// <summary>
/// A real game process changing its progress in every frame, killed with SIGKILL: the store opens whole, to a
/// round it wrote, never older than the changes of the last half second. (The bench's kill command does the
/// same a thousand times.)
/// </summary>
public class KilledWriterTests
{
    [Fact]
    public void A_game_killed_while_it_saves_leaves_a_whole_and_recent_store_every_time()
    {
        using var folder = new TempFolder();
        var path = folder.File("prefs.dat");
        var lastRound = 0;
        for (var attempt = 0; attempt < 3; attempt++)
        {
            var outcome = KillRun.Once(path, TimeSpan.FromMilliseconds(600 + attempt * 170), ride: false, TimeSpan.FromSeconds(0.5));
            Assert.False(outcome.Broken, outcome.Detail);
            Assert.False(outcome.TooOld, outcome.Detail);
            Assert.True(outcome.Round >= lastRound, $"round {outcome.Round} after {lastRound}");
            lastRound = outcome.Round;
        }
        Assert.True(lastRound > 0, "the writer never saved a round");
    }
}
