using System.Numerics;
using HeavyHaul.Characters;
using HeavyHaul.Content.Trucks;
using HeavyHaul.Events;
using HeavyHaul.Frame;
using HeavyHaul.Platform;
using HeavyHaul.Platform.Vehicle;

using static HeavyHaul.Content.Vehicles.PartKit;

namespace HeavyHaul.Content.Vehicles;

/// <summary>
/// Builds the drivable vehicles: the four player trucks (the garage's truck model in its applied paint and rims,
/// a physics body, ray-cast wheels under the model's own wheels, which turn and spin, colliders, the controller,
/// the fifth wheel, the cab camera, the truck's holder with its named parts: driver, lights, indicators, wiper,
/// weather effects, the flat front-left tyre...), the oil tank trailer on its king pin with support legs and pipe
/// point, the cars of the car-transport jobs, and the follow-camera rig.
///
/// Truck axes: origin on the ground between the axles, +Z forward (as the models stand). The fifth wheel sits at
/// the model's hitch, the tanker's king pin at <see cref="KingPinLocal"/>, so a tanker in line behind a truck
/// stands at <see cref="TankerPlaceBehind"/>.
/// </summary>
public static class VehicleFactory
{
    /// <summary>An indicator lamp between flashes.</summary>
    private static readonly Color IndicatorDim = new(0.3f, 0.16f, 0.04f);

    /// <summary>Builds the model of a truck: its body and wheels (a <see cref="TruckLook"/> names the wheels and
    /// the hitch). The garage's truck models by default.</summary>
    public delegate GameObject TruckVisualBuilder(int truckId, int colourIndex, int rimIndex);

    public static TruckVisualBuilder TruckVisual = (id, colour, rim) => TruckModels.Build(id, colour, rim);

    public const int TruckCount = 4;
    public static readonly Vector3 KingPinLocal = new(0, 1.25f, 4.9f);

    /// <summary>Names of the truck parts the truck's holder reads, as they are named in the truck.</summary>
    public static readonly string[] PartNames =
    {
        "driver", "wiper", "frontLight", "leftSideIndicator", "rightSideIndicator", "cameraRotate", "arrow", "trailer",
        "brakeLight", "rain", "collider", "frontTire", "frontTireDeflate", "tireAnimator", "snow", "sandStorm", "lefter",
    };

    /// <summary>How the four trucks differ in the way they drive (their sizes come from the models' layouts).</summary>
    private readonly record struct TruckSpec(float mass, float torque, float maxSpeed, float brake, float steer);

    private static readonly TruckSpec[] Specs =
    {
        new(7000f, 1250f, 100f, 0.78f, 36f),
        new(8500f, 1500f, 105f, 0.75f, 34f),
        new(9500f, 1750f, 95f, 0.72f, 32f),
        new(10000f, 1950f, 95f, 0.72f, 30f),
    };

    private const float TruckTravel = 0.3f, Sag = 0.45f;
    /// <summary>Kingpin load the truck's rear springs are made for (a full tanker's nose), kg.</summary>
    private const float TrailerNoseMass = 3500f;
    /// <summary>Share of a truck's weight on its steered axles.</summary>
    private const float FrontShare = 0.42f;

    public static TruckLayout LayoutOf(int truckId) => TruckModels.Layouts[Math.Clamp(truckId, 0, TruckModels.Layouts.Count - 1)];

    /// <summary>The truck's fifth wheel in its own axes.</summary>
    public static Vector3 FifthWheelOf(int truckId) => LayoutOf(truckId).hitch;

    // ------------------------------------------------------------------ trucks

    /// <summary>Truck <paramref name="truckId"/> (0..3) in the paint and rims applied to it in the garage.</summary>
    public static GameObject CreateTruck(int truckId, Vector3 pos, Quaternion rot, Transform? parent = null)
    {
        int id = Math.Clamp(truckId, 0, TruckCount - 1);
        return CreateTruck(id, pos, rot, PlayerPrefs.GetInt(PrefKeys.ColorNO(id)), PlayerPrefs.GetInt(PrefKeys.RimsNO(id)), null, parent);
    }

