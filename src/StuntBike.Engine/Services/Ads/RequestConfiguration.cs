namespace StuntBike.Engine.Services;

/// <summary>The primary network's request settings: the devices that get test ads.</summary>
public sealed class RequestConfiguration
{
    public RequestConfiguration(IEnumerable<string>? testDeviceIds) =>
        TestDeviceIds = (testDeviceIds ?? Array.Empty<string>()).Where(static s => !string.IsNullOrWhiteSpace(s)).ToArray();

    public IReadOnlyList<string> TestDeviceIds { get; }
}
