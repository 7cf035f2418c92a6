using HeavyHaul.Gameplay;
using HeavyHaul.Guidance;
using HeavyHaul.Platform;
using HeavyHaul.Autopilot;

namespace HeavyHaul.Tests;

/// <summary>
/// The first job's walk on the real gameplay scene and level template, without the autopilot: the driver walks
/// to the office, the door opens, the talk starts 2 s after he stops, the camera cuts to the two-shot, and after
/// the talk he walks back until the screen fades and the truck is his; the skip button does the same at once.
/// </summary>
public sealed class OpeningWalkTests : IDisposable
{
    private readonly Harness _h = Harness.Game(startScene: -1);
    private readonly HeadlessHost _host;
    private GamePlayManager _gm = null!;

    public OpeningWalkTests()
    {
        _host = _h.host!;
        Platform.Vehicle.Vehicles.Reset();
    }

    private GamePlayManager Start(int mode)
    {
        LevelLaunch.Start(mode, 0);
        _host.Frame();
        return GamePlayManager.Instance!;
    }

    public void Dispose()
    {
        _h.Dispose();
    }

    private static bool Shown(GameObject? g) => g is not null && g.activeInHierarchy;

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_walk_the_door_the_talk_and_the_walk_back_hand_the_truck_over(int mode)
    {
        _gm = Start(mode);
        var h = _gm.Holder!;
        // the oil-tanker talk is filmed on vcamera2, the car-transport one on vCamera1 (its walk back on vcamera2)
        var talk = mode == 0 ? h.vcamera2! : h.vCamera1!;
        var back = mode == 0 ? h.officeCutScene!.transform.GetChild(1).gameObject : h.vcamera2!;
        var office = EnvironmentHolder.instance!.office!.GetComponent<Animator>()!;
        _h.Step("the level opens on the walk", () =>
        {
            Assert.True(Shown(_gm.skipButton));
            Assert.False(Shown(_gm.controllerButtons));
            Assert.False(office.enabled);
            Assert.False(Shown(h.target));
        });

        _h.Step("he walks to the office, the door opens and the talk starts", () =>
        {
            // his steps are heard; the door opens on the way; the talk starts after he has stood 2 s
            Assert.True(_host.RunUntil(() => Frame.SoundManager.Instance?.SfxAudioSource?.clip?.name == "footstepClip", 3f), "no footsteps");
            Assert.True(_host.RunUntil(() => office.enabled, 40f), "the office door never opened");
            Assert.True(_host.RunUntil(() => Shown(_gm.dialogPanel), 40f), "the talk never started");
            Assert.True(Shown(talk));
            Assert.Equal(OpeningHudLines.First, Harness.Named(_gm.dialogPanel2, "Text").GetComponent<Text>()!.text);
            // the rig's output camera films the talk's two-shot
            Assert.Same(_gm.brainCamera!.GetComponent<Camera>(), Camera.main);
            _host.RunSeconds(0.1f);
            Assert.Same(talk.GetComponent<VirtualCamera>(), _gm.brainCamera.GetComponent<CameraBrain>()!.ActiveCamera);
        });

        _h.Step("after the talk he walks back, filmed by the cut-scene's second camera", () =>
        {
            Assert.True(_host.RunUntil(() => !Shown(_gm.dialogPanel), 60f), "the talk never ended");
            Assert.True(Shown(h.target));
            Assert.True(Shown(back));
            Assert.False(Shown(talk));
            _host.RunSeconds(0.1f);
            Assert.Same(back.GetComponent<VirtualCamera>(), _gm.brainCamera!.GetComponent<CameraBrain>()!.ActiveCamera);
        });

        _h.Step("he reaches the mark: fade, and 2 s later the truck, the tutorial and the follow view", () =>
        {
            Assert.True(_host.RunUntil(() => Shown(_gm.fadeScreen), 30f), "he never reached the truck's mark");
            Assert.True(_host.RunUntil(() => Shown(_gm.controllerButtons), 5f));
            Assert.False(Shown(h.driver));
            Assert.False(Shown(_gm.skipButton));
            Assert.Equal(ControllerTutorial.Stage.StartEngine, _gm.controllerTutorial!.stage);
            Assert.False(Shown(_gm.brainCamera));
            Assert.Same(_gm.rccCamera!.GetComponent<Camera>(), Camera.main);
        });
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_skip_button_fades_to_the_truck_and_the_tutorial(int mode)
    {
        _gm = Start(mode);
        _host.RunSeconds(3f);
        _host.Click(_gm.skipButton!.name);
        _host.RunSeconds(0.5f);
        Assert.True(Shown(_gm.fadeScreen));
        Assert.False(Shown(_gm.Holder!.banda));
        Assert.False(Shown(_gm.dialogPanel));
        _host.RunSeconds(2f);
        Assert.True(Shown(_gm.controllerButtons));
        Assert.False(Shown(_gm.fadeScreen));
        Assert.Equal(ControllerTutorial.Stage.StartEngine, _gm.controllerTutorial!.stage);
        // the tutorial holds the engine until the player starts it
        Assert.False(Platform.Vehicle.Vehicles.ActivePlayer!.engineRunning);
    }
}

public sealed class OpeningSkipTests : IDisposable
{
    private readonly Harness _h = Harness.Game(startScene: -1);
    private readonly HeadlessHost _host;

    public OpeningSkipTests()
    {
        _host = _h.host!;
        Platform.Vehicle.Vehicles.Reset();
    }

    public void Dispose()
    {
        _h.Dispose();
    }

    [Fact]
    public void Skipped_just_before_he_reaches_the_manager_the_talk_never_comes()
    {
        LevelLaunch.Start(0, 0);
        _host.Frame();
        var gm = GamePlayManager.Instance!;
        var driver = gm.Holder!.driver!;
        // the moment the driver is a few steps from his stop mark
        Assert.True(_host.RunUntil(() => driver.transform.parent!.GetComponent<DollyCart>()!.position > 17f, 30f));
        _host.Click(gm.skipButton!.name);
        _host.RunSeconds(10f);
        Assert.False(gm.dialogPanel!.activeSelf);
        Assert.False(gm.dialogPanel2!.activeSelf);
        Assert.True(gm.controllerButtons!.activeSelf);
        Assert.Equal(ControllerTutorial.StartEngineHint, gm.controllerTutorial!.hintText!.text);
    }
}

internal static class OpeningHudLines
{
    public static string First => Content.Gameplay.OpeningHud.Lines[0];
}