    /// <summary>A truck with a given paint and rim; <paramref name="visual"/> replaces the model when given (its
    /// <see cref="TruckLook"/>, when it has one, names the wheels and the hitch; else wheels are built).</summary>
    public static GameObject CreateTruck(int truckId, Vector3 pos, Quaternion rot, int colourIndex, int rimIndex, GameObject? visual, Transform? parent = null)
    {
        int id = Math.Clamp(truckId, 0, TruckCount - 1);
        var tuning = Specs[id];
        var lay = LayoutOf(id);
        var eng = Engine.Current;
        eng.BeginConstruction();
        try
        {
            var root = new GameObject("Truck" + id, parent) { tag = "Player" };
            root.transform.SetPositionAndRotation(pos, rot);
            var model = visual ?? TruckVisual(id, colourIndex, rimIndex);
            model.transform.SetParent(root.transform, false);
            model.name = "Body";
            var look = model.GetComponent<TruckLook>();

            float r = lay.wheelRadius, front = lay.length / 2, back = -lay.length / 2;
            var hitchPos = look?.hitch is { } h ? root.transform.InverseTransformPoint(h.position) : lay.hitch;
            var cab = CabOf(id, lay);

            var rb = root.AddComponent<Rigidbody>();
            rb.mass = tuning.mass;
            rb.drag = 0.01f;
            rb.angularDrag = 0.3f;
            int steered = Math.Max(1, lay.steeredAxles);
            float frontMid = lay.axles.Take(steered).Average(), rearMid = lay.axles.Skip(steered).DefaultIfEmpty(back + 1f).Average();
            rb.centerOfMass = new Vector3(0, 0.95f, rearMid + FrontShare * (frontMid - rearMid));

            // colliders on the root, so whatever touches the truck meets its "Player" tag: the frame below the
            // fifth wheel along the whole length, and the cab and nose ahead of the trailer's swing
            float frameLow = r + 0.25f, frameTop = hitchPos.Y - 0.1f;
            Box(root, new(0, (frameLow + frameTop) / 2, (front + back) / 2), new(MathF.Min(1.9f, lay.width - 0.5f), frameTop - frameLow, lay.length - 0.2f));
            float cabBack = MathF.Max(cab.back, hitchPos.Z + 1.25f);
            Box(root, new(0, (cab.floor + cab.roof) / 2, (cabBack + cab.front) / 2), new(lay.width - 0.1f, cab.roof - cab.floor, cab.front - cabBack));
            if (front - cab.front > 0.3f)
                Box(root, new(0, (r + 0.35f + cab.hood) / 2, (cab.front + front) / 2), new(lay.width - 0.3f, cab.hood - r - 0.35f, front - cab.front - 0.05f));

            // wheels: loads per axle so the truck rests level with the springs at their designed sag
            float g = MathF.Abs(Physics.gravity.Y);
            int nFront = steered * 2, nRear = Math.Max(1, (lay.axles.Length - steered) * 2);
            float frontLoad = tuning.mass * g * FrontShare / nFront;
            float rearRest = tuning.mass * g * (1 - FrontShare) / nRear;
            float rearLoad = rearRest + TrailerNoseMass * g / nRear;
            var modelWheels = look?.wheels;
            int n = 0;
            for (int a = 0; a < lay.axles.Length; a++)
            {
                bool steer = a < steered, dual = !steer;
                foreach (float side in new[] { -1f, 1f })
                {
                    float x = side * (lay.width / 2 - (dual ? 0.42f : 0.3f));
                    var vis = modelWheels is not null && n < modelWheels.Count ? modelWheels[n] : null;
                    string name = (steer ? "WheelF" : "WheelR") + (side < 0 ? "L" : "R") + (a + 1);
                    AddWheel(root.transform, name, x, lay.axles[a], r, TruckTravel, steer ? frontLoad : rearLoad, steer ? frontLoad : rearRest,
                        rimIndex, steer, motor: !steer, dual, flatPair: n == 0, modelWheel: vis);
                    n++;
                }
            }

            var fifth = look?.hitch?.gameObject ?? Child(root.transform, "FifthWheel", lay.hitch);
            // the driver's view: at eye height just ahead of the windscreen (inside, the cab's own walls fill the view)
            var cabCam = Child(root.transform, "CabCamera", new(-0.5f, cab.eye, cab.front + 0.15f));

            BuildTruckParts(root.transform, lay, cab, out var brakeLight, out var reverseLight);
            WireHolder(root, rimIndex);

            var engineSound = Child(root.transform, "EngineSound", new(0, r * 2.5f, front - 1f)).AddComponent<AudioSource>();
            engineSound.clip = LoopClip("truck_engine");
            engineSound.loop = true;
            engineSound.spatialBlend = 1f;

            var vc = root.AddComponent<VehicleController>();
            vc.peakTorque = tuning.torque;
            vc.maxspeed = tuning.maxSpeed;
            vc.brakeStrength = tuning.brake;
            vc.maxSteerAngle = tuning.steer;
            vc.fifthWheel = fifth.transform;
            vc.cabCamera = cabCam.transform;
            vc.brakeLights = brakeLight;
            vc.reverseLights = reverseLight;
            vc.engineSound = engineSound;
            vc.wheels.antiRoll = tuning.mass * 9f;
            return root;
        }
        finally { eng.EndConstruction(); }
    }

