namespace StuntBike.Engine.Services;

/// <summary>
/// The remote settings a game reads: values by key with a caller-supplied default, and a notification after
/// each update (raised on the main thread).
/// </summary>
public interface IRemoteSettings
{
    /// <summary>Raised on the main thread after every update, from the server or from the cache.</summary>
    event RemoteSettingsUpdatedHandler? Updated;

    bool HasKey(string key);

    /// <summary>The key's bool, or <paramref name="defaultValue"/> when the key is missing or holds no bool.</summary>
    bool GetBool(string key, bool defaultValue);

    /// <summary>The key's text (null for a JSON null), or <paramref name="defaultValue"/> when missing or not text.</summary>
    string? GetString(string key, string? defaultValue);

    /// <summary>The key's whole number, or <paramref name="defaultValue"/>.</summary>
    int GetInt(string key, int defaultValue);

    /// <summary>The key's number, or <paramref name="defaultValue"/>.</summary>
    float GetFloat(string key, float defaultValue);
}
