/*
 * Checks the engine's own SHA-256 against known digests and against the .NET implementation on
 * pseudo-random data.
 */
using System.Text;
using StuntBike.Engine.Storage;

namespace StuntBike.Tests.Storage;

public sealed class Sha256Tests
{
    [Theory]
    [InlineData("", "e3b0c44298fc1c149afbf4c8996fb92427ae41e4649b934ca495991b7852b855")]
    [InlineData("abc", "ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad")]
    [InlineData("abcdbcdecdefdefgefghfghighijhijkijkljklmklmnlmnomnopnopq", "248d6a61d20638b8e5c026930c3e6039a33ce45964ff2167f6ecedd419db06c1")]
    public void Known_digests(string text, string hex)
    {
        // ToHexString gives capitals, hence the lowering. The 56-byte text needs a second block,
        // as 56 + 1 + 8 = 65 bytes with padding.
        Assert.Equal(hex, Convert.ToHexString(Sha256.HashData(Encoding.ASCII.GetBytes(text))).ToLowerInvariant());
    }

    [Fact]
    public void Matches_the_system_hash_at_every_length_round_the_block_edges()
    {
        // The padding takes one block or two depending on the tail: every length near a 64-byte edge, and some long ones.
        var rng = new Random(5);
        // Lengths 0 to 199 cross the edges at 64, 128 and 192; 447 and 448 sit at 7 * 64, 4095 and
        // 4096 at 64 * 64.
        var lengths = Enumerable.Range(0, 200).Concat([447, 448, 1000, 4095, 4096, 100_003]);
        foreach (var n in lengths)
        {
            var data = new byte[n];
            rng.NextBytes(data);
            Assert.True(System.Security.Cryptography.SHA256.HashData(data).AsSpan().SequenceEqual(Sha256.HashData(data)), $"length {n}");
        }
    }
}
