using ParkingGame.Engine;

namespace ParkingGame.Menus;

/// <summary>
/// Opens links in the platform's link handler (never through a shell), and only absolute http and https
/// links with a host. Anything else (file:, javascript:, relative paths, junk) is refused and reported on
/// the engine's diagnostics channel.
/// </summary>
public static class LinkOpener
{
    /// <summary>The link in the form handed to the platform, or null when it is not an http(s) link.</summary>
    public static string? Normalize(string? link)
    {
        if (string.IsNullOrWhiteSpace(link)) return null;
        if (!Uri.TryCreate(link.Trim(), UriKind.Absolute, out var uri)) return null;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return null;
        if (string.IsNullOrEmpty(uri.Host)) return null;
        return uri.AbsoluteUri;
    }

    /// <summary>Opens the link; false (with a diagnostic) when it was refused.</summary>
    public static bool Open(World world, string? link)
    {
        var url = Normalize(link);
        if (url == null)
        {
            world.Diagnostics.Report("link refused (only http and https links open): " + Describe(link));
            return false;
        }
        world.Platform.OpenUrl(url);
        return true;
    }

    private static string Describe(string? link)
    {
        if (link == null) return "(none)";
        var s = link.Length > 120 ? link[..120] + "..." : link;
        // Keep the diagnostic on one line whatever the link holds.
        return "'" + s.Replace('\n', ' ').Replace('\r', ' ') + "'";
    }
}
