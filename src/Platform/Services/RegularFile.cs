using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Terminus.Platform.Services;

/// <summary>
/// Reading files a player or a designer can put anything at: only a regular file, after following
/// links, is opened. A named pipe would block the open until someone writes to it, and a device such
/// as /dev/zero never ends, so both are refused by their type before anything opens them.
/// </summary>
public static class RegularFile
{
    private const int FileTypeMask = 0xF000;
    private const int RegularType = 0x8000;
    private const int DirectoryType = 0x4000;

    /// <summary>Null when <paramref name="path"/> names a regular file (links followed); otherwise why it cannot be read.</summary>
    public static string? Check(string path)
    {
        if (string.IsNullOrEmpty(path)) return "no file name given";
        // The system would read a name with a NUL in it only up to the NUL: another file.
        if (path.Contains('\0')) return "the file name holds a NUL character";
        if (OperatingSystem.IsWindows())
        {
            try
            {
                var target = File.ResolveLinkTarget(path, returnFinalTarget: true)?.FullName ?? path;
                if (Directory.Exists(target)) return "it is a folder, not a file";
                if (!File.Exists(target)) return "the file does not exist";
                return (File.GetAttributes(target) & FileAttributes.Device) != 0 ? "it is a device, not a regular file" : null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                return $"the path cannot be read ({e.Message})";
            }
        }
        int? mode = UnixMode(path, out int error);
        if (error == 2) return "the file does not exist";
        if (error != 0) return $"the file cannot be reached (error {error})";
        if (mode is not int m) return FallbackCheck(path);
        return (m & FileTypeMask) switch
        {
            RegularType => null,
            DirectoryType => "it is a folder, not a file",
            0x1000 => "it is a named pipe, not a regular file",
            0xC000 => "it is a socket, not a regular file",
            0x2000 or 0x6000 => "it is a device, not a regular file",
            _ => "it is not a regular file",
        };
    }

    /// <summary>
    /// The bytes of a regular file, at most <paramref name="maxBytes"/> of them (the file may grow while
    /// it is read). Throws <see cref="IOException"/> with the reason for anything else.
    /// </summary>
    public static byte[] ReadAll(string path, long maxBytes)
    {
        if (Check(path) is { } reason) throw new IOException(reason);
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
        using var buffer = new MemoryStream();
        var chunk = new byte[81920];
        int read;
        while ((read = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (buffer.Length + read > maxBytes) throw new IOException($"the file is larger than {maxBytes} bytes");
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }

    // Where stat's layout is not known here: a link's final target that is a file with content.
    // Pipes, sockets and devices report a size of 0.
    private static string? FallbackCheck(string path)
    {
        try
        {
            var target = File.ResolveLinkTarget(path, returnFinalTarget: true)?.FullName ?? path;
            if (Directory.Exists(target)) return "it is a folder, not a file";
            var info = new FileInfo(target);
            if (!info.Exists) return "the file does not exist";
            return info.Length > 0 ? null : "the file is empty or not a regular file";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"the path cannot be read ({e.Message})";
        }
    }

    /// <summary>The st_mode of the path's final target, or null where this layout of stat is not known.</summary>
    private static int? UnixMode(string path, out int error)
    {
        error = 0;
        int offset, width;
        if (OperatingSystem.IsLinux() && RuntimeInformation.ProcessArchitecture == Architecture.X64) (offset, width) = (24, 4);
        else if (OperatingSystem.IsLinux() && RuntimeInformation.ProcessArchitecture is Architecture.Arm64 or Architecture.RiscV64 or Architecture.LoongArch64) (offset, width) = (16, 4);
        else if (OperatingSystem.IsMacOS() && RuntimeInformation.ProcessArchitecture == Architecture.Arm64) (offset, width) = (4, 2);
        else return null;
        var buffer = new byte[512];
        int rc;
        try
        {
            rc = Stat(path, buffer);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            // glibc before 2.33 exports stat only as __xstat.
            try
            {
                rc = XStat(RuntimeInformation.ProcessArchitecture == Architecture.X64 ? 1 : 0, path, buffer);
            }
            catch (Exception e2) when (e2 is EntryPointNotFoundException or DllNotFoundException)
            {
                return null;
            }
        }
        if (rc != 0)
        {
            error = Marshal.GetLastPInvokeError();
            if (error == 0) error = -1;
            return null;
        }
        return width == 4 ? BinaryPrimitives.ReadInt32LittleEndian(buffer.AsSpan(offset)) : BinaryPrimitives.ReadUInt16LittleEndian(buffer.AsSpan(offset));
    }

    [DllImport("libc", EntryPoint = "stat", SetLastError = true)]
    private static extern int Stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte[] buffer);

    [DllImport("libc", EntryPoint = "__xstat", SetLastError = true)]
    private static extern int XStat(int version, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte[] buffer);
}
