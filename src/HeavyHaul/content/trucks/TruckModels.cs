using System.Numerics;
using HeavyHaul.Platform;

namespace HeavyHaul.Content.Trucks;

/// <summary>The size and layout of one truck: where its wheels and its trailer hitch are.</summary>
public sealed record TruckLayout(
    string name,
    float length,
    float width,
    float height,
    float wheelRadius,
    /// <summary>Axle positions along Z (forward), front first; the first <see cref="steeredAxles"/> steer.</summary>
    float[] axles,
    int steeredAxles,
    /// <summary>Position of the fifth-wheel plate (the trailer's king pin sits on it).</summary>
    Vector3 hitch);

/// <summary>
/// Builds the four trucks as low-poly models: truck 0 a short cab-over, truck 1 a long-nosed highway tractor,
/// truck 2 a heavy sleeper, truck 3 a four-axle giant. Each wears a paint colour and a rim style from
/// <see cref="TruckPalette"/>; the garage and the gameplay scene build trucks here, so the player drives what
/// the garage shows. Models face +Z and stand on y = 0 with their origin between the axles.
/// </summary>
public static class TruckModels
{
    public static readonly IReadOnlyList<TruckLayout> Layouts = new TruckLayout[]
    {
        new("CITY RUNNER", 6.6f, 2.4f, 3.5f, 0.52f, new[] { 2.0f, -1.6f }, 1, new Vector3(0, 1.25f, -1.5f)),
        new("ROAD KING", 8.4f, 2.5f, 3.6f, 0.55f, new[] { 3.1f, -1.5f, -2.85f }, 1, new Vector3(0, 1.3f, -2.2f)),
        new("IRON BULL", 8.9f, 2.6f, 4.0f, 0.58f, new[] { 3.2f, -1.6f, -3.0f }, 1, new Vector3(0, 1.35f, -2.3f)),
        new("TITAN X", 10.2f, 2.8f, 4.3f, 0.62f, new[] { 3.7f, 2.2f, -2.2f, -3.7f }, 2, new Vector3(0, 1.45f, -2.9f)),
    };

    /// <summary>A truck wearing paint colour <paramref name="colourIndex"/> and rim style <paramref name="rimIndex"/>
    /// (each 0..8; out-of-range values take the nearest).</summary>
    public static GameObject Build(int truckId, int colourIndex, int rimIndex, Transform? parent = null)
    {
        var paint = new TruckMaterial("truckPaint" + truckId) { color = TruckPalette.ColorAt(colourIndex) };
        var rims = new TruckMaterial("truckRims" + truckId) { mainTexture = TruckPalette.RimSprite(rimIndex) };
        return Build(truckId, paint, rims, parent);
    }

    /// <summary>The truck wearing the paint and rim applied to it in the saved garage choices.</summary>
    public static GameObject BuildApplied(int truckId, Transform? parent = null)
        => Build(truckId, PlayerPrefs.GetInt("ColorNO_" + truckId), PlayerPrefs.GetInt("RimsNO_" + truckId), parent);

