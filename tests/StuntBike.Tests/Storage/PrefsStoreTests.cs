/*
 * Covers the everyday contract of PrefsStore: typed values by key, saving on flush, exact round
 * trips, failed saves and the default path. Most tests set values on one store, flush it and read
 * them through a second store on the same path, so that the answer comes from disk and not from
 * memory. Opening goes through Open, which collects warnings in a shared list, except where a test
 * needs another path. The last test measures the reads and requires that they allocate nothing.
 */
using StuntBike.Engine.Storage;

namespace StuntBike.Tests.Storage;

public sealed class PrefsStoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the folder and the warnings are not shared
    /// between cases.
    /// </summary>
    private readonly TempFolder _folder = new();
    private readonly List<string> _warnings = new();

    public void Dispose() => _folder.Dispose();

    private string PrefsPath => _folder.File("prefs.dat");

    /// <summary>
    /// Each call gives an independent store that knows only what is on disk at that moment, which
    /// is how the tests tell saved values from pending ones.
    /// </summary>
    private PrefsStore Open(bool flushOnEveryWrite = false) => new(PrefsPath, _warnings.Add, flushOnEveryWrite);

    [Fact]
    public void ValuesSurviveReopenAndLastWriteOfAKeyWins()
    {
        PrefsStore store = Open();
        store.SetInt("TotalCash", 1200);
        store.SetInt("TotalCash", 1300);
        store.SetFloat("Volume", 0.25f);
        store.SetString("Reward", "Respawn");
        store.SetInt("changes type", 5);
        store.SetString("changes type", "now a string");
        // Keys are case-sensitive, so this is a second entry and must leave TotalCash at 1300.
        store.SetInt("totalcash", -7);
        Assert.True(store.Flush());

        PrefsStore reopened = Open();
        Assert.Equal(1300, reopened.GetInt("TotalCash"));
        Assert.Equal(-7, reopened.GetInt("totalcash"));
        Assert.Equal(0.25f, reopened.GetFloat("Volume"));
        Assert.Equal("Respawn", reopened.GetString("Reward"));
        Assert.Equal("now a string", reopened.GetString("changes type"));
        // The string replaced the int under this key, so the earlier 5 must not come back when an
        // int is asked for.
        Assert.Equal(0, reopened.GetInt("changes type"));
        Assert.False(reopened.HasUnsavedChanges);
        Assert.Empty(_warnings);
    }

    [Fact]
    public void WritesAreSeenAtOnceButReachTheDiskOnlyOnFlush()
    {
        PrefsStore store = Open();
        store.SetInt("CurrentLevel", 4);
        Assert.Equal(4, store.GetInt("CurrentLevel"));
        Assert.True(store.HasUnsavedChanges);
        Assert.False(File.Exists(PrefsPath));

        // A second store sees nothing yet, because the value is still only in the first one's
        // memory.
        Assert.Equal(0, Open().GetInt("CurrentLevel"));
    }

    [Fact]
    public void FlushOnEveryWriteSavesEachChangeWithoutAFlushCall()
    {
        PrefsStore store = Open(flushOnEveryWrite: true);
        store.SetInt("UnlockLevel", 3);
        // The write has already been flushed when SetInt returns, so nothing is pending.
        Assert.False(store.HasUnsavedChanges);
        Assert.Equal(3, Open().GetInt("UnlockLevel"));

        store.SetFloat("CameraFar", 350f);
        Assert.Equal(350f, Open().GetFloat("CameraFar"));
    }

    [Fact]
    public void FlushWritesOnlyWhenSomethingChanged()
    {
        PrefsStore store = Open();
        store.SetInt("SelectedCar", 2);
        Assert.True(store.Flush());

        // With nothing changed a flush must not touch the disk, so the deleted file stays deleted.
        File.Delete(PrefsPath);
        // Setting the value a key already has is not a change and leaves nothing to save.
        store.SetInt("SelectedCar", 2);
        Assert.False(store.HasUnsavedChanges);
        // True here means that nothing is left unsaved, not that a file was written.
        Assert.True(store.Flush());
        Assert.False(File.Exists(PrefsPath));

        // A real change writes the file anew, although it was deleted behind the store's back.
        store.SetInt("SelectedCar", 3);
        Assert.True(store.Flush());
        Assert.Equal(3, Open().GetInt("SelectedCar"));
    }

    [Fact]
    public void ReadOfAnotherTypeOrAMissingKeyGivesTheDefault()
    {
        PrefsStore store = Open();
        store.SetInt("anInt", 42);
        store.SetFloat("aFloat", 1.5f);
        store.SetString("aString", "17");

        // Values are not converted between types: the int 42 does not read as a float, nor the
        // string 17 as an int. The caller's default comes back, or zero or the empty string when
        // none is given.
        Assert.Equal(-1f, store.GetFloat("anInt", -1f));
        Assert.Equal("x", store.GetString("anInt", "x"));
        Assert.Equal(9, store.GetInt("aFloat", 9));
        Assert.Equal(string.Empty, store.GetString("aFloat"));
        Assert.Equal(0, store.GetInt("aString"));
        Assert.Equal(0f, store.GetFloat("aString"));
        Assert.Equal(5, store.GetInt("missing", 5));
        Assert.Equal(0, store.GetInt("AnInt"));
        Assert.Equal(42, store.GetInt("anInt", 5));
    }

    /// <summary>
    /// The lone surrogates are the hard cases: ordinary UTF-8 encoding replaces them with U+FFFD,
    /// so text saved that way would come back changed. The quotes, line ends and nul would upset a
    /// format that relies on separators.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("plain")]
    [InlineData("\"quoted\" and 'single'")]
    [InlineData("line one\nline two\r\nthree\r")]
    [InlineData("tab\tnul\0end")]
    [InlineData("Grüße, こんにちは, Ωμέγα")]
    [InlineData("emoji \U0001F3CD\U0001F4A8")]
    [InlineData("lone high \uD83D here")]
    [InlineData("lone low \uDC00 here")]
    [InlineData("\uFEFFbom and \uFFFF")]
    [InlineData("SBPF")]
    public void StringsRoundTripExactly(string value)
    {
        PrefsStore store = Open();
        store.SetString("s", value);
        // The same text also serves as a key, so keys must survive as exactly as values do, the
        // empty one included.
        store.SetString(value, "under a tricky key");
        // The default is not among the tested values, so a saved empty string can be told from a
        // missing key.
        Assert.Equal(value, store.GetString("s", "default"));
        Assert.True(store.Flush());

        PrefsStore reopened = Open();
        Assert.Equal(value, reopened.GetString("s", "default"));
        Assert.Equal("under a tricky key", reopened.GetString(value));
    }

    [Fact]
    public void LongStringRoundTrips()
    {
        string value = string.Create(100_000, 0, (span, _) =>
        {
            for (int i = 0; i < span.Length; i++)
            {
                // Spreads the characters over 0 to 0xFFFE, unpaired surrogates among them: index 1
                // gives 7919, index 9 gives 71271 - 65535 = 5736. The largest product, 99,999 *
                // 7919, is about 792 million and fits an int. The string is also longer than a
                // 16-bit length could count.
                span[i] = (char)(i * 7919 % 0xFFFF);
            }
        });
        PrefsStore store = Open();
        store.SetString("long", value);
        Assert.True(store.Flush());
        Assert.Equal(value, Open().GetString("long"));
    }

    [Theory]
    [InlineData(0x00000000u)] // +0
    [InlineData(0x80000000u)] // -0
    [InlineData(0x3F800000u)] // 1
    [InlineData(0x3DCCCCCDu)] // 0.1
    [InlineData(0x00000001u)] // smallest subnormal
    [InlineData(0x807FFFFFu)] // largest negative subnormal
    [InlineData(0x00800000u)] // smallest normal
    [InlineData(0x7F7FFFFFu)] // float.MaxValue
    [InlineData(0xFF7FFFFFu)] // float.MinValue
    [InlineData(0x7F800000u)] // +infinity
    [InlineData(0xFF800000u)] // -infinity
    [InlineData(0x7FC00000u)] // quiet NaN
    [InlineData(0xFFC00001u)] // negative NaN with payload
    [InlineData(0x7FA00001u)] // signalling NaN with payload
    public void FloatsRoundTripBitForBit(uint bits)
    {
        float value = BitConverter.Int32BitsToSingle((int)bits);
        PrefsStore store = Open();
        store.SetFloat("f", value);
        // Bits are compared because float equality takes -0 and +0 as the same, and Equals does
        // not tell one NaN from another. The check runs once from memory and once after reopening.
        Assert.Equal(bits, (uint)BitConverter.SingleToInt32Bits(store.GetFloat("f")));
        Assert.True(store.Flush());

        Assert.Equal(bits, (uint)BitConverter.SingleToInt32Bits(Open().GetFloat("f")));
    }

    [Theory]
    [InlineData(int.MinValue)]
    [InlineData(-1)]
    [InlineData(0)]
    [InlineData(int.MaxValue)]
    public void IntExtremesRoundTrip(int value)
    {
        PrefsStore store = Open();
        store.SetInt("i", value);
        Assert.True(store.Flush());
        // The default is none of the tested values, so a saved 0 cannot be mistaken for a missing
        // key.
        Assert.Equal(value, Open().GetInt("i", 12345));
    }

    [Fact]
    public void AFailedFlushWarnsKeepsTheChangesAndSucceedsLater()
    {
        // The store's folder is blocked by a plain file, so the flush cannot create its files.
        string blocker = _folder.File("blocked");
        File.WriteAllText(blocker, "not a folder");
        string path = Path.Combine(blocker, "prefs.dat");
        var store = new PrefsStore(path, _warnings.Add);
        store.SetInt("TotalCash", 800);

        Assert.False(store.Flush());
        // One warning in all, from opening and the failed flush together, and it has to name the
        // path.
        Assert.Single(_warnings);
        Assert.Contains(path, _warnings[0]);
        Assert.True(store.HasUnsavedChanges);
        Assert.Equal(800, store.GetInt("TotalCash"));

        File.Delete(blocker);
        // The value is not set again: the failed flush kept it pending, and this one also creates
        // the folder where the blocking file stood.
        Assert.True(store.Flush());
        Assert.Equal(800, new PrefsStore(path).GetInt("TotalCash"));
    }

    [Fact]
    public void FlushCreatesAMissingFolder()
    {
        // Two levels are missing, so creating only the last folder would not be enough.
        string path = Path.Combine(_folder.Path, "a", "b", "prefs.dat");
        var store = new PrefsStore(path);
        store.SetString("Rewarded", "coins");
        Assert.True(store.Flush());
        Assert.Equal("coins", new PrefsStore(path).GetString("Rewarded"));
    }

    [Fact]
    public void DefaultPathIsInTheUsersDataFolder()
    {
        string path = PrefsStore.DefaultPath();
        Assert.True(Path.IsPathRooted(path));
        Assert.EndsWith(Path.Combine("StuntBike", "prefs.dat"), path);
        string data = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        // GetFolderPath gives an empty string when the system has no such folder, and then there
        // is nothing to compare with.
        if (data.Length > 0)
        {
            Assert.StartsWith(data, path);
        }
    }

    [Fact]
    public void DefaultPathStaysInADataFolderThatDoesNotExistYet()
    {
        // A fresh account, or XDG_DATA_HOME naming a folder not made yet: the save must still go there
        // (the store makes the folder), not into the application's own folder.
        if (!OperatingSystem.IsLinux()) return;
        string fresh = Path.Combine(_folder.Path, "not-made-yet");
        // The variable belongs to the whole process, so the old value is put back even when an
        // assertion fails. A null removes it again.
        string? before = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", fresh);
            string path = PrefsStore.DefaultPath();
            Assert.Equal(Path.Combine(fresh, "StuntBike", "prefs.dat"), path);
            var store = new PrefsStore(path);
            store.SetInt("TotalCash", 700);
            Assert.True(store.Flush());
            Assert.Equal(700, new PrefsStore(path).GetInt("TotalCash"));
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", before);
        }
    }

    [Fact]
    public void ReadsDoNotAllocate()
    {
        PrefsStore store = Open();
        store.SetInt("i", 1);
        store.SetFloat("f", 2f);
        store.SetString("s", "three");

        long sum = 0;
        // These reads come first so that one-time costs of the first calls stay out of the
        // measurement.
        for (int n = 0; n < 10; n++)
        {
            sum += store.GetInt("i") + (long)store.GetFloat("f") + store.GetString("s").Length + store.GetInt("missing");
        }

        long allocated = Allocations.Of(() =>
        {
            for (int n = 0; n < 1000; n++)
            {
                // Reads of a missing key and of another type are measured as well, since they take
                // the path that returns a default.
                sum += store.GetInt("i") + (long)store.GetFloat("f") + store.GetString("s").Length + store.GetInt("missing")
                    + store.GetInt("s") + (long)store.GetFloat("i", 1f);
            }
        });
        Assert.Equal(0, allocated);
        // Using the sum keeps the reads from being pointless work. The first loop adds 10 * (1 + 2
        // + 5 + 0) = 80 and the measured one 1000 * 9 = 9000, where the float read of the int key
        // gives its default of 1.
        Assert.True(sum > 0);
    }
}
