using StuntBike.Engine.Storage;
using System.Text.Json;
using System.Text.Json.Nodes;
using StuntBike.Game.Level.Data;

namespace StuntBike.Game.TimeTrial;

/// <summary>
/// A fingerprint of a level's content: SHA-256 of the level as read from its file (every piece, item and
/// value, after the checks have worked out what the file leaves to be worked out), in hexadecimal. A ghost
/// keeps the fingerprint of the level it was ridden on; when the level file changes the ride no longer fits the
/// track and the ghost is not shown. The medal times are left out: retuning them leaves the track as it was.
/// </summary>
public static class LevelHash
{
    public static string Of(LevelData data)
    {
        var node = JsonSerializer.SerializeToNode(data) as JsonObject ?? new JsonObject();
        node.Remove(nameof(LevelData.MedalTimes));
        var bytes = System.Text.Encoding.UTF8.GetBytes(node.ToJsonString());
        return Convert.ToHexString(Sha256.HashData(bytes)).ToLowerInvariant();
    }
}