    /// <summary>A truck bound to shared materials: changing their colour or texture repaints it.</summary>
    public static GameObject Build(int truckId, TruckMaterial paint, TruckMaterial rims, Transform? parent = null)
    {
        int t = Math.Clamp(truckId, 0, Layouts.Count - 1);
        var layout = Layouts[t];
        var root = new GameObject("truck" + t, parent);
        var look = root.AddComponent<TruckLook>();
        look.truckId = t;
        look.paintMaterial = paint;
        look.rimMaterial = rims;

        var body = new MeshBuilder();
        var details = new MeshBuilder();
        var glass = new MeshBuilder();
        Chassis(layout, details);
        switch (t)
        {
            case 0: CabOver(layout, body, details, glass, tall: false); break;
            case 1: LongNose(layout, body, details, glass, sleeper: false); break;
            case 2: LongNose(layout, body, details, glass, sleeper: true); break;
            default: CabOver(layout, body, details, glass, tall: true); break;
        }

        look.paintRenderers.Add(MeshRenderer.Child(root, "body", body.ToMesh("truck" + t + "-body"), paint.color));
        MeshRenderer.Child(root, "details", details.ToMesh("truck" + t + "-details"), Color.white);
        MeshRenderer.Child(root, "glass", glass.ToMesh("truck" + t + "-glass"), Color.white);

        var tyre = TyreMesh(layout.wheelRadius);
        int n = 0;
        for (int a = 0; a < layout.axles.Length; a++)
        {
            bool dual = a >= layout.steeredAxles;
            foreach (float side in new[] { -1f, 1f })
            {
                float x = side * (layout.width / 2 - (dual ? 0.42f : 0.3f));
                var wheel = new GameObject("wheel" + n++, root.transform);
                wheel.transform.localPosition = new Vector3(x, layout.wheelRadius, layout.axles[a]);
                MeshRenderer.Child(wheel, "tyre", tyre, Color.white);
                if (dual) MeshRenderer.Child(wheel, "tyreInner", tyre, Color.white).transform.localPosition = new Vector3(-side * 0.42f, 0, 0);
                var hub = new GameObject("hub", wheel.transform);
                // the hub faces out of the truck on both sides
                hub.transform.localRotation = side > 0 ? Quaternion.Identity : Mathf.Euler(0, 180, 0);
                hub.transform.localPosition = new Vector3(side * 0.2f, 0, 0);
                hub.transform.localScale = new Vector3(1, layout.wheelRadius / 0.55f, layout.wheelRadius / 0.55f);
                var r = hub.AddComponent<MeshRenderer>();
                look.hubRenderers.Add(r);
                look.wheels.Add(wheel.transform);
            }
        }

        var hitch = new GameObject("hitch", root.transform);
        hitch.transform.localPosition = layout.hitch;
        look.hitch = hitch.transform;
        look.Apply();
        return root;
    }

    // ------------------------------------------------------------------ parts

    private static readonly Color FrameGrey = Color.Hex("#2A2E35");
    private static readonly Color Chrome = Color.Hex("#C9D1DA");
    private static readonly Color Black = Color.Hex("#15171B");
    private static readonly Color Glass = Color.Hex("#22344D");
    private static readonly Color Lamp = Color.Hex("#FFF4C8");
    private static readonly Color Amber = Color.Hex("#FFA630");
    private static readonly Color TailRed = Color.Hex("#C81E1E");
    private static readonly Color Step = Color.Hex("#3B4048");

    /// <summary>Frame rails, fuel tanks, fifth wheel, mud flaps and rear lights.</summary>
    private static void Chassis(TruckLayout s, MeshBuilder d)
    {
        float front = s.length / 2, back = -s.length / 2;
        float railY = s.wheelRadius + 0.28f;
        foreach (float x in new[] { -0.45f, 0.45f })
            d.AddBox(new Vector3(x, railY, (front + back) / 2 - 0.2f), new Vector3(0.22f, 0.32f, s.length - 0.6f), FrameGrey);
        // cross members
        for (float z = back + 0.6f; z < front - 0.6f; z += 1.4f)
            d.AddBox(new Vector3(0, railY, z), new Vector3(1.1f, 0.14f, 0.18f), FrameGrey);
        // fuel tanks between the axles, one on each side
        float tankZ = (s.axles[s.steeredAxles - 1] + s.axles[s.steeredAxles]) / 2;
        float tankLen = MathF.Max(0.9f, MathF.Abs(s.axles[s.steeredAxles - 1] - s.axles[s.steeredAxles]) - 2.1f * s.wheelRadius);
        foreach (float side in new[] { -1f, 1f })
        {
            d.AddCylinder(new Vector3(side * (s.width / 2 - 0.42f), railY - 0.05f, tankZ), 0.3f, tankLen, Chrome, 12, Mathf.Euler(90, 0, 0));
            d.AddBox(new Vector3(side * (s.width / 2 - 0.3f), railY - 0.38f, tankZ), new Vector3(0.3f, 0.06f, 0.6f), Step);
        }
        // fifth wheel
        d.AddCylinder(s.hitch - new Vector3(0, 0.06f, 0), 0.55f, 0.12f, Black, 14);
        d.AddBox(s.hitch - new Vector3(0, 0.2f, 0), new Vector3(1.0f, 0.2f, 1.0f), FrameGrey);
        // mud flaps behind the last axle and rear lights
        float lastAxle = s.axles[^1];
        foreach (float side in new[] { -1f, 1f })
        {
            d.AddBox(new Vector3(side * (s.width / 2 - 0.42f), s.wheelRadius * 0.75f, lastAxle - s.wheelRadius - 0.25f), new Vector3(0.62f, 0.75f, 0.04f), Black);
            d.AddBox(new Vector3(side * (s.width / 2 - 0.3f), railY + 0.05f, back + 0.15f), new Vector3(0.32f, 0.14f, 0.08f), TailRed);
        }
        d.AddBox(new Vector3(0, railY, back + 0.1f), new Vector3(s.width - 0.3f, 0.12f, 0.12f), FrameGrey);
    }

