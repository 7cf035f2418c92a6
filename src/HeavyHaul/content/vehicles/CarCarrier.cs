using System.Numerics;
using HeavyHaul.Characters;
using HeavyHaul.Events;
using HeavyHaul.Platform;
using HeavyHaul.Platform.Vehicle;

using static HeavyHaul.Content.Vehicles.PartKit;

namespace HeavyHaul.Content.Vehicles;

/// <summary>
/// The car carrier ("Trailers/CarCarrier"): a low deck on two axles of twin wheels with a gooseneck over the king
/// pin, an upper deck on posts, the folding ramp at the tail, and everything its holder names: the two loading
/// colliders at the ramp ("CarLoad" for cars driven on, "CarLoadTruck" for cars loaded beside the truck; the first
/// child of each is the collider for the next car), four car slots (car models shown as cars are loaded), two
/// the guide arrow, the unloading cut-scene and four
/// metal crates the crane can put on the deck.
///
/// Axes: origin on the ground under the deck's middle, +Z toward the truck; the ramp folds down behind the tail.
/// </summary>
public static class CarCarrier
{
    public const string Template = "Trailers/CarCarrier";
    /// <summary>The deck's tail, where the ramp hinges, and the deck's height there.</summary>
    public const float TailZ = -6.4f, DeckY = 1.05f;
    public const float RampLength = 3.6f;
    /// <summary>The ramp's angle lowered (its foot on the ground) and raised (folded up against the tail).</summary>
    /// <remarks>The plate reaches back from the hinge (along -Z): a negative angle about x brings its foot down.</remarks>
    public static readonly float LoweredAngle = -MathF.Asin((DeckY - 0.05f) / RampLength) * Mathf.Rad2Deg;
    public const float RaisedAngle = 78f;
    public const float LowerTime = 2f;
    /// <summary>The four slots: lower deck rear and front, upper deck rear and front.</summary>
    public static readonly Vector3[] Slots =
    {
        new(0, DeckY + 0.02f, -3.6f), new(0, DeckY + 0.02f, 1.0f),
        new(0, 3.05f, -3.9f), new(0, 3.05f, 0.6f),
    };
    /// <summary>Where a car driven off the ramp stands: its middle this far behind the tail, facing away.</summary>
    public const float ExitBehind = RampLength + 3.4f;
    private static readonly Color Frame = new(0.2f, 0.22f, 0.26f), Deck = new(0.46f, 0.48f, 0.5f), Accent = new(0.9f, 0.55f, 0.1f);

