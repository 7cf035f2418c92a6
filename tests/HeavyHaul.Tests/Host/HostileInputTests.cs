/*
 * Feeds damaged saved values, settings, scripts, flags and level data to the game and checks that
 * each is reported while good data survives. Most tests write a file into a temporary folder, load
 * it directly or through a menu or level harness, and then count the lines in the shared Debug
 * log. The script pipe and one broken level are run through the real desktop program in a child
 * process, where exit code and printed text are checked. Because log, preferences and asset folder
 * are static, tests clear or restore them around their work.
 */
using Process = System.Diagnostics.Process;
using ProcessStartInfo = System.Diagnostics.ProcessStartInfo;
using System.Text;
using HeavyHaul.Content.Gameplay;
using HeavyHaul.Content.Levels;
using HeavyHaul.Platform;
using HeavyHaul.Platform.AdSdk;
using HeavyHaul.Autopilot;

namespace HeavyHaul.Tests;

/// <summary>
/// Saved values, settings files, flags, scripts and level files as an attacker (or a bad editor) would write them:
/// each gives a clear message and the game goes on, losing nothing that was good.
/// </summary>
public class HostileInputTests : IDisposable
{
    /// <summary>
    /// Each test gets its own folder, since the test framework makes a new instance of the class
    /// per test.
    /// </summary>
    private readonly TempDir _dir = new();

    public HostileInputTests()
    {
        // The log is static, and the tests count its lines exactly, so lines left by an earlier
        // test would make them fail.
        Debug.ClearLines();
    }

    public void Dispose()
    {
        // The static store is let go of before its folder is deleted, so it does not stay tied to
        // a path that is gone.
        PlayerPrefs.Unbind();
        _dir.Dispose();
    }

    private static IReadOnlyList<string> Errors => Debug.Lines.Where(l => l.StartsWith("error:", StringComparison.Ordinal)).ToList();

    /// <summary>
    /// Writes raw bytes, so the test decides whether the three bytes of the UTF-8 mark come first.
    /// It must run before the store is loaded or the harness is started on this folder.
    /// </summary>
    private void WritePrefs(string json, bool bom = false)
    {
        var bytes = Encoding.UTF8.GetBytes(json);
        if (bom) bytes = new byte[] { 0xEF, 0xBB, 0xBF }.Concat(bytes).ToArray();
        File.WriteAllBytes(_dir.File(PlayerPrefs.FileName), bytes);
    }

    // ------------------------------------------------------------------ volumes that are not numbers

