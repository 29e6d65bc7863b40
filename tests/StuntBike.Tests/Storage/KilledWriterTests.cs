using System.Diagnostics;
using StuntBike.Engine.Storage;

namespace StuntBike.Tests.Storage;

public class KilledWriterTests
{
    [Fact]
    public void A_writer_killed_mid_write_leaves_a_whole_store_every_time()
    {
        using var folder = new TempFolder();
        var path = folder.File("prefs.dat");
        var writer = Path.Combine(AppContext.BaseDirectory, "StuntBike.PrefsWriter.dll");
        var lastRound = 0;
        for (var attempt = 0; attempt < 5; attempt++)
        {
            using (var p = Process.Start(new ProcessStartInfo("dotnet", $"\"{writer}\" \"{path}\"")
                   {
                       RedirectStandardOutput = true,
                       UseShellExecute = false,
                   })!)
            {
                Assert.Equal("ready", p.StandardOutput.ReadLine());
                Thread.Sleep(50 + attempt * 37); // somewhere in the middle of a write
                p.Kill();
                p.WaitForExit();
            }

            var warnings = new List<string>();
            var store = new PrefsStore(path, warnings.Add);
            var round = store.GetInt("round");
            Assert.Empty(warnings); // never a damaged file
            Assert.True(round > lastRound, $"round {round} after {lastRound}");
            // Everything in the file belongs to one and the same round.
            Assert.Equal(new string((char)('a' + round % 26), 1 + round % 5000), store.GetString("payload"));
            Assert.Equal(round * 0.5f, store.GetFloat("check"));
            lastRound = round;
        }
    }
}
