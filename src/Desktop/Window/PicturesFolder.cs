namespace Terminus.Desktop.Window;

/// <summary>
/// Where F12 screenshots go: the user's pictures folder (XDG_PICTURES_DIR, the XDG user-dirs file,
/// or ~/Pictures; the system's own on Windows and macOS), in a Terminus folder.
/// </summary>
public static class PicturesFolder
{
    public const string SubFolder = "Terminus";

    /// <summary>The folder, from the environment given (names to values) and the home folder.</summary>
    public static string Resolve(Func<string, string?> env, string home, string? userDirsFile = null)
    {
        string? pictures = env("XDG_PICTURES_DIR");
        if (string.IsNullOrWhiteSpace(pictures))
        {
            userDirsFile ??= Path.Combine(env("XDG_CONFIG_HOME") is { Length: > 0 } cfg ? cfg : Path.Combine(home, ".config"), "user-dirs.dirs");
            pictures = ReadUserDirs(userDirsFile, home);
        }
        if (string.IsNullOrWhiteSpace(pictures))
        {
            var special = OperatingSystem.IsLinux() ? "" : System.Environment.GetFolderPath(System.Environment.SpecialFolder.MyPictures);
            pictures = string.IsNullOrEmpty(special) ? Path.Combine(home, "Pictures") : special;
        }
        pictures = pictures.Replace("$HOME", home, StringComparison.Ordinal);
        return Path.Combine(pictures, SubFolder);
    }

    /// <summary>The folder for this process's user.</summary>
    public static string ForCurrentUser() =>
        Resolve(System.Environment.GetEnvironmentVariable, System.Environment.GetFolderPath(System.Environment.SpecialFolder.UserProfile));

    /// <summary>A file name that sorts by time: terminus-20250101-120000.png (a counter is added when taken).</summary>
    public static string NewFile(string folder, DateTime now)
    {
        var name = $"terminus-{now:yyyyMMdd-HHmmss}";
        var path = Path.Combine(folder, name + ".png");
        for (int i = 2; File.Exists(path) && i < 1000; i++) path = Path.Combine(folder, $"{name}-{i}.png");
        return path;
    }

    private static string? ReadUserDirs(string file, string home)
    {
        try
        {
            if (!File.Exists(file)) return null;
            foreach (var raw in File.ReadLines(file))
            {
                var line = raw.Trim();
                if (!line.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal)) continue;
                var value = line["XDG_PICTURES_DIR=".Length..].Trim().Trim('"');
                value = value.Replace("$HOME", home, StringComparison.Ordinal);
                // The file names the home folder itself when the user has no pictures folder.
                return value.TrimEnd('/') == home.TrimEnd('/') ? null : value;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        return null;
    }
}