    /// <summary>Where a truck model's cab is: its floor, roof, back and windscreen, the bonnet's top, the driver's
    /// seat and eye height (the models' own proportions).</summary>
    private readonly record struct CabPlace(float floor, float roof, float back, float front, float hood, float seat, float eye);

    private static CabPlace CabOf(int id, TruckLayout s)
    {
        float front = s.length / 2;
        if (id is 0 or 3)
        {
            bool tall = id == 3;
            float cabLen = tall ? 2.6f : 2.1f;
            float cabZ = front - cabLen / 2 - 0.15f;
            float baseY = s.wheelRadius + 0.55f;
            float cabH = s.height - baseY - (tall ? 0.35f : 0.1f);
            return new CabPlace(baseY, baseY + cabH, cabZ - cabLen / 2, front - 0.05f, baseY + cabH, cabZ + 0.15f, baseY + cabH * 0.62f);
        }
        bool sleeper = id == 2;
        float baseY2 = s.wheelRadius + 0.5f;
        float hoodLen = sleeper ? 2.3f : 2.6f;
        float hoodZ = front - hoodLen / 2 - 0.2f;
        float len = 1.7f;
        float z = hoodZ - hoodLen / 2 - len / 2 + 0.05f;
        float top = s.height - (sleeper ? 0.9f : 0.35f);
        float cabBack = sleeper ? z - len / 2 - 1.6f + 0.05f : z - len / 2;
        return new CabPlace(baseY2, sleeper ? s.height - 0.1f : top, cabBack, z + len / 2, baseY2 + 1.05f, z, baseY2 + (top - baseY2) * 0.72f);
    }

