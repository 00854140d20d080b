using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Lightfinger.Desktop;

/// <summary>
/// On Linux, ALSA writes its own lines to standard error while the audio device is looked for; on a
/// machine without a sound card that is dozens of lines. This replaces ALSA's error printer with one
/// that prints nothing, so a missing device is reported by the game's one warning alone.
/// </summary>
internal static unsafe class AlsaErrorSilencer
{
    private static bool installed;

    public static void Install()
    {
        if (installed || !OperatingSystem.IsLinux())
        {
            return;
        }

        installed = true;
        try
        {
            if (NativeLibrary.TryLoad("libasound.so.2", out var alsa) && NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler))
            {
                ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void>, int>)setHandler)(&Ignore);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            // No ALSA: nothing of it to silence.
        }
    }

    // ALSA's handler is variadic; on the System V ABI a callee may ignore the trailing arguments.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(byte* file, int line, byte* function, int error, byte* format)
    {
    }
}
