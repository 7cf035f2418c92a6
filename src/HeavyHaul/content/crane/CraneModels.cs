using System.Numerics;
using HeavyHaul.Events;
using HeavyHaul.Platform;

namespace HeavyHaul.Content.Crane;

/// <summary>Sizes of a crane built by <see cref="CraneBuilder"/> (metres).</summary>
public sealed record CraneSize
{
    /// <summary>Height of the jib above the crane's base.</summary>
    public float towerHeight { get; init; } = 16.5f;
    /// <summary>Reach of the jib from the tower's axis.</summary>
    public float jibLength { get; init; } = 24f;
    public float counterJibLength { get; init; } = 8f;
    /// <summary>Closest and farthest trolley positions along the jib (the hook's local x limits).</summary>
    public float hookMinX { get; init; } = 4f;
    public float hookMaxX { get; init; } = 22f;
    /// <summary>Where the hook hangs at first: along the jib and above the base.</summary>
    public float hookStartX { get; init; } = 12f;
    public float hookStartHeight { get; init; } = 8f;
    /// <summary>Height above the base of the mark the hook's limits are measured from: with the crane set-up's
    /// limits of -11 and -3 the hook then travels between 2 m and 10 m above the base.</summary>
    public float heightOriginHeight { get; init; } = 13f;
}

/// <summary>
/// What <see cref="CraneBuilder.Build"/> made: the parts the crane controls and the hook's cargo logic work on.
/// </summary>
public sealed class CraneRig
{
    /// <summary>The whole crane (base, tower and everything on it).</summary>
    public required GameObject root;
    /// <summary>The slewing part (jib, counter-jib, cab): the joystick's <c>crane</c>, turned about its own vertical axis.</summary>
    public required GameObject body;
    /// <summary>The hook (the joystick's <c>hock</c>): a child of <see cref="body"/>, jib along its local +x; kinematic
    /// body with a trigger box for the cargo contacts. Its first child is the point carried items hang from.</summary>
    public required GameObject hook;
    /// <summary>The trolley that runs along the jib above the hook (placed by <see cref="CraneCable"/>).</summary>
    public required GameObject trolley;
    /// <summary>Where the crane camera stands while the player works this crane.</summary>
    public required GameObject cameraSpot;
    /// <summary>The mark the hook heights are measured from.</summary>
    public required GameObject heightOrigin;
    /// <summary>The crane set-up (<see cref="CraneConrollShift"/>) wired to this crane; shown, it takes the joystick.</summary>
    public required CraneConrollShift setUp;
    /// <summary>A cinematic shot of the crane (hidden): from low on the quay, it keeps the hook in view. Show it
    /// with the output camera for a cut-away of the crane at work.</summary>
    public required VirtualCamera shot;
    public required CraneSize size;
}

/// <summary>
/// Builds a dockside tower crane in the game's low-poly style: a concrete footing, a yellow lattice tower, and on
/// top the slewing part - operator cab, lattice jib reaching along +x with its trolley, counter-jib with
/// concrete counterweights, the apex and its tie bars - and a hook block hanging on its cable.
///
/// Usage: <c>var rig = CraneBuilder.Build(levelRoot, position, yaw);</c> then, for crane mode, keep
/// <c>rig.setUp</c> shown (it points <see cref="JoyStick.instance"/> at <c>rig.body</c> and <c>rig.hook</c>, sets
/// the crane camera) and give the sideways buttons' <see cref="MoveHock"/> <c>_minX</c>/<c>_maxX</c> =
/// <c>rig.size.hookMinX</c>/<c>hookMaxX</c> (the gameplay HUD does this for the crane it finds). The set-up's
/// object can start hidden with <paramref name="setUpShown"/> false, for a level that shows it later.
/// </summary>
public static class CraneBuilder
{
    public static readonly Color Yellow = Color.Hex("#f2b31b");
    public static readonly Color YellowDark = Color.Hex("#c98e0c");
    public static readonly Color Steel = Color.Hex("#3b4048");
    public static readonly Color Concrete = Color.Hex("#a9a59c");
    public static readonly Color Glass = Color.Hex("#6f9fc2");
    public static readonly Color HookRed = Color.Hex("#d8412f");

