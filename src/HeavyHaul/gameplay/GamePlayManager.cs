using HeavyHaul.Ads;
using HeavyHaul.Events;
using HeavyHaul.Platform;
using HeavyHaul.Platform.Traffic;
using HeavyHaul.Platform.Vehicle;

namespace HeavyHaul.Gameplay;

/// <summary>
/// The controller of the gameplay scene: one per scene, published as <see cref="Instance"/> when enabled.
/// It reads the chosen mode, level and truck, builds the city and the level, switches the scene's objects
/// for that level and carries the level's flows: the cab controls, the work stations, pause, completion
/// and the jobs of mobile mode. Its public methods, by theme in the other GamePlayManager.*.cs files, are the
/// names the scene calls; each forwards to the flow that does the work (gameplay/flows/), over the scene handles
/// the flows share (the fields below and <see cref="SceneHandles"/>).
/// Every other gameplay behaviour reaches the scene's panels, cameras and vehicles through the fields below.
/// </summary>
public sealed partial class GamePlayManager : Behaviour, IGameplayRewardReceiver
{
    /// <summary>The controller of the current gameplay scene (written on enable, never cleared).</summary>
    public static GamePlayManager? Instance;

    // ---- scene objects (set in the scene; player, level, environment, tmpObj and tmpWashPoint are written by code)
    // the drivable vehicle currently handed to the player; the truck at first, replaced by a car or another vehicle in some flows
    public GameObject? player;
    // the trailer used by the crane and car-unload flows
    public GameObject? truckTrailer;
    // the follow-camera rig: carries the follow camera; its first child's first child carries the camera-shake and camera-orbit components
    public GameObject? mainCamera;
    // the object whose camera component renders the follow-camera view; turning the follow view on or off (below) enables or disables that camera component
    public GameObject? rccCamera;
    // the in-game phone panel
    public GameObject? mobilePanel;
    // the extra camera of the car-loading view
    public GameObject? cameraCarTransport;
    // camera of crane mode
    public GameObject? craneCamera;
    // crane-view control area, shown only in crane mode
    public GameObject? craneCameraDrag;
    // guide sign and guide arrow of the trailer-attach view
    public GameObject? arrowSign;
    public GameObject? arrow;
    // the vehicle controller's dashboard buttons used to shift
    public GameObject? gearUp;
    public GameObject? gearDown;
    // gear display button: child 0 is the drive mark, child 1 the reverse mark
    public GameObject? gearBtn;
    // engine start button
    public GameObject? engineBtn;
    // auto-drive speed bar
    public GameObject? autoDriveBar;
    // head-light button (its image is tinted)
    public GameObject? frontLightButton;
    // indicator buttons; each has an animator that blinks it
    public GameObject? indicatorLeftButton;
    public GameObject? indicatorRightButton;
    // the vehicle controller's gas pedal button; child 1 is a hint shown on some levels
    public GameObject? gasButton;
    // auto-drive button; image tinted, children 1 and 2 are its texts
    public GameObject? autoDriveButton;
    // the driving HUD canvas
    public GameObject? mainCanves;
    // the group of driving controls
    public GameObject? controllerButtons;
    // truck controls hidden in crane mode
    public GameObject? truckControl;
    // crane joystick group
    public GameObject? joyStickControl;
    // crane-mode button
    public GameObject? craneButton;
    // crane delivery point
    public GameObject? deliveryPoint;
    // crane drop object, shown when crane mode ends
    public GameObject? dropCrane;
    // fork-lifter moving part and its controls
    public GameObject? forKLeftPlayer;
    public GameObject? forKLeftControl;
    // toll, truck-wash and fuel-station buttons
    public GameObject? tollPayButton;
    public GameObject? washButton;
    public GameObject? oilButton;
    // wash count-down display
    public GameObject? washCountDown;
    // fuel-station panel
    public GameObject? oilImage;
    // car load point
    public GameObject? carLoadPoint;
    // car-trailer ramp button
    public GameObject? carLoadButton;
    // cut-scene overlay panel
    public GameObject? cutScenePanel;
    // tanker fill gauge: child 1 is the fill image, child 2 its percent text
    public GameObject? fillTankerImage;
    // seat-belt overlay and its button (image)
    public GameObject? seatBeltPanel;
    public GameObject? seatBeltBtn;
    // pause panel, level-complete panel
    public GameObject? pausePanel;
    public GameObject? completePanel;
    // control-scheme choice buttons (images)
    public GameObject? arrowBtn;
    public GameObject? steeringBtn;
    public GameObject? tiltBtn;
    // office door
    public GameObject? officeDoor;
    // dialogue panels of the first level
    public GameObject? dialogPanel;
    public GameObject? dialogPanel2;
    // office-walk button of the driver
    public GameObject? driverButton;
    // completion gauge
    public GameObject? completeFiller;
    // congratulations panel
    public GameObject? congratsPanel;
    // loading panel; showing it starts the loading screen
    public GameObject? loadingPanel;
    // brake buttons (read by the truck and the tutorial)
    public GameObject? brakeButton;
    public GameObject? handBrake;
    // the output camera of the cinematic camera rig
    public GameObject? brainCamera;
    // root object of the traffic system
    public GameObject? trafficManager;
    // car unload button
    public GameObject? carUnLoadBtn;
    // helicopter control panel and helicopter camera
    public GameObject? helicopterControls;
    public GameObject? helicopterCamera;
    // helicopter unload button
    public GameObject? heliUnLoadButton;
    // mobile-mode display, shown at the start of mode 2
    public GameObject? mobileJob;
    // reverse-beep sound object
    public GameObject? reverseBeep;
    // coins panel animated at the toll
    public GameObject? currencyPanel;
    // refinery pipe button; child 1 is its text
    public GameObject? connectButton;
    // refinery amount slider
    public GameObject? slider;
    // oil pop-up; child 1 is shown when the tanker is full
    public GameObject? oilPopUp;
    // refinery enter button; child 1 is its ready mark
    public GameObject? enterButton;
    // delivery pump button; child 1 is its text
    public GameObject? connectPumpButton;
    // oil delivered panel
    public GameObject? oilDeliveredPanel;
    // instruction panel whose text shows the level's instruction lines
    public GameObject? panelInstruction;
    // trailer detach button
    public GameObject? deAttachButton;
    // apply-chain button
    public GameObject? applyChainButton;
    // wiper button; child 0 is its hint
    public GameObject? wiperButton;
    // the instantiated level template; its root carries LevelHolder
    public GameObject? level;
    // a level holder object of the scene used by the office walk
    public GameObject? levelOilTanker;
    // full-screen fade overlay
    public GameObject? fadeScreen;
    // car-trailer ramp-down and helicopter ramp buttons
    public GameObject? rampDownButton;
    public GameObject? rampHeliButton;
    // guidance dialogue panel of the helicopter
    public GameObject? dialogHeliPanel;
    // pause panel of helicopter levels
    public GameObject? pauseHeliPanel;
    // pop-up shown after the pump or ship pipe is disconnected
    public GameObject? finalPopUp;
    // helicopter sound object
    public GameObject? helliSound;
    // skip button of the first level
    public GameObject? skipButton;
    // accident call button, tyre-service call button
    public GameObject? callButton;
    public GameObject? callService;
    // the toll barrier being served;
    public GameObject? tmpObj;
    // the wash bay or fuel pump being served;
    public GameObject? tmpWashPoint;
    // steering controls
    public GameObject? rightArrowButton;
    public GameObject? leftArrowButton;
    public GameObject? steeringHandle;
    // gear hint hand
    public GameObject? gearHand;
    // ship pipe button; child 1 is its text
    public GameObject? pipeConnectShip;
    // minimap
    public GameObject? map;
    // the instantiated environment
    public GameObject? environment;
    // the oil-tanker trailer (carries TrailerHolder and the vehicle controller's trailer component)
    public GameObject? oilTanker;
    // the car-carrier trailer (carries TrailerHolder)
    public GameObject? carTrailer;
    // "play" button that starts driving after the intro
    public GameObject? truckPlayButton;
    // horn button
    public GameObject? horonButton;
    // the fork-lifter vehicle
    public GameObject? forKleft;
    // fuel pay button, fuel button that offers a rewarded video instead of payment
    public GameObject? oilPayButton;
    public GameObject? watchButton;
    // fuel-slider hint hand
    public GameObject? sliderHand;
    // fuel pop-up
    public GameObject? popUP;
    // fuel gauge needle
    public GameObject? rotateImage;
    // flat-tyre event objects
    public GameObject? callPanel;
    public GameObject? inComingCall;
    public GameObject? uiPanel;
    public GameObject? jackButton;
    public GameObject? tireButton;
    // "play" button that hands the first car to the player
    public GameObject? carPlayButton;
    // "play" button after the trailer cut-scene
    public GameObject? trailerPlayButton;
    // the helicopter
    public GameObject? helicopter;
    // read by the helicopter
    public GameObject? heliControlPanel;
    public GameObject? heliCopterSound;
    // the completion panel's next-level button (its animator is started when the panel opens)
    public GameObject? nextButton;

