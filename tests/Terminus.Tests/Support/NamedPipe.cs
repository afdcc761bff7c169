using System.Runtime.InteropServices;

namespace Terminus.Tests.Support;

/// <summary>Makes a named pipe (a FIFO): opening one to read blocks until something writes to it.</summary>
public static class NamedPipe
{
    public static void Make(string path)
    {
        if (MakeFifo(path, 0x1B6) != 0) throw new IOException($"mkfifo '{path}' failed: error {Marshal.GetLastPInvokeError()}");
    }

    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);
}
