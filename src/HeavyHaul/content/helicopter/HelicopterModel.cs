using System.Numerics;
using HeavyHaul.Content.Levels.Stations;
using HeavyHaul.Helicopter;
using HeavyHaul.Platform;

namespace HeavyHaul.Content.Helicopter;

/// <summary>
/// The cargo helicopter and its landing pads, in flat-coloured low-poly parts: a rounded cab with a glazed nose,
/// the tail boom with fin and stabiliser, skids on struts, the engine cowling with its mast, a four-blade main
/// rotor and a two-blade tail rotor that spin (each on its own child, turned by a <see cref="HeliRotorController"/>).
/// The helicopter's origin is between the skids on the ground; it faces +Z.
/// </summary>
public static class HelicopterModel
{
    public static readonly Color Paint = new(0.96f, 0.66f, 0.1f);
    public static readonly Color PaintDark = new(0.2f, 0.22f, 0.26f);
    public static readonly Color Stripe = new(0.85f, 0.2f, 0.14f);
    public static readonly Color Glass = new(0.28f, 0.45f, 0.6f);
    public static readonly Color Metal = new(0.55f, 0.57f, 0.6f);
    public static readonly Color Blade = new(0.16f, 0.16f, 0.18f);

    /// <summary>Height of the main rotor hub above the origin, and the blades' radius.</summary>
    public const float MastTop = 3.35f, RotorRadius = 6.2f;
    /// <summary>Where the tail rotor turns (local), and its radius.</summary>
    public static readonly Vector3 TailRotorAt = new(0.32f, 2.55f, -8.15f);
    public const float TailRotorRadius = 1.05f;
    /// <summary>The solid box of the helicopter (cab and skids): centre and size.</summary>
    public static readonly Vector3 BoxCenter = new(0, 1.35f, 0.1f), BoxSize = new(2.6f, 2.7f, 5.6f);

    public static Mesh BodyMesh => Kit.Cached("helicopter-body", Body);
    public static Mesh MainRotorMesh => Kit.Cached("helicopter-main-rotor", MainRotor);
    public static Mesh TailRotorMesh => Kit.Cached("helicopter-tail-rotor", TailRotor);
    public static Mesh RotorDiscMesh => Kit.Cached("helicopter-rotor-disc", () => new MeshBuilder()
        .AddCylinder(Vector3.Zero, RotorRadius + 0.4f, 0.03f, new Color(0.15f, 0.15f, 0.17f, 0.22f), 28));

    private static MeshBuilder Body()
    {
        var b = new MeshBuilder();
        // cab: lower body, upper body a little narrower, and the belly
        b.AddBox(new Vector3(0, 1.25f, 0.2f), new Vector3(2.3f, 1.3f, 4.2f), Paint);
        b.AddBox(new Vector3(0, 2.15f, 0.0f), new Vector3(2.0f, 0.6f, 3.6f), Paint);
        b.AddBox(new Vector3(0, 0.62f, 0.1f), new Vector3(1.9f, 0.1f, 3.6f), PaintDark);
        // stripe along both sides
        b.AddBox(new Vector3(0, 1.2f, 0.1f), new Vector3(2.34f, 0.22f, 4.0f), Stripe);
        // glazed nose: a sloped windscreen and the chin under it
        b.AddWedge(new Vector3(0, 1.85f, 2.85f), new Vector3(2.0f, 1.1f, 1.1f), Glass, Mathf.Euler(0, 180, 0));
        b.AddBox(new Vector3(0, 1.0f, 2.75f), new Vector3(2.1f, 0.8f, 1.0f), Paint);
        b.AddWedge(new Vector3(0, 0.9f, 3.45f), new Vector3(1.9f, 0.6f, 0.5f), Paint, Mathf.Euler(180, 0, 0));
        // side windows and the cargo door line
        foreach (var x in new[] { -1.16f, 1.16f })
        {
            b.AddBox(new Vector3(x, 1.95f, 1.2f), new Vector3(0.03f, 0.65f, 1.3f), Glass);
            b.AddBox(new Vector3(x, 1.95f, -0.6f), new Vector3(0.03f, 0.55f, 1.0f), Glass);
            b.AddBox(new Vector3(x, 1.3f, -0.6f), new Vector3(0.04f, 1.3f, 0.05f), PaintDark);
        }
        // engine cowling, exhausts and mast
        b.AddBox(new Vector3(0, 2.7f, -0.5f), new Vector3(1.3f, 0.55f, 2.4f), Paint);
        b.AddCylinder(new Vector3(-0.45f, 2.75f, -1.8f), 0.18f, 0.5f, PaintDark, 8, Mathf.Euler(90, 0, 0));
        b.AddCylinder(new Vector3(0.45f, 2.75f, -1.8f), 0.18f, 0.5f, PaintDark, 8, Mathf.Euler(90, 0, 0));
        b.AddCylinder(new Vector3(0, 3.1f, 0.1f), 0.14f, 0.5f, Metal, 8);
        // tail boom, fin, stabiliser and the tail skid
        b.AddBox(new Vector3(0, 2.0f, -2.3f), new Vector3(1.0f, 0.8f, 1.2f), Paint);
        b.AddCylinder(new Vector3(0, 2.25f, -5.0f), 0.3f, 5.6f, Paint, 10, Mathf.Euler(90, 0, 0));
        b.AddBox(new Vector3(0, 2.25f, -5.0f), new Vector3(0.63f, 0.12f, 5.4f), Stripe);
        b.AddBox(new Vector3(0, 2.85f, -7.8f), new Vector3(0.14f, 1.5f, 0.9f), Paint, Mathf.Euler(-18, 0, 0));
        b.AddBox(new Vector3(0, 2.2f, -6.9f), new Vector3(2.0f, 0.08f, 0.55f), Paint);
        b.AddBox(new Vector3(0, 1.75f, -7.9f), new Vector3(0.08f, 0.6f, 0.08f), Metal, Mathf.Euler(25, 0, 0));
        // skids on two struts each
        foreach (var x in new[] { -1.15f, 1.15f })
        {
            b.AddCylinder(new Vector3(x, 0.09f, 0.2f), 0.09f, 4.6f, Metal, 8, Mathf.Euler(90, 0, 0));
            b.AddCylinder(new Vector3(x, 0.2f, 2.55f), 0.09f, 0.4f, Metal, 8, Mathf.Euler(-60, 0, 0));
            foreach (var z in new[] { -1.0f, 1.3f })
                b.AddBox(new Vector3(x * 0.85f, 0.38f, z), new Vector3(0.09f, 0.62f, 0.12f), Metal, Mathf.Euler(0, 0, x > 0 ? 20 : -20));
        }
        // lights: a red one on the tail, a white landing light under the nose
        b.AddBox(new Vector3(0, 3.62f, -8.1f), new Vector3(0.14f, 0.14f, 0.14f), new Color(1f, 0.15f, 0.1f));
        b.AddBox(new Vector3(0, 0.6f, 3.2f), new Vector3(0.3f, 0.1f, 0.3f), new Color(1f, 0.98f, 0.85f));
        return b;
    }

