/*
 * Exercises the saved preferences against real files in a temporary folder: round trips, corrupt
 * files, failed writes and the save at the end of a frame. PlayerPrefs is static, so its state
 * outlives a test; the constructor and Dispose clear the hook and the binding around each one. A
 * test usually calls Load to bind the folder, sets values, calls Save, then calls Load again to
 * stand for a restart. Failures are provoked through the BeforeReplace hook, a directory in the
 * temp file's place, or folder permissions.
 */
using System.Text;
using System.Text.Json;
using HeavyHaul.Platform;

namespace HeavyHaul.Tests;

/// <summary>Skipped where folder permissions do not bind the process (root, Windows).</summary>
public sealed class PermissionsFactAttribute : FactAttribute
{
    /// <summary>
    /// Skip is set while the attribute is constructed, so the test is reported as skipped with its
    /// reason instead of passing without having checked anything.
    /// </summary>
    public PermissionsFactAttribute()
    {
        if (OperatingSystem.IsWindows()) Skip = "folder permissions are tested on Unix only";
        else if (Environment.IsPrivilegedProcess) Skip = "running as root: a read-only folder is still writable";
    }
}

public class PrefsTests : IDisposable
{
    private readonly TempDir _dir = new();
    private string PrefsFile => _dir.File(PlayerPrefs.FileName);

    public PrefsTests()
    {
        // A hook or log lines left by an earlier test would make saves fail here or upset the
        // tests that count log lines.
        PlayerPrefs.BeforeReplace = null;
        Debug.ClearLines();
    }

    /// <summary>
    /// Unbinds before the folder is deleted, so the static store no longer points at a folder that
    /// is gone.
    /// </summary>
    public void Dispose()
    {
        PlayerPrefs.BeforeReplace = null;
        PlayerPrefs.Unbind();
        _dir.Dispose();
    }

    /// <summary>
    /// One value of each type; the quotes and accented letters in the name also put JSON escaping
    /// and UTF-8 to the test.
    /// </summary>
    private static void WriteSample()
    {
        PlayerPrefs.SetInt("totalCoins", 500);
        PlayerPrefs.SetFloat("BGValue", 0.4f);
        PlayerPrefs.SetString("user_name", "GUEST \"ünï\"");
    }

    [Fact]
    public void Values_survive_a_restart_and_absent_keys_read_as_zero()
    {
        PlayerPrefs.Load(_dir.path);
        Assert.Equal(0, PlayerPrefs.GetInt("totalCoins"));
        Assert.Equal(0f, PlayerPrefs.GetFloat("BGValue"));
        Assert.Equal("", PlayerPrefs.GetString("user_name"));
        Assert.Equal(0, PlayerPrefs.GetInt("npa", 0));
        Assert.False(PlayerPrefs.HasKey("PRIVACY"));

        WriteSample();
        // JSON has no number for NaN, so this value needs special handling both when written and
        // when read back.
        PlayerPrefs.SetFloat("odd", float.NaN);
        Assert.True(PlayerPrefs.Save());
        Assert.False(System.IO.File.Exists(PrefsFile + ".tmp"));

        // the file has the documented shape
        using (var doc = JsonDocument.Parse(System.IO.File.ReadAllBytes(PrefsFile)))
        {
            Assert.Equal(500, doc.RootElement.GetProperty("int").GetProperty("totalCoins").GetInt32());
            Assert.Equal(0.4f, doc.RootElement.GetProperty("float").GetProperty("BGValue").GetSingle());
            Assert.Equal("GUEST \"ünï\"", doc.RootElement.GetProperty("string").GetProperty("user_name").GetString());
        }

        PlayerPrefs.Load(_dir.path);
        Assert.Equal(500, PlayerPrefs.GetInt("totalCoins"));
        Assert.Equal(0.4f, PlayerPrefs.GetFloat("BGValue"));
        Assert.True(float.IsNaN(PlayerPrefs.GetFloat("odd")));
        Assert.Equal("GUEST \"ünï\"", PlayerPrefs.GetString("user_name"));
        // BGValue was stored as a float, and each type has its own section, so reading it as an
        // int finds nothing and gives zero.
        Assert.Equal(0, PlayerPrefs.GetInt("BGValue")); // one type per key
        Assert.Null(PlayerPrefs.LastLoadProblem);
    }

    [Fact]
    public void Setting_the_same_value_again_is_not_a_change()
    {
        PlayerPrefs.Load(_dir.path);
        WriteSample();
        PlayerPrefs.Save();
        PlayerPrefs.SetInt("totalCoins", 500);
        PlayerPrefs.SetFloat("BGValue", 0.4f);
        PlayerPrefs.SetString("user_name", "GUEST \"ünï\"");
        // The save cleared the flag, and writing equal values must not raise it again, or every
        // repeated set would cost a disk write.
        Assert.False(PlayerPrefs.IsDirty);
        PlayerPrefs.SetInt("totalCoins", 501);
        Assert.True(PlayerPrefs.IsDirty);
    }