    /// <summary>The truck's named parts: driver, lights, indicators, wiper, weather, arrow, the truck's cameras...
    /// Lamps and effects start hidden; the driver shows.</summary>
    private static void BuildTruckParts(Transform root, TruckLayout lay, CabPlace cab, out GameObject brakeLight, out GameObject reverseLight)
    {
        float front = lay.length / 2, back = -lay.length / 2;
        float lampY = lay.wheelRadius * 2f, half = lay.width / 2;

        var driver = Child(root, "driver", new(-0.5f, cab.floor + 0.2f, cab.seat));
        Mesh(driver, "Figure", new MeshBuilder()
            .AddBox(new(0, 0.35f, 0), new(0.45f, 0.6f, 0.3f), new Color(0.2f, 0.35f, 0.6f))
            .AddBox(new(0, 0.8f, 0.02f), new(0.24f, 0.28f, 0.26f), new Color(0.86f, 0.66f, 0.52f))
            .AddBox(new(0, 0.97f, 0.02f), new(0.27f, 0.08f, 0.29f), new Color(0.2f, 0.14f, 0.1f))
            .AddBox(new(0.18f, 0.45f, 0.28f), new(0.1f, 0.1f, 0.4f), new Color(0.2f, 0.35f, 0.6f))
            .AddBox(new(-0.18f, 0.45f, 0.28f), new(0.1f, 0.1f, 0.4f), new Color(0.2f, 0.35f, 0.6f))
            .ToMesh("driver"));

        float screenZ = cab.front + 0.03f;
        var wiper = Child(root, "wiper", new(0, cab.floor + (cab.roof - cab.floor) * 0.5f, screenZ));
        Mesh(wiper, "ArmL", MeshBuilder.Box(new(0.04f, 0.7f, 0.03f), new Color(0.1f, 0.1f, 0.1f)), new(-0.5f, 0.3f, 0));
        Mesh(wiper, "ArmR", MeshBuilder.Box(new(0.04f, 0.7f, 0.03f), new Color(0.1f, 0.1f, 0.1f)), new(0.5f, 0.3f, 0));

        var lampOn = new Color(1f, 0.98f, 0.85f);
        var amber = new Color(1f, 0.62f, 0.05f);
        var frontLight = Hidden(Child(root, "frontLight", new(0, lampY, front + 0.03f)));
        Mesh(frontLight, "BeamL", MeshBuilder.Box(new(0.38f, 0.24f, 0.04f), lampOn), new(-half + 0.45f, 0, 0));
        Mesh(frontLight, "BeamR", MeshBuilder.Box(new(0.38f, 0.24f, 0.04f), lampOn), new(half - 0.45f, 0, 0));
        var lightSource = frontLight.AddComponent<Light>();
        lightSource.type = LightType.Point;
        lightSource.range = 30f;
        lightSource.color = lampOn;

        foreach (float side in new[] { -1f, 1f })
        {
            var ind = Hidden(Child(root, side < 0 ? "leftSideIndicator" : "rightSideIndicator", new(side * (half - 0.1f), lampY, front + 0.04f)));
            Mesh(ind, "Lamp", MeshBuilder.Box(new(0.18f, 0.16f, 0.06f), amber));
            Mesh(ind, "RearLamp", MeshBuilder.Box(new(0.16f, 0.12f, 0.06f), amber), new(-side * 0.25f, 0.8f - lampY, back - front - 0.1f));
            Blinker.Add(ind, amber, IndicatorDim, "Lamp", "RearLamp");
        }

        brakeLight = Hidden(Child(root, "brakeLight", new(0, 0.8f, back - 0.06f)));
        Mesh(brakeLight, "L", MeshBuilder.Box(new(0.32f, 0.14f, 0.04f), new Color(1f, 0.1f, 0.08f)), new(-half + 0.5f, 0, 0));
        Mesh(brakeLight, "R", MeshBuilder.Box(new(0.32f, 0.14f, 0.04f), new Color(1f, 0.1f, 0.08f)), new(half - 0.5f, 0, 0));
        reverseLight = Hidden(Child(root, "reverseLight", new(0, 0.95f, back - 0.06f)));
        Mesh(reverseLight, "L", MeshBuilder.Box(new(0.14f, 0.1f, 0.04f), lampOn), new(-0.4f, 0, 0));
        Mesh(reverseLight, "R", MeshBuilder.Box(new(0.14f, 0.1f, 0.04f), lampOn), new(0.4f, 0, 0));

        // the guide arrow floats above the cab
        var arrow = Hidden(Child(root, "arrow", new(0, lay.height + 1.6f, cab.seat - 0.5f)));
        Mesh(arrow, "Arrow", new MeshBuilder()
            .AddBox(new(0, 0, -0.3f), new(0.35f, 0.12f, 1.0f), new Color(0.2f, 0.9f, 0.3f))
            .AddWedge(new(-0.28f, 0, 0.45f), new(0.55f, 0.12f, 0.6f), new Color(0.2f, 0.9f, 0.3f), Mathf.Euler(0, 0, 90))
            .AddWedge(new(0.28f, 0, 0.45f), new(0.55f, 0.12f, 0.6f), new Color(0.2f, 0.9f, 0.3f), Mathf.Euler(0, 0, -90))
            .ToMesh("arrow"));

        Child(root, "cameraRotate", new(0, lay.height, 0));
        Child(root, "trailer", lay.hitch);
        Hidden(Child(root, "lefter", new(0, 0.8f, front + 0.4f)));
        Hidden(Child(root, "tireAnimator", new(-(half - 0.3f), lay.wheelRadius, lay.axles[0])));

        var repair = Child(root, "collider", new(-(half + 0.5f), 1f, lay.axles[0]));
        var rc = repair.AddComponent<BoxCollider>();
        rc.size = new(1.2f, 2f, 1.6f);
        rc.isTrigger = true;
        rc.enabled = false;

        Weather(root, "rain", new Color(0.7f, 0.78f, 0.9f, 0.6f), 18f, 0.04f);
        Weather(root, "snow", new Color(1f, 1f, 1f, 0.9f), 2.5f, 0.08f);
        Weather(root, "sandStorm", new Color(0.85f, 0.7f, 0.45f, 0.5f), 9f, 0.06f);

        // the truck's own camera set (entry 4 looks back at the coupling)
        var cams = Child(root, "cameras", Vector3.Zero);
        var spots = new (Vector3 at, Vector3 look)[]
        {
            (new(0, 4.5f, back - 10f), new(0, 1.5f, 2f)),
            (new(6f, 3f, 4f), new(0, 1.5f, 0f)),
            (new(-6f, 3f, 4f), new(0, 1.5f, 0f)),
            (new(0, 3.2f, front + 6f), new(0, 1.5f, 0f)),
            (new(1.8f, 3.4f, lay.hitch.Z + 2.2f), lay.hitch),
        };
        for (int i = 0; i < spots.Length; i++)
        {
            var c = Hidden(Child(cams.transform, "Camera" + i, spots[i].at));
            c.transform.localRotation = Mathf.LookRotation(spots[i].look - spots[i].at);
            var cam = c.AddComponent<Camera>();
            cam.depth = 3;
            cam.fieldOfView = 55f;
        }
    }

