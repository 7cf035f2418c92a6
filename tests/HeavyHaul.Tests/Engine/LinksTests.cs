/*
 * Checks which addresses WebLinks hands to the system's link handler, in what form, and how the
 * page addresses are read from links.json. Use swaps in a Recorder as the static launcher, so a
 * test reads the launches from a list and no program starts. Launcher and settings are shared by
 * the whole process, so each test puts the log-only launcher back at its end.
 */
using HeavyHaul.Platform;

namespace HeavyHaul.Tests;

public class LinksTests
{
    private sealed class Recorder : ILinkLauncher
    {
        public readonly List<(string program, string address)> launched = new();
        public void Launch(string program, string address) => launched.Add((program, address));
    }

    /// <summary>
    /// Clears the log as well, so that lines found afterwards come from the calls under test.
    /// </summary>
    private static Recorder Use()
    {
        var r = new Recorder();
        WebLinks.launcher = r;
        Debug.ClearLines();
        return r;
    }

    [Theory]
    [InlineData("https://heavyhaul.example/privacy", "https://heavyhaul.example/privacy")]
    [InlineData("http://example.com/store/app?id=com.heavyhaul.game&hl=en", "http://example.com/store/app?id=com.heavyhaul.game&hl=en")]
    [InlineData("HTTPS://Example.com/Dev", "https://example.com/Dev")]
    public void Web_addresses_start_the_handler_with_the_address_as_its_one_argument(string address, string passed)
    {
        var r = Use();
        Assert.True(WebLinks.OpenURL(address));
        var (program, arg) = Assert.Single(r.launched);
        Assert.Equal(SystemLinkLauncher.HandlerProgram, program);
        Assert.Equal(passed, arg);
        WebLinks.launcher = new LogOnlyLinkLauncher();
    }

    /// <summary>
    /// Refused are schemes other than http and https, text with no scheme, the empty string, and
    /// web addresses holding spaces, quotes, pipes or line breaks, even a single leading space.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/file")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("example.com/privacy")]
    [InlineData("--help")]
    [InlineData("")]
    [InlineData("https://example.com/\"; rm -rf ~")]
    [InlineData("https://example.com/ & calc.exe")]
    [InlineData("https://example.com/a\nxdg-open file:///etc")]
    [InlineData(" https://example.com")]
    [InlineData("https://example.com/|sh")]
    public void Other_addresses_are_refused_with_a_log_line_and_nothing_is_started(string address)
    {
        Engine.Create();
        var r = Use();
        Assert.False(WebLinks.OpenURL(address));
        Assert.Empty(r.launched);
        Assert.Contains(Debug.Lines, l => l.Contains("link not opened"));
        WebLinks.launcher = new LogOnlyLinkLauncher();
    }

    [Fact]
    public void The_three_pages_come_from_links_json_and_a_bad_field_falls_back_to_the_defaults()
    {
        Engine.Create();
        var dir = Path.Combine(Path.GetTempPath(), "heavyhaul-tests-links-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        GamePaths.DataDir = dir;
        try
        {
            File.WriteAllText(Path.Combine(dir, LinkSettings.FileName),
                "{\"storePage\": \"https://store.example/details?id=\", \"packageId\": \"org.test.haul\"}");
            // The reset comes after the file is written, so that the next page opened reads its
            // settings from it.
            WebLinks.ResetSettings();
            var r = Use();
            WebLinks.OpenStorePage();
            WebLinks.OpenPrivacyPolicy();
            // The package id is appended to the store address as it stands. The file names no
            // privacy page, so that one comes from the defaults.
            Assert.Equal(new[] { "https://store.example/details?id=org.test.haul", new LinkSettings().privacyPolicy },
                r.launched.Select(x => x.address));

            File.WriteAllText(Path.Combine(dir, LinkSettings.FileName), "{\"developerPage\": 42}");
            WebLinks.ResetSettings();
            Debug.ClearLines();
            Assert.Equal(new LinkSettings().developerPage, WebLinks.settings.developerPage);
            // A number where text belongs costs one log line naming both file and field, and the
            // default is used.
            var line = Assert.Single(Debug.Lines);
            Assert.Contains("links.json", line);
            Assert.Contains("developerPage", line);
        }
        finally
        {
            // In the finally block, so a failed assertion cannot leave the recorder or the
            // temporary folder's settings to later tests.
            WebLinks.launcher = new LogOnlyLinkLauncher();
            WebLinks.ResetSettings();
            Directory.Delete(dir, true);
        }
    }
}