    /// <summary>A flat-fronted cab over the front axle (truck 0), or the tall four-axle giant (truck 3).</summary>
    private static void CabOver(TruckLayout s, MeshBuilder body, MeshBuilder d, MeshBuilder glass, bool tall)
    {
        float front = s.length / 2;
        float cabLen = tall ? 2.6f : 2.1f;
        float cabZ = front - cabLen / 2 - 0.15f;
        float baseY = s.wheelRadius + 0.55f;
        float cabH = (tall ? s.height : s.height) - baseY - (tall ? 0.35f : 0.1f);
        float w = s.width - 0.05f;
        // cab box, a raised roof section and the bumper line
        body.AddBox(new Vector3(0, baseY + cabH / 2, cabZ), new Vector3(w, cabH, cabLen), Color.white);
        if (tall)
        {
            // roof deflector rising toward the back
            body.AddWedge(new Vector3(0, baseY + cabH + 0.22f, cabZ - 0.2f), new Vector3(w - 0.2f, 0.45f, cabLen - 0.4f), Color.white, Mathf.Euler(0, 180, 0));
            // light bar and twin stacks
            d.AddBox(new Vector3(0, baseY + cabH + 0.5f, cabZ + cabLen / 2 - 0.35f), new Vector3(w - 0.6f, 0.12f, 0.14f), Black);
            for (int i = 0; i < 6; i++)
                d.AddBox(new Vector3(-0.9f + i * 0.36f, baseY + cabH + 0.5f, cabZ + cabLen / 2 - 0.27f), new Vector3(0.18f, 0.1f, 0.04f), Lamp);
            foreach (float side in new[] { -1f, 1f })
                d.AddCylinder(new Vector3(side * (w / 2 - 0.2f), baseY + cabH * 0.5f + 1.2f, cabZ - cabLen / 2 - 0.25f), 0.13f, cabH + 1.6f, Chrome, 10);
        }
        else
        {
            body.AddWedge(new Vector3(0, baseY + cabH + 0.18f, cabZ - 0.35f), new Vector3(w - 0.3f, 0.36f, cabLen - 0.7f), Color.white, Mathf.Euler(0, 180, 0));
            d.AddCylinder(new Vector3(w / 2 - 0.25f, baseY + cabH * 0.5f + 0.6f, cabZ - cabLen / 2 - 0.2f), 0.1f, cabH + 0.8f, Chrome, 10);
        }
        // windscreen wraps the front, side windows on both doors
        float glassBottom = baseY + cabH * 0.55f, glassH = cabH * 0.36f;
        glass.AddBox(new Vector3(0, glassBottom + glassH / 2, cabZ + cabLen / 2 + 0.01f), new Vector3(w - 0.25f, glassH, 0.04f), Glass);
        foreach (float side in new[] { -1f, 1f })
        {
            glass.AddBox(new Vector3(side * (w / 2 + 0.01f), glassBottom + glassH / 2, cabZ + cabLen / 2 - 0.55f), new Vector3(0.04f, glassH, 0.8f), Glass);
            // mirrors
            d.AddBox(new Vector3(side * (w / 2 + 0.22f), glassBottom + glassH * 0.4f, cabZ + cabLen / 2 - 0.1f), new Vector3(0.08f, 0.5f, 0.2f), Black);
            d.AddBox(new Vector3(side * (w / 2 + 0.1f), glassBottom + glassH * 0.7f, cabZ + cabLen / 2 - 0.1f), new Vector3(0.22f, 0.05f, 0.05f), Black);
            // steps under the door
            d.AddBox(new Vector3(side * (w / 2 - 0.05f), baseY - 0.2f, cabZ + cabLen / 2 - 0.6f), new Vector3(0.3f, 0.06f, 0.6f), Step);
            // head lamps and indicators
            d.AddBox(new Vector3(side * (w / 2 - 0.35f), baseY + 0.32f, cabZ + cabLen / 2 + 0.02f), new Vector3(0.45f, 0.2f, 0.04f), Lamp);
            d.AddBox(new Vector3(side * (w / 2 - 0.08f), baseY + 0.32f, cabZ + cabLen / 2 + 0.02f), new Vector3(0.1f, 0.2f, 0.04f), Amber);
        }
        // grille and bumper
        for (int i = 0; i < 4; i++)
            d.AddBox(new Vector3(0, baseY + 0.2f + i * 0.16f, cabZ + cabLen / 2 + 0.02f), new Vector3(w * 0.45f, 0.07f, 0.04f), Black);
        d.AddBox(new Vector3(0, baseY - 0.15f, cabZ + cabLen / 2 + 0.05f), new Vector3(w, 0.32f, 0.25f), tall ? Chrome : FrameGrey);
        // fenders over the steered wheels
        for (int a = 0; a < s.steeredAxles; a++)
            foreach (float side in new[] { -1f, 1f })
                body.AddBox(new Vector3(side * (w / 2 - 0.25f), s.wheelRadius * 2 + 0.05f, s.axles[a]), new Vector3(0.55f, 0.08f, s.wheelRadius * 2.3f), Color.white);
    }

