/*
 * Puts something that cannot be read as settings where PrefsStore expects its saved file or second
 * copy, then checks that a save still succeeds. The obstacle is an overlong file or a folder, set
 * up before the store opens or between opening and flushing. In each case it must turn up beside
 * the saved file under a .bad- name with its content or length unchanged. A fresh store then reads
 * the values back, which shows that the save landed at the normal path.
 */
using StuntBike.Engine.Storage;

namespace StuntBike.Tests.Storage;

/// <summary>
/// What stands in the saved file's place when it is not a readable settings file (a file too long to read, a
/// folder) is kept aside untouched, and saves land after it.
/// </summary>
public sealed class PrefsStoreInTheWayTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly List<string> _warnings = new();

    public void Dispose() => _folder.Dispose();

    private string PrefsPath => _folder.File("prefs.dat");

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AFileOverTwoGigabytesIsKeptAsideNotOverwritten(bool withCopy)
    {
        if (withCopy)
        {
            var before = new PrefsStore(PrefsPath);
            before.SetInt("TotalCash", 3100);
            Assert.True(before.Flush());
        }

        // This is 2,147,483,664 bytes, just past int.MaxValue, so one byte array cannot hold it.
        // The L matters: 2 << 30 as an int would wrap to a negative number.
        long length = (2L << 30) + 16; // sparse: costs no disk
        // Create replaces the good file when there is one, leaving only its second copy. The
        // stream closes before the store opens, so this test no longer holds the file when it has
        // to be moved.
        using (var big = new FileStream(PrefsPath, FileMode.Create, FileAccess.Write))
        {
            big.SetLength(length);
            big.Seek(0, SeekOrigin.Begin);
            big.Write("SBPF"u8);
        }

        var store = new PrefsStore(PrefsPath, _warnings.Add);
        Assert.Equal(withCopy ? PrefsOpenResult.RestoredFromBackup : PrefsOpenResult.StartedFromDefaults, store.OpenResult);
        Assert.Equal(withCopy ? 3100 : 0, store.GetInt("TotalCash"));
        string warning = Assert.Single(_warnings);
        Assert.Contains("too long", warning);
        string aside = Assert.Single(Directory.GetFiles(_folder.Path, "prefs.dat.bad-*"));
        Assert.Contains(Path.GetFileName(aside), warning);

        store.SetInt("UnlockLevel", 2);
        Assert.True(store.Flush());
        // Only the length is compared, as the file is too long to read into an array.
        Assert.Equal(length, new FileInfo(aside).Length);
        var reopened = new PrefsStore(PrefsPath, _warnings.Add);
        Assert.Equal(PrefsOpenResult.Loaded, reopened.OpenResult);
        Assert.Equal(2, reopened.GetInt("UnlockLevel"));
        // The restored cash is saved along with the new key, although only the key was set after
        // opening.
        Assert.Equal(withCopy ? 3100 : 0, reopened.GetInt("TotalCash"));
        Assert.Single(_warnings);
    }

    /// <summary>
    /// Covers either path being blocked, and the folder being there at opening or turning up only
    /// before the flush, when loading can no longer notice it.
    /// </summary>
    [Theory]
    [InlineData("prefs.dat", true)]
    [InlineData("prefs.dat", false)]
    [InlineData("prefs.dat.backup", true)]
    [InlineData("prefs.dat.backup", false)]
    public void AFolderInTheFilesPlaceIsKeptAsideAndTheSaveLands(string where, bool beforeOpening)
    {
        string folder = _folder.File(where);
        var first = new PrefsStore(PrefsPath);
        first.SetInt("TotalCash", 500);
        Assert.True(first.Flush());

        void MakeFolder()
        {
            // The file has to go first, since a folder cannot be created under a name that a file
            // holds. The text file inside makes the folder worth keeping and shows later that it
            // was moved whole.
            File.Delete(folder);
            Directory.CreateDirectory(folder);
            File.WriteAllText(Path.Combine(folder, "keep.txt"), "someone's file");
        }

        if (beforeOpening) MakeFolder();
        var store = new PrefsStore(PrefsPath, _warnings.Add);
        if (!beforeOpening) MakeFolder();
        // A folder where the saved file should be cannot be read: the second copy stands in for it.
        Assert.Equal(500, store.GetInt("TotalCash"));

        store.SetInt("TotalCash", 900);
        Assert.True(store.Flush());
        Assert.False(store.HasUnsavedChanges);

        Assert.True(File.Exists(PrefsPath));
        Assert.True(File.Exists(PrefsPath + ".backup"));
        string aside = Assert.Single(Directory.GetDirectories(_folder.Path, where + ".bad-*"));
        Assert.Equal("someone's file", File.ReadAllText(Path.Combine(aside, "keep.txt")));
        // Looks for one warning that names the folder and leaves open how many others there are.
        Assert.Contains(_warnings, w => w.Contains(Path.GetFileName(aside)));
        Assert.Equal(900, new PrefsStore(PrefsPath).GetInt("TotalCash"));
    }

    [Fact]
    public void AFolderInThePlaceOfBothFilesStartsFromDefaultsAndKeepsBoth()
    {
        // Nothing was saved before, so there is no copy to restore from and both paths are blocked
        // at once.
        Directory.CreateDirectory(PrefsPath);
        Directory.CreateDirectory(PrefsPath + ".backup");

        var store = new PrefsStore(PrefsPath, _warnings.Add);
        Assert.Equal(PrefsOpenResult.StartedFromDefaults, store.OpenResult);
        store.SetInt("CurrentLevel", 3);
        Assert.True(store.Flush());

        // This pattern does not match the folder kept from the second copy's place, whose name
        // goes on with .backup before .bad-, so the two are counted separately.
        Assert.Single(Directory.GetDirectories(_folder.Path, "prefs.dat.bad-*"));
        Assert.Single(Directory.GetDirectories(_folder.Path, "prefs.dat.backup.bad-*"));
        Assert.Equal(3, new PrefsStore(PrefsPath).GetInt("CurrentLevel"));
    }
}