    [Theory]
    [InlineData("BGValue", "NaN", 0.4f)]
    [InlineData("BGValue", "Infinity", 0.4f)]
    [InlineData("MusicValue", "-Infinity", 1f)]
    [InlineData("MusicValue", "NaN", 1f)]
    public void A_volume_that_is_not_a_number_reads_as_its_default_and_the_settings_open(string key, string value, float expected)
    {
        // JSON has no literal for NaN or infinity, so the value is written as a quoted string in
        // the float section.
        WritePrefs($"{{\"string\":{{\"PRIVACY\":\"Yes\"}},\"float\":{{\"{key}\":\"{value}\"}}}}");
        using var h = Harness.Menu(_dir.path);
        Assert.Equal(expected, PlayerPrefs.GetFloat(key));
        Assert.Single(Debug.Lines, l => l.Contains(key) && l.Contains("prefs.json"));

        h.Run(1.5f);
        h.Press("Setting");
        h.Run(0.5f);
        var slider = key == "BGValue" ? h.menu.soundSlider! : h.menu.musicSlider!;
        Assert.Equal(expected, slider.value);
        // Moving the slider afterwards shows that the bad value left nothing stuck: the new volume
        // is stored in the ordinary way.
        h.Slide(key == "BGValue" ? "soundSlider" : "musicSlider", 0.25f);
        Assert.Equal(0.25f, PlayerPrefs.GetFloat(key));
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void A_slider_ignores_values_that_are_not_numbers_and_a_listener_that_sets_it_again_ends()
    {
        Engine.Create();
        var s = new GameObject("s").AddComponent<Slider>();
        int calls = 0;
        // what the volume handlers do: read the value, store it, write it back into the slider
        s.onValueChanged.AddListener(v => { calls++; s.value = v; });
        // All three writes must be dropped before the listener is reached, leaving the count and
        // the value at 0.
        s.value = float.NaN;
        s.value = float.PositiveInfinity;
        s.SetValueWithoutNotify(float.NaN);
        Assert.Equal(0, calls);
        Assert.Equal(0f, s.value);
        s.value = 0.5f;
        // The listener writes 0.5 back while the slider already holds 0.5. An unchanged value
        // raises no event, so the count stops at 1.
        Assert.Equal(1, calls);

        // even a listener that moves its slider somewhere new each time stops
        s.onValueChanged.RemoveAllListeners();
        calls = 0;
        s.onValueChanged.AddListener(v => { calls++; s.value = v < 0.5f ? 1f : 0f; });
        // The value goes 0.1, then 1, then 0, then 1 and so on, changing each time, so the
        // equal-value check cannot end it. Only the limit on nested calls does.
        s.value = 0.1f;
        Assert.InRange(calls, 1, Slider.MaxNested);

        // The store refuses NaN too and keeps the earlier 0.3, so a caller that bypasses the
        // slider cannot save it.
        PlayerPrefs.SetFloat("BGValue", 0.3f);
        PlayerPrefs.SetFloat("BGValue", float.NaN);
        Assert.Equal(0.3f, PlayerPrefs.GetFloat("BGValue"));
    }

    // ------------------------------------------------------------------ the saved file: mark, ranges, one bad value

    [Fact]
    public void A_saved_file_with_a_byte_order_mark_is_read_whole()
    {
        // A reader that choked on the mark would lose the whole file, so values from two sections
        // are checked, as is the absence of a copy set aside.
        WritePrefs("{\"int\":{\"totalCoins\":4321,\"OilTanker\":7},\"string\":{\"user_name\":\"Ana\"}}", bom: true);
        PlayerPrefs.Load(_dir.path);
        Assert.Null(PlayerPrefs.LastLoadProblem);
        Assert.Equal((4321, 7, "Ana"), (PlayerPrefs.GetInt("totalCoins"), PlayerPrefs.GetInt("OilTanker"), PlayerPrefs.GetString("user_name")));
        Assert.Empty(Directory.GetFiles(_dir.path, "prefs.json.corrupt-*"));
    }

    /// <summary>
    /// Three kinds of repair are covered. Numbers out of range move to the nearest bound, as -5 to
    /// 0 and 99 to 12 for OilTanker; values of the wrong type or an unreadable date give way to the
    /// key's default; control characters are cut out of text that is otherwise kept. The type of
    /// the last column also selects which getter the test uses.
    /// </summary>
    public static TheoryData<string, string, string, object> MendedValues => new()
    {
        // section, key, saved value (JSON), value read
        { "int", "OilTanker", "-5", 0 },
        { "int", "OilTanker", "99", 12 },
        { "int", "CarTransport", "15", 9 },
        { "int", "Control", "\"x\"", 1 },
        { "int", "CarON", "7", 3 },
        { "int", "totalCoins", "2147483647", 1_000_000_000 },
        { "int", "totalCoins", "-40", 0 },
        { "int", "dr_day", "12", 6 },
        { "float", "BGValue", "7", 1f },
        { "float", "MusicValue", "\"loud\"", 1f },
        { "string", "user_name", "\"a\\u0000b\\u001bc\"", "abc" },
        { "string", "user_name", "12", "GUEST" },
        { "string", "dr_last", "\"yesterday\"", "" },
    };

    [Theory]
    [MemberData(nameof(MendedValues))]
    public void A_bad_value_costs_only_its_own_key(string section, string key, string saved, object expected)
    {
        // For OilTanker with -5 this builds
        // {"int":{"totalCoins":1234,"OilTanker":-5},"float":{},"string":{"PRIVACY":"Yes"}}. The
        // good neighbours are there to prove that they survive.
        var sections = new Dictionary<string, List<string>> { ["int"] = new(), ["float"] = new(), ["string"] = new() { "\"PRIVACY\":\"Yes\"" } };
        // A neighbour is left out when it is itself the key under test, since the section would
        // otherwise hold that key twice.
        if (key != "totalCoins") sections["int"].Add("\"totalCoins\":1234");
        if (key != "OilTanker") sections["int"].Add("\"OilTanker\":5");
        sections[section].Add($"\"{key}\":{saved}");
        WritePrefs("{" + string.Join(",", sections.Select(kv => $"\"{kv.Key}\":{{{string.Join(",", kv.Value)}}}")) + "}");
        PlayerPrefs.Load(_dir.path);

        // The three arms share no common type, so each result is boxed as its own type and an int
        // is compared with an int, not with a float.
        object read = expected switch
        {
            int => PlayerPrefs.GetInt(key),
            float => PlayerPrefs.GetFloat(key),
            _ => PlayerPrefs.GetString(key),
        };
        Assert.Equal(expected, read);
        // every good key stays
        if (key != "totalCoins") Assert.Equal(1234, PlayerPrefs.GetInt("totalCoins"));
        if (key != "OilTanker") Assert.Equal(5, PlayerPrefs.GetInt("OilTanker"));
        // one line says which key; the original is kept aside and the mended store is written at once
        var line = Assert.Single(Debug.Lines, l => l.Contains("prefs.json"));
        Assert.Contains($"\"{key}\"", line);
        Assert.Single(Directory.GetFiles(_dir.path, "prefs.json.corrupt-*"));
        // Mending changes the store in memory, so it counts as unsaved. Saving and loading again
        // without a problem proves that the repair reached the disk and is not repeated at each
        // start.
        Assert.True(PlayerPrefs.IsDirty);
        Assert.True(PlayerPrefs.Save());
        PlayerPrefs.Load(_dir.path);
        Assert.Null(PlayerPrefs.LastLoadProblem);
    }

    [Fact]
    public void A_saved_file_longer_than_the_store_can_be_is_put_aside_unread()
    {
        // Setting the length makes a file one byte over the limit without writing any content.
        using (var f = File.Create(_dir.File(PlayerPrefs.FileName))) f.SetLength(PlayerPrefs.MaxFileBytes + 1);
        PlayerPrefs.Load(_dir.path);
        Assert.False(PlayerPrefs.HasKey("totalCoins"));
        Assert.Single(Directory.GetFiles(_dir.path, "prefs.json.corrupt-*"));
        Assert.Contains("is longer than 8 MB", Assert.Single(Debug.Lines, l => l.Contains("prefs.json")));
    }

    [Fact]
    public void A_claim_dated_in_the_future_is_a_clock_that_went_back_and_the_day_is_claimable()
    {
        // The last claim lies far ahead of the clock. Taken at face value, the wait would run for
        // decades, so such a date must count as expired.
        WritePrefs("{\"int\":{\"dr_day\":3,\"totalCoins\":100},\"string\":{\"PRIVACY\":\"Yes\",\"dr_last\":\"2099-01-01T00:00:00.0000000Z\"}}");
        using var h = Harness.Menu(_dir.path);
        var cal = DailyRewardsCalendar.Shared;
        Assert.True(cal.IsWaitingTimeExpired());
        Assert.Equal(TimeSpan.Zero, cal.TimeUntilNextClaim);
        // The stored day is 3, so the claim pays the entry at index 3 and moves the day on to 4.
        Assert.Equal(DailyRewardsCalendar.DefaultCoins[3], cal.Claim());
        Assert.Equal(4, cal.currentDay);
        // a calendar read before the menu started agrees
        PlayerPrefs.SetString(DailyRewardsCalendar.LastClaimKey, "2999-06-01T00:00:00Z");
        // The clock is passed in as a function, fixed here at 2026, so the stored claim of 2999 is
        // in the future whenever the test runs.
        Assert.True(new DailyRewardsCalendar(() => new DateTime(2026, 12, 24, 0, 0, 0, DateTimeKind.Utc)).IsWaitingTimeExpired());
    }

    // ------------------------------------------------------------------ settings files: any bytes at all

    public static TheoryData<string, byte[]> HostileSettingsBytes => new()
    {
        { "lone surrogate", Encoding.UTF8.GetBytes("{\"packageId\":\"\\ud800\",\"latency\":\"\\udfff\"}") },
        { "surrogate in a name", Encoding.UTF8.GetBytes("{\"\\ud800\":1}") },
        { "not UTF-8", new byte[] { (byte)'{', 0xC3, 0x28, (byte)'}' } },
        { "NUL bytes", new byte[] { 0, 0, 0, 0 } },
        { "deep nesting", Encoding.UTF8.GetBytes(new string('[', 5000) + new string(']', 5000)) },
        { "longer than a settings file", Encoding.UTF8.GetBytes("{\"x\":\"" + new string('a', 3 << 20) + "\"}") },
        { "null", Encoding.UTF8.GetBytes("null") },
        { "a number", Encoding.UTF8.GetBytes("1e999") },
        { "control characters", Encoding.UTF8.GetBytes("{\"storePage\":\"https://a.example/\u0007\",\u0001}") },
    };

    [Theory]
    [MemberData(nameof(HostileSettingsBytes))]
    public void Any_bytes_in_a_settings_file_give_the_defaults_and_one_line_naming_the_file(string what, byte[] bytes)
    {
        Engine.Create();
        var ads = _dir.File(AdsSettings.FileName);
        var links = _dir.File(LinkSettings.FileName);
        File.WriteAllBytes(ads, bytes);
        File.WriteAllBytes(links, bytes);
        // Cleared again after the engine is created, so the exact count of two below covers the
        // two loads alone.
        Debug.ClearLines();

        var a = AdsSettings.Load(ads);
        var l = LinkSettings.Load(links);

        // Fresh objects supply the expected values, so the test follows the defaults if they
        // change.
        var d = new AdsConfig();
        Assert.Equal((d.latency, d.fillRate, d.failRate, d.offline), (a.latency, a.fillRate, a.failRate, a.offline));
        Assert.Equal(new LinkSettings().gameStorePage, l.gameStorePage);
        Assert.Single(Debug.Lines, x => x.Contains(ads));
        Assert.Single(Debug.Lines, x => x.Contains(links));
        Assert.Equal(2, Debug.Lines.Count);
        // The label is there to tell the cases apart in the test report; the discard marks it as
        // deliberately unused.
        _ = what;
    }

    [Fact]
    public void A_settings_file_that_is_a_folder_or_has_a_byte_order_mark_is_handled()
    {
        Engine.Create();
        // A folder sits where the file is expected, so the path exists but cannot be opened for
        // reading as a file.
        Directory.CreateDirectory(_dir.File(AdsSettings.FileName));
        Assert.Equal(new AdsConfig().latency, AdsSettings.Load(_dir.File(AdsSettings.FileName)).latency);
        Assert.Contains(Debug.Lines, x => x.Contains("is a folder"));

        // The mark is followed by valid JSON, and the package id must show up in the store page
        // address, which proves the file was read and not replaced by defaults.
        File.WriteAllBytes(_dir.File(LinkSettings.FileName), new byte[] { 0xEF, 0xBB, 0xBF }.Concat(Encoding.UTF8.GetBytes("{\"packageId\":\"com.example.x\"}")).ToArray());
        Assert.EndsWith("com.example.x", LinkSettings.Load(_dir.File(LinkSettings.FileName)).gameStorePage);
    }

    [Fact]
    public void Rate_us_with_a_broken_links_file_opens_the_default_page()
    {
        File.WriteAllText(_dir.File(PlayerPrefs.FileName), "{\"string\":{\"PRIVACY\":\"Yes\"}}");
        File.WriteAllText(_dir.File(LinkSettings.FileName), "{\"packageId\":\"\\ud800\"}");
        using var h = Harness.Menu(_dir.path);
        h.Run(1.5f);
        // Asked twice on purpose: both calls must open the default page, while the broken file is
        // reported only once in the log.
        h.menu.RateUS();
        h.menu.RateUS();
        Assert.Equal(2, h.links.opened.Count);
        Assert.All(h.links.opened, a => Assert.Equal(new LinkSettings().gameStorePage, a));
        Assert.Single(Debug.Lines, x => x.Contains(LinkSettings.FileName));
        Assert.Empty(h.Errors);
    }

    // ------------------------------------------------------------------ free roam from the command line

    [Theory]
    [InlineData("--mode 2", null)]
    [InlineData("--mode 2 --headless --frames 10", null)]
    [InlineData("--mode 2 --level 3", "--mode 2 is free roam and has no levels: leave out --level 3")]
    [InlineData("--mode 2 --level 0", "--mode 2 is free roam and has no levels: leave out --level 0")]
    [InlineData("--mode 0", "--mode 0 needs --level L")]
    public void Free_roam_starts_without_a_level_and_refuses_one(string line, string? error)
    {
        var r = CommandLine.Parse(line.Split(' '));
        // A null error in the data means the line must be accepted, and the expected exit code, 0
        // or 2, follows from it. Even level 0 is refused with mode 2, so it is the presence of the
        // flag that counts, not its value.
        Assert.Equal(error, r.error);
        Assert.Equal(error is null ? 0 : 2, r.exitCode);
    }

    [Fact]
    public void Free_roam_started_directly_keeps_the_stored_level_and_runs()
    {
        var o = CommandLine.Parse(new[] { "--mode", "2", "--headless", "--frames", "10", "--data-dir", _dir.path }).options;
        // The order matters: Prepare works on the options before the host exists, and AfterBoot
        // needs a host that has started.
        LevelLaunch.Prepare(o);
        var host = Harness.Headless(o.ToGameOptions());
        // Stored between boot and AfterBoot, so a launch that overwrote the level would show up as
        // something other than 4.
        PlayerPrefs.SetInt("levelID", 4);
        LevelLaunch.AfterBoot(o);
        host.RunSeconds(3f);
        Assert.Equal((2, 4), (PlayerPrefs.GetInt("ModeID"), PlayerPrefs.GetInt("levelID")));
        Assert.Equal(2, HeavyHaul.Gameplay.GamePlayManager.Instance!.modeID);
        Assert.Empty(Errors);
    }

    // ------------------------------------------------------------------ script files

    [Fact]
    public async Task A_script_from_a_pipe_is_read_once_and_run()
    {
        // Named pipes are made here with the mkfifo command, so the test passes without checking
        // anything on other systems.
        if (!OperatingSystem.IsLinux()) return;
        var fifo = _dir.File("steps.fifo");
        using (var mk = Process.Start("mkfifo", fifo)) mk.WaitForExit();
        // the pipe gives its text to the first reader only, as a shell's <(...) does
        var writer = Task.Run(() => File.WriteAllText(fifo, "wait 5\n"));
        var (code, output) = RunDesktop(null, "--headless", "--frames", "5", "--data-dir", _dir.File("data"), "--script", fifo);
        // Opening a pipe for writing blocks until someone reads it, so the limit keeps a reader
        // that never came from hanging the test.
        await writer.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal(1, code);
        Assert.Contains("steps.fifo: not finished after 5 frames (at line 1)", output);
    }

    [Fact]
    public void A_script_file_is_bounded_and_says_what_is_wrong()
    {
        var folder = _dir.File("steps");
        Directory.CreateDirectory(folder);
        var big = _dir.File("big.txt");
        // Each line is 9 bytes. The whole-number division can fall short of the limit by up to 8
        // bytes, and the ten extra lines add 90, so the file is surely too long.
        File.WriteAllText(big, string.Concat(Enumerable.Repeat("wait 0.1\n", (ScriptRunner.MaxFileBytes / 9) + 10)));
        var binary = _dir.File("bin.txt");
        // The byte 0xFF cannot occur in UTF-8, so the file must be refused as text and not run as
        // a garbled step.
        File.WriteAllBytes(binary, new byte[] { (byte)'w', 0, 0, 0xFF });
        var cases = new List<(string path, string says)>
        {
            (folder, "is a folder"),
            (_dir.File("nope.txt"), "no such file"),
            (big, "is longer than 4 MB"),
            (binary, "not UTF-8"),
        };
        // This device never ends, so the limit has to hold while reading; waiting for the end of
        // the file would not return.
        if (File.Exists("/dev/zero")) cases.Add(("/dev/zero", "is longer than 4 MB"));
        foreach (var (path, says) in cases)
        {
            Assert.False(ScriptRunner.TryReadFile(path, out _, out var problem), path);
            Assert.Contains(says, problem);
        }

        // and a step may not ask to wait for ever
        var r = new ScriptRunner("wait 1e30", new ScriptedInputDevice());
        // The number itself parses, so the step is refused by its range, and already on the first
        // tick instead of after a wait.
        Assert.Equal(ScriptStatus.Failed, r.Tick());
        Assert.Contains("from 0 to 86400", r.failure);
    }

    // ------------------------------------------------------------------ broken level content

    [Fact]
    public void A_broken_level_stops_its_start_with_a_notice_naming_file_and_field_and_leads_back_to_the_menu()
    {
        // The resource is registered under the name the level start will ask for: the path set
        // below with level number 1 at its end. The exception is thrown when the resource is made,
        // so it strikes during the start of the level.
        Resources.Register("Test/Broken1", () => throw new LevelDataException("assets/levels/oil/level01.json", "route", "is missing"));
        using var f = Harness.Level(0, 1, beforeStart: gm => gm.OilTankerPath = "Test/Broken");
        f.Frames(5);
        var fault = ContentFaults.current;
        Assert.NotNull(fault);
        Assert.Equal(("assets/levels/oil/level01.json", "route"), (fault!.file, fault.field));
        // No half-built level may be left behind once the fault has been recorded.
        Assert.Null(f.gm.level);
        Assert.Single(Errors, e => e.Contains("level01.json: route: is missing"));

        // the notice says it in the window, over everything else, with the way back
        var notice = f.host.Expect(ContentFaultPanel.ObjectName);
        var text = notice.GetComponent<ContentFaultPanel>()!.messageText!.text;
        Assert.Contains("level01.json", text);
        Assert.Contains("Field: route", text);
        // The button both clears the recorded fault and asks for scene 0. The menu is loaded over
        // later frames, so its return is waited for, up to 20 seconds.
        f.host.Click(ContentFaultPanel.MenuButtonName);
        Assert.Equal(0, PlayerPrefs.GetInt("LoadScene"));
        Assert.Null(ContentFaults.current);
        Assert.True(f.host.RunUntil(() => HeavyHaul.Menu.MenuManager.instance is not null, 20f), "the menu did not come back");
    }

    [Fact]
    public void Level_files_away_from_the_assets_folder_say_where_they_were_looked_for()
    {
        var saved = GamePaths.AssetsDir;
        try
        {
            GamePaths.AssetsDir = Path.Combine(_dir.path, "no-assets-here");
            // Without this, a level 3 loaded by an earlier test could come from the cache, and the
            // missing folder would go unnoticed.
            LevelDataLoader.ClearCache();
            var e = Assert.Throws<LevelDataException>(() => LevelDataLoader.LoadOil(3));
            Assert.EndsWith("level03.json", e.file);
            Assert.Contains("does not exist", e.problem);
            Assert.Contains("HEAVYHAUL_ASSETS", e.problem);
        }
        finally
        {
            // The folder is static, so it is put back even when a check fails, and the cache is
            // emptied so that later tests load from the real folder.
            GamePaths.AssetsDir = saved;
            LevelDataLoader.ClearCache();
        }
    }

    [Fact]
    public void A_headless_run_of_a_broken_level_exits_1_naming_file_and_field()
    {
        var assets = _dir.File("assets");
        // The level is damaged in a copy, so the assets that other tests use stay as they are.
        CopyTree(GamePaths.AssetsDir, assets);
        var level = Path.Combine(assets, "levels", "oil", "level01.json");
        var text = File.ReadAllText(level);
        // Renaming the field makes it both unknown and missing. The message checked below is the
        // one about the unknown name, which points to the misspelt word itself.
        File.WriteAllText(level, text.Replace("\"route\"", "\"rout\""));
        var data = _dir.File("data");
        Directory.CreateDirectory(data);

        var (code, output) = RunDesktop(assets, "--headless", "--mode", "0", "--level", "1", "--frames", "300", "--data-dir", data);
        Assert.Equal(1, code);
        Assert.Contains("level01.json: rout: is not a field here", output);
    }

    private static void CopyTree(string from, string to)
    {
        // Folders are made first because File.Copy does not create them. The target path comes
        // from replacing the source prefix in the text of each path.
        foreach (var d in Directory.GetDirectories(from, "*", SearchOption.AllDirectories)) Directory.CreateDirectory(d.Replace(from, to));
        Directory.CreateDirectory(to);
        // the sounds are not needed to start a level
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            if (!f.EndsWith(".wav", StringComparison.Ordinal)) File.Copy(f, f.Replace(from, to));
    }

    /// <summary>
    /// Runs the built desktop program with dotnet exec and returns its exit code with standard
    /// output followed by standard error, so a check can find a message in either. A code of -1
    /// stands for a run that was killed.
    /// </summary>
    internal static (int code, string output) RunDesktop(string? assets, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add("exec");
        psi.ArgumentList.Add(AutoplayRuns.DesktopDll());
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Set for the child process alone; with null the child inherits whatever the test process
        // has.
        if (assets is not null) psi.Environment["HEAVYHAUL_ASSETS"] = assets;
        using var p = Process.Start(psi)!;
        // Standard error is drained in the background while standard output is read. Reading one
        // after the other could lock up, with the child blocked on a full error pipe and the test
        // waiting for its output to end.
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(120_000)) { p.Kill(true); return (-1, output + "\n(killed after 2 minutes)"); }
        return (p.ExitCode, output + err.GetAwaiter().GetResult());
    }
}