    /// <summary>A long bonnet ahead of the cab (truck 1), optionally with a tall sleeper and a bull bar (truck 2).</summary>
    private static void LongNose(TruckLayout s, MeshBuilder body, MeshBuilder d, MeshBuilder glass, bool sleeper)
    {
        float front = s.length / 2;
        float baseY = s.wheelRadius + 0.5f;
        float hoodLen = sleeper ? 2.3f : 2.6f;
        float hoodTop = baseY + 1.05f;
        float w = s.width - 0.05f;
        float hoodZ = front - hoodLen / 2 - 0.2f;
        // bonnet: a box with a sloped front
        body.AddBox(new Vector3(0, (baseY + hoodTop) / 2, hoodZ - 0.15f), new Vector3(w - 0.5f, hoodTop - baseY, hoodLen - 0.3f), Color.white);
        body.AddWedge(new Vector3(0, hoodTop + 0.1f, hoodZ - 0.3f), new Vector3(w - 0.6f, 0.2f, hoodLen - 0.6f), Color.white, Mathf.Euler(0, 180, 0));
        // fenders as separate shapes over the front wheels
        foreach (float side in new[] { -1f, 1f })
        {
            body.AddBox(new Vector3(side * (w / 2 - 0.28f), s.wheelRadius * 2 + 0.02f, s.axles[0]), new Vector3(0.55f, 0.12f, s.wheelRadius * 2.6f), Color.white);
            body.AddWedge(new Vector3(side * (w / 2 - 0.28f), s.wheelRadius * 1.55f, s.axles[0] + s.wheelRadius * 1.6f), new Vector3(0.55f, s.wheelRadius * 0.9f, 0.6f), Color.white, Mathf.Euler(0, 180, 0));
        }
        // cab behind the bonnet
        float cabLen = 1.7f;
        float cabZ = hoodZ - hoodLen / 2 - cabLen / 2 + 0.05f;
        float cabTop = s.height - (sleeper ? 0.9f : 0.35f);
        body.AddBox(new Vector3(0, (baseY + cabTop) / 2, cabZ), new Vector3(w, cabTop - baseY, cabLen), Color.white);
        float sleeperZ = cabZ;
        if (sleeper)
        {
            // the sleeper box and a roof fairing that rises toward it
            float sLen = 1.6f;
            sleeperZ = cabZ - cabLen / 2 - sLen / 2 + 0.05f;
            body.AddBox(new Vector3(0, (baseY + s.height) / 2, sleeperZ), new Vector3(w, s.height - baseY, sLen), Color.white);
            body.AddWedge(new Vector3(0, cabTop + 0.4f, cabZ + 0.05f), new Vector3(w - 0.1f, 0.8f, cabLen), Color.white, Mathf.Euler(0, 180, 0));
            // bull bar
            d.AddBox(new Vector3(0, baseY + 0.1f, front + 0.05f), new Vector3(w, 0.12f, 0.12f), Chrome);
            d.AddBox(new Vector3(0, baseY + 0.75f, front + 0.05f), new Vector3(w - 0.4f, 0.1f, 0.1f), Chrome);
            foreach (float side in new[] { -1f, 1f })
                d.AddBox(new Vector3(side * (w / 2 - 0.4f), baseY + 0.4f, front + 0.05f), new Vector3(0.1f, 0.8f, 0.1f), Chrome);
        }
        // glass
        float gBottom = baseY + (cabTop - baseY) * 0.52f, gH = (cabTop - baseY) * 0.38f;
        glass.AddBox(new Vector3(0, gBottom + gH / 2, cabZ + cabLen / 2 + 0.01f), new Vector3(w - 0.3f, gH, 0.04f), Glass);
        foreach (float side in new[] { -1f, 1f })
        {
            glass.AddBox(new Vector3(side * (w / 2 + 0.01f), gBottom + gH / 2, cabZ + 0.15f), new Vector3(0.04f, gH, 0.9f), Glass);
            d.AddBox(new Vector3(side * (w / 2 + 0.25f), gBottom + gH * 0.3f, cabZ + cabLen / 2 - 0.05f), new Vector3(0.08f, 0.55f, 0.2f), Chrome);
            d.AddBox(new Vector3(side * (w / 2 + 0.12f), gBottom + gH * 0.6f, cabZ + cabLen / 2 - 0.05f), new Vector3(0.24f, 0.05f, 0.05f), Chrome);
            d.AddBox(new Vector3(side * (w / 2 - 0.05f), baseY - 0.2f, cabZ), new Vector3(0.3f, 0.06f, 0.7f), Step);
            // exhaust stacks behind the cab (or the sleeper)
            float stackZ = (sleeper ? sleeperZ - 0.75f : cabZ - cabLen / 2 - 0.15f);
            d.AddCylinder(new Vector3(side * (w / 2 - 0.15f), (baseY + s.height + 0.5f) / 2, stackZ), 0.12f, s.height + 0.5f - baseY, Chrome, 10);
            // lamps at the front corners of the bonnet
            d.AddBox(new Vector3(side * (w / 2 - 0.5f), baseY + 0.55f, front - 0.18f), new Vector3(0.35f, 0.22f, 0.04f), Lamp);
            d.AddBox(new Vector3(side * (w / 2 - 0.28f), s.height - (sleeper ? 0.05f : 0.38f), cabZ + cabLen / 2 - 0.1f), new Vector3(0.12f, 0.08f, 0.06f), Amber);
        }
        // chrome grille with its bars
        d.AddBox(new Vector3(0, (baseY + hoodTop) / 2, front - 0.2f), new Vector3(w * 0.42f, hoodTop - baseY - 0.1f, 0.06f), Chrome);
        for (int i = 0; i < 5; i++)
            d.AddBox(new Vector3(0, baseY + 0.15f + i * 0.18f, front - 0.16f), new Vector3(w * 0.38f, 0.06f, 0.04f), Black);
        d.AddBox(new Vector3(0, baseY - 0.12f, front - 0.05f), new Vector3(w, 0.3f, 0.25f), Chrome);
    }

