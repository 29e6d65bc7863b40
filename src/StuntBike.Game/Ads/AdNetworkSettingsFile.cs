using System.Text.Json;
using System.Text.Json.Serialization;
using StuntBike.Engine.Core;
using StuntBike.Engine.Services;

namespace StuntBike.Game.Ads;

/// <summary>The settings of both local ad networks, read from the game's content ("Content/Ads/ad-networks.json").</summary>
public sealed class AdNetworkSettingsFile
{
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "Content", "Ads", "ad-networks.json");

    public AdNetworkSettings Primary { get; set; } = new();

    public AdNetworkSettings Secondary { get; set; } = new();

    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter(JsonNamingPolicy.CamelCase) },
    };

    public static AdNetworkSettingsFile Parse(string json) =>
        JsonSerializer.Deserialize<AdNetworkSettingsFile>(json, Options) ?? throw new JsonException("The ad network settings are empty.");

    /// <summary>Reads the file; a missing or broken one is logged and gives networks that know no units (every load fails).</summary>
    public static AdNetworkSettingsFile Load(string path, Log log)
    {
        try
        {
            return Parse(File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
        {
            log.Warning($"Ad networks: {path} could not be read ({e.Message}); the networks know no ad units.", "ad networks");
            return new AdNetworkSettingsFile();
        }
    }
}