    /// <summary>The truck's holder, naming its parts for the stations and events.</summary>
    private static void WireHolder(GameObject root, int rimIndex)
    {
        var h = root.AddComponent<PlayerHolder>();
        GameObject? P(string n) => Part(root, n);
        h.cameras = Cameras(root);
        h.driver = P("driver");
        h.wiper = P("wiper");
        h.frontLight = P("frontLight");
        h.leftSideIndicator = P("leftSideIndicator");
        h.rightSideIndicator = P("rightSideIndicator");
        h.cameraRotate = P("cameraRotate");
        h.arrow = P("arrow");
        h.trailer = P("trailer");
        h.brakeLight = P("brakeLight");
        h.rain = P("rain");
        h.collider = P("collider")?.GetComponent<BoxCollider>();
        h.frontTire = P("frontTire");
        h.frontTireDeflate = P("frontTireDeflate");
        h.tireAnimator = P("tireAnimator");
        h.snow = P("snow");
        h.sandStorm = P("sandStorm");
        h.lefter = P("lefter");
        h.rimMaterial = TruckPalette.RimAt(rimIndex).rim;
    }

    /// <summary>A looped sound from the game's sounds, or none when the file is not there.</summary>
    private static AudioClip? LoopClip(string name)
        => File.Exists(GamePaths.Asset("sounds", name + ".wav")) ? ClipLoader.LoadSound(name) : null;

    /// <summary>The parts named as the truck's holder names them, found anywhere in a truck.</summary>
    public static GameObject? Part(GameObject truck, string name) => truck.transform.FindDeep(name)?.gameObject;

    /// <summary>The truck's camera set (children of "cameras", in order).</summary>
    public static GameObject[] Cameras(GameObject truck)
    {
        var c = truck.transform.FindDeep("cameras");
        if (c is null) return Array.Empty<GameObject>();
        var list = new GameObject[c.childCount];
        for (int i = 0; i < list.Length; i++) list[i] = c.GetChild(i).gameObject;
        return list;
    }

    private static void Weather(Transform root, string name, Color c, float speed, float size)
    {
        var go = Hidden(Child(root, name, new(0, 8f, 6f)));
        var ps = go.AddComponent<ParticleSystem>();
        ps.color = c;
        ps.speed = speed;
        ps.size = size;
        ps.area = new(30, 14, 30);
        ps.Play();
    }

