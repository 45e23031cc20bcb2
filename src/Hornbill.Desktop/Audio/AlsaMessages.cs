using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Hornbill.Desktop.Audio;

/// <summary>
/// ALSA writes every step of a failed device search to the terminal (some thirty lines on a machine without a sound
/// card). The program says in one line of its own whether it has sound, so ALSA's messages are turned off before the
/// audio device is opened. Without ALSA there is nothing to do.
/// </summary>
public static unsafe class AlsaMessages
{
    private const string Library = "libasound.so.2";

    /// <summary>Turns ALSA's error messages off for this process; false when ALSA is not there.</summary>
    public static bool Silence()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad(Library, out nint library)) return false;
        // the library stays loaded: the audio layer opens the same one, with this handler in place
        if (!NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out nint set)) return false;
        var setHandler = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)set;
        return setHandler(&Ignore) == 0;
    }

    // ALSA's handler takes a printf format and its arguments; they are not read
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(nint file, int line, nint function, int error, nint format) { }
}
