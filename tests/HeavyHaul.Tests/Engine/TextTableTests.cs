/*
 * Checks that the texts on screen come from the strings table, by playing menus and levels in a
 * language that puts « » round its texts and gathering what appears without them. Collect reads
 * what is drawn and CollectHeld reads what labels hold, hidden ones included; both fill a sorted
 * set that NoneFound reports at the end. Other tests cover template faults, moved places and the
 * literals found in the source. The language and the assets folder are static state, so tests that
 * change them restore them in finally blocks.
 */
using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;
using HeavyHaul.Content.Gameplay;
using HeavyHaul.Content.Menu;
using HeavyHaul.Platform;
using HeavyHaul.Autopilot;

namespace HeavyHaul.Tests;

/// <summary>
/// A module initializer runs before other code of this assembly is used, so one assignment covers
/// the test classes without a call from any of them.
/// </summary>
internal static class StrictTexts
{
    // every test runs with template faults thrown, so a composed text that lost its table entry or a place fails where it is made
    [ModuleInitializer]
    internal static void On() => Strings.Strict = true;
}

/// <summary>
/// Every text on screen comes from the strings table: in the test language that brackets every text of the table
/// («…»), a text drawn without its brackets was written by the code and never looked up. Composed texts are
/// templates with named places, and the language is chosen in the options.
/// </summary>
public partial class TextTableTests
{
    private const string Pseudo = "pseudo";

    /// <summary>
    /// Two letters in a row count as words. "40%", "1.25x" or a key cap "G" therefore pass without
    /// brackets, while "OK" does not.
    /// </summary>
    [GeneratedRegex("[A-Za-z]{2}")]
    private static partial Regex Letters();

    /// <summary>Drawn texts that did not come from the table, with the object that drew them.</summary>
    private static void Collect(SortedSet<string> found, string where)
    {
        // With no UI there is nothing to gather, and the set is left as it is.
        var ui = UiSystem.Current;
        if (ui is null) return;
        ui.Refresh();
        foreach (ref readonly var it in ui.DrawList)
        {
            if (it.kind != UiDrawKind.Text || it.text is not { } t || !Letters().IsMatch(t)) continue;
            // Both brackets must be at the ends. A looked-up text with something glued on, such as
            // "«FUEL» 40", is reported too.
            if (t.StartsWith('«') && t.EndsWith('»')) continue;
            // The set drops equal entries, so a text sampled again from the same object under the
            // same label of place or time is listed once.
            found.Add($"\"{t}\" ({(it.source as Component)?.gameObject.name}, {where})");
        }
    }

    /// <summary>The game as a player starts it, with house ads that answer at once (an earlier test may have set others).</summary>
    private static GameApp Boot(TempDir dir)
    {
        // Ad settings are static and outlive a test, so they are reset before the house ads are
        // set with a delay of 0.1 s, and both are done before the game boots.
        HeavyHaul.Platform.AdSdk.AdsSettings.Reset();
        HeavyHaul.Platform.AdSdk.AdsSettings.Use(new HeavyHaul.Platform.AdSdk.AdsConfig { latency = 0.1f });
        return GameApp.Boot(new GameOptions { headless = true, dataDir = dir.path, startScene = -1 });
    }

    /// <summary>
    /// Keys of en.json, read on the first call and kept for later tests. That first call must come
    /// while GamePaths.AssetsDir points at the real assets.
    /// </summary>
    private static HashSet<string>? _english;

