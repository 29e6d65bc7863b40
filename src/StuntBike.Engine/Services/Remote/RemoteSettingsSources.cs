namespace StuntBike.Engine.Services;

/// <summary>Turns a configured text (an http(s) address or a file path) into a settings source.</summary>
public static class RemoteSettingsSources
{
    /// <summary>
    /// An http or https address gives a web source, anything else a file (relative paths from
    /// <paramref name="baseFolder"/>). Blank text gives null: no source.
    /// </summary>
    public static IRemoteSettingsSource? FromText(string? text, string baseFolder, TimeSpan? timeout = null)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        text = text.Trim();
        if (Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
            return new HttpRemoteSettingsSource(uri, timeout);
        if (text.StartsWith("file://", StringComparison.OrdinalIgnoreCase) && Uri.TryCreate(text, UriKind.Absolute, out var file))
            return new FileRemoteSettingsSource(file.LocalPath);
        return new FileRemoteSettingsSource(Path.IsPathRooted(text) ? text : Path.Combine(baseFolder, text));
    }
}
