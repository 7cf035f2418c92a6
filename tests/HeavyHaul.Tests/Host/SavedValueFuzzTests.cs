/*
 * Writes a preferences file with one hostile JSON value under one key or under many, loads it and
 * compares what the store returns with the rule PrefsSchema holds for each key. The first theory
 * takes the keys one at a time; the second spoils them all together and drives the menu and a
 * level on the result. Both pick their value from Hostile by name and write through Write. The
 * preferences store and the debug lines are static, so each test starts with cleared lines and
 * ends by unbinding the store.
 */
using System.Text;
using System.Text.Json;
using HeavyHaul.Platform;
using HeavyHaul.Autopilot;

namespace HeavyHaul.Tests;

/// <summary>
/// Hostile values for every key of the preferences store: each file loads, every value read is one its key allows
/// (clamped or defaulted), and with all keys spoilt at once the menu, its settings and a level still open.
/// </summary>
public class SavedValueFuzzTests : IDisposable
{
    private readonly TempDir _dir = new();

    public SavedValueFuzzTests() => Debug.ClearLines();

    /// <summary>
    /// The store is unbound before its folder is removed, so that it no longer points at a
    /// directory that is gone.
    /// </summary>
    public void Dispose()
    {
        PlayerPrefs.Unbind();
        _dir.Dispose();
    }

    /// <summary>The hostile values: where each goes in the file and its JSON.</summary>
    public static readonly (string name, string section, string json)[] Hostile =
    {
        ("text in the int section", "int", "\"x\""),
        ("largest int", "int", "2147483647"),
        ("smallest int", "int", "-2147483648"),
        ("beyond 32 bits", "int", "99999999999999"),
        ("a fraction as int", "int", "2.5"),
        ("NaN", "float", "\"NaN\""),
        ("infinity", "float", "\"-Infinity\""),
        ("huge float", "float", "3.4e38"),
        ("text in the float section", "float", "\"loud\""),
        ("empty text", "string", "\"\""),
        ("control characters", "string", "\"\\u0000\\u001b[2J\\u0007\\r\\n\""),
        ("huge text", "string", "\"" + new string('Z', 20_000) + "\""),
        ("lone surrogate", "string", "\"\\ud800\""),
        ("a number as text", "string", "7"),
        ("null", "string", "null"),
        ("an object", "int", "{\"a\":1}"),
    };

    /// <summary>
    /// Only the names travel as theory data, and the tests look the row up again with Single, so
    /// two rows with the same name would throw.
    /// </summary>
    public static TheoryData<string> HostileNames()
    {
        var d = new TheoryData<string>();
        foreach (var h in Hostile) d.Add(h.name);
        return d;
    }

    /// <summary>
    /// Builds the file by hand because the serializer could not produce values such as a lone
    /// surrogate or a number beyond 32 bits in place. Section int, key K and json 2.5 give
    /// {"int":{"K":2.5},"string":{"PRIVACY":"Yes"}}.
    /// </summary>
    private void Write(string section, IEnumerable<string> keys, string json, bool privacy = true)
    {
        var sb = new StringBuilder("{");
        sb.Append('"').Append(section).Append("\":{");
        var entries = keys.Select(k => JsonSerializer.Serialize(k) + ":" + json);
        // For the string section the accepted privacy entry joins the spoilt keys, since a second
        // "string" object would repeat a property name in the file.
        if (privacy && section == "string") entries = entries.Prepend("\"PRIVACY\":\"Yes\"");
        sb.Append(string.Join(",", entries));
        sb.Append('}');
        if (privacy && section != "string") sb.Append(",\"string\":{\"PRIVACY\":\"Yes\"}");
        sb.Append('}');
        File.WriteAllText(_dir.File(PlayerPrefs.FileName), sb.ToString());
    }

    /// <summary>Every value now in the store for a key with a rule is one the rule allows.</summary>
    private static void AssertAllowed(string key, string what)
    {
        var rule = PrefsSchema.Find(key)!;
        switch (rule.kind)
        {
            case PrefKind.Int:
                int i = PlayerPrefs.GetInt(key);
                Assert.True(i >= rule.min && i <= rule.max, $"{what}: {key} = {i}");
                break;
            case PrefKind.Float:
                float f = PlayerPrefs.GetFloat(key);
                // The finite check matters beside the range: an infinity would pass the comparison
                // wherever a rule's bound is itself infinite.
                Assert.True(float.IsFinite(f) && f >= rule.min && f <= rule.max, $"{what}: {key} = {f}");
                break;
            case PrefKind.String:
                var s = PlayerPrefs.GetString(key);
                // Cleaning an allowed text must change nothing, so a value that still differs from
                // its cleaned form was stored raw. Empty text is exempt from this, and Printable
                // keeps control characters out of the failure message.
                if (rule.clean is not null && s.Length > 0) Assert.True(rule.clean(s) == s, $"{what}: {key} = '{SettingsFile.Printable(s)}'");
                Assert.DoesNotContain(s, c => char.IsControl(c));
                break;
        }
    }

    [Theory]
    [MemberData(nameof(HostileNames))]
    public void Every_key_loads_a_hostile_value_as_a_value_it_allows(string name)
    {
        var (_, section, json) = Hostile.Single(h => h.name == name);
        Assert.NotEmpty(PrefsSchema.Keys);
        foreach (var key in PrefsSchema.Keys)
        {
            // When PRIVACY is the key under test the accepted entry is left out, otherwise the
            // file would hold that key twice or hide the spoilt one behind a good value.
            Write(section, new[] { key }, json, privacy: key != "PRIVACY");
            PlayerPrefs.Load(_dir.path);
            AssertAllowed(key, name);
            // a spoilt value costs nothing else: the other keys of the file are there
            if (section != "string" && key != "PRIVACY") Assert.True(PlayerPrefs.HasKey("PRIVACY"), $"{name}: {key} took PRIVACY with it");
            // Copies matching this pattern are cleared after each key, so they do not pile up in
            // the folder while the loop goes through the schema.
            foreach (var f in Directory.GetFiles(_dir.path, "prefs.json.corrupt-*")) File.Delete(f);
        }
    }

    [Theory]
    [InlineData("text in the int section")]
    [InlineData("largest int")]
    [InlineData("smallest int")]
    [InlineData("NaN")]
    [InlineData("huge float")]
    [InlineData("control characters")]
    [InlineData("huge text")]
    public void With_every_key_spoilt_the_menu_its_settings_and_a_level_still_open(string name)
    {
        var (_, section, json) = Hostile.Single(h => h.name == name);
        // PRIVACY is filtered out because Write adds it as accepted; the menu can then be driven
        // straight to its settings.
        Write(section, PrefsSchema.Keys.Where(k => k != "PRIVACY"), json);
        using (var h = Harness.Menu(_dir.path))
        {
            h.Run(1.5f);
            h.Press("Setting");
            h.Run(0.3f);
            h.Press("Back");
            h.Press("Modes");
            h.Run(0.3f);
            Assert.Empty(h.Errors);
        }

        // and a level started as the menu hands it over
        Debug.ClearLines();
        // The level runs on the same data folder after the menu session is disposed, so it meets
        // whatever that session left in the preferences. The scene index -1 leaves the choice of
        // scene to LevelLaunch.
        var host = Harness.Headless(new GameOptions { dataDir = _dir.path, startScene = -1 });
        LevelLaunch.Start(0, 1);
        host.RunSeconds(3f);
        Assert.NotNull(HeavyHaul.Gameplay.GamePlayManager.Instance?.level);
        Assert.DoesNotContain(Debug.Lines, l => l.StartsWith("error:", StringComparison.Ordinal));
    }
}