    public static GameObject Create(Vector3 pos, Quaternion rot, Transform? parent = null)
    {
        const float mass = 6500f, radius = 0.5f, travel = 0.25f;
        var eng = Engine.Current;
        eng.BeginConstruction();
        try
        {
            var com = new Vector3(0, 1.3f, -0.8f);
            var (root, rb) = TrailerRoot("CarTrailer", pos, rot, parent, mass, com);

            // the frame under the deck and the gooseneck (the truck's own box takes the fifth wheel)
            Box(root, new(0, 0.8f, -0.8f), new(2.3f, 0.5f, 11.2f));
            Box(root, new(0, 1.55f, 4.7f), new(2.3f, 0.5f, 1.6f));

            var body = Child(root.transform, "Body", Vector3.Zero);
            body.AddComponent<MeshRenderer>().mesh = BodyMesh();

            float g = MathF.Abs(Physics.gravity.Y);
            float ax1 = -3.5f, ax2 = -4.7f, mid = (ax1 + ax2) / 2;
            var pinLocal = VehicleFactory.KingPinLocal;
            float wheelShare = (pinLocal.Z - com.Z) / (pinLocal.Z - mid);
            float load = mass * g * wheelShare / 4f;
            foreach (var (n, x, z) in new[] { ("WheelL1", -0.95f, ax1), ("WheelR1", 0.95f, ax1), ("WheelL2", -0.95f, ax2), ("WheelR2", 0.95f, ax2) })
                VehicleFactory.AddWheel(root.transform, n, x, z, radius, travel, load, load, 0, false, false, dual: true);
            foreach (var w in root.GetComponentsInChildren<WheelCollider>()) w.handbrake = true;
            var pin = Child(root.transform, "KingPin", pinLocal);

            var legs = Legs(root.transform, mass * g * (1 - wheelShare) / 2f, g);
            var hitch = root.AddComponent<TrailerHitch>();
            hitch.kingpin = pin.transform;
            hitch.supportLegs = legs;
            hitch.length = 13f;

            var holder = root.AddComponent<TrailerHolder>();
            var deck = root.AddComponent<CarrierDeck>();

            // the ramp: a hinge at the tail, the plate hanging from it; its animator lowers and raises it
            var ramp = Child(root.transform, "ramp", new(0, DeckY, TailZ));
            ramp.transform.localRotation = Mathf.Euler(RaisedAngle, 0, 0);
            var plate = Child(ramp.transform, "Plate", Vector3.Zero);
            plate.AddComponent<MeshRenderer>().mesh = RampMesh();
            ramp.AddComponent<RampEvents>();
            ramp.AddComponent<AnimatorHandler>();
            RampAnimator(ramp);
            holder.ramp = ramp;
            deck.ramp = ramp.transform;

            // the loading colliders across the ramp's foot: the car that drives into one is loaded
            holder.carloadCollider = LoadCollider(root.transform, "carloadCollider", "CarLoad");
            holder.carloadCollider2 = LoadCollider(root.transform, "carloadCollider2", "CarLoadTruck");
            holder.carloadPoint = Hidden(Child(root.transform, "carloadPoint", new(0, DeckY + 0.05f, TailZ + 0.6f)));
            Mesh(holder.carloadPoint, "Mark", MeshBuilder.Box(new(2.2f, 0.04f, 0.5f), new Color(0.2f, 0.95f, 0.35f, 0.7f)));

            var ind = Hidden(Child(root.transform, "arrowIndicate", new(0, 5.6f, TailZ)));
            Mesh(ind, "Arrow", new MeshBuilder()
                .AddBox(new(0, 0.9f, 0), new(0.35f, 1.4f, 0.35f), new Color(0.2f, 0.9f, 0.3f))
                .AddWedge(new(0, -0.1f, 0), new(1.1f, 0.8f, 0.4f), new Color(0.2f, 0.9f, 0.3f), Mathf.Euler(0, 0, 180))
                .ToMesh("carrier-arrow"));

            // the unloading cut-scene: a blend list of three shots round the tail, ending on the close shot of the
            // ramp; the output camera blends into it from the follow view
            var unload = BlendListCamera.Create("trailerUnLoadCutScene", root.transform, 0.3f, CameraBlend.EaseInOut(0.5f),
                (new Vector3(-9f, 4.5f, -16f), new Vector3(0, 1f, -6f)),
                (new Vector3(7f, 3f, -10f), new Vector3(0, 1f, -8f)),
                (new Vector3(-3.5f, 2.2f, -14f), new Vector3(0, 0.8f, -9f)));
            unload.blendIn = CameraBlend.EaseInOut(0.8f);
            unload.fieldOfView = 50f;
            string[] shotNames = { "Wide", "Side", "Close" };
            for (int i = 0; i < shotNames.Length; i++)
            {
                var shot = unload.transform.GetChild(i);
                shot.gameObject.name = shotNames[i];
                shot.gameObject.GetComponent<VirtualCamera>()!.fieldOfView = 50f;
            }
            var cut = unload.gameObject;
            holder.trailerUnLoadCutScene = cut;

            // the crane's drop spot: the column over the deck (a crate carried into it is set down on the deck)
            holder.carGoCollider = Child(root.transform, "carGoCollider", new(0, DeckY + 10f, -1.2f));
            var go = holder.carGoCollider.AddComponent<BoxCollider>();
            go.size = new(2.6f, 20f, 9f);
            go.isTrigger = true;
            go.enabled = false;
            holder.banda = Hidden(Child(root.transform, "banda", new(1.8f, 0, 3f)));
            holder.oilFiller = Hidden(Child(root.transform, "oilFiller", new(0, 2f, 0)));

            // the four car slots (models) and the crane's crates on the lower deck
            var slots = new GameObject[4];
            int[] paints = { 1, 3, 5, 7 };
            for (int i = 0; i < 4; i++)
            {
                var s = Hidden(Child(root.transform, $"Slot{i}", Slots[i]));
                s.AddComponent<MeshRenderer>().mesh = VehicleLooks.CarBody(i % VehicleFactory.CarStyles, VehicleLooks.Paint(paints[i]));
                foreach (var (x, z) in new[] { (-0.76f, 1.35f), (0.76f, 1.35f), (-0.76f, -1.3f), (0.76f, -1.3f) })
                    Mesh(s, "Wheel", VehicleLooks.Wheel(0.33f, 0.22f, 0, x < 0 ? -1 : 1), new(x, 0.33f, z)).transform.localRotation = Quaternion.Identity;
                slots[i] = s;
            }
            deck.slots = slots;
            for (int i = 0; i < 4; i++)
            {
                var crate = Hidden(Child(root.transform, $"Metal{i}", new(i % 2 == 0 ? -0.55f : 0.55f, DeckY + 0.45f, -4.6f + 2.6f * (i / 2) + (i % 2) * 0.1f)));
                crate.AddComponent<MeshRenderer>().mesh = CrateMesh();
                var box = crate.AddComponent<BoxCollider>();
                box.size = new(1f, 0.9f, 2.2f);
                box.isTrigger = true;
                crate.tag = "MetalUnLoad";
                holder.loadedItems.Add(crate);
            }

            return root;
        }
        finally { eng.EndConstruction(); }
    }

