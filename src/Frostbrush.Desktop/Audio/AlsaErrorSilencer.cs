using System.Runtime.InteropServices;

namespace Frostbrush.Desktop.Audio;

/// <summary>
/// Stops the Linux sound library from printing its own errors on the console while the audio device is looked
/// for: on a machine without sound it writes a dozen lines before giving up, and the game reports that in one.
/// Does nothing where the library is not present.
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
        if (!NativeLibrary.TryLoad("libasound.so.2", out var library)
            || !NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var setHandler))
        {
            return;
        }

        // The handler is variadic in C; one that takes the fixed arguments and ignores the rest is called alike.
        ((delegate* unmanaged<delegate* unmanaged<nint, int, nint, int, nint, void>, int>)setHandler)(&Ignore);
    }

    [UnmanagedCallersOnly]
    private static void Ignore(nint file, int line, nint function, int error, nint format)
    {
    }
}
