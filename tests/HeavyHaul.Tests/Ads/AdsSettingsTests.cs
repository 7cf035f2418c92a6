/*
 * Checks how ad settings are read from a JSON file, overridden by command-line flags and reset,
 * and how the machine's memory and model name are read. The settings are static, so the flag tests
 * call AdsSettings.Reset before they start and after they have set a flag, and point
 * GamePaths.DataDir at a temp folder of their own. A flag travels from CommandLine.Handle through
 * ApplyCommandLine into AdsSettings.Current, where it wins over the default.
 */
using HeavyHaul.Platform;
using HeavyHaul.Platform.AdSdk;

namespace HeavyHaul.Tests;

public class AdsSettingsTests
{
    /// <summary>
    /// A null fault means the file is accepted; otherwise fault is text that the logged line must
    /// contain. The refused cases are a rate above 1, two values of the wrong JSON type, a key in
    /// the wrong letter case ("fillrate") and broken JSON.
    /// </summary>
    [Theory]
    [InlineData("{\"latency\": 2, \"fillRate\": 0.5, \"failRate\": 0.25, \"offline\": true}", null)]
    [InlineData("{\"fillRate\": 1.5}", "fillRate")]
    [InlineData("{\"latency\": \"fast\"}", "latency")]
    [InlineData("{\"offline\": 1}", "offline")]
    [InlineData("{\"fillrate\": 0.5}", "fillrate")]
    [InlineData("{ latency: ", "not valid JSON")]
    public void The_settings_file_is_used_or_refused_with_one_line_naming_the_file_and_field(string json, string? fault)
    {
        Engine.Create();
        var dir = Path.Combine(Path.GetTempPath(), "heavyhaul-tests-ads-settings");
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, AdsSettings.FileName);
        File.WriteAllText(path, json);
        // Cleared after Engine.Create, so that the checks below count just what Load logs.
        Debug.ClearLines();

        var c = AdsSettings.Load(path);

        if (fault is null)
        {
            Assert.Equal((2f, 0.5f, 0.25f, true), (c.latency, c.fillRate, c.failRate, c.offline));
            Assert.Empty(Debug.Lines);
        }
        else
        {
            // A refused file must give the same four values as a fresh AdsConfig.
            var d = new AdsConfig();
            Assert.Equal((d.latency, d.fillRate, d.failRate, d.offline), (c.latency, c.fillRate, c.failRate, c.offline));
            var line = Assert.Single(Debug.Lines);
            Assert.Contains(path, line);
            Assert.Contains(fault, line);
        }
    }

    [Fact]
    public void Command_line_flags_override_the_file()
    {
        Engine.Create();
        GamePaths.DataDir = Path.Combine(Path.GetTempPath(), "heavyhaul-tests-ads-flags");
        AdsSettings.Reset();
        Assert.False(AdsSettings.Current.offline); // no file: defaults
        Assert.True(AdsSettings.TryParseRate("0.3", out var r));
        // Rates run from 0 to 1 with a point as decimal separator, so 1.5 and 0,3 are both
        // refused.
        Assert.False(AdsSettings.TryParseRate("1.5", out _));
        Assert.False(AdsSettings.TryParseRate("0,3", out _));
        AdsSettings.offlineFlag = true;
        AdsSettings.failRateFlag = r;
        Assert.True(AdsSettings.Current.offline);
        Assert.Equal(0.3f, AdsSettings.Current.failRate);
        // Drops the two flags, which would otherwise stay set for later tests.
        AdsSettings.Reset();
    }

    [Theory]
    [InlineData("--ads-offline --ads-fail-rate 0.25", null, true, 0.25f)]
    [InlineData("--ads-fail-rate=1", null, false, 1f)]
    [InlineData("--ads-fail-rate 0", null, false, 0f)]
    [InlineData("", null, false, 0f)]
    [InlineData("--ads-fail-rate 1.5", "--ads-fail-rate expects a number from 0 to 1, got '1.5'", false, 0f)]
    [InlineData("--ads-fail-rate half", "--ads-fail-rate expects a number from 0 to 1, got 'half'", false, 0f)]
    [InlineData("--ads-fail-rate -0.1", "--ads-fail-rate expects a number from 0 to 1, got '-0.1'", false, 0f)]
    [InlineData("--ads-offline=yes", "--ads-offline takes no value, got 'yes'", false, 0f)]
    public void The_ad_flags_of_the_command_line_reach_the_ad_settings(string line, string? error, bool offline, float failRate)
    {
        Engine.Create();
        GamePaths.DataDir = Path.Combine(Path.GetTempPath(), "heavyhaul-tests-ads-cli");
        AdsSettings.Reset();
        // Splitting an empty string gives one empty argument, not none, so the empty line gets an
        // empty array.
        var args = line.Length == 0 ? Array.Empty<string>() : line.Split(' ');
        var stderr = new StringWriter();
        var exit = CommandLine.Handle(args, TextWriter.Null, stderr, out var o);
        // A refused line ends with exit code 2 and its reason on stderr. Returning here skips
        // ApplyCommandLine, so no flag reaches the settings.
        if (error is not null)
        {
            Assert.Equal(2, exit);
            Assert.StartsWith($"{CommandLine.ProgramName}: {error}", stderr.ToString());
            return;
        }
        // A null exit code means that the program goes on with the options in o.
        Assert.Null(exit);
        Assert.Contains("--ads-fail-rate R", CommandLine.Usage());
        AdsSettings.ApplyCommandLine(o);
        var c = AdsSettings.Current;
        Assert.Equal((offline, failRate), (c.offline, c.failRate));
        AdsSettings.Reset();
    }

    [Fact]
    public void The_machine_reports_its_memory_and_a_model_name()
    {
        Assert.Equal(24680644, DeviceInfo.ParseMemTotalKilobytes("MemTotal:       24680644 kB"));
        // An amount that is not a number gives 0, not an exception.
        Assert.Equal(0, DeviceInfo.ParseMemTotalKilobytes("MemTotal: lots"));
        Assert.True(DeviceInfo.ReadMemoryMegabytes() > 0);
        Assert.False(string.IsNullOrWhiteSpace(DeviceInfo.ReadModelName()));
    }
}