    [Fact]
    public void A_crash_between_the_temp_write_and_the_rename_leaves_the_old_file_whole()
    {
        PlayerPrefs.Load(_dir.path);
        WriteSample();
        PlayerPrefs.Save();
        var before = System.IO.File.ReadAllBytes(PrefsFile);

        // what a process killed at that instant leaves behind: a copy of the folder as it is then
        using var crashed = new TempDir();
        // The hook runs once the temp file is written but before it replaces the real one. Copying
        // the folder first and throwing afterwards gives both outcomes from one save: the copy
        // shows a killed process, the live folder shows a save that failed and cleaned up after
        // itself.
        PlayerPrefs.BeforeReplace = temp =>
        {
            Assert.True(System.IO.File.Exists(temp));
            foreach (var f in Directory.GetFiles(_dir.path)) System.IO.File.Copy(f, Path.Combine(crashed.path, Path.GetFileName(f)));
            throw new IOException("injected fault before rename");
        };
        PlayerPrefs.SetInt("totalCoins", 1200);
        Assert.False(PlayerPrefs.Save());
        PlayerPrefs.BeforeReplace = null;

        Assert.Equal(before, System.IO.File.ReadAllBytes(PrefsFile));
        Assert.False(System.IO.File.Exists(PrefsFile + ".tmp"));
        // Proves the copy was taken in mid-save; without the temp file in it, the boot check below
        // would show nothing.
        Assert.True(System.IO.File.Exists(Path.Combine(crashed.path, PlayerPrefs.FileName + ".tmp")));

        // the crashed folder boots with the old values; the unfinished temp file is dropped
        PlayerPrefs.Load(crashed.path);
        Assert.Null(PlayerPrefs.LastLoadProblem);
        Assert.Equal(500, PlayerPrefs.GetInt("totalCoins"));
        Assert.False(System.IO.File.Exists(Path.Combine(crashed.path, PlayerPrefs.FileName + ".tmp")));
    }

    /// <summary>
    /// Each row is a label, used only in the failure message, and the file's content. A file of
    /// zero length counts as corrupt, unlike a missing one, and 99999999999 is valid JSON but
    /// exceeds the int maximum of 2147483647.
    /// </summary>
    public static TheoryData<string, string> CorruptFiles => new()
    {
        { "garbage", "\u0001\u0002not json at all" },
        { "empty", "" },
        { "truncated", "{\"int\": {\"totalCoins\": 5" },
        { "top level array", "[1, 2, 3]" },
        { "int that is text", "{\"int\": {\"totalCoins\": \"lots\"}}" },
        { "int out of range", "{\"int\": {\"totalCoins\": 99999999999}}" },
        { "section not an object", "{\"float\": 3}" },
    };

    [Theory]
    [MemberData(nameof(CorruptFiles))]
    public void A_corrupt_file_is_put_aside_and_the_game_starts_empty(string what, string content)
    {
        var bytes = Encoding.UTF8.GetBytes(content);
        System.IO.File.WriteAllBytes(PrefsFile, bytes);

        PlayerPrefs.Load(_dir.path);

        Assert.False(PlayerPrefs.HasKey("totalCoins"), what);
        // Exactly one kept copy must exist. Its name ends in eight digits, T, six digits and Z,
        // and its bytes are those of the bad file, so nothing of the player's data is lost.
        var aside = Assert.Single(Directory.GetFiles(_dir.path, "prefs.json.corrupt-*"));
        Assert.Matches(@"prefs\.json\.corrupt-\d{8}T\d{6}Z$", aside);
        Assert.Equal(bytes, System.IO.File.ReadAllBytes(aside));
        Assert.False(System.IO.File.Exists(PrefsFile));
        // The single log line must name both the bad file and the copy, so that a reader of the
        // log can find the data.
        var line = Assert.Single(Debug.Lines, l => l.Contains("prefs.json"));
        Assert.Contains(PrefsFile, line);
        Assert.Contains(Path.GetFileName(aside), line);
        Assert.NotNull(PlayerPrefs.LastLoadProblem);

        // the next save writes a fresh file and leaves the kept copy alone
        PlayerPrefs.SetInt("totalCoins", 500);
        Assert.True(PlayerPrefs.Save());
        Assert.Equal(bytes, System.IO.File.ReadAllBytes(aside));
        PlayerPrefs.Load(_dir.path);
        Assert.Equal(500, PlayerPrefs.GetInt("totalCoins"));
    }