    /// <summary>A drivable car that travels with the carrier (hidden, kinematic): one standing on the deck, or one
    /// to drive off it. It is a scene object of its own, not a part of the carrier (its wheels are its own); the
    /// carrier's deck keeps it in its slot while it stands there.</summary>
    public static GameObject DeckCar(Transform? parent, string name, int style, int paint)
    {
        var car = VehicleFactory.CreateCar(style, paint, Vector3.Zero, Quaternion.Identity, parent);
        car.name = name;
        var cc = car.AddComponent<CarCollision>();
        cc.arrow = car.transform.Find("arrow")?.gameObject;
        if (car.GetComponent<Rigidbody>() is { } rb) rb.isKinematic = true;
        car.SetActive(false);
        return car;
    }

    private static GameObject LoadCollider(Transform root, string name, string tag)
    {
        // across the ramp's lower half: a car's bumper meets it as the front wheels reach the ramp
        var go = Hidden(Child(root, name, new(0, 0.6f, TailZ - RampLength + 0.9f)));
        go.tag = tag;
        var box = go.AddComponent<BoxCollider>();
        box.size = new(2.3f, 1.1f, 1.2f);
        var next = Hidden(Child(go.transform, name + "Next", Vector3.Zero));
        next.tag = tag;
        var nb = next.AddComponent<BoxCollider>();
        nb.size = box.size;
        return go;
    }

    private static void RampAnimator(GameObject ramp)
    {
        var lower = RampClip("lower", RaisedAngle, LoweredAngle).Event(LowerTime, nameof(RampEvents.Lowered));
        var lowerUnload = RampClip("lower-unload", RaisedAngle, LoweredAngle).Event(LowerTime, nameof(RampEvents.LoweredForUnloading));
        var raise = RampClip("raise", LoweredAngle, RaisedAngle).Event(LowerTime, nameof(RampEvents.Raised));
        var close = RampClip("close-over-cars", LoweredAngle, RaisedAngle).Event(LowerTime, nameof(RampEvents.ClosedOverCars));
        var a = ramp.AddComponent<Animator>();
        // reset and switched on, the ramp comes down; "up" lowers it for unloading the cars; "down" folds it up.
        // "up" while it is already down (a car has just been delivered onto the deck) folds it up over the cars
        a.AddState("Lower", lower, isDefault: true);
        a.AddState("LowerForUnloading", lowerUnload);
        a.AddState("Lowered", RampClip("lowered", LoweredAngle, LoweredAngle, 0.1f));
        a.AddState("Raise", raise);
        a.AddState("Raised", RampClip("raised", RaisedAngle, RaisedAngle, 0.1f));
        a.AddState("CloseOverCars", close);
        a.AddTransition("Lowered", "up", "CloseOverCars");
        a.AddTransition(null, "up", "LowerForUnloading");
        a.AddTransition(null, "down", "Raise");
        a.AddExitTransition("Lower", "Lowered");
        a.AddExitTransition("LowerForUnloading", "Lowered");
        a.AddExitTransition("Raise", "Raised");
        a.AddExitTransition("CloseOverCars", "Raised");
        a.keepStateOnDisable = true;
        a.enabled = false;
    }

    private static AnimationClip RampClip(string name, float from, float to, float time = LowerTime)
    {
        var c = new AnimationClip("ramp-" + name);
        c.Track("", AnimProperty.LocalRotation).Smooth().Key(0, new Vector3(from, 0, 0)).Key(time, new Vector3(to, 0, 0));
        return c;
    }

