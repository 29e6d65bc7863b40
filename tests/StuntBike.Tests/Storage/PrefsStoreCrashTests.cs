/*
 * Cuts PrefsStore saves off part-way and checks what a fresh store then reads from the same path.
 * The store reports its progress through a flush to FaultHook, and a hook that throws
 * SimulatedKill ends the flush at that stage. The interrupted store is then dropped and a new one
 * opened, so the checks see what reached the disk and not what the old object still held in
 * memory. Leftover temporary files are also planted by hand, to check that opening discards them.
 */
using StuntBike.Engine.Storage;

namespace StuntBike.Tests.Storage;

/// <summary>
/// A process killed while saving must leave either the old or the new saved state, never a broken one.
/// The kill is stood in for by an exception thrown from inside the flush, after which the store object
/// is abandoned, as a dead process would abandon it, and the file is opened afresh.
/// </summary>
public sealed class PrefsStoreCrashTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly List<string> _warnings = new();

    public void Dispose() => _folder.Dispose();

    private string PrefsPath => _folder.File("prefs.dat");

    /// <summary>
    /// The saved file's rename is the turning point: up to BeforeRename the old state must come
    /// back, from AfterRename on the new one, even while the second copy is still unfinished. With
    /// no earlier save the old state is the defaults.
    /// </summary>
    [Theory]
    [InlineData("TempPartlyWritten", true, false)]
    [InlineData("BeforeRename", true, false)]
    [InlineData("AfterRename", true, true)]
    [InlineData("TempPartlyWritten", false, false)]
    [InlineData("BeforeRename", false, false)]
    [InlineData("AfterRename", false, true)]
    [InlineData("BackupPartlyWritten", true, true)]
    [InlineData("BeforeBackupRename", true, true)]
    [InlineData("BackupPartlyWritten", false, true)]
    [InlineData("BeforeBackupRename", false, true)]
    public void KillDuringFlushLeavesTheOldOrTheNewState(string stage, bool hadSavedState, bool expectNew)
    {
        // A stage name that PrefsFlushStage does not have throws here, so a renamed stage fails
        // its case instead of passing without a kill.
        var crashAt = Enum.Parse<PrefsFlushStage>(stage);
        if (hadSavedState)
        {
            var before = new PrefsStore(PrefsPath);
            before.SetInt("TotalCash", 1000);
            before.SetString("Reward", "old");
            Assert.True(before.Flush());
        }

        var store = new PrefsStore(PrefsPath, _warnings.Add);
        store.SetInt("TotalCash", 2500);
        store.SetString("Reward", "new");
        store.SetInt("UnlockLevel", 3);
        store.FaultHook = s =>
        {
            if (s == crashAt)
            {
                throw new SimulatedKill();
            }
        };
        // This also proves that the stage was reached and that Flush lets the exception out
        // instead of turning it into a false result.
        Assert.Throws<SimulatedKill>(() => store.Flush());

        var reopened = new PrefsStore(PrefsPath, _warnings.Add);
        // An interrupted save does not count as damage, so nothing is reported and nothing is set
        // aside.
        Assert.Empty(_warnings);
        Assert.Empty(Directory.GetFiles(_folder.Path, "prefs.dat.bad-*"));
        if (expectNew)
        {
            Assert.Equal(2500, reopened.GetInt("TotalCash"));
            Assert.Equal("new", reopened.GetString("Reward"));
            Assert.Equal(3, reopened.GetInt("UnlockLevel"));
        }
        else
        {
            Assert.Equal(hadSavedState ? 1000 : 0, reopened.GetInt("TotalCash"));
            Assert.Equal(hadSavedState ? "old" : string.Empty, reopened.GetString("Reward"));
            // The old state never had this key. A 3 here beside the old cash would be a mix of two
            // saves.
            Assert.Equal(0, reopened.GetInt("UnlockLevel"));
        }

        // The next run saves normally and leaves only the saved file and its second copy behind.
        reopened.SetInt("SelectedCar", 1);
        Assert.True(reopened.Flush());
        Assert.Equal(["prefs.dat", "prefs.dat.backup"], _folder.Names());
        Assert.Equal(File.ReadAllBytes(PrefsPath), File.ReadAllBytes(PrefsPath + ".backup"));
        Assert.Equal(1, new PrefsStore(PrefsPath).GetInt("SelectedCar"));
    }

    [Theory]
    [InlineData("partial")]
    [InlineData("complete")]
    [InlineData("empty")]
    public void StrayTemporaryFilesAreIgnoredAndRemoved(string kind)
    {
        var before = new PrefsStore(PrefsPath);
        before.SetInt("TotalCash", 700);
        Assert.True(before.Flush());

        // A temporary file as a killed flush may leave it: a complete one is still an unfinished save.
        var other = new PrefsStore(_folder.File("other.dat"));
        other.SetInt("TotalCash", 99999);
        Assert.True(other.Flush());
        byte[] newer = File.ReadAllBytes(_folder.File("other.dat"));
        File.Delete(_folder.File("other.dat"));
        File.Delete(_folder.File("other.dat.backup"));
        // The complete file would load as 99999 if it were taken for a save, so reading 700 shows
        // that a temporary file is passed over however good its content is.
        byte[] stray = kind switch
        {
            "partial" => newer[..(newer.Length / 2)],
            "complete" => newer,
            _ => [],
        };
        File.WriteAllBytes(PrefsPath + ".tmp", stray);
        File.WriteAllBytes(PrefsPath + ".backup.tmp", stray);

        var reopened = new PrefsStore(PrefsPath, _warnings.Add);
        Assert.Equal(700, reopened.GetInt("TotalCash"));
        Assert.Empty(_warnings);
        // No flush has run since the strays were written, so opening alone has removed them.
        Assert.Equal(["prefs.dat", "prefs.dat.backup"], _folder.Names());
    }

    [Fact]
    public void ManyFlushesEachInterruptedBeforeRenameNeverLoseTheLastSavedState()
    {
        var store = new PrefsStore(PrefsPath);
        int saved = 0;
        for (int i = 1; i <= 30; i++)
        {
            store.SetInt("TotalCash", i * 100);
            bool kill = i % 3 == 0;
            // Rounds 1 and 2 save 100 and 200; round 3 is killed before the rename, so the disk
            // must still give 200 and not 300.
            store.FaultHook = kill ? s => { if (s == PrefsFlushStage.BeforeRename) { throw new SimulatedKill(); } } : null;
            if (kill)
            {
                Assert.Throws<SimulatedKill>(() => store.Flush());
                // The killed store still holds the unsaved value in memory, so the next round goes
                // on from what the disk has, as a new process would.
                store = new PrefsStore(PrefsPath);
            }
            else
            {
                Assert.True(store.Flush());
                saved = i * 100;
            }

            Assert.Equal(saved, new PrefsStore(PrefsPath).GetInt("TotalCash"));
        }
    }

    /// <summary>
    /// A type of its own, so that Assert.Throws cannot be met by some other failure inside the
    /// flush.
    /// </summary>
    private sealed class SimulatedKill : Exception
    {
    }
}
