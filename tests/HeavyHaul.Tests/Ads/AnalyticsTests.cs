/*
 * Checks the analytics log: the JSON lines that the sink writes, its behaviour when it can't
 * write, the event names, and the start-up component that picks up the analytics app. The first
 * test uses a sink of its own with a fixed path and clock. Tests that swap the static
 * Analytics.sink put a MemoryAnalyticsSink back at the end, so later tests don't write to disk.
 */
using HeavyHaul.Ads;
using HeavyHaul.Platform;

namespace HeavyHaul.Tests;

public class AnalyticsTests
{
    [Fact]
    public void Events_are_appended_as_one_json_line_each_with_utc_time()
    {
        // The folder is not created here, so the sink has to create it before its first write.
        var dir = Path.Combine(Path.GetTempPath(), "heavyhaul-tests-analytics-" + Guid.NewGuid().ToString("N"));
        var path = Path.Combine(dir, "analytics.jsonl");
        var clock = new DateTime(2026, 12, 1, 10, 0, 0, 250, DateTimeKind.Utc);
        // The lambda captures the variable clock, not its value, so moving clock on below changes
        // the time of the second event.
        var sink = new JsonLinesAnalyticsSink(() => path, () => clock);
        try
        {
            sink.LogEvent(AnalyticsEvents.WatchVideo);
            clock = clock.AddSeconds(1);
            sink.LogEvent("Say \"hi\"\n");
            Assert.Equal(new[]
            {
                "{\"time\":\"2026-12-01T10:00:00.250Z\",\"event\":\"Watch Video\"}",
                "{\"time\":\"2026-12-01T10:00:01.250Z\",\"event\":\"Say \\u0022hi\\u0022\\n\"}",
            }, File.ReadAllLines(path));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_file_that_cannot_be_written_is_reported_once_and_never_stops_the_game()
    {
        Engine.Create();
        // With a plain file in the folder's place, neither creating the folder nor opening the log
        // can work.
        var blocker = Path.Combine(Path.GetTempPath(), "heavyhaul-tests-analytics-blocker-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(blocker, "a file where the folder should be");
        try
        {
            Debug.ClearLines();
            Analytics.sink = new JsonLinesAnalyticsSink(() => Path.Combine(blocker, "analytics.jsonl"));
            Analytics.LogEvent("GamePause");
            Analytics.LogEvent("GameResume");
            // Two events failed to be written, but one report is expected.
            Assert.Single(Debug.Lines, l => l.Contains("analytics"));
        }
        finally
        {
            File.Delete(blocker);
            Analytics.sink = new MemoryAnalyticsSink();
        }
    }

    /// <summary>
    /// The mode is the last character and the level is what stands before it: level 12 in mode 0
    /// gives "CompleteLevel120".
    /// </summary>
    [Theory]
    [InlineData("CompleteLevel00", 0, 0)]
    [InlineData("CompleteLevel120", 12, 0)]
    [InlineData("CompleteLevel91", 9, 1)]
    public void Completion_names_append_level_then_mode(string expected, int level, int mode)
        => Assert.Equal(expected, AnalyticsEvents.CompleteLevel(level, mode));

    [Fact]
    public void Built_names_append_the_number_without_separator()
    {
        Assert.Equal("CarTransportLevel-Play3", AnalyticsEvents.CarTransportLevelPlay(3));
        Assert.Equal("OilTankerLevel-Play10", AnalyticsEvents.OilTankerLevelPlay(10));
        Assert.Equal("OilTankerLevel-Selected4", AnalyticsEvents.OilTankerLevelSelected(4));
        Assert.Equal("CarTransportLevel-Selected0", AnalyticsEvents.CarTransportLevelSelected(0));
    }

    [Fact]
    public void The_set_up_behaviour_keeps_the_app_once_the_check_answers_in_a_later_frame()
    {
        var engine = Engine.Create();
        GamePaths.DataDir = Path.Combine(Path.GetTempPath(), "heavyhaul-tests-analytics-setup");
        Analytics.sink = new JsonLinesAnalyticsSink();
        var setup = new GameObject("Analytics").AddComponent<AnalyticsSetup>();
        // One frame is too early for the answer; 15 more, a quarter of a second of game time, must
        // be enough.
        engine.Step(1 / 60f);
        Assert.Null(setup.app);
        for (int i = 0; i < 15; i++) engine.Step(1 / 60f);
        Assert.Same(AnalyticsApp.DefaultInstance, setup.app);
        Analytics.sink = new MemoryAnalyticsSink();
    }
}