    // ---- lists of scene objects
    // cars that can be driven off the trailer, indexed by carLoad
    public GameObject[] cars = Array.Empty<GameObject>();
    // car models standing on the truck
    public GameObject[] carsOnTruck = Array.Empty<GameObject>();
    // oil-tanker trucks, indexed by truck id ("CarON")
    public GameObject[] trucks = Array.Empty<GameObject>();
    // the player trucks, one per truck id 0 to 3, indexed by "CarON"
    public GameObject[] mobileTrucks = Array.Empty<GameObject>();
    // helicopter control buttons: entries 1 to 3 carry touch-button components, entry 4 a touch-region component
    public GameObject[] heliControlsButtons = Array.Empty<GameObject>();
    // the four car slots of the car trailer
    public GameObject[] carLoadTrailer = Array.Empty<GameObject>();
    // cars standing on the trailer, indexed by carLoad
    public GameObject[] carParkTrailer = Array.Empty<GameObject>();

    // ---- settings, numbers, texts and state
    // effects volume slider
    public Slider? musicSlider;
    // music volume slider
    public Slider? soundSlider;
    // seat-belt button pictures
    public Sprite? seatBeltOn;
    public Sprite? seatBeltOff;
    // chosen and not-chosen control-scheme pictures
    public Sprite? selectControl;
    public Sprite? unSelectControl;
    // index of the car now being loaded or unloaded
    public int carLoad;
    // current level id
    public int levelID;
    // index of the parking spot now in use
    public int carPark;
    // current mode (0, 1, 2)
    public int modeID;
    // index into heliControlsButtons of the button to highlight first; set in the scene, never changed
    public int heliCount;
    // auto-drive speed limit; starts at its scene value
    public float currentSpeed;
    // last music and effects volume read from the sliders
    public float sliderValue;
    public float musicValue;
    // number shown on fill and refill gauges
    public float fillValue;
    // state flags; each is described with the methods that use it
    public bool checkPoint;
    public bool autoDrive;
    public bool carUnLoad;
    public bool mobileMode;
    public bool isGear;
    public bool isEngine;
    public bool isAutoBar;
    public bool isWiper;
    public bool frontLight;
    public bool isLeft;
    public bool isRight;
    public bool isDoubleIndicator;
    public bool isCrane;
    public bool washClick;
    public bool rampTrailer;
    public bool seatBelt;
    public bool isCheck;
    public bool fillTanker;
    public bool isConnect;
    public bool isPump;
    public bool isSelect;
    public bool refill;
    // refinery keypad entries
    public List<int> CodeLine = new();
    // auto-drive speed, fuel litres, fuel price, level timer, keypad display, instruction line, completion time, phone headline, phone call line, coin balance at the fuel station
    public Text? autoSpeedText;
    public Text? currentOil;
    public Text? price;
    public Text? timeText;
    public Text? valueText;
    public Text? playLevelText;
    public Text? timeTextComplete;
    public Text? headlineText;
    public Text? callText;
    public Text? cashAvailable;
    // keypad text being built
    public string currentsituationofcode = "";
    // random draw of the last mobile-mode job (the phone tests read it to know which job was drawn)
    public int randomCountHeli;
    // position in the camera cycle
    public int cameraCount;
    // litres pumped so far, litres ordered, gauge angle, price of the order
    public float letter;
    public float totalOil;
    public float rotate;
    public float oilPrice;
    // the level timer
    public GameObject? TimerScript;
    // resource path prefixes of the oil-tanker and car-transport level templates; set in the scene
    public string OilTankerPath = "OilTankerPath";
    public string carTransportPath = "CarTransportPath";
    // litres per second while refuelling; 15 unless the scene sets another value
    public float refillSpeed = 15f;
    // fuel amount slider
    public Slider? sliderFiller;

