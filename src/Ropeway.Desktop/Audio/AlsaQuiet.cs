using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Ropeway.Desktop.Audio;

/// <summary>
/// On a machine without a sound card, ALSA prints a screen of errors to stderr while the audio device is
/// probed. The game reports that case with one log line of its own, so ALSA's library errors are silenced
/// (Linux only; nothing happens where ALSA is not loaded).
/// </summary>
public static unsafe class AlsaQuiet
{
    public static void Apply()
    {
        if (!OperatingSystem.IsLinux())
            return;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib))
            return;
        if (NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set))
        {
            var setHandler = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)set;
            setHandler(&Ignore);
        }
    }

    // ALSA's handler is variadic; the extra arguments are simply not read.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(nint file, int line, nint function, int err, nint fmt)
    {
    }
}
