/*
 * Lets a test see how code behaves where it may not write. Make removes the write permission,
 * tries a real write to learn whether that was enough, and goes on to chattr only if it was not.
 * The instance holds what Dispose needs to undo both steps, so it must be disposed before the
 * place can be changed or deleted again.
 */
using System.Diagnostics;

namespace Terminus.Tests.Platform.Storage;

/// <summary>
/// Makes a file or folder one that cannot be written, until disposed. The mode bits do it for a user;
/// the superuser ignores them, so there the place is also made immutable (chattr +i), which binds it too.
/// </summary>
internal sealed class ReadOnlyPlace : IDisposable
{
    private readonly string path;
    private readonly UnixFileMode mode;
    private bool immutable;
    private bool disposed;

    private ReadOnlyPlace(string path)
    {
        this.path = path;
        // Read before Make changes anything, since Dispose puts back exactly this mode.
        mode = OperatingSystem.IsWindows() ? default : File.GetUnixFileMode(path);
    }

    public static ReadOnlyPlace Make(string path)
    {
        if (OperatingSystem.IsWindows()) throw new PlatformNotSupportedException("Unix file modes and chattr only");
        var place = new ReadOnlyPlace(path);
        // Only the write bits go: 0644 becomes 0444, and 0755 becomes 0555.
        File.SetUnixFileMode(path, place.mode & ~(UnixFileMode.UserWrite | UnixFileMode.GroupWrite | UnixFileMode.OtherWrite));
        if (Writable(path))
        {
            place.immutable = true;
            Chattr("+i", path);
        }
        if (Writable(path))
        {
            place.Dispose();
            throw new InvalidOperationException($"{path} stays writable (neither its mode nor chattr +i binds this user)");
        }
        return place;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        // The flag has to go first, because the mode of an immutable file cannot be changed.
        if (immutable) Chattr("-i", path);
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, mode);
    }

    private static bool Writable(string path)
    {
        try
        {
            if (Directory.Exists(path))
            {
                // For a folder, being writable means that entries can be created in it, so a file
                // with a unique name is made and removed.
                string probe = Path.Combine(path, "probe-" + Guid.NewGuid().ToString("N"));
                File.WriteAllBytes(probe, Array.Empty<byte>());
                File.Delete(probe);
            }
            else
            {
                // Opening without writing or truncating tests the permission and leaves the
                // content as it is.
                using var stream = new FileStream(path, FileMode.Open, FileAccess.Write, FileShare.ReadWrite);
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static void Chattr(string flag, string path)
    {
        var start = new ProcessStartInfo("chattr") { UseShellExecute = false, RedirectStandardError = true };
        start.ArgumentList.Add(flag);
        start.ArgumentList.Add(path);
        using var process = Process.Start(start) ?? throw new InvalidOperationException("chattr did not start");
        // Read to the end before waiting, or a full pipe could leave both processes waiting for
        // each other.
        string errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"chattr {flag} {path}: {errors}");
    }
}
