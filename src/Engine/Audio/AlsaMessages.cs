using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Rollway.Engine;

/// <summary>
/// Linux's sound library prints every step of a failed device search to the console (some 35
/// lines on a machine without a sound card). The game says once that sound is silent, so those
/// lines are dropped. Without the library (other systems) this does nothing.
/// </summary>
internal static unsafe partial class AlsaMessages
{
    private static bool _silenced;

    public static void Silence()
    {
        if (_silenced || !OperatingSystem.IsLinux())
            return;
        _silenced = true;
        try
        {
            snd_lib_error_set_handler(&Ignore);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
        }
    }

    [LibraryImport("libasound.so.2")]
    private static partial int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void> handler);

    /// <summary>The library's handler takes a printf format and its arguments; ignoring them all is safe.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(nint file, int line, nint function, int error, nint format)
    {
    }
}