    public static CraneRig Build(Transform? parent, Vector3 position, float yaw = 0f, CraneSize? size = null, bool setUpShown = true)
    {
        var s = size ?? new CraneSize();
        var eng = Engine.Current;
        eng.BeginConstruction();
        try
        {
            var root = new GameObject("Crane", parent);
            root.transform.SetPositionAndRotation(position, Mathf.Euler(0, yaw, 0));

            // footing and tower (static scenery: it never moves)
            var fixedPart = new MeshBuilder();
            fixedPart.AddBox(new Vector3(0, 0.5f, 0), new Vector3(6f, 1f, 6f), Concrete);
            Lattice(fixedPart, 1.0f, s.towerHeight - 1.2f, 1.8f, Yellow, YellowDark);
            fixedPart.AddCylinder(new Vector3(0, s.towerHeight - 0.9f, 0), 1.35f, 0.5f, Steel, 16);
            var tower = new GameObject("Tower", root.transform);
            var tr = tower.AddComponent<MeshRenderer>();
            tr.mesh = fixedPart.ToMesh("craneTower");
            var towerBox = tower.AddComponent<BoxCollider>();
            towerBox.center = new Vector3(0, s.towerHeight / 2, 0);
            towerBox.size = new Vector3(2f, s.towerHeight, 2f);

            // the slewing part
            var body = new GameObject("CraneBody", root.transform);
            body.transform.localPosition = new Vector3(0, s.towerHeight, 0);
            body.AddComponent<MeshRenderer>().mesh = SlewingMesh(s);

            var trolley = new GameObject("Trolley", body.transform);
            trolley.transform.localPosition = new Vector3(s.hookStartX, -0.55f, 0);
            trolley.AddComponent<MeshRenderer>().mesh = new MeshBuilder()
                .AddBox(new Vector3(0, 0, 0), new Vector3(1.4f, 0.35f, 1.5f), Steel)
                .AddCylinder(new Vector3(-0.4f, 0.2f, 0), 0.18f, 1.6f, YellowDark, 10, Mathf.Euler(90, 0, 0))
                .AddCylinder(new Vector3(0.4f, 0.2f, 0), 0.18f, 1.6f, YellowDark, 10, Mathf.Euler(90, 0, 0))
                .AddBox(new Vector3(0, -0.3f, 0), new Vector3(0.5f, 0.3f, 0.5f), Steel)
                .ToMesh("craneTrolley");

            var hook = new GameObject("Hock", body.transform);
            hook.transform.localPosition = new Vector3(s.hookStartX, s.hookStartHeight - s.towerHeight, 0);
            hook.AddComponent<MeshRenderer>().mesh = HookMesh();
            var attach = new GameObject("ItemPoint", hook.transform);
            attach.transform.localPosition = new Vector3(0, -0.9f, 0);
            // attach point first: the cargo logic hangs items on the hook's first child
            attach.transform.SetAsFirstSibling();
            var rb = hook.AddComponent<Rigidbody>();
            rb.isKinematic = true;
            rb.useGravity = false;
            var hb = hook.AddComponent<BoxCollider>();
            hb.isTrigger = true;
            hb.center = new Vector3(0, -0.9f, 0);
            hb.size = new Vector3(1.2f, 1.2f, 1.2f);

            var cable = body.AddComponent<CraneCable>();
            cable.hook = hook.transform;
            cable.trolley = trolley.transform;
            cable.line = body.AddComponent<LineRenderer>();
            cable.line.width = 0.06f;
            cable.line.color = Color.Hex("#1b1d21");
            cable.line.positionCount = 4;

            // the crane camera's stand: behind the cab, above the tower's feet, looking out along the jib
            var camSpot = new GameObject("cameraPostion", root.transform);
            var camAt = new Vector3(-10f, s.towerHeight * 0.75f, -18f);
            var lookAt = new Vector3(s.hookStartX, s.hookStartHeight * 0.6f, 0);
            camSpot.transform.localPosition = camAt;
            camSpot.transform.localRotation = Mathf.LookRotation(lookAt - camAt);

            var shot = VirtualCamera.Create("CraneShot", root.transform, new Vector3(s.jibLength * 0.8f, 3f, -14f), new Vector3(s.hookStartX, s.hookStartHeight, 0), fieldOfView: 50f);
            shot.lookAt = hook.transform;
            shot.lookAtOffset = new Vector3(0, -2f, 0);
            shot.gameObject.SetActive(false);

            var origin = new GameObject("hookHeightMark", root.transform);
            origin.transform.localPosition = new Vector3(0, s.heightOriginHeight, 0);

            var setUpGo = new GameObject("CraneSetUp", root.transform);
            var setUp = setUpGo.AddComponent<CraneConrollShift>();
            setUp.crane = body;
            setUp.hock = hook;
            setUp.handle = trolley;
            setUp.cameraPostion = camSpot;
            setUp.heightOrigin = origin;
            setUpGo.SetActive(setUpShown);

            return new CraneRig
            {
                root = root, body = body, hook = hook, trolley = trolley, cameraSpot = camSpot,
                heightOrigin = origin, setUp = setUp, shot = shot, size = s,
            };
        }
        finally { eng.EndConstruction(); }
    }

