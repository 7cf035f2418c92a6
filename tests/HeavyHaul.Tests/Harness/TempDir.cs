/*
 * Gives a test its own folder under the system's temp path, named by a new GUID so that tests do
 * not share one, and deletes it with its content on Dispose.
 */
namespace HeavyHaul.Tests;

/// <summary>A fresh, empty data folder per test, removed afterwards.</summary>
public sealed class TempDir : IDisposable
{
    public readonly string path = Path.Combine(Path.GetTempPath(), "hh-test-" + Guid.NewGuid().ToString("N"));
    public TempDir() => Directory.CreateDirectory(path);
    public string File(string name) => Path.Combine(path, name);

    public void Dispose()
    {
        try
        {
            // Owner rights come back first, because a folder without write permission cannot be
            // emptied.
            if (!OperatingSystem.IsWindows())
                System.IO.File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            Directory.Delete(path, true);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