    // ------------------------------------------------------------------ small helpers used by every flow

    internal static GameObject? At(GameObject[]? list, int index)
        => list is not null && index >= 0 && index < list.Length ? list[index] : null;

    /// <summary>The truck id chosen in the garage ("CarON").</summary>
    internal static int TruckId => PlayerPrefs.GetInt("CarON");

    /// <summary>The player truck of the chosen truck id.</summary>
    internal GameObject? MobileTruck => At(mobileTrucks, TruckId);

    /// <summary>The vehicle the player drives now, as the vehicle layer reports it.</summary>
    internal static IVehicleController? ActiveVehicle => Vehicles.ActivePlayer;

    internal static GameObject? ActiveVehicleObject => Vehicles.ActivePlayer?.gameObject;

    /// <summary>The level holder of the current level template.</summary>
    internal LevelHolder? Holder => level is null ? null : level.GetComponent<LevelHolder>();

    /// <summary>The follow camera on <see cref="mainCamera"/>.</summary>
    internal IFollowCamera? FollowCamera => mainCamera?.GetComponent<IFollowCamera>();

    /// <summary>The city traffic of the scene.</summary>
    internal TrafficSystem? Traffic => trafficManager?.GetComponent<TrafficSystem>();

    /// <summary>Switches the follow view (the camera component on <see cref="rccCamera"/>).</summary>
    internal void FollowView(bool on)
    {
        var cam = rccCamera?.GetComponent<Camera>();
        if (cam is not null) cam.enabled = on;
    }

