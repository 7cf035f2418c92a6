using System.Numerics;
using HeavyHaul.Content.Levels;
using HeavyHaul.Content.Gameplay;
using HeavyHaul.Gameplay;
using HeavyHaul.Platform;
using HeavyHaul.Platform.Vehicle;

namespace HeavyHaul.Tests;

/// <summary>A drivable vehicle that only keeps the wishes the gameplay writes; it becomes the player's vehicle when shown.</summary>
internal sealed class TestVehicle : Behaviour, IVehicleController
{
    public bool engineRunning { get; set; }
    public bool canControl { get; set; }
    public int currentGear { get; set; }
    public bool semiAutomaticGear { get; set; }
    public float maxspeed { get; set; } = 90;
    public float fuelTank { get; set; } = 60;
    public float fuelTankCapacity => 200; // room for the largest fuel order on top of the 60 in it
    public bool useFuelConsumption { get; set; }
    public float fuelConsumptionRate { get; set; } = 0.2f;
    public float speed { get; set; }
    public int direction => currentGear < 0 ? -1 : 1;
    public readonly List<WheelPosition> deflated = new();
    public void StartEngine() => engineRunning = true;
    public void KillEngine() => engineRunning = false;
    public void Stop() => speed = 0;
    public void DeflateWheel(WheelPosition wheel) => deflated.Add(wheel);
    public void InflateWheel(WheelPosition wheel) => deflated.Remove(wheel);
    public override void OnEnable() => Vehicles.ActivePlayer = this;
}

internal sealed class TestFollowCamera : Behaviour, IFollowCamera
{
    public IVehicleController? target { get; private set; }
    public FollowCameraMode cameraMode { get; set; }
    public float tpsDistance { get; set; } = 12;
    public float tpsHeight { get; set; } = 4;
    public bool autoFocus { get; set; } = true;
    public void SetTarget(IVehicleController? vehicle)
    {
        target = vehicle;
        if (vehicle is not null) Vehicles.ActivePlayer = vehicle;
    }
}

internal sealed partial class Harness
{
    public const string TestPrefix = "Test/OilTanker";
    public static readonly Vector3 TruckSpot = new(40, 0, 12);
    public static readonly Vector3 TrailerSpot = new(40, 0, 2);
    public static readonly string[] Lines = { "Start the engine", "Drive to the toll", "Pay the toll", "Fill the tanker" };

    private GamePlayManager? _gm;
    /// <summary>The gameplay scene's controller (a level harness).</summary>
    public GamePlayManager gm => _gm ?? throw new InvalidOperationException("not a level harness: no gameplay controller");
    /// <summary>Analytics of the run, kept in memory.</summary>
    public readonly MemoryAnalyticsSink analytics = new();

    /// <summary>
    /// The gameplay scene for a mode and level, with a small oil-tanker level template (truck and trailer markers,
    /// four instruction lines, end point, target) registered under a test prefix, and stand-ins for the vehicles and
    /// the follow camera that keep what the gameplay writes. Keys go through <c>host.input</c>, clicks by name;
    /// analytics go to memory; preferences to a fresh folder. <see cref="Run"/> counts scaled game time.
    /// </summary>
    public static Harness Level(int mode, int level, int truckId = 0, Action<GamePlayManager>? beforeStart = null, int width = 1280, int height = 720)
    {
        Debug.ClearLines();
        var f = new Harness(Frame, runByGameTime: true);
        f._cleanup.Add(() =>
        {
            Time.timeScale = 1f;
            Analytics.sink = new MemoryAnalyticsSink();
            PlayerPrefs.Unbind();
        });
        f.BootOn(new GameOptions { startScene = -1, dataDir = f.data.path, screenWidth = width, screenHeight = height });
        Analytics.sink = f.analytics;
        Vehicles.Reset();
        PlayerPrefs.SetInt("ModeID", mode);
        PlayerPrefs.SetInt("levelID", level);
        PlayerPrefs.SetInt("CarON", truckId);
        RegisterTestLevels();

        // other tests may have put their own scene 1 in the build list
        new GameplayScene().Register();
        SceneManager.LoadScene(GameplayScene.BuildIndex);
        var gm = f._gm = GamePlayManager.Instance ?? throw new InvalidOperationException("the gameplay scene has no controller");
        gm.OilTankerPath = TestPrefix;
        // the flows are checked against stand-ins that keep what the gameplay writes: the scene's own
        // vehicle controllers and follow camera make way for them
        foreach (var t in gm.mobileTrucks)
        {
            foreach (var real in t.GetComponents<IVehicleController>()) if (real is Component c) Engine.Current.DestroyNow(c);
            t.AddComponent<TestVehicle>();
        }
        foreach (var real in gm.mainCamera!.GetComponents<IFollowCamera>()) if (real is Component c) Engine.Current.DestroyNow(c);
        gm.mainCamera!.AddComponent<TestFollowCamera>();
        beforeStart?.Invoke(gm);
        f.Frames(1);
        return f;
    }

    /// <summary>
    /// A real oil level (its own level file and template, on the test stand-ins for the vehicles and camera),
    /// started as a player starts it: START DRIVING pressed.
    /// </summary>
    public static Harness OilLevelStarted(int level, Action<GamePlayManager>? beforeStart = null)
    {
        var f = Level(0, level, beforeStart: gm => { gm.OilTankerPath = OilTankerLevels.PathPrefix; beforeStart?.Invoke(gm); });
        f.gm.truckPlayButton!.GetComponent<Button>()!.onClick.Invoke();
        f.Frames(2);
        return f;
    }

    public static void RegisterTestLevels()
    {
        for (int id = 0; id <= 12; id++)
            Resources.Register(TestPrefix + id, () => BuildLevel());
    }

    private static GameObject BuildLevel()
    {
        var root = new GameObject("TestLevel");
        var h = root.AddComponent<LevelHolder>();
        GameObject Marker(string name, Vector3 at)
        {
            var g = new GameObject(name, root.transform);
            g.transform.position = at;
            return g;
        }
        h.truckPosition = Marker("truckPosition", TruckSpot);
        h.trailerPostion = Marker("trailerPostion", TrailerSpot);
        h.washPostion = Marker("washPostion", new Vector3(80, 0, 0));
        h.endPoint = Marker("endPoint", new Vector3(0, 0, 300));
        h.endPoint.SetActive(false);
        h.target = Marker("target", new Vector3(0, 0, 200));
        h.target.SetActive(false);
        h.particle = Marker("particle", Vector3.Zero);
        h.particle.SetActive(false);
        h.driver = Marker("driver", Vector3.Zero);
        h.instruction = Lines;
        h.instructionVoice = new AudioClip?[] { new AudioClip("line0", "", 1.2f) };
        return root;
    }

    public GameObject Truck => gm.mobileTrucks[PlayerPrefs.GetInt("CarON")];
    public TestVehicle Vehicle => Truck.GetComponent<TestVehicle>()!;
    public TestFollowCamera Follow => gm.mainCamera!.GetComponent<TestFollowCamera>()!;

    /// <summary>Taps a key for one frame (down, then up).</summary>
    public void Tap(KeyCode key)
    {
        host!.input.Press(key);
        Frames(1);
        host.input.Release(key);
        Frames(1);
    }
}