    /// <summary>Size of a <see cref="SteelBundle"/>: width, height, length.</summary>
    public static readonly Vector3 BundleSize = new(1.7f, 0.85f, 2.8f);

    /// <summary>
    /// A bundle of steel beams on two timbers with its lifting slings, tagged <paramref name="tag"/> (the cargo
    /// the crane moves), with a solid box collider. Its origin is the top centre, where the slings meet the
    /// hook, so placed on a deck at height h it stands at h + <see cref="BundleSize"/>.Y.
    /// </summary>
    public static GameObject SteelBundle(Transform? parent, Vector3 localPosition, float yaw = 0f, string tag = "Metal")
    {
        var go = new GameObject("SteelBundle", parent) { tag = tag };
        go.transform.localPosition = localPosition;
        go.transform.localRotation = Mathf.Euler(0, yaw, 0);
        var b = new MeshBuilder();
        float h = BundleSize.Y;
        var wood = Color.Hex("#8a6a43");
        b.AddBox(new Vector3(0, -h + 0.08f, -0.9f), new Vector3(1.6f, 0.16f, 0.2f), wood);
        b.AddBox(new Vector3(0, -h + 0.08f, 0.9f), new Vector3(1.6f, 0.16f, 0.2f), wood);
        for (int row = 0; row < 2; row++)
            for (int k = 0; k < 4; k++)
                b.AddBox(new Vector3(-0.6f + k * 0.4f, -h + 0.3f + row * 0.3f, 0), new Vector3(0.32f, 0.26f, 2.8f),
                    k % 2 == 0 ? Color.Hex("#6d747d") : Color.Hex("#5c636b"));
        var strap = Color.Hex("#c9372c");
        b.AddBox(new Vector3(0, -0.06f, -0.6f), new Vector3(1.7f, 0.04f, 0.06f), strap);
        b.AddBox(new Vector3(0, -0.06f, 0.6f), new Vector3(1.7f, 0.04f, 0.06f), strap);
        // four slings from the bundle's corners up to the hook's ring
        var ring = new Vector3(0, 0.6f, 0);
        foreach (var (x, z) in new[] { (-0.8f, -0.6f), (0.8f, -0.6f), (-0.8f, 0.6f), (0.8f, 0.6f) })
            Strut(b, new Vector3(x, -0.05f, z), ring, 0.04f, Color.Hex("#2b2d31"));
        b.AddCylinder(ring, 0.08f, 0.06f, Steel, 8);
        go.AddComponent<MeshRenderer>().mesh = b.ToMesh("steelBundle");
        var box = go.AddComponent<BoxCollider>();
        box.center = new Vector3(0, -h / 2, 0);
        box.size = BundleSize;
        return go;
    }