    /// <summary>A ray-cast wheel at (<paramref name="x"/>, <paramref name="z"/>) whose spring carries
    /// <paramref name="springLoad"/> at the designed sag and rests under <paramref name="restLoad"/>, with its visual:
    /// the model's own wheel when one is given (moved under the wheel), else a built one. The front-left wheel
    /// (<paramref name="flatPair"/>) shows as "frontTire" with a hidden flat twin "frontTireDeflate".</summary>
    internal static void AddWheel(Transform root, string name, float x, float z, float radius, float travel, float springLoad, float restLoad,
        int rimIndex, bool steer, bool motor, bool dual, bool flatPair = false, float width = 0.34f, Transform? modelWheel = null)
    {
        float g = MathF.Abs(Physics.gravity.Y);
        float k = springLoad / (travel * Sag);
        float rest = restLoad / k;
        var go = Child(root, name, new(x, radius + travel - rest, z));
        var w = go.AddComponent<WheelCollider>();
        w.radius = radius;
        w.suspensionDistance = travel;
        w.spring = k;
        w.damper = 2f * 0.42f * MathF.Sqrt(k * springLoad / g);
        w.steer = steer;
        w.motor = motor;
        w.handbrake = motor;
        float outward = x < 0 ? -1f : 1f;
        // the visual's rest pose is the hub at the mount; the wheel set hangs it by the spring's stretch
        var vis = Child(go.transform, "Visual", Vector3.Zero);
        if (modelWheel is not null)
        {
            modelWheel.SetParent(vis.transform, false);
            modelWheel.localPosition = Vector3.Zero;
            modelWheel.localRotation = Quaternion.Identity;
            if (flatPair) modelWheel.name = "frontTire";
        }
        else if (flatPair) Mesh(vis, "frontTire", VehicleLooks.Wheel(radius, width, rimIndex, outward, dual));
        else Mesh(vis, "Tyre", VehicleLooks.Wheel(radius, width, rimIndex, outward, dual));
        if (flatPair) Mesh(vis, "frontTireDeflate", VehicleLooks.FlatWheel(radius, width, rimIndex, outward)).SetActive(false);
        w.visual = vis.transform;
    }

    // ------------------------------------------------------------------ the tanker

    /// <summary>Where a tanker stands in line behind truck <paramref name="truckId"/> standing at
    /// (<paramref name="truckPos"/>, <paramref name="truckRot"/>), its pin on the fifth wheel.</summary>
    public static Vector3 TankerPlaceBehind(int truckId, Vector3 truckPos, Quaternion truckRot)
        => truckPos + Vector3.Transform(FifthWheelOf(truckId) - KingPinLocal, truckRot);