    // ------------------------------------------------------------------ wheels

    private static Mesh? _tyre;
    private static float _tyreRadius;

    private static Mesh TyreMesh(float radius)
    {
        lock (HubMeshes)
        {
            if (_tyre is not null && _tyreRadius == radius) return _tyre;
            var b = new MeshBuilder();
            // axis along X: a cylinder turned a quarter about Z
            b.AddCylinder(Vector3.Zero, radius, 0.38f, Black, 18, Mathf.Euler(0, 0, 90), Color.Hex("#1E2126"));
            _tyreRadius = radius;
            return _tyre = b.ToMesh("tyre");
        }
    }

    private static readonly Mesh?[] HubMeshes = new Mesh?[TruckPalette.RimCount];

    /// <summary>The wheel face of a rim style, facing +X, for a wheel of radius 0.55 (the wheels scale it).</summary>
    public static Mesh HubMesh(int rimIndex)
    {
        int i = Math.Clamp(rimIndex, 0, TruckPalette.RimCount - 1);
        lock (HubMeshes) return HubMeshes[i] ??= BuildHub(TruckPalette.Rims[i], i);
    }

    private static Mesh BuildHub(RimStyle s, int index)
    {
        var b = new MeshBuilder();
        var axisX = Mathf.Euler(0, 0, 90);
        const float R = 0.37f;
        var dark = Color.Hex("#0E1014");
        if (s.shape == RimShape.Disc)
        {
            b.AddCylinder(new Vector3(0, 0, 0), R, 0.04f, s.rim, 18, axisX);
            for (int k = 0; k < s.spokes; k++)
            {
                float a = MathF.Tau * k / s.spokes;
                b.AddCylinder(new Vector3(0.025f, MathF.Sin(a) * 0.22f, MathF.Cos(a) * 0.22f), 0.045f, 0.02f, s.accent, 8, axisX);
            }
        }
        else
        {
            // dark open face, spokes in the rim colour, and an outer ring of short segments
            b.AddCylinder(new Vector3(-0.01f, 0, 0), R - 0.02f, 0.02f, dark, 18, axisX);
            for (int k = 0; k < s.spokes; k++)
            {
                float a = MathF.Tau * k / s.spokes;
                float wide = s.shape switch { RimShape.Star => 0.12f, RimShape.Turbine => 0.045f, _ => s.spokes > 8 ? 0.045f : 0.075f };
                Spoke(b, a, wide, s.rim, s.shape == RimShape.Turbine ? 25f : 0f);
                if (s.shape == RimShape.Split) Spoke(b, a + 0.16f, 0.04f, s.rim, 0f);
            }
            const int segs = 20;
            for (int k = 0; k < segs; k++)
            {
                float a = MathF.Tau * (k + 0.5f) / segs;
                var rot = Mathf.AngleAxis(-a * Mathf.Rad2Deg, Vector3.UnitX);
                // rotated so local Z points out from the centre and local Y runs along the rim
                b.AddBox(new Vector3(0.02f, MathF.Sin(a) * (R - 0.03f), MathF.Cos(a) * (R - 0.03f)), new Vector3(0.05f, 2 * MathF.PI * R / segs + 0.01f, 0.06f), s.rim, rot);
            }
        }
        // centre cap and nuts
        b.AddCylinder(new Vector3(0.04f, 0, 0), 0.1f, 0.06f, s.accent, 12, axisX);
        b.AddCylinder(new Vector3(0.075f, 0, 0), 0.04f, 0.03f, s.rim, 8, axisX);
        return b.ToMesh("hub-" + index);
    }

