using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace RicketyRails.Desktop;

/// <summary>
/// Keeps ALSA's own diagnostics off standard error while the sound device is probed: on a machine
/// without a sound card it prints a dozen lines about missing cards before the engine's single
/// warning says the same. Outside Linux, or without libasound, it does nothing.
/// </summary>
internal static unsafe class AlsaQuiet
{
    static bool _looked;
    static delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int> _setHandler;

    // ALSA's handler is variadic; the extra arguments are simply not read.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Ignore(nint file, int line, nint function, int err, nint fmt) { }

    /// <summary>Runs <paramref name="probe"/> with ALSA's messages silenced, then restores its default handler.</summary>
    public static void Run(Action probe)
    {
        if (!_looked)
        {
            _looked = true;
            if (OperatingSystem.IsLinux() && NativeLibrary.TryLoad("libasound.so.2", out nint lib)
                && NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out nint fn))
                _setHandler = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)fn;
        }
        if (_setHandler is null) { probe(); return; }
        _setHandler(&Ignore);
        try { probe(); }
        finally { _setHandler(null); }
    }
}