    /// <summary>The camera below the follow rig that renders the follow view and carries the shake and the orbit.</summary>
    internal GameObject? GrandchildCamera => Scene.FollowViewCamera;

    internal static void SetRigidbody(GameObject? go, bool? kinematic = null, float? drag = null, bool? gravity = null, float? mass = null)
    {
        var rb = go?.GetComponent<Rigidbody>();
        if (rb is null) return;
        if (kinematic is { } k) rb.isKinematic = k;
        if (drag is { } d) rb.drag = d;
        if (gravity is { } g) rb.useGravity = g;
        if (mass is { } m) rb.mass = m;
    }

    internal static void SetText(Text? t, string s) { if (t is not null) t.text = s; }

    internal static Image? ImageOf(GameObject? go) => go?.GetComponent<Image>();

    /// <summary>The parts of a truck (driver, arrow, lamps, weather effects), from its holder.</summary>
    internal static PlayerHolder? HolderOf(GameObject? vehicle) => vehicle?.GetComponent<PlayerHolder>();

    internal static void Volume(AudioSource? source, float v)
    {
        if (source is not null) source.volume = v;
    }

    // animators of scene objects: switched on and off, triggered, put back on their first pose
    internal static Animator? AnimatorOf(GameObject? go) => go?.GetComponent<Animator>();
    internal static void AnimEnable(GameObject? go, bool on) { if (AnimatorOf(go) is { } a) a.enabled = on; }
    internal static void AnimTrigger(GameObject? go, string trigger) => AnimatorOf(go)?.SetTrigger(trigger);
    internal static void AnimReset(GameObject? go) => AnimatorOf(go)?.Rebind();

    /// <summary>Stops a blinker: its animator off and back on the first pose.</summary>
    internal static void StopBlink(GameObject? go) { AnimEnable(go, false); AnimReset(go); }

    /// <summary>Places an object at a position marker: world position first, then world rotation.</summary>
    internal static void PlaceAt(GameObject? obj, GameObject? marker)
    {
        if (obj is null || marker is null) return;
        obj.transform.position = marker.transform.position;
        obj.transform.rotation = marker.transform.rotation;
    }

    /// <summary>Plain number formatting for the HUD (25 → "25", 2.5 → "2.5").</summary>
    internal static string Plain(float v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);
    internal static string F1(float v) => v.ToString("F1", System.Globalization.CultureInfo.InvariantCulture);
    internal static string F0(float v) => v.ToString("F0", System.Globalization.CultureInfo.InvariantCulture);
}