    private static void Spoke(MeshBuilder b, float angle, float width, Color color, float twistDeg)
    {
        const float inner = 0.08f, outer = 0.34f;
        float mid = (inner + outer) / 2;
        b.AddBox(new Vector3(0.02f, MathF.Sin(angle) * mid, MathF.Cos(angle) * mid), new Vector3(0.04f, width, outer - inner), color,
            Mathf.AngleAxis(-angle * Mathf.Rad2Deg + twistDeg, Vector3.UnitX));
    }
}

/// <summary>
/// Keeps a truck model in its materials' colours: the body takes the paint colour, the wheel hubs the rim
/// style shown by the rim material's texture. It looks at the materials once per frame, after the menu's
/// changes of that frame.
/// </summary>
public sealed class TruckLook : Behaviour
{
    public int truckId;
    public TruckMaterial? paintMaterial;
    public TruckMaterial? rimMaterial;
    public readonly List<MeshRenderer> paintRenderers = new();
    public readonly List<MeshRenderer> hubRenderers = new();
    /// <summary>The wheels, front axle first, left before right.</summary>
    public readonly List<Transform> wheels = new();
    /// <summary>Where a trailer's king pin couples.</summary>
    public Transform? hitch;
    private int _paintVersion = -1, _rimVersion = -1;

    /// <summary>The rim style now on the wheels (-1 before any).</summary>
    public int rimIndex { get; private set; } = -1;

    public override void LateUpdate() => Apply();

    public void Apply()
    {
        if (paintMaterial is not null && paintMaterial.version != _paintVersion)
        {
            _paintVersion = paintMaterial.version;
            foreach (var r in paintRenderers) r.color = paintMaterial.color;
        }
        if (rimMaterial is not null && rimMaterial.version != _rimVersion)
        {
            _rimVersion = rimMaterial.version;
            int i = TruckPalette.RimIndexOf(rimMaterial.mainTexture);
            if (i >= 0)
            {
                rimIndex = i;
                var mesh = TruckModels.HubMesh(i);
                foreach (var r in hubRenderers) r.mesh = mesh;
            }
        }
    }
}
