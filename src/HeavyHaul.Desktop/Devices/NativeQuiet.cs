using System.Runtime.InteropServices;

namespace HeavyHaul.Desktop.Devices;

/// <summary>
/// Hides what native libraries write to standard error for a moment. Opening the sound card on a Linux
/// machine without one makes ALSA print a screen of errors; the game says it in one line instead.
/// </summary>
internal static partial class NativeQuiet
{
    [LibraryImport("libc", EntryPoint = "dup")] private static partial int Dup(int fd);
    [LibraryImport("libc", EntryPoint = "dup2")] private static partial int Dup2(int from, int to);
    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)] private static partial int Open(string path, int flags);
    [LibraryImport("libc", EntryPoint = "close")] private static partial int Close(int fd);

    public static void Run(Action action)
    {
        int saved = -1;
        if (OperatingSystem.IsLinux())
        {
            try
            {
                Console.Error.Flush();
                saved = Dup(2);
                int devNull = Open("/dev/null", 1 /* O_WRONLY */);
                if (saved >= 0 && devNull >= 0) Dup2(devNull, 2);
                if (devNull >= 0) Close(devNull);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { saved = -1; }
        }
        try { action(); }
        finally
        {
            if (saved >= 0)
            {
                Dup2(saved, 2);
                Close(saved);
            }
        }
    }
}
