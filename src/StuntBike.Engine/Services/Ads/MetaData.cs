namespace StuntBike.Engine.Services;

/// <summary>A record of string entries under a category, handed to the video network (for example the player's consent).</summary>
public sealed class MetaData
{
    private readonly Dictionary<string, string> _entries = new(StringComparer.Ordinal);

    public MetaData(string category) => Category = category ?? throw new ArgumentNullException(nameof(category));

    public string Category { get; }

    public IReadOnlyDictionary<string, string> Entries => _entries;

    public void Set(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _entries[key] = value ?? "";
    }

    public string? Get(string key) => _entries.GetValueOrDefault(key);
}
