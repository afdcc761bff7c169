namespace Terminus.Platform.Services;

/// <summary>
/// Decides which addresses may be handed to the system's opener: absolute http and https with a
/// host, nothing else. A file: or custom-protocol address would let the opener start programs.
/// </summary>
public static class WebAddress
{
    public static bool TryParseOpenable(string? address, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(address)) return false;
        if (!Uri.TryCreate(address, UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(parsed.Host)) return false;
        uri = parsed;
        return true;
    }
}