    private static MeshBuilder MainRotor()
    {
        var b = new MeshBuilder();
        b.AddCylinder(Vector3.Zero, 0.34f, 0.3f, Metal, 10);
        for (int i = 0; i < 4; i++)
        {
            var q = Mathf.Euler(0, i * 90f, 0);
            b.AddBox(Vector3.Transform(new Vector3(0, 0.05f, RotorRadius / 2f + 0.2f), q), new Vector3(0.38f, 0.06f, RotorRadius), Blade, q);
            // a painted tip so the spin shows
            b.AddBox(Vector3.Transform(new Vector3(0, 0.06f, RotorRadius - 0.05f), q), new Vector3(0.39f, 0.065f, 0.5f), Paint, q);
        }
        return b;
    }

    private static MeshBuilder TailRotor()
    {
        var b = new MeshBuilder();
        b.AddCylinder(Vector3.Zero, 0.14f, 0.2f, Metal, 8, Mathf.Euler(0, 0, 90));
        for (int i = 0; i < 2; i++)
        {
            var q = Mathf.Euler(i * 180f, 0, 0);
            b.AddBox(Vector3.Transform(new Vector3(0.05f, TailRotorRadius / 2f, 0), q), new Vector3(0.04f, TailRotorRadius, 0.22f), Blade, q);
            b.AddBox(Vector3.Transform(new Vector3(0.06f, TailRotorRadius - 0.08f, 0), q), new Vector3(0.045f, 0.18f, 0.23f), Stripe, q);
        }
        return b;
    }

    /// <summary>
    /// Builds the helicopter under <paramref name="parent"/>: the body it flies with (rigid body and solid box),
    /// the drawn parts, the two spinning rotors and the controller, which it returns.
    /// </summary>
    public static HelicopterController Build(Transform parent, string name = "helicopter")
    {
        var go = new GameObject(name, parent);
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = 2400f;
        // air drag: forward flight settles near 20 m/s, the yaw near a steady turn rate
        rb.drag = 0.5f;
        rb.angularDrag = 2.5f;
        // the controller sets the lean; contacts only turn it about the vertical
        rb.constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        Kit.Solid(go, BoxCenter, BoxSize);

        var body = new GameObject("Body", go.transform);
        Kit.Draw(body, BodyMesh);

        var main = Kit.Node("MainRotor", go.transform, new Vector3(0, MastTop, 0.1f));
        Kit.Draw(main, MainRotorMesh);
        var mainRotor = main.AddComponent<HeliRotorController>();
        mainRotor.RotateAxis = HeliRotorController.Axis.Y;
        var disc = Kit.Hidden(Kit.Node("RotorDisc", main.transform, new Vector3(0, 0.06f, 0)));
        Kit.Draw(disc, RotorDiscMesh, shadows: false);
        main.AddComponent<RotorBlur>().disc = disc;

        var tail = Kit.Node("TailRotor", go.transform, TailRotorAt);
        Kit.Draw(tail, TailRotorMesh, shadows: false);
        var tailRotor = tail.AddComponent<HeliRotorController>();
        tailRotor.RotateAxis = HeliRotorController.Axis.X;

        var c = go.AddComponent<HelicopterController>();
        c.HelicopterModel = rb;
        c.MainRotorController = mainRotor;
        c.SubRotorController = tailRotor;
        return c;
    }

