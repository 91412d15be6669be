using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Kelmoor.Platform.Desktop;

/// <summary>
/// Keeps ALSA's library messages off the terminal while the sound device is probed: on a machine without a
/// sound card it prints a screen of errors; the host reports the outcome in one log line instead.
/// </summary>
internal static unsafe class AlsaMessages
{
    [DllImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static extern int SetHandler(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void> handler);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(nint file, int line, nint function, int err, nint format)
    {
    }

    public static void Silence()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { SetHandler(&Ignore); }
        catch (DllNotFoundException) { } // no ALSA, no messages
        catch (EntryPointNotFoundException) { }
    }
}
