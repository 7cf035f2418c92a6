/*
 * Runs the text scripts of the menu from start to end in a headless host and checks one stored
 * value and the final scene for each. Setup order matters: ads are switched off and old log lines
 * cleared before the host starts, so neither can disturb the verdict. Each run gets its own data
 * folder, which is removed afterwards.
 */
using System.Runtime.CompilerServices;
using HeavyHaul.Content.Menu;
using HeavyHaul.Platform;
using HeavyHaul.Platform.AdSdk;

namespace HeavyHaul.Tests;

/// <summary>The menu scripts in scripts/ played headless against the real menu scene, as `--headless --script` plays them.</summary>
public class MenuScriptTests
{
    /// <summary>
    /// The compiler fills in the path of this source file, so the scripts are found beside the
    /// source and not in the build output.
    /// </summary>
    private static string ScriptsDir([CallerFilePath] string here = "") => Path.Combine(Path.GetDirectoryName(here)!, "scripts");

    [Theory]
    [InlineData("menu-first-start.txt", "user_name", "Rita", 0)]
    [InlineData("menu-oil-tanker-job.txt", "ModeID", "0", 1)]
    [InlineData("menu-free-roam.txt", "ModeID", "2", 1)]
    [InlineData("menu-back-chain.txt", "ModeID", "1", 0)]
    [InlineData("menu-tour.txt", "Avatar", "3", 0)]
    public void A_menu_script_plays_to_its_end(string script, string key, string stored, int sceneAtEnd)
    {
        var dir = Path.Combine(Path.GetTempPath(), "hh-menu-script-" + Guid.NewGuid().ToString("N"));
        // no ads in scripted runs, so nothing covers the buttons at an unforeseen moment
        AdsSettings.Reset();
        AdsSettings.Use(new AdsConfig { offline = true });
        Debug.echoToConsole = false;
        Debug.ClearLines(); // judge this script's run only
        try
        {
            new MenuSceneModule().Register();
            var host = Harness.Headless(new GameOptions { startScene = 0, dataDir = dir });
            // Scripts that start a job need a scene 1 to arrive in; one already registered is
            // kept.
            if (!SceneManager.Builds.ContainsKey(1)) SceneManager.Register(1, "Gameplay", () => new[] { 0.5f });
            var report = new StringWriter();
            int code = host.RunScript(File.ReadAllText(Path.Combine(ScriptsDir(), script)), script, report);
            Assert.True(code == 0, report.ToString());
            // Tries the key as text and falls back to a number, so one column can hold both "Rita"
            // and "2".
            var value = PlayerPrefs.GetString(key) is { Length: > 0 } s ? s : PlayerPrefs.GetInt(key).ToString();
            Assert.Equal(stored, value);
            Assert.Equal(sceneAtEnd, SceneManager.GetActiveScene().buildIndex);
            Assert.DoesNotContain(Debug.Lines, l => l.StartsWith("error:", StringComparison.Ordinal));
        }
        finally
        {
            Debug.echoToConsole = true;
            // A file still held open must not turn a passed script into a failure.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
