using Terminus.Platform.Core;
using Terminus.Platform.Services;

namespace Terminus.Game.Services;

/// <summary>
/// The store addresses the menus open and share, made from the installation's settings. A host that is
/// not a plain host name gives no address, so a setting cannot smuggle in another site or a path.
/// </summary>
public static class StoreLinks
{
    public const string DetailsPath = "/store/apps/details";
    public const string DeveloperPath = "/store/apps/developer";

    /// <summary>The app-details address up to and including "?id=", for the share text.</summary>
    public static string? DetailsPrefix(GameSettings settings, Log log) =>
        Host(settings, log) is { } host ? $"https://{host}{DetailsPath}?id=" : null;

    /// <summary>The game's store page: id, then hl=bs and gl=US.</summary>
    public static string? Rate(GameSettings settings, Log log) =>
        Host(settings, log) is { } host ? $"https://{host}{DetailsPath}?id={Query(settings.StoreIdentifier)}&hl=bs&gl=US" : null;

    /// <summary>The maker's page; spaces in the name are written as "+".</summary>
    public static string? More(GameSettings settings, Log log) =>
        Host(settings, log) is { } host ? $"https://{host}{DeveloperPath}?id={Query(settings.DeveloperName)}" : null;

    /// <summary>A query value with each word escaped and the words joined by "+".</summary>
    public static string Query(string value) => string.Join("+", value.Split(' ').Select(Uri.EscapeDataString));

    private static string? Host(GameSettings settings, Log log)
    {
        string host = settings.StoreHost.Trim();
        if (Uri.CheckHostName(host) == UriHostNameType.Dns) return host;
        log.Warn($"The store host setting '{settings.StoreHost}' is not a host name; no store address is made.");
        return null;
    }
}
