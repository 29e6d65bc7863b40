using StuntBike.Engine.Core;

namespace StuntBike.Engine.Platform;

/// <summary>
/// Opens links from the game: only absolute http and https links are handed to the link handler; anything
/// else (another scheme, a file path, a relative or broken link) is refused with a warning. A missing or
/// failing handler is a warning too: the game goes on.
/// </summary>
public static class Links
{
    /// <summary>The absolute http(s) link the text names, or null.</summary>
    public static Uri? ParseWebLink(string? url)
    {
        if (string.IsNullOrWhiteSpace(url)) return null;
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri)) return null;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return null;
        if (string.IsNullOrEmpty(uri.Host)) return null;
        return uri;
    }

    /// <summary>Opens the link with the world's link handler; true when it was handed over.</summary>
    public static bool Open(World world, string? url)
    {
        var uri = ParseWebLink(url);
        if (uri == null)
        {
            world.Log.Warning($"Link refused (only http and https links are opened): '{url}'");
            return false;
        }
        var handler = world.Services.TryGet<ILinkHandler>(out var own) ? own : SystemLinkHandler.Instance;
        try
        {
            handler.Open(uri);
            return true;
        }
        catch (Exception e)
        {
            world.Log.Warning($"The link {uri.AbsoluteUri} could not be opened ({e.Message}); no link handler on this machine?");
            return false;
        }
    }
}
