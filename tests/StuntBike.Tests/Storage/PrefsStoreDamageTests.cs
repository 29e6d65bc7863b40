/*
 * Writes a good save, spoils the saved file in one chosen way and checks how PrefsStore recovers.
 * The theories get their intact bytes from WriteGoodFile, put the damaged bytes in the file's
 * place and hand them to CheckRecovery. That method opens the file once with the second copy
 * present and once without it, and CheckWarningAndBackup confirms the single warning and the file
 * kept aside. The warnings list and the folder are shared by these steps, so they have to be
 * emptied between the two halves.
 */
using StuntBike.Engine.Storage;

namespace StuntBike.Tests.Storage;

/// <summary>A damaged saved file must never crash the store nor swallow the writes that follow it.</summary>
public sealed class PrefsStoreDamageTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly List<string> _warnings = new();

    public void Dispose() => _folder.Dispose();

    private string PrefsPath => _folder.File("prefs.dat");

    /// <summary>
    /// A negative cut counts from the end of the file. 15, 16 and 17 fall around the point where
    /// the header gives way to the first entry, and 0 leaves an empty file.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(15)]
    [InlineData(16)]
    [InlineData(17)]
    [InlineData(40)]
    [InlineData(90)]
    [InlineData(-5)]
    [InlineData(-4)]
    [InlineData(-1)]
    public void TruncatedFileIsRestoredFromTheCopyAndKeptAside(int cut)
    {
        byte[] good = WriteGoodFile();
        int length = cut >= 0 ? cut : good.Length + cut;
        // Guards the test itself: a cut that removed nothing would leave a good file and no damage
        // to find.
        Assert.InRange(length, 0, good.Length - 1);
        byte[] damaged = good[..length];
        File.WriteAllBytes(PrefsPath, damaged);

        CheckRecovery(damaged);
    }

    [Theory]
    [InlineData(0)] // magic
    [InlineData(5)] // version
    [InlineData(9)] // entry count
    [InlineData(13)] // entries length
    [InlineData(16)] // first entry's kind
    [InlineData(25)] // inside the first key
    [InlineData(-6)] // inside the last value
    [InlineData(-1)] // checksum
    public void FileWithAFlippedByteIsRestoredFromTheCopyAndKeptAside(int offset)
    {
        byte[] damaged = WriteGoodFile();
        // XOR with a value other than zero changes the byte whatever it was, while the file keeps
        // its length. An offset of -1 picks the last byte.
        damaged[offset >= 0 ? offset : damaged.Length + offset] ^= 0x5A;
        File.WriteAllBytes(PrefsPath, damaged);

        CheckRecovery(damaged);
    }

    [Theory]
    [InlineData("trailing byte")]
    [InlineData("text")]
    [InlineData("zeros")]
    public void ForeignOrPaddedFileIsRestoredFromTheCopyAndKeptAside(string kind)
    {
        byte[] good = WriteGoodFile();
        // The trailing byte case still starts with a whole good save, so the store has to notice
        // that the file goes on past its end. The zeros case has the right length and nothing
        // else.
        byte[] damaged = kind switch
        {
            "trailing byte" => [.. good, 0],
            "text" => "TotalCash=999999\nVolume=1\n"u8.ToArray(),
            _ => new byte[good.Length],
        };
        File.WriteAllBytes(PrefsPath, damaged);

        CheckRecovery(damaged);
    }

    [Fact]
    public void EveryDamagedFileIsKeptWhenDamageRecurs()
    {
        // There is no second copy here, so both opens start from defaults. They follow each other
        // at once, and the names given to the kept files must differ even then, or the second
        // would replace the first.
        File.WriteAllBytes(PrefsPath, [1, 2, 3]);
        _ = new PrefsStore(PrefsPath, _warnings.Add);
        File.WriteAllBytes(PrefsPath, [4, 5, 6]);
        _ = new PrefsStore(PrefsPath, _warnings.Add);

        string[] backups = Directory.GetFiles(_folder.Path, "prefs.dat.bad-*");
        Assert.Equal(2, backups.Length);
        Assert.Equal(2, _warnings.Count);
        Assert.Contains(backups, b => File.ReadAllBytes(b).SequenceEqual(new byte[] { 1, 2, 3 }));
        Assert.Contains(backups, b => File.ReadAllBytes(b).SequenceEqual(new byte[] { 4, 5, 6 }));
    }

    /// <summary>
    /// Saves values of the three types and returns the file's bytes. The flush also leaves the
    /// second copy that CheckRecovery restores from, so a caller may spoil only the saved file.
    /// </summary>
    private byte[] WriteGoodFile()
    {
        var store = new PrefsStore(PrefsPath);
        store.SetInt("TotalCash", 4200);
        store.SetInt("UnlockLevel", 6);
        store.SetFloat("Volume", 0.5f);
        store.SetFloat("CameraFar", 120f);
        store.SetString("Reward", "Respawn");
        store.SetInt("PurchasedCar2", 1);
        Assert.True(store.Flush());
        byte[] bytes = File.ReadAllBytes(PrefsPath);
        // Keeps the fixed cuts and offsets, the largest being 90, inside the file.
        Assert.True(bytes.Length > 100);
        Assert.Equal(bytes, File.ReadAllBytes(PrefsPath + ".backup"));
        return bytes;
    }

    /// <summary>
    /// Opens the damaged file twice: first with the second copy the good save left (the progress comes back
    /// from it), then with no copy at all (defaults). Either way the damaged file is kept aside, unchanged.
    /// </summary>
    private void CheckRecovery(byte[] damaged)
    {
        var store = new PrefsStore(PrefsPath, _warnings.Add);
        Assert.Equal(PrefsOpenResult.RestoredFromBackup, store.OpenResult);
        Assert.Equal(4200, store.GetInt("TotalCash"));
        Assert.Equal(6, store.GetInt("UnlockLevel"));
        // The default passed in differs from the saved 0.5, so a lost value would show as 1.
        Assert.Equal(0.5f, store.GetFloat("Volume", 1f));
        Assert.Equal("Respawn", store.GetString("Reward"));
        CheckWarningAndBackup(damaged, "Restored from the last good copy");

        // The restored state goes back into the saved file with the next save, with what came after it.
        Assert.True(store.HasUnsavedChanges);
        store.SetInt("TotalCash", 4300);
        Assert.True(store.Flush());
        var reopened = new PrefsStore(PrefsPath, _warnings.Add);
        Assert.Equal(PrefsOpenResult.Loaded, reopened.OpenResult);
        Assert.Equal(4300, reopened.GetInt("TotalCash"));
        Assert.Equal(6, reopened.GetInt("UnlockLevel"));
        // Still the warning from the first open: after the save the file loads normally and adds
        // none.
        Assert.Single(_warnings);

        // The same damage with no second copy: defaults, and the damaged file is still kept.
        foreach (string file in Directory.GetFiles(_folder.Path)) File.Delete(file);
        // CheckWarningAndBackup accepts exactly one warning and one kept file, so those of the
        // first half must be gone before the damage is repeated.
        _warnings.Clear();
        File.WriteAllBytes(PrefsPath, damaged);
        var fresh = new PrefsStore(PrefsPath, _warnings.Add);
        Assert.Equal(PrefsOpenResult.StartedFromDefaults, fresh.OpenResult);
        Assert.Equal(0, fresh.GetInt("TotalCash"));
        Assert.Equal(0, fresh.GetInt("UnlockLevel"));
        Assert.Equal(1f, fresh.GetFloat("Volume", 1f));
        Assert.Equal(string.Empty, fresh.GetString("Reward"));
        string backup = CheckWarningAndBackup(damaged, "Starting from defaults");

        fresh.SetInt("TotalCash", 100);
        fresh.SetString("Rewarded", "coins");
        Assert.True(fresh.Flush());

        var again = new PrefsStore(PrefsPath, _warnings.Add);
        Assert.Equal(100, again.GetInt("TotalCash"));
        Assert.Equal("coins", again.GetString("Rewarded"));
        Assert.Equal(0, again.GetInt("UnlockLevel"));
        Assert.Single(_warnings);
        // The flush and the reopening since then must not have touched the kept file.
        Assert.Equal(damaged, File.ReadAllBytes(backup));
    }

    /// <summary>
    /// Needs exactly one warning and one kept file since the last clearing. The warning has to name
    /// that file, and its path is returned so that the caller can compare the bytes again after
    /// later saves.
    /// </summary>
    private string CheckWarningAndBackup(byte[] damaged, string says)
    {
        string warning = Assert.Single(_warnings);
        Assert.Contains("damaged", warning);
        Assert.Contains(says, warning);
        string backup = Assert.Single(Directory.GetFiles(_folder.Path, "prefs.dat.bad-*"));
        Assert.Contains(Path.GetFileName(backup), warning);
        Assert.Equal(damaged, File.ReadAllBytes(backup));
        return backup;
    }
}
