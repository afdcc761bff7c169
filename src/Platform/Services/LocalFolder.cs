/*
 * Turns a folder path into a sorted list of bare file names, checking the path first and catching
 * the errors listing can raise.
 */
using Terminus.Platform.Core;

namespace Terminus.Platform.Services;

/// <summary>Lists a folder the player chose; any failure is logged and gives an empty list.</summary>
public static class LocalFolder
{
    public static IReadOnlyList<string> ListFiles(string path, Log log)
    {
        if (string.IsNullOrWhiteSpace(path))
        {
            log.Warn("Cannot list a folder: no folder given.");
            return Array.Empty<string>();
        }
        try
        {
            // Directory.Exists also returns false when access is denied, so the warning below can
            // appear for a folder that is there.
            if (!Directory.Exists(path))
            {
                log.Warn($"Folder '{path}' does not exist; nothing to list.");
                return Array.Empty<string>();
            }
            var names = new List<string>();
            // An error midway drops the names gathered so far, so callers get the full list or an
            // empty one.
            foreach (var file in Directory.EnumerateFiles(path))
                names.Add(Path.GetFileName(file));
            // Enumeration order is not guaranteed; ordinal sorting fixes it, with "B.txt" before
            // "a.txt".
            names.Sort(StringComparer.Ordinal);
            return names;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or System.Security.SecurityException)
        {
            log.Warn($"Folder '{path}' cannot be listed: {e.Message}");
            return Array.Empty<string>();
        }
    }
}