    [Fact]
    public void A_failing_write_keeps_the_old_file_tells_once_and_retries_on_the_next_change()
    {
        PlayerPrefs.Load(_dir.path);
        WriteSample();
        PlayerPrefs.Save();
        var before = System.IO.File.ReadAllBytes(PrefsFile);
        var told = new List<string>();
        void OnFail(string m) => told.Add(m);
        PlayerPrefs.WriteFailed += OnFail;
        try
        {
            // a directory where the temp file must go: the OS refuses the write, even for root
            Directory.CreateDirectory(PrefsFile + ".tmp");
            PlayerPrefs.SetInt("totalCoins", 1200);
            Assert.False(PlayerPrefs.Save());
            // A failed save must leave the change pending, otherwise the new value would be
            // forgotten without ever reaching the disk.
            Assert.True(PlayerPrefs.HasUnsavedChanges);
            PlayerPrefs.SetInt("totalCoins", 1900);
            Assert.False(PlayerPrefs.Save());

            Assert.Equal(before, System.IO.File.ReadAllBytes(PrefsFile));
            // Two saves failed, yet the event fired once and one line was logged, so a lasting
            // fault does not repeat its message at every attempt.
            Assert.Single(told);
            Assert.Contains(PrefsFile, told[0]);
            Assert.Equal(told[0], PlayerPrefs.LastWriteError);
            Assert.Single(Debug.Lines, l => l.Contains("could not be saved"));

            Directory.Delete(PrefsFile + ".tmp");
            PlayerPrefs.SetInt("totalCoins", 2600);
            Assert.True(PlayerPrefs.Save());
            // A successful save clears the error.
            Assert.Null(PlayerPrefs.LastWriteError);
            PlayerPrefs.Load(_dir.path);
            Assert.Equal(2600, PlayerPrefs.GetInt("totalCoins"));
        }
        finally
        {
            // The event is static, so a handler left on it would go on receiving failures from
            // later tests.
            PlayerPrefs.WriteFailed -= OnFail;
        }
    }

    [PermissionsFact]
    public void A_read_only_folder_keeps_the_old_file_and_the_game_goes_on()
    {
        // SetUnixFileMode is not supported on Windows, so the body must not run there even without
        // the attribute's skip.
        if (OperatingSystem.IsWindows()) return;
        PlayerPrefs.Load(_dir.path);
        WriteSample();
        PlayerPrefs.Save();
        var before = System.IO.File.ReadAllBytes(PrefsFile);
        // Without the write bit no temp file can be created in the folder, while read and execute
        // still let the old file be opened and compared.
        System.IO.File.SetUnixFileMode(_dir.path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            PlayerPrefs.SetInt("totalCoins", 1200);
            Assert.False(PlayerPrefs.Save());
            Assert.NotNull(PlayerPrefs.LastWriteError);
            // The value in memory stays the new one although the disk refused it, so play
            // continues with it.
            Assert.Equal(1200, PlayerPrefs.GetInt("totalCoins"));
            Assert.Equal(before, System.IO.File.ReadAllBytes(PrefsFile));
        }
        finally
        {
            // Must run even when an assertion fails, because Dispose cannot delete the files of a
            // folder it may not write to.
            System.IO.File.SetUnixFileMode(_dir.path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        PlayerPrefs.SetInt("totalCoins", 1300);
        Assert.True(PlayerPrefs.Save());
    }

    [Fact]
    public void The_game_writes_at_the_end_of_a_frame_with_a_change_and_not_otherwise()
    {
        var app = Harness.Headless(new GameOptions { dataDir = _dir.path, startScene = 99 }).app;
        // Starting the app with a dataDir binds the preferences to it, with no call to Load in the
        // test.
        Assert.Equal(PrefsFile, PlayerPrefs.FilePath);
        app.Frame(1 / 60f);
        Assert.False(System.IO.File.Exists(PrefsFile));

        PlayerPrefs.SetInt("LoadScene", 1);
        app.Frame(1 / 60f);
        Assert.True(System.IO.File.Exists(PrefsFile));
        // A date far in the past makes any rewrite visible, even one within the clock resolution
        // of the file system.
        var stamp = new DateTime(2000, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        System.IO.File.SetLastWriteTimeUtc(PrefsFile, stamp);
        for (int i = 0; i < 5; i++) app.Frame(1 / 60f);
        Assert.Equal(stamp, System.IO.File.GetLastWriteTimeUtc(PrefsFile));

        // a quiet frame's check allocates nothing
        var sys = app.engine.GetSystem<PrefsSystem>()!;
        // One call before measuring keeps first-call costs out of the count.
        sys.EndFrame();
        long a = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) sys.EndFrame();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - a);
    }
}
