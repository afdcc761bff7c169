using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Terminus.Desktop.Audio;

/// <summary>
/// Keeps the ALSA library's own error lines (a screenful when a machine has no sound card) off the
/// console: the audio system already logs one line about the device. Linux only; without the library
/// nothing happens.
/// </summary>
internal static unsafe partial class AlsaMessages
{
    private static bool installed;

    public static void Quieten()
    {
        if (installed || !OperatingSystem.IsLinux()) return;
        installed = true;
        try
        {
            snd_lib_error_set_handler(&Ignore);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA here: nothing will print either.
        }
    }

    [LibraryImport("libasound.so.2")]
    private static partial int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void> handler);

    // The library declares the handler with a variable argument list; the fixed ones are all this one reads (none).
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Ignore(byte* file, int line, byte* function, int error, byte* format)
    {
    }
}