    /// <summary>The cab, jib, counter-jib, counterweights, apex and tie bars, in the slewing part's axes (jib along +x).</summary>
    private static Mesh SlewingMesh(CraneSize s)
    {
        var b = new MeshBuilder();
        // turntable and cab
        b.AddBox(new Vector3(0, 0.25f, 0), new Vector3(3.2f, 0.5f, 3.0f), Steel);
        b.AddBox(new Vector3(1.0f, 1.3f, 1.55f), new Vector3(1.8f, 1.7f, 1.5f), Yellow);
        b.AddBox(new Vector3(1.92f, 1.45f, 1.55f), new Vector3(0.06f, 1.0f, 1.3f), Glass);
        b.AddBox(new Vector3(1.0f, 1.5f, 2.31f), new Vector3(1.4f, 0.9f, 0.04f), Glass);
        b.AddBox(new Vector3(1.0f, 2.2f, 1.55f), new Vector3(1.9f, 0.12f, 1.6f), YellowDark);

        // jib: a triangular truss, bottom chords at y 0.5, top chord at y 2.3
        float len = s.jibLength;
        const float half = 0.7f, low = 0.5f, high = 2.1f;
        Strut(b, new Vector3(0, low, -half), new Vector3(len, low, -half), 0.16f, Yellow);
        Strut(b, new Vector3(0, low, half), new Vector3(len, low, half), 0.16f, Yellow);
        Strut(b, new Vector3(0, high, 0), new Vector3(len - 0.6f, high, 0), 0.16f, Yellow);
        Strut(b, new Vector3(len - 0.6f, high, 0), new Vector3(len, low, 0), 0.14f, Yellow);
        int bays = Math.Max(2, (int)MathF.Round(len / 2f));
        for (int i = 0; i <= bays; i++)
        {
            float x = len * i / bays;
            float xn = len * Math.Min(i + 1, bays) / bays;
            Strut(b, new Vector3(x, low, -half), new Vector3(x, low, half), 0.1f, YellowDark);
            if (i == bays) break;
            float top = xn > len - 0.6f ? low : high;
            Strut(b, new Vector3(x, low, -half), new Vector3(xn, top, 0), 0.09f, YellowDark);
            Strut(b, new Vector3(x, low, half), new Vector3(xn, top, 0), 0.09f, YellowDark);
            Strut(b, new Vector3(x, low, -half), new Vector3(xn, low, half), 0.07f, YellowDark);
        }
        // trolley rails under the bottom chords
        b.AddBox(new Vector3(len / 2, 0.38f, -half), new Vector3(len, 0.08f, 0.22f), Steel);
        b.AddBox(new Vector3(len / 2, 0.38f, half), new Vector3(len, 0.08f, 0.22f), Steel);

        // counter-jib with its walkway and the counterweights at the end
        float cj = s.counterJibLength;
        Strut(b, new Vector3(0, low, -half), new Vector3(-cj, low, -half), 0.18f, Yellow);
        Strut(b, new Vector3(0, low, half), new Vector3(-cj, low, half), 0.18f, Yellow);
        b.AddBox(new Vector3(-cj / 2, low + 0.1f, 0), new Vector3(cj, 0.06f, 1.3f), Steel);
        for (int i = 0; i < 4; i++)
            b.AddBox(new Vector3(-cj + 0.6f + i * 0.75f, low - 0.6f, 0), new Vector3(0.65f, 2.2f, 1.8f), Concrete);
        b.AddBox(new Vector3(-cj * 0.45f, low + 0.75f, 0), new Vector3(1.6f, 1.2f, 1.2f), Steel); // winch house

        // apex and tie bars to the jib and the counter-jib
        var apex = new Vector3(0, high + 4.5f, 0);
        Strut(b, new Vector3(-0.6f, low, -half), apex, 0.18f, Yellow);
        Strut(b, new Vector3(-0.6f, low, half), apex, 0.18f, Yellow);
        Strut(b, new Vector3(0.6f, low, -half), apex, 0.18f, Yellow);
        Strut(b, new Vector3(0.6f, low, half), apex, 0.18f, Yellow);
        Strut(b, apex, new Vector3(len * 0.62f, high, 0), 0.06f, Steel);
        Strut(b, apex, new Vector3(len * 0.3f, high, 0), 0.06f, Steel);
        Strut(b, apex, new Vector3(-cj + 0.3f, low + 0.2f, -half), 0.06f, Steel);
        Strut(b, apex, new Vector3(-cj + 0.3f, low + 0.2f, half), 0.06f, Steel);
        b.AddBox(apex + new Vector3(0, 0.3f, 0), new Vector3(0.4f, 0.6f, 0.4f), HookRed); // warning light
        return b.ToMesh("craneSlewing");
    }