    /// <summary>The oil tank trailer: tank on a frame, two axles of twin wheels, king pin, support legs
    /// (lowered), the pipe point and the pipe and arrow objects the trailer's holder names.</summary>
    public static GameObject CreateTanker(Vector3 pos, Quaternion rot, Transform? parent = null)
    {
        const float mass = 9000f, radius = 0.5f, travel = 0.25f;
        var eng = Engine.Current;
        eng.BeginConstruction();
        try
        {
            var com = new Vector3(0, 1.7f, -0.8f);
            var (root, rb) = TrailerRoot("OilTanker", pos, rot, parent, mass, com);

            Box(root, new(0, 2.37f, -0.3f), new(2.3f, 1.95f, 10.4f));
            Box(root, new(0, 1.3f, -1.9f), new(1.5f, 0.3f, 7.6f));

            var bodyGo = Child(root.transform, "Body", Vector3.Zero);
            bodyGo.AddComponent<MeshRenderer>().mesh = VehicleLooks.TankerBody();

            float g = MathF.Abs(Physics.gravity.Y);
            float ax1 = -3.4f, ax2 = -4.6f, mid = (ax1 + ax2) / 2;
            float wheelShare = (KingPinLocal.Z - com.Z) / (KingPinLocal.Z - mid);
            float load = mass * g * wheelShare / 4f;
            AddWheel(root.transform, "WheelL1", -0.95f, ax1, radius, travel, load, load, 0, false, false, dual: true);
            AddWheel(root.transform, "WheelR1", 0.95f, ax1, radius, travel, load, load, 0, false, false, dual: true);
            AddWheel(root.transform, "WheelL2", -0.95f, ax2, radius, travel, load, load, 0, false, false, dual: true);
            AddWheel(root.transform, "WheelR2", 0.95f, ax2, radius, travel, load, load, 0, false, false, dual: true);
            foreach (var w in root.GetComponentsInChildren<WheelCollider>()) { w.handbrake = true; }

            var pin = Child(root.transform, "KingPin", KingPinLocal);

            // support legs: two tubes and two feet that carry the nose when lowered
            float legLoad = mass * g * (1 - wheelShare) / 2f;
            var legs = Child(root.transform, "legs", new(0, 0, 2.3f));
            var sl = legs.AddComponent<SupportLegs>();
            var parts = new List<Transform>();
            var feet = new List<WheelCollider>();
            foreach (float x in new[] { -0.85f, 0.85f })
            {
                var tube = Child(legs.transform, x < 0 ? "LegL" : "LegR", new(x, 0.62f, 0));
                Mesh(tube, "Tube", new MeshBuilder()
                    .AddBox(new(0, 0, 0), new(0.14f, 1.0f, 0.14f), new Color(0.15f, 0.15f, 0.16f))
                    .AddBox(new(0, -0.5f, 0), new(0.3f, 0.05f, 0.3f), new Color(0.15f, 0.15f, 0.16f))
                    .ToMesh("leg"));
                parts.Add(tube.transform);
                float k = legLoad / 0.03f;
                var foot = Child(legs.transform, x < 0 ? "FootL" : "FootR", new(x, 0.1f + 0.3f - 0.03f, 0));
                var fw = foot.AddComponent<WheelCollider>();
                fw.skid = true;
                fw.radius = 0.1f;
                fw.suspensionDistance = 0.3f;
                fw.spring = k;
                fw.damper = 2f * 0.5f * MathF.Sqrt(k * legLoad / g);
                fw.forwardFriction = 0.9f;
                fw.sidewaysFriction = 0.9f;
                feet.Add(fw);
            }
            sl.parts = parts.ToArray();
            sl.feet = feet.ToArray();

            // the pipe point and the pipe objects of the pump and ship stations
            var pipePoint = Child(root.transform, "PipePoint", new(-1.3f, 1.05f, -3.0f));
            var hose = new Color(0.12f, 0.12f, 0.12f);
            foreach (var n in new[] { "oilPipe", "oilPipe2", "shipPipeConnect", "shipPipeDisConnect" })
            {
                var p = Hidden(Child(pipePoint.transform, n, Vector3.Zero));
                Mesh(p, "Hose", new MeshBuilder()
                    .AddCylinder(new(-0.6f, -0.2f, 0), 0.09f, 1.3f, hose, 8, Mathf.Euler(0, 0, 70))
                    .AddCylinder(new(-1.2f, -0.6f, 0), 0.09f, 0.9f, hose, 8)
                    .ToMesh("hose"));
            }
            var ind = Hidden(Child(root.transform, "arrowIndicate", new(0, 5f, 0)));
            Mesh(ind, "Arrow", MeshBuilder.Box(new(0.4f, 0.12f, 1.2f), new Color(0.2f, 0.9f, 0.3f)));
            Hidden(Child(root.transform, "oilFiller", new(0, 3.6f, 2.5f)));

            var hitch = root.AddComponent<TrailerHitch>();
            hitch.kingpin = pin.transform;
            hitch.supportLegs = sl;
            hitch.length = 11.2f;
            return root;
        }
        finally { eng.EndConstruction(); }
    }

    // ------------------------------------------------------------------ cars

    public const int CarStyles = 3;