    private static SupportLegs Legs(Transform root, float legLoad, float g)
    {
        var legs = Child(root, "legs", new(0, 0, 2.6f));
        var sl = legs.AddComponent<SupportLegs>();
        var parts = new List<Transform>();
        var feet = new List<WheelCollider>();
        foreach (float x in new[] { -0.85f, 0.85f })
        {
            var tube = Child(legs.transform, x < 0 ? "LegL" : "LegR", new(x, 0.62f, 0));
            Mesh(tube, "Tube", new MeshBuilder()
                .AddBox(Vector3.Zero, new(0.14f, 1.0f, 0.14f), Frame)
                .AddBox(new(0, -0.5f, 0), new(0.3f, 0.05f, 0.3f), Frame)
                .ToMesh("carrier-leg"));
            parts.Add(tube.transform);
            float k = legLoad / 0.03f;
            var foot = Child(legs.transform, x < 0 ? "FootL" : "FootR", new(x, 0.37f, 0));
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
        return sl;
    }

    // ------------------------------------------------------------------ looks

    private static Mesh? _body, _ramp, _crate;

    private static Mesh BodyMesh() => _body ??= MakeBody();

    private static Mesh MakeBody()
    {
        var b = new MeshBuilder();
        // lower deck: two side beams and the floor of treadplate
        b.AddBox(new(0, DeckY - 0.12f, -0.8f), new(2.5f, 0.12f, 11.2f), Deck);
        foreach (float x in new[] { -1.2f, 1.2f })
        {
            b.AddBox(new(x, DeckY - 0.35f, -0.8f), new(0.14f, 0.4f, 11.2f), Frame);
            b.AddBox(new(x, DeckY + 0.12f, -0.8f), new(0.08f, 0.12f, 11.2f), Accent);
        }
        for (float z = -6f; z <= 4.2f; z += 0.8f) b.AddBox(new(0, DeckY - 0.05f, z), new(2.4f, 0.02f, 0.06f), Deck * 0.8f);
        // gooseneck over the king pin
        b.AddBox(new(0, 1.55f, 4.9f), new(2.4f, 0.5f, 1.4f), Frame);
        b.AddWedge(new(0, 1.3f, 3.9f), new(2.4f, 0.5f, 0.7f), Frame, Mathf.Euler(0, 180, 0));
        // upper deck on posts: rails with a gap at the tail (the ramp folds between them)
        foreach (float x in new[] { -1.2f, 1.2f })
        {
            foreach (float z in new[] { -6.2f, -2.4f, 1.8f, 4.9f })
                b.AddBox(new(x, (DeckY + 2.95f) * 0.5f, z), new(0.12f, 2.95f - DeckY, 0.12f), Frame);
            b.AddBox(new(x, 2.9f, -0.7f), new(0.16f, 0.16f, 11.4f), Frame);
            b.AddBox(new(x * 0.62f, 2.92f, -0.7f), new(0.55f, 0.06f, 11.2f), Deck);
        }
        // mudguards, lamps and the plate
        foreach (float x in new[] { -1.18f, 1.18f })
            b.AddBox(new(x, 1.02f, -4.1f), new(0.3f, 0.06f, 2.6f), Frame);
        b.AddBox(new(-1.05f, 0.55f, TailZ - 0.05f), new(0.3f, 0.14f, 0.06f), new Color(1f, 0.12f, 0.08f));
        b.AddBox(new(1.05f, 0.55f, TailZ - 0.05f), new(0.3f, 0.14f, 0.06f), new Color(1f, 0.12f, 0.08f));
        b.AddBox(new(0, 0.5f, TailZ - 0.05f), new(2.3f, 0.16f, 0.06f), Accent);
        return b.ToMesh("car-carrier");
    }

    private static Mesh RampMesh() => _ramp ??= new MeshBuilder()
        // the plate reaches back from the hinge along -Z; cleats across it and a yellow edge at its foot
        .AddBox(new(0, 0, -RampLength * 0.5f), new(2.3f, 0.08f, RampLength), Deck)
        .AddBox(new(-1.1f, 0.08f, -RampLength * 0.5f), new(0.1f, 0.16f, RampLength), Frame)
        .AddBox(new(1.1f, 0.08f, -RampLength * 0.5f), new(0.1f, 0.16f, RampLength), Frame)
        .AddBox(new(0, 0.05f, -RampLength + 0.1f), new(2.3f, 0.05f, 0.2f), Accent)
        .AddBox(new(0, 0.05f, -1.2f), new(2.1f, 0.03f, 0.08f), Deck * 0.75f)
        .AddBox(new(0, 0.05f, -2.2f), new(2.1f, 0.03f, 0.08f), Deck * 0.75f)
        .ToMesh("carrier-ramp");

    internal static Mesh CrateMesh() => _crate ??= new MeshBuilder()
        .AddBox(new(0, 0, 0), new(1f, 0.9f, 2.2f), new Color(0.55f, 0.58f, 0.62f))
        .AddBox(new(0, 0.46f, 0), new(0.9f, 0.04f, 2.1f), new Color(0.4f, 0.42f, 0.46f))
        .AddBox(new(0, 0, 1.11f), new(1.02f, 0.2f, 0.02f), new Color(0.9f, 0.55f, 0.1f))
        .ToMesh("metal-crate");
}

/// <summary>The car carrier's template by resource path.</summary>
public sealed class CarCarrierContent : IContentModule
{
    public int Order => -10;

    public void Register() => Resources.Register(CarCarrier.Template, () => CarCarrier.Create(Vector3.Zero, Quaternion.Identity));
}