    /// <summary>The hook block (pulley housing in warning stripes) and the hook under it.</summary>
    private static Mesh HookMesh()
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0, 0, 0), new Vector3(0.7f, 0.7f, 0.45f), Yellow);
        b.AddBox(new Vector3(0, 0.2f, 0), new Vector3(0.72f, 0.12f, 0.47f), Steel);
        b.AddBox(new Vector3(0, -0.15f, 0), new Vector3(0.72f, 0.12f, 0.47f), Steel);
        b.AddCylinder(new Vector3(0, 0, 0), 0.26f, 0.5f, Steel, 12, Mathf.Euler(90, 0, 0));
        b.AddBox(new Vector3(0, -0.5f, 0), new Vector3(0.12f, 0.35f, 0.12f), Steel);
        // the hook: shank, bowl and point
        b.AddBox(new Vector3(0, -0.78f, 0), new Vector3(0.14f, 0.25f, 0.14f), HookRed);
        b.AddBox(new Vector3(0.1f, -0.98f, 0), new Vector3(0.34f, 0.14f, 0.14f), HookRed, Mathf.Euler(0, 0, -20));
        b.AddBox(new Vector3(0.27f, -0.87f, 0), new Vector3(0.12f, 0.24f, 0.14f), HookRed);
        return b.ToMesh("craneHook");
    }

    /// <summary>A square lattice tower: four corner posts with rings and crossed braces on each face.</summary>
    private static void Lattice(MeshBuilder b, float bottom, float top, float width, Color main, Color brace)
    {
        float h = width / 2;
        var corners = new[] { new Vector3(-h, 0, -h), new Vector3(h, 0, -h), new Vector3(h, 0, h), new Vector3(-h, 0, h) };
        foreach (var c in corners) Strut(b, c + new Vector3(0, bottom, 0), c + new Vector3(0, top, 0), 0.2f, main);
        int bays = Math.Max(2, (int)MathF.Round((top - bottom) / 2f));
        for (int i = 0; i <= bays; i++)
        {
            float y = bottom + (top - bottom) * i / bays;
            float yn = bottom + (top - bottom) * (i + 1) / bays;
            for (int f = 0; f < 4; f++)
            {
                var a = corners[f];
                var c = corners[(f + 1) % 4];
                Strut(b, a + new Vector3(0, y, 0), c + new Vector3(0, y, 0), 0.1f, brace);
                if (i == bays) continue;
                Strut(b, a + new Vector3(0, y, 0), c + new Vector3(0, yn, 0), 0.08f, brace);
            }
        }
    }

    /// <summary>A square bar from <paramref name="a"/> to <paramref name="b"/>.</summary>
    internal static void Strut(MeshBuilder mb, Vector3 a, Vector3 b, float thickness, Color color)
    {
        var d = b - a;
        float len = d.Length();
        if (len < 1e-4f) return;
        mb.AddBox((a + b) / 2, new Vector3(thickness, thickness, len), color, Mathf.LookRotation(d, MathF.Abs(d.Y) > 0.99f * len ? Vector3.UnitX : Vector3.UnitY));
    }
}

/// <summary>
/// Keeps a crane's trolley over its hook and draws the hoist cable between them, every frame after the hook
/// has moved: the trolley runs along the jib to the hook's local x; the cable drops from the trolley's sheaves
/// to the hook block.
/// </summary>
public sealed class CraneCable : Behaviour
{
    public Transform? hook;
    public Transform? trolley;
    public LineRenderer? line;

    public override void LateUpdate()
    {
        if (!EngineObject.IsAlive(this.hook) || !EngineObject.IsAlive(this.trolley)) return;
        var hook = this.hook!;
        var trolley = this.trolley!;
        var tp = trolley.localPosition;
        var hp = hook.localPosition;
        trolley.localPosition = new Vector3(hp.X, tp.Y, hp.Z);
        if (line is null) return;
        // two falls of rope, either side of the sheave
        var side = trolley.TransformDirection(new Vector3(0.16f, 0, 0));
        var top = trolley.TransformPoint(new Vector3(0, -0.45f, 0));
        var bottom = hook.TransformPoint(new Vector3(0, 0.3f, 0));
        if (line.positionCount != 4) line.positionCount = 4;
        line.SetPosition(0, top - side);
        line.SetPosition(1, bottom - side);
        line.SetPosition(2, bottom + side);
        line.SetPosition(3, top + side);
    }
}
