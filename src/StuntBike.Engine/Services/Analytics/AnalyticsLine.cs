using System.Text.Json.Nodes;
using StuntBike.Engine.Core;

namespace StuntBike.Engine.Services;

/// <summary>Builds one analytics line (time, service, event and its values), writes it to the file and a debug line to the log.</summary>
internal static class AnalyticsLine
{
    public static void Send(AnalyticsFile file, Log log, string service, string name, params (string Key, JsonNode? Value)[] values)
    {
        var line = new JsonObject
        {
            ["time"] = DateTime.UtcNow.ToString("O"),
            ["service"] = service,
            ["event"] = name,
        };
        foreach (var (k, v) in values) line[k] = v;
        var text = line.ToJsonString();
        log.Debug("Analytics: " + text);
        file.Append(text);
    }
}