    /// <summary>Texts held by every label of the scene, shown or not: each is a text of the table (looked up as it
    /// is drawn) or was composed from the table in the bracketed language.</summary>
    private static void CollectHeld(SortedSet<string> found, string where)
    {
        _english ??= System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(GamePaths.Asset("strings", "en.json")))!.Keys.ToHashSet();
        foreach (var label in EngineObject.FindObjectsOfType<Text>(includeInactive: true))
        {
            var t = label.text;
            // The && binds tighter than the ||, so a text is skipped if it has no word, or is an
            // English key, or has both brackets. An English key is fine here because the label is
            // translated only when drawn; a composed English text such as "+700 COINS" is not a
            // key and is reported.
            if (!Letters().IsMatch(t) || _english.Contains(t) || t.StartsWith('«') && t.EndsWith('»')) continue;
            found.Add($"held \"{t}\" ({label.gameObject.name}, {where})");
        }
    }

    /// <summary>
    /// The texts are asserted together at the end, so one run lists the whole set instead of
    /// stopping at the first.
    /// </summary>
    private static void NoneFound(SortedSet<string> found, string note = "")
        => Assert.True(found.Count == 0, note + "not from the table:\n" + string.Join("\n", found));

    [Fact]
    public void The_menu_switched_to_the_bracketed_language_in_the_options_shows_only_table_texts_and_keeps_the_choice()
    {
        var found = new SortedSet<string>(StringComparer.Ordinal);
        using var menu = Harness.Menu();
        try
        {
            menu.AcceptPrivacy();
            // English comes first and the bracketed language second, so a single press on the
            // language option below moves from one to the other.
            Assert.Equal(new[] { Strings.English, Pseudo }, Strings.Available());
            // the language is the first option; the menu behind was built in English
            var panel = ControlsPanel.Open();
            panel.Select(0, false);
            menu.Press("ControlsOptionsTab");
            menu.Press("OptLanguage");
            Assert.Equal(Pseudo, Strings.Language);
            Assert.Equal(Pseudo, PlayerPrefs.GetString(Strings.LanguageKey));
            // Three tabs with four page values each give twelve views. Each gets two frames before
            // its texts are gathered.
            for (int tab = 0; tab < 3; tab++)
            {
                menu.Press(new[] { "ControlsKeysTab", "ControlsPadTab", "ControlsOptionsTab" }[tab]);
                for (int page = 0; page < 4; page++) { panel.page = page; menu.Frames(2); Collect(found, "controls"); }
            }
            menu.Press("ControlsKeysTab");
            panel.Select(1, capture: true); // the message while a key is awaited, then the swap's message
            menu.Frames(2);
            Collect(found, "controls");
            menu.Key(KeyCode.S);
            Collect(found, "controls");
            menu.Press("ControlsReset");
            Collect(found, "controls");
            menu.Press("ControlsUnbindPad");
            Collect(found, "controls");
            panel.Close();
            menu.Frames(2);
            Collect(found, "menu");

            // Each screen is opened from the main menu and left with Back, so the next one starts
            // from the same place. The half second after opening gives it time to build before it
            // is read.
            foreach (var (open, where) in new (Action, string)[] { (menu.menu.Setting, "settings"), (menu.menu.Store, "store"), (menu.menu.DailyRewards, "daily rewards"),
                         (menu.menu.Avatar, "profile"), (menu.menu.Garage, "garage"), (menu.menu.Modes, "modes"),
                         (() => menu.menu.SelectModes(0), "oil levels"), (() => menu.menu.SelectModes(1), "car levels") })
            {
                open();
                menu.Run(0.5f);
                Collect(found, where);
                menu.menu.Back();
                menu.Run(0.3f);
            }
            HelpOverlay.Open();
            menu.Frames(2);
            Collect(found, "help");
            HelpOverlay.Current?.Close();

            // the choice is kept for the next run
            PlayerPrefs.Save();
            // The preferences are written out before the reboot, and the language is not set again
            // after it, so the check below sees what the new run picked up by itself.
            menu.Reboot();
            Assert.Equal(Pseudo, Strings.Language);
        }
        finally { Strings.Use(Strings.English); }
        // Asserted after the finally block, so the language is already English again when a
        // failure is thrown.
        NoneFound(found);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(1, 4)]
    [InlineData(0, 0)]
    [InlineData(0, 4)]
    [InlineData(0, 3)]
    [InlineData(1, 2)]
    public void A_level_played_in_the_bracketed_language_shows_only_table_texts(int mode, int level)
    {
        var found = new SortedSet<string>(StringComparer.Ordinal);
        // Holds the outcome of the drive, so a list of unbracketed texts is printed together with
        // how far the autopilot came.
        string end = "";
        using var dir = new TempDir();
        Debug.echoToConsole = false;
        try
        {
            var app = Boot(dir);
            Strings.Use(Pseudo);
            var bot = LevelLaunch.Attach(TextWriter.Null);
            LevelLaunch.Start(mode, level);
            // The loop ends when the autopilot has a result, or after 54,000 frames, which is 900
            // s of game time. In the second case the result is still null and the check after the
            // loop fails.
            for (int frame = 0; bot.result is null && frame < 60 * 900; frame++)
            {
                app.Frame(1f / 60f);
                // Every 15th frame is read, four times a second of game time, which keeps a long
                // level affordable while still catching short messages.
                if (frame % 15 != 0) continue;
                Collect(found, $"{Time.time:0} s");
                // Frame 1200, at 20 s, is a multiple of 15 and so gets past the skip above. A
                // frame such as 1210 would never reach this branch.
                if (frame == 60 * 20)
                {
                    // the help screen and the pause panel over the level, for a moment
                    HelpOverlay.Open();
                    app.Frame(1f / 60f);
                    Collect(found, "help");
                    // The overlay is closed before the pause below, so each of the two screens is
                    // gathered by itself.
                    HelpOverlay.Current?.Close();
                    var gm = HeavyHaul.Gameplay.GamePlayManager.Instance!;
                    if (gm.helicopterControls is not { activeInHierarchy: true }) // (a flight pauses through its own panel)
                    {
                        gm.Pause();
                        app.Frame(1f / 60f);
                        Collect(found, "pause");
                        gm.Resume();
                    }
                    CollectHeld(found, $"{Time.time:0} s");
                }
            }
            Collect(found, "end");
            CollectHeld(found, "end");
            end = $"the autopilot: {bot.result} at {Time.time:0} s, {bot.lastStep}; ";
            // Only a result of 0 counts. A drive that ended early would have shown just part of
            // the level's texts and could pass for the wrong reason.
            Assert.True(bot.result == 0, end);
        }
        finally { Strings.Use(Strings.English); Debug.echoToConsole = true; }
        NoneFound(found, end);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 4)]
    [InlineData(1, 3)]
    public void Switching_the_language_during_a_level_rewrites_every_label_of_its_screens(int mode, int level)
    {
        var found = new SortedSet<string>(StringComparer.Ordinal);
        using var dir = new TempDir();
        Debug.echoToConsole = false;
        try
        {
            var app = Boot(dir);
            LevelLaunch.Start(mode, level);
            // Eight seconds in English let the level compose its labels first, so the switch has
            // existing texts to rewrite.
            for (int i = 0; i < 60 * 8; i++) app.Frame(1f / 60f);
            Assert.Equal(Strings.English, Strings.Language);
            // the choice the OPTIONS tab makes (from the pause panel's CONTROLS)
            ControlsPanel.NextLanguage();
            Assert.Equal(Pseudo, Strings.Language);
            app.Frame(1f / 60f);
            // the hidden screens too: each label is rewritten when it shows again at the latest
            foreach (var c in EngineObject.FindObjectsOfType<ComposedText>(includeInactive: true)) c.OnEnable();
            // OnEnable is called by hand because hidden objects are not enabled during the test.
            // It stands in for the moment when their screen shows again.
            foreach (var c in EngineObject.FindObjectsOfType<BoundKeyCap>(includeInactive: true)) c.OnEnable();
            // An English text composed before the switch is neither a key nor bracketed, so a
            // label that was not rewritten turns up here.
            CollectHeld(found, "after the switch");
            Collect(found, "after the switch");
        }
        finally { Strings.Use(Strings.English); Debug.echoToConsole = true; }
        NoneFound(found);
    }

    [Fact]
    public void A_template_fills_its_places_and_a_fault_names_the_text()
    {
        using var dir = new TempDir();
        _ = Harness.Headless(new GameOptions { startScene = -1, dataDir = dir.path });
        Assert.Equal("+700 COINS", Strings.Format("+{coins} COINS", ("coins", 700)));
        Assert.Equal("1.25x", Strings.Format("{times}x", ("times", 1.25f))); // numbers in the invariant form
        // One row for each kind of fault: a template missing from the table, a value with no
        // place, and a place with no value. In the second row {coins} is unfilled as well, yet the
        // message has to name {money}.
        foreach (var (template, values, why) in new (string, (string, object?)[], string)[]
                 {
                     ("+{coins} GOLD", new (string, object?)[] { ("coins", 1) }, "not in the English table"),
                     ("+{coins} COINS", new (string, object?)[] { ("money", 1) }, "has no place {money}"),
                     ("+{coins} COINS", Array.Empty<(string, object?)>(), "the place {coins} that nothing fills"),
                 })
        {
            var e = Assert.Throws<InvalidOperationException>(() => Strings.Format(template, values));
            // The message must quote the template itself, so that the faulty text can be found
            // from the exception alone.
            Assert.Contains($"\"{template}\"", e.Message);
            Assert.Contains(why, e.Message);
        }
    }

    [Fact]
    public void A_translation_moves_the_places_and_one_that_lost_a_place_shows_english()
    {
        using var dir = new TempDir();
        var assets = GamePaths.AssetsDir;
        try
        {
            var fake = Path.Combine(dir.path, "assets");
            Directory.CreateDirectory(Path.Combine(fake, "strings"));
            // The real English table is needed beside the translation, because a template that is
            // not in it throws, as the test above shows.
            File.Copy(Path.Combine(assets, "strings", "en.json"), Path.Combine(fake, "strings", "en.json"));
            // The first entry moves its place from the front to the end. The second calls its
            // place {porcentaje} where the English has {percent}, so the value given in code has
            // nowhere to go.
            File.WriteAllText(Path.Combine(fake, "strings", "xx.json"),
                "{\"@language\": \"XX\", \"+{coins} COINS\": \"MONEDAS: {coins}\", \"FUEL {percent}%\": \"GASOLINA {porcentaje}%\"}");
            GamePaths.AssetsDir = fake;
            _ = Harness.Headless(new GameOptions { startScene = -1, dataDir = dir.path });
            Assert.Equal(new[] { "en", "xx" }, Strings.Available());
            Assert.Equal("XX", Strings.NameOf("xx"));
            int version = Strings.Version;
            Strings.Use("xx");
            Assert.True(Strings.Version > version); // composed texts know to compose again
            Assert.Equal("MONEDAS: 700", Strings.Format("+{coins} COINS", ("coins", 700)));
            // Cleared just before the lookup, so the single message expected below comes from this
            // call and not from loading the file.
            Debug.ClearLines();
            Assert.Equal("FUEL 40%", Strings.Format("FUEL {percent}%", ("percent", 40)));
            Assert.Single(Debug.Lines, l => l.Contains("FUEL {percent}%") && l.Contains("shows in English"));
        }
        finally { Strings.Use(Strings.English); GamePaths.AssetsDir = assets; }
    }

    /// <summary>
    /// Group 1 is the body of a plain string literal given as first argument, with escapes such as
    /// \" kept whole. Interpolated or verbatim strings and variables do not match, because the
    /// quote must follow the bracket directly or after white space.
    /// </summary>
    [GeneratedRegex(@"Strings\.(?:Format|Text|Get)\(\s*""((?:[^""\\\n]|\\.)*)""")]
    private static partial Regex Looked();

    [Fact]
    public void Every_text_the_code_looks_up_is_in_the_tables()
    {
        // The separator at the end is trimmed first, since GetDirectoryName of "x/assets/" gives
        // "x/assets" and not "x".
        var root = Path.GetDirectoryName(GamePaths.AssetsDir.TrimEnd(Path.DirectorySeparatorChar))!;
        static Dictionary<string, string> Table(string path) => System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(path))!;
        var english = Table(GamePaths.Asset("strings", "en.json"));
        var pseudo = Table(GamePaths.Asset("strings", "pseudo.json"));
        var missing = new List<string>();
        int seen = 0;
        foreach (var file in Directory.EnumerateFiles(Path.Combine(root, "src"), "*.cs", SearchOption.AllDirectories))
        {
            // Build output under obj is left out, so only the written sources count.
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}")) continue;
            foreach (Match m in Looked().Matches(File.ReadAllText(file)))
            {
                // The source holds escapes as typed, so \n and \" are turned into the real
                // characters before the text is compared with the table's keys.
                var text = Regex.Unescape(m.Groups[1].Value);
                seen++;
                if (!english.ContainsKey(text)) missing.Add($"{Path.GetFileName(file)}: \"{text}\"");
            }
        }
        // Guards against an empty pass: with a wrong folder or a pattern that no longer matches,
        // nothing would be missing.
        Assert.True(seen > 50, $"only {seen} looked-up texts found under {root}/src");
        Assert.True(missing.Count == 0, "not in en.json (run python3 tools/make-strings.py):\n" + string.Join("\n", missing));
        // Each English key must have exactly itself in brackets as its entry. The screen tests
        // rely on this, as they tell looked-up texts by the brackets.
        foreach (var (k, _) in english)
            Assert.True(pseudo.TryGetValue(k, out var p) && p == "«" + k + "»", $"pseudo.json lacks or changed \"{k}\"");
    }
}
