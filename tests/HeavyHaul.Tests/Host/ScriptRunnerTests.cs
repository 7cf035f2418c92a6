/*
 * Runs small text scripts against a menu built in code and checks the outcome the script runner
 * reports. MenuHost registers the scene and starts a headless host on it; the script then presses
 * its buttons through the host's input, and MenuProbe records what reached the game. Scripts run
 * either through RunScript or by calling Tick before each host frame until the status is no longer
 * Running. The cases cover a full pass, failures with their line numbers and a wait that cannot
 * end.
 */
using HeavyHaul.Platform;
using static HeavyHaul.Tests.Harness;

namespace HeavyHaul.Tests;

public class ScriptRunnerTests
{
    public sealed class MenuProbe : Behaviour
    {
        public GameObject garage = null!;
        /// <summary>
        /// Starts at -1 because the script selects mode 0, and a default of 0 would look the same
        /// as a click that never arrived.
        /// </summary>
        public int mode = -1;
        public int upFrames;
        /// <summary>
        /// The garage appears one second of game time after the click, so a script that clicks into
        /// it right away only passes if the runner waits for the button.
        /// </summary>
        public void OpenGarage() => Invoke(nameof(ShowGarage), 1f);
        public void ShowGarage() => garage.SetActive(true);
        public void SelectModes(int m) => mode = m;
        public override void Update()
        {
            // Counts frames on which the key is down, not presses, which lets a hold be measured
            // in frames.
            if (Input.GetKey(KeyCode.UpArrow)) upFrames++;
        }
    }

    private const int SceneIndex = 90;

    /// <summary>A tiny menu: Play opens the garage a second later; the garage has a mode button and a locked one.</summary>
    private static IEnumerable<float> BuildMenu()
    {
        var canvas = Canvas();
        var probe = canvas.gameObject.AddComponent<MenuProbe>();
        var menu = Panel(canvas.transform, "Menu");
        Button(menu.transform, "Play", 0.5f, 0.5f).onClick.Bind(probe, nameof(MenuProbe.OpenGarage));
        yield return 0.5f;
        var garage = Panel(canvas.transform, "Garage");
        Button(garage.transform, "SelectModes(0)", 0.3f, 0.5f).onClick.Bind(probe, nameof(MenuProbe.SelectModes), 0);
        Button(garage.transform, "Locked", 0.7f, 0.5f).interactable = false;
        var volume = new GameObject("Music Volume", garage.transform);
        volume.AddComponent<RectTransform>().At(0.5f, 0.8f, 300, 30);
        volume.AddComponent<Image>();
        volume.AddComponent<Slider>();
        var name = new GameObject("Name", garage.transform);
        name.AddComponent<RectTransform>().At(0.5f, 0.2f, 300, 50);
        name.AddComponent<Image>();
        name.AddComponent<InputField>().characterLimit = 8;
        // Hidden until ShowGarage runs, which is what the "switched off" failure relies on when a
        // script skips Play.
        garage.SetActive(false);
        probe.garage = garage;
        yield return 1f;
    }

    private static HeadlessHost MenuHost()
    {
        SceneManager.Register(SceneIndex, "ScriptMenu", BuildMenu);
        // A new folder for each host keeps preferences saved by one script from reaching the next.
        var dir = Path.Combine(Path.GetTempPath(), "heavyhaul-tests", Guid.NewGuid().ToString("N"));
        return Harness.Headless(new HeavyHaul.Platform.GameOptions { startScene = SceneIndex, dataDir = dir });
    }

    [Fact]
    public void A_script_that_runs_to_its_end_passes_with_exit_code_0()
    {
        var host = MenuHost();
        var probe = EngineObject.FindObjectOfType<MenuProbe>()!;
        Debug.ClearLines();
        var report = new StringWriter();
        int code = host.RunScript("""
            # from the menu into the garage

            click Play
            click SelectModes(0)
            hold UpArrow 0.5
            wait 1
            expect Canvas/Garage/SelectModes(0)
            slide "Music Volume" 0.3
            type Name Road King 2000
            screenshot shots/garage.png
            """, "menu.txt", report);

        Assert.Equal(0, code);
        Assert.Equal(0, probe.mode);
        Assert.Equal(30, probe.upFrames); // 0.5 s at 60 frames per second
        Assert.Contains("passed", report.ToString());
        Assert.Contains(Debug.Lines, l => l.Contains("line 10") && l.Contains("screenshot") && l.Contains("skipped"));
        Assert.Equal(0.3f, GameObject.Find("Music Volume")!.GetComponent<Slider>()!.value);
        var field = GameObject.Find("Name")!.GetComponent<InputField>()!;
        Assert.Equal("Road Kin", field.text); // within its limit of 8
        Assert.False(field.isFocused);
    }

    [Theory]
    [InlineData("click Play\nclick Locked", "line 2: click 'Locked': 'Locked' is not interactable")]
    [InlineData("click Play\n\n# then\nexpect Nowhere", "line 4: expect 'Nowhere': no object named 'Nowhere' after 5")]
    [InlineData("wait 0.5\nclick SelectModes(0)", "line 2: click 'SelectModes(0)': 'SelectModes(0)' is hidden ('Garage' is switched off)")]
    [InlineData("wait 1\njump 3", "line 2: unknown command 'jump'")]
    [InlineData("hold Upp 1", "line 1: 'Upp' is not a key name")]
    [InlineData("wait soon", "line 1: wait needs a number of seconds")]
    public void A_failing_step_reports_its_line_and_what_was_wrong_with_exit_code_1(string script, string failure)
    {
        var host = MenuHost();
        var runner = new ScriptRunner(script, host.input, "t");
        while (runner.Tick() == ScriptStatus.Running) host.Frame();
        Assert.Equal(1, runner.exitCode);
        Assert.StartsWith(failure, runner.failure);
        // Picks out the unknown command and the bad key name. In "wait 1" followed by "jump 3" the
        // clock still reads 0, so the whole script is checked before its first step runs.
        if (failure.Contains("unknown") || failure.Contains("not a")) Assert.Equal(0, Time.time); // read before running
    }

    [Fact]
    public void A_wait_while_game_time_stands_still_fails_instead_of_hanging()
    {
        var host = Host();
        // With the scale at 0 the game clock never advances, so one second of waiting would never
        // be over and only a limit counted some other way can end the loop.
        Time.timeScale = 0;
        var runner = new ScriptRunner("wait 1", host.input);
        while (runner.Tick() == ScriptStatus.Running) host.Frame();
        Assert.Equal(ScriptStatus.Failed, runner.status);
        Assert.Contains("game time stood still", runner.failure);
        // The range leaves the exact limit open: at 60 frames per second it is roughly 17 to 50
        // seconds of frames.
        Assert.InRange(host.framesRun, 1000, 3000);
    }
}