    // ------------------------------------------------------------------ pads

    /// <summary>Side of a landing pad's deck and its height.</summary>
    public const float PadSize = 16f, PadHeight = 0.5f;

    public static Mesh PadMesh => Kit.Cached("helipad-deck", Deck);
    public static Mesh PadLightsMesh => Kit.Cached("helipad-lights", Lights);
    public static Mesh PadBeaconMesh => Kit.Cached("helipad-beacon", () => new MeshBuilder()
        .AddCylinder(new Vector3(0, 45f, 0), 0.8f, 90f, new Color(0.25f, 1f, 0.4f, 0.35f), 10)
        .AddCylinder(new Vector3(0, 90.5f, 0), 1.8f, 1f, new Color(0.3f, 1f, 0.45f, 0.8f), 10));

    private static MeshBuilder Deck()
    {
        var b = new MeshBuilder();
        float h = PadHeight;
        // the deck reaches down below the ground, so it stands on any ground height
        b.AddBox(new Vector3(0, (h - 0.5f) / 2, 0), new Vector3(PadSize, h + 0.5f, PadSize), new Color(0.3f, 0.31f, 0.33f));
        b.AddBox(new Vector3(0, h - 0.27f, 0), new Vector3(PadSize + 0.6f, 0.4f, PadSize + 0.6f), new Color(0.85f, 0.7f, 0.15f));
        var white = new Color(0.95f, 0.95f, 0.93f);
        // the circle, drawn as a ring of short bars, and the H
        for (int i = 0; i < 24; i++)
        {
            float a = i * MathF.Tau / 24f;
            var q = Mathf.Euler(0, a * Mathf.Rad2Deg, 0);
            b.AddBox(new Vector3(MathF.Sin(a) * 6.2f, h + 0.01f, MathF.Cos(a) * 6.2f), new Vector3(1.55f, 0.02f, 0.45f), white, q);
        }
        b.AddBox(new Vector3(-1.6f, h + 0.01f, 0), new Vector3(0.7f, 0.02f, 5.2f), white);
        b.AddBox(new Vector3(1.6f, h + 0.01f, 0), new Vector3(0.7f, 0.02f, 5.2f), white);
        b.AddBox(new Vector3(0, h + 0.01f, 0), new Vector3(2.6f, 0.02f, 0.7f), white);
        return b;
    }

    private static MeshBuilder Lights()
    {
        var b = new MeshBuilder();
        float e = PadSize / 2f - 0.3f;
        for (int i = -2; i <= 2; i++)
        {
            float s = i * e / 2f;
            foreach (var p in new[] { new Vector3(s, 0, e), new Vector3(s, 0, -e), new Vector3(e, 0, s), new Vector3(-e, 0, s) })
                b.AddBox(p + new Vector3(0, PadHeight + 0.1f, 0), new Vector3(0.3f, 0.2f, 0.3f), new Color(0.3f, 1f, 0.4f));
        }
        return b;
    }

    /// <summary>
    /// A landing pad at a world pose: a solid deck (its box collider carries <paramref name="tag"/>) with the
    /// landing lights as child 0. The landing pad of a level is tagged "HeliPad"; the base pad the helicopter
    /// starts from carries no tag.
    /// </summary>
    public static GameObject Pad(string name, Transform parent, Vector3 position, Quaternion rotation, string tag = "HeliPad")
    {
        var pad = Kit.WorldNode(name, parent, position, rotation);
        pad.tag = tag;
        var lights = Kit.Node("Lights", pad.transform, Vector3.Zero);
        Kit.Draw(lights, PadLightsMesh, shadows: false);
        // the landing pad shows from afar: a tall green beacon over it (it goes out with the lights)
        // (at a corner of the deck, clear of the helicopter that lands in the middle)
        if (tag == "HeliPad") Kit.Draw(Kit.Node("Beacon", lights.transform, new Vector3(PadSize / 2f - 0.8f, 0, PadSize / 2f - 0.8f)), PadBeaconMesh, shadows: false);
        Kit.Draw(pad, PadMesh, isStatic: true);
        Kit.Solid(pad, new Vector3(0, PadHeight / 2, 0), new Vector3(PadSize, PadHeight, PadSize));
        return pad;
    }
}
