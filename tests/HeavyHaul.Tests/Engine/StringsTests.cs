/*
 * Tests the text lookup and the key names that KeyHints writes into sentences, each on a headless
 * host with a temporary data directory. The first test points the static GamePaths.AssetsDir at a
 * folder it writes itself, so the real folder is put back in a finally block for the tests that
 * follow. The other two read the real English table and rebind keys through Bindings before asking
 * for the sentence again.
 */
using HeavyHaul.Platform;

namespace HeavyHaul.Tests;

/// <summary>Texts by language, looked up as the UI draws them, and key names in sentences after a rebind.</summary>
public class StringsTests
{
    private static HeadlessHost Host(TempDir dir) => Harness.Headless(new GameOptions { startScene = -1, dataDir = dir.path });

    [Fact]
    public void A_translation_file_changes_the_drawn_texts_and_missing_ones_stay_english()
    {
        using var dir = new TempDir();
        var assets = GamePaths.AssetsDir;
        try
        {
            var fake = Path.Combine(dir.path, "assets");
            Directory.CreateDirectory(Path.Combine(fake, "strings"));
            File.WriteAllText(Path.Combine(fake, "strings", "xx.json"), "{\"PAUSED\": \"EN PAUSE\", \"RESUME\": \"\"}");
            GamePaths.AssetsDir = fake;
            var host = Host(dir);
            Strings.Use("xx");
            Assert.Null(Strings.LastLoadProblem);
            var canvas = Harness.Canvas();
            var t = new GameObject("T", canvas.transform);
            t.AddComponent<RectTransform>().Stretch();
            var text = t.AddComponent<Text>();
            text.text = "PAUSED";
            host.Frame();
            // The translation is seen in the draw list only; the label keeps its English text,
            // which is also the key it is looked up by.
            Assert.Contains(host.ui.DrawList.ToArray(), it => it.text == "EN PAUSE");
            Assert.Equal("PAUSED", text.text); // the game's own text is untouched
            Assert.Equal("RESUME", Strings.Get("RESUME")); // an empty translation is no translation
            Assert.Equal("MENU", Strings.Get("MENU"));

            // "zz" has no file in the made-up folder and "../x" is refused as a code. The lines
            // are cleared before each round, so exactly one message belongs to this call.
            foreach (var (code, why) in new[] { ("zz", "could not be read"), ("../x", "not a language code") })
            {
                Debug.ClearLines();
                Strings.Use(code);
                Assert.Contains(why, Strings.LastLoadProblem);
                Assert.Equal("PAUSED", Strings.Get("PAUSED"));
                Assert.Single(Debug.Lines, l => l.Contains("stay in English"));
            }
            Strings.Use(Strings.English);
        }
        finally { GamePaths.AssetsDir = assets; }
    }

    [Fact]
    public void The_english_table_has_the_game_s_own_texts_verbatim()
    {
        var path = GamePaths.Asset("strings", "en.json");
        var table = System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(path))!;
        // Key and value are equal because the English text is itself the lookup key.
        foreach (var (k, v) in table) Assert.Equal(k, v);
        foreach (var s in new[] { "START DRIVING", "PAUSED", "RESUME", "CONTROLS", "PAY TOLL", "START ENGINE" })
            Assert.Contains(s, table.Keys);
    }

    [Theory]
    [InlineData("You stand in reverse: press G to shift, then hold W to drive.", "You stand in reverse: press J to shift, then hold W to drive.")]
    [InlineData("PRESS G TO SHIFT", "PRESS J TO SHIFT")]
    [InlineData("Stop at the fuel station and press F.", "Stop at the fuel station and press F.")] // F not rebound
    [InlineData("press Enter to start", "press Space to start")]
    [InlineData("GAS", "GAS")]
    public void Key_names_in_sentences_follow_a_rebind(string text, string shown)
    {
        using var dir = new TempDir();
        Host(dir);
        Assert.Equal(text, KeyHints.Apply(text)); // defaults: exactly as written
        // Only two bindings change, so G becomes J and Enter becomes Space while F stays. "GAS"
        // shows that a G inside a word is not taken for the key.
        Bindings.Rebind(Bindings.Find("gear")!, KeyCode.J, false);
        Bindings.Rebind(Bindings.Find("confirm")!, KeyCode.Space, false);
        Assert.Equal(shown, KeyHints.Apply(text));
    }
}