    /// <summary>A car of the car-transport jobs: a light, quick vehicle on four wheels (no fifth wheel).</summary>
    public static GameObject CreateCar(int style, int colourIndex, Vector3 pos, Quaternion rot, Transform? parent = null)
    {
        const float mass = 1300f, radius = 0.33f, travel = 0.2f;
        var eng = Engine.Current;
        eng.BeginConstruction();
        try
        {
            var root = new GameObject("Car" + style, parent) { tag = "Player" };
            root.transform.SetPositionAndRotation(pos, rot);
            var rb = root.AddComponent<Rigidbody>();
            rb.mass = mass;
            rb.drag = 0.01f;
            rb.angularDrag = 0.3f;
            rb.centerOfMass = new Vector3(0, 0.5f, 0.1f);
            bool suv = Math.Abs(style) % 3 == 2;
            Box(root, new(0, suv ? 0.85f : 0.72f, 0), new(1.76f, suv ? 0.8f : 0.56f, 4.3f));
            Box(root, new(0, suv ? 1.45f : 1.15f, -0.3f), new(1.6f, 0.5f, 2.2f));
            var bodyGo = Child(root.transform, "Body", Vector3.Zero);
            bodyGo.AddComponent<MeshRenderer>().mesh = VehicleLooks.CarBody(style, VehicleLooks.Paint(colourIndex));

            float g = MathF.Abs(Physics.gravity.Y);
            float load = mass * g / 4f;
            float fz = 1.35f, rz = -1.3f, tx = 0.76f;
            AddWheel(root.transform, "WheelFL", -tx, fz, radius, travel, load, load, colourIndex % TruckPalette.RimCount, true, false, false, width: 0.22f);
            AddWheel(root.transform, "WheelFR", tx, fz, radius, travel, load, load, colourIndex % TruckPalette.RimCount, true, false, false, width: 0.22f);
            AddWheel(root.transform, "WheelRL", -tx, rz, radius, travel, load, load, colourIndex % TruckPalette.RimCount, false, true, false, width: 0.22f);
            AddWheel(root.transform, "WheelRR", tx, rz, radius, travel, load, load, colourIndex % TruckPalette.RimCount, false, true, false, width: 0.22f);

            var driver = Child(root.transform, "driver", new(-0.38f, 0.75f, 0.1f));
            Mesh(driver, "Figure", new MeshBuilder()
                .AddBox(new(0, 0.3f, 0), new(0.4f, 0.5f, 0.28f), new Color(0.55f, 0.2f, 0.2f))
                .AddBox(new(0, 0.66f, 0), new(0.22f, 0.24f, 0.24f), new Color(0.86f, 0.66f, 0.52f))
                .ToMesh("carDriver"));
            var cab = Child(root.transform, "CabCamera", CarCabView.Point(style));
            cab.transform.localRotation = CarCabView.Rotation;
            var arrow = Hidden(Child(root.transform, "arrow", new(0, 3f, 0)));
            Mesh(arrow, "Arrow", MeshBuilder.Box(new(0.3f, 0.1f, 0.9f), new Color(0.2f, 0.9f, 0.3f)));
            var brake = Hidden(Child(root.transform, "brakeLight", new(0, 0.72f, -2.19f)));
            Mesh(brake, "L", MeshBuilder.Box(new(0.3f, 0.12f, 0.03f), new Color(1f, 0.1f, 0.08f)), new(-0.62f, 0, 0));
            Mesh(brake, "R", MeshBuilder.Box(new(0.3f, 0.12f, 0.03f), new Color(1f, 0.1f, 0.08f)), new(0.62f, 0, 0));

            var vc = root.AddComponent<VehicleController>();
            vc.gearRatios = new[] { 3.4f, 2.1f, 1.45f, 1.1f, 0.85f };
            vc.reverseRatio = 3.2f;
            vc.finalDrive = 3.9f;
            vc.peakTorque = 240f;
            vc.idleRpm = 800f;
            vc.redlineRpm = 6400f;
            vc.upshiftRpm = 5600f;
            vc.downshiftRpm = 2400f;
            vc.shiftTime = 0.15f;
            vc.brakeStrength = 0.9f;
            vc.maxSteerAngle = 36f;
            vc.highSpeedSteerAngle = 9f;
            vc.steerFadeSpeed = 130f;
            vc.steerSpeed = 3f;
            vc.steerReturnSpeed = 4f;
            vc.maxspeed = 140f;
            vc.reverseMaxSpeed = 25f;
            vc.dragArea = 0.7f;
            vc.fuelCapacity = 50f;
            vc.fuelTank = 50f;
            vc.cabCamera = cab.transform;
            vc.brakeLights = brake;
            vc.wheels.antiRoll = mass * 12f;
            return root;
        }
        finally { eng.EndConstruction(); }
    }

    // ------------------------------------------------------------------ camera rig

    /// <summary>The follow-camera rig: "mainCamera" (the follow camera) → "Pivot" → "rccCamera" (the camera, with
    /// its shake and the celebration orbit, off until a level ends).</summary>
    public static GameObject CreateCameraRig(Transform? parent = null)
    {
        var rig = new GameObject("mainCamera", parent);
        var pivot = new GameObject("Pivot", rig.transform);
        var view = new GameObject("rccCamera", pivot.transform);
        var cam = view.AddComponent<Camera>();
        cam.depth = 1;
        cam.fieldOfView = 60f;
        cam.farClipPlane = 1500f;
        var shake = view.AddComponent<CameraShake>();
        shake.shakeAmount = 0.15f;
        view.AddComponent<CameraRotateAround>().enabled = false;
        var follow = rig.AddComponent<VehicleCamera>();
        follow.tpsDistance = 10f;
        follow.tpsHeight = 3.5f;
        return rig;
    }
}
