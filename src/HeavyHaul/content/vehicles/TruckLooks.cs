using System.Numerics;
using HeavyHaul.Platform;

namespace HeavyHaul.Content.Vehicles;

/// <summary>
/// Low-poly looks of the four player trucks, the cars, and their wheels: the paint colours and rim styles the
/// garage sells (nine of each) and a body per truck id. A body is one merged mesh in the truck's own axes
/// (origin on the ground between the wheels, +Z forward) without wheels; the wheels are built apart so they
/// can turn and spin.
/// </summary>
public static class TruckLooks
{
    public const int ColourCount = 9;
    public const int RimCount = 9;

    public static readonly Color[] Paints =
    {
        new(0.82f, 0.12f, 0.1f),   // 0 red
        new(0.1f, 0.32f, 0.78f),   // 1 blue
        new(0.95f, 0.95f, 0.93f),  // 2 white
        new(0.1f, 0.1f, 0.11f),    // 3 black
        new(0.96f, 0.68f, 0.06f),  // 4 yellow
        new(0.12f, 0.5f, 0.26f),   // 5 green
        new(0.95f, 0.42f, 0.06f),  // 6 orange
        new(0.48f, 0.5f, 0.54f),   // 7 silver
        new(0.42f, 0.16f, 0.56f),  // 8 purple
    };

    /// <summary>Rim face colours and spoke counts of the nine rim styles.</summary>
    public static readonly (Color face, Color spoke, int spokes)[] Rims =
    {
        (new(0.72f, 0.74f, 0.78f), new(0.5f, 0.52f, 0.56f), 5),
        (new(0.86f, 0.86f, 0.9f), new(0.96f, 0.96f, 1f), 8),
        (new(0.12f, 0.12f, 0.13f), new(0.3f, 0.3f, 0.32f), 6),
        (new(0.85f, 0.66f, 0.2f), new(0.95f, 0.8f, 0.3f), 10),
        (new(0.76f, 0.1f, 0.1f), new(0.92f, 0.92f, 0.92f), 5),
        (new(0.15f, 0.3f, 0.75f), new(0.8f, 0.85f, 0.9f), 6),
        (new(0.94f, 0.94f, 0.96f), new(0.2f, 0.2f, 0.22f), 4),
        (new(0.3f, 0.32f, 0.35f), new(0.92f, 0.6f, 0.1f), 8),
        (new(0.6f, 0.62f, 0.66f), new(0.18f, 0.55f, 0.3f), 12),
    };

    public static readonly string[] TruckNames = { "Road Master", "City Hauler", "Mountain Bull", "Long Sleeper" };

    private static readonly Color Dark = new(0.13f, 0.13f, 0.14f);
    private static readonly Color Chrome = new(0.8f, 0.82f, 0.86f);
    private static readonly Color Glass = new(0.22f, 0.32f, 0.4f);
    private static readonly Color Lamp = new(1f, 0.96f, 0.8f);
    private static readonly Color Tail = new(0.6f, 0.06f, 0.05f);
    private static readonly Color Tyre = new(0.08f, 0.08f, 0.09f);

    public static Color Paint(int i) => Paints[Math.Clamp(i, 0, Paints.Length - 1)];

    /// <summary>The body of truck <paramref name="truckId"/> painted with colour <paramref name="colourIndex"/>,
    /// as a child-less object (the caller parents it). <paramref name="rimIndex"/> is for the wheels, built apart.</summary>
    public static GameObject Build(int truckId, int colourIndex, int rimIndex)
    {
        var go = new GameObject("Body");
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = TruckBody(truckId, Paint(colourIndex));
        return go;
    }

    /// <summary>The truck body mesh. Shared size: frame 7.4 m long, front axle at z 2.3, cab over z 0.8..3.3.</summary>
    public static Mesh TruckBody(int truckId, Color paint)
    {
        var b = new MeshBuilder();
        var accent = paint * 0.72f;
        // frame rails, fuel tank, fifth wheel plate, mudguards, bumper
        b.AddBox(new(0, 1.0f, -0.4f), new(1.1f, 0.3f, 7.2f), Dark);
        b.AddBox(new(-1.05f, 0.95f, -0.3f), new(0.55f, 0.55f, 1.2f), Chrome);       // fuel tank
        b.AddBox(new(1.05f, 0.95f, -0.3f), new(0.45f, 0.5f, 0.8f), Dark);           // battery box
        b.AddBox(new(0, 1.2f, -1.95f), new(1.9f, 0.12f, 1.4f), Dark);               // fifth wheel plate
        b.AddBox(new(0, 1.35f, -3.7f), new(2.3f, 0.08f, 1.9f), Dark);               // rear mudguard deck
        b.AddBox(new(-1.2f, 0.62f, -3.72f), new(0.05f, 0.35f, 0.4f), Dark);         // mud flaps
        b.AddBox(new(1.2f, 0.62f, -3.72f), new(0.05f, 0.35f, 0.4f), Dark);
        b.AddBox(new(-0.7f, 0.45f, -3.78f), new(0.3f, 0.12f, 0.06f), Tail);         // tail lamps
        b.AddBox(new(0.7f, 0.45f, -3.78f), new(0.3f, 0.12f, 0.06f), Tail);

        switch (Math.Clamp(truckId, 0, 3))
        {
            case 0: // long nose, square cab
                b.AddBox(new(0, 1.45f, 3.55f), new(2.2f, 0.9f, 1.6f), paint);        // hood
                b.AddBox(new(0, 1.25f, 4.38f), new(2.0f, 0.75f, 0.08f), Chrome);      // grille
                b.AddBox(new(0, 0.72f, 4.45f), new(2.45f, 0.3f, 0.25f), Chrome);      // bumper
                b.AddBox(new(0, 2.15f, 1.85f), new(2.4f, 2.1f, 1.9f), paint);         // cab
                b.AddBox(new(0, 2.55f, 2.82f), new(2.2f, 0.75f, 0.06f), Glass);       // windscreen
                b.AddBox(new(-1.21f, 2.5f, 1.95f), new(0.04f, 0.65f, 1.0f), Glass);
                b.AddBox(new(1.21f, 2.5f, 1.95f), new(0.04f, 0.65f, 1.0f), Glass);
                b.AddBox(new(0, 1.95f, 2.81f), new(2.4f, 0.1f, 0.04f), accent);
                b.AddBox(new(-0.8f, 1.55f, 4.36f), new(0.35f, 0.2f, 0.06f), Lamp);
                b.AddBox(new(0.8f, 1.55f, 4.36f), new(0.35f, 0.2f, 0.06f), Lamp);
                b.AddCylinder(new(-1.3f, 2.6f, 0.75f), 0.09f, 2.6f, Chrome, 8);        // stack
                break;
            case 1: // flat-fronted cab over the engine
                b.AddBox(new(0, 2.05f, 2.35f), new(2.5f, 2.5f, 2.1f), paint);
                b.AddBox(new(0, 2.65f, 3.41f), new(2.3f, 1.0f, 0.06f), Glass);
                b.AddBox(new(-1.26f, 2.6f, 2.7f), new(0.04f, 0.8f, 1.0f), Glass);
                b.AddBox(new(1.26f, 2.6f, 2.7f), new(0.04f, 0.8f, 1.0f), Glass);
                b.AddBox(new(0, 1.35f, 3.42f), new(1.6f, 0.7f, 0.06f), Dark);         // grille
                b.AddBox(new(0, 0.72f, 3.5f), new(2.5f, 0.35f, 0.2f), accent);        // bumper
                b.AddBox(new(-0.95f, 1.0f, 3.51f), new(0.4f, 0.18f, 0.06f), Lamp);
                b.AddBox(new(0.95f, 1.0f, 3.51f), new(0.4f, 0.18f, 0.06f), Lamp);
                b.AddWedge(new(0, 3.55f, 2.2f), new(2.3f, 0.5f, 1.6f), accent);       // roof spoiler
                break;
            case 2: // heavy square hauler with bull bar and a tall grille
                b.AddBox(new(0, 1.6f, 3.5f), new(2.4f, 1.2f, 1.7f), paint);
                b.AddBox(new(0, 1.55f, 4.36f), new(1.6f, 1.1f, 0.06f), Chrome);
                b.AddBox(new(0, 0.8f, 4.55f), new(2.6f, 0.45f, 0.3f), Dark);          // bull bar
                b.AddBox(new(0, 1.4f, 4.62f), new(0.12f, 1.0f, 0.1f), Dark);
                b.AddBox(new(0, 2.35f, 1.8f), new(2.5f, 2.5f, 2.0f), paint);
                b.AddBox(new(0, 2.75f, 2.81f), new(2.3f, 0.8f, 0.06f), Glass);
                b.AddBox(new(-1.26f, 2.7f, 1.9f), new(0.04f, 0.7f, 1.1f), Glass);
                b.AddBox(new(1.26f, 2.7f, 1.9f), new(0.04f, 0.7f, 1.1f), Glass);
                b.AddBox(new(0, 3.75f, 1.9f), new(2.1f, 0.16f, 0.5f), Dark);          // roof lamp bar
                for (int i = 0; i < 4; i++) b.AddBox(new(-0.6f + i * 0.4f, 3.87f, 2.05f), new(0.22f, 0.12f, 0.08f), Lamp);
                b.AddCylinder(new(-1.35f, 2.8f, 0.7f), 0.11f, 3.0f, Chrome, 8);
                b.AddCylinder(new(1.35f, 2.8f, 0.7f), 0.11f, 3.0f, Chrome, 8);
                b.AddBox(new(-0.85f, 1.75f, 4.35f), new(0.3f, 0.3f, 0.06f), Lamp);
                b.AddBox(new(0.85f, 1.75f, 4.35f), new(0.3f, 0.3f, 0.06f), Lamp);
                break;
            default: // long sleeper cab with a sun visor and chrome
                b.AddBox(new(0, 1.4f, 3.6f), new(2.2f, 0.85f, 1.5f), paint);
                b.AddBox(new(0, 1.2f, 4.36f), new(1.8f, 0.7f, 0.06f), Chrome);
                b.AddBox(new(0, 0.7f, 4.45f), new(2.45f, 0.3f, 0.28f), Chrome);
                b.AddBox(new(0, 2.1f, 2.15f), new(2.4f, 2.0f, 1.6f), paint);           // day cab
                b.AddBox(new(0, 2.4f, 0.65f), new(2.4f, 2.6f, 1.4f), accent);          // sleeper
                b.AddBox(new(0, 2.5f, 2.96f), new(2.2f, 0.7f, 0.06f), Glass);
                b.AddBox(new(0, 2.95f, 3.05f), new(2.3f, 0.08f, 0.3f), Dark);          // sun visor
                b.AddBox(new(-1.21f, 2.45f, 2.3f), new(0.04f, 0.6f, 0.9f), Glass);
                b.AddBox(new(1.21f, 2.45f, 2.3f), new(0.04f, 0.6f, 0.9f), Glass);
                b.AddCylinder(new(-1.3f, 2.7f, -0.15f), 0.1f, 3.0f, Chrome, 8);
                b.AddCylinder(new(1.3f, 2.7f, -0.15f), 0.1f, 3.0f, Chrome, 8);
                b.AddBox(new(-0.8f, 1.5f, 4.36f), new(0.3f, 0.22f, 0.06f), Lamp);
                b.AddBox(new(0.8f, 1.5f, 4.36f), new(0.3f, 0.22f, 0.06f), Lamp);
                break;
        }
        return b.ToMesh("truck" + truckId);
    }

    /// <summary>A wheel: tyre and rim of a rim style, its axle along X, centred on the origin.
    /// <paramref name="outward"/> is +1 for a wheel on the right side, -1 on the left (the rim faces out).</summary>
    public static Mesh Wheel(float radius, float width, int rimIndex, float outward = 1f, bool dual = false)
    {
        var (face, spoke, spokes) = Rims[Math.Clamp(rimIndex, 0, Rims.Length - 1)];
        var b = new MeshBuilder();
        var axle = Mathf.Euler(0, 0, 90);
        float w = dual ? width * 2.1f : width;
        float inner = dual ? -outward * width * 0.55f : 0f;
        b.AddCylinder(new(inner, 0, 0), radius, width, Tyre, 14, axle);
        if (dual) b.AddCylinder(new(outward * width * 0.55f, 0, 0), radius, width, Tyre, 14, axle);
        float fx = outward * (w * 0.5f + 0.005f);
        b.AddCylinder(new(fx, 0, 0), radius * 0.62f, 0.03f, face, 14, axle);
        for (int i = 0; i < spokes; i++)
        {
            var q = Mathf.AngleAxis(360f / spokes * i, Vector3.UnitX);
            b.AddBox(new(fx + outward * 0.02f, 0, 0), new(0.02f, radius * 1.05f, radius * 0.1f), spoke, q);
        }
        b.AddCylinder(new(fx + outward * 0.03f, 0, 0), radius * 0.16f, 0.04f, Chrome, 8, axle);
        return b.ToMesh("wheel");
    }

    /// <summary>A flat tyre of the same size: the tread squashed at the bottom, the same rim.</summary>
    public static Mesh FlatWheel(float radius, float width, int rimIndex, float outward = 1f)
    {
        var m = Wheel(radius, width, rimIndex, outward);
        var v = m.vertices;
        float floor = -radius * 0.8f;
        for (int i = 0; i < v.Length; i++)
            if (v[i].Y < floor) v[i] = new Vector3(v[i].X + MathF.Sign(v[i].X) * 0.03f, floor, v[i].Z);
        m.vertices = v;
        m.RecalculateBounds();
        return m;
    }

    /// <summary>The body of a car for the car-transport jobs (about 4.3 m long).</summary>
    public static Mesh CarBody(int style, Color paint)
    {
        var b = new MeshBuilder();
        var dark = paint * 0.55f;
        switch (Math.Abs(style) % 3)
        {
            case 0: // saloon
                b.AddBox(new(0, 0.62f, 0), new(1.76f, 0.55f, 4.3f), paint);
                b.AddBox(new(0, 1.12f, -0.25f), new(1.6f, 0.48f, 2.1f), paint);
                b.AddBox(new(0, 1.12f, 0.81f), new(1.5f, 0.4f, 0.04f), Glass);
                b.AddBox(new(0, 1.12f, -1.31f), new(1.5f, 0.38f, 0.04f), Glass);
                break;
            case 1: // hatchback
                b.AddBox(new(0, 0.6f, 0), new(1.72f, 0.55f, 3.9f), paint);
                b.AddBox(new(0, 1.13f, -0.45f), new(1.6f, 0.52f, 2.3f), paint);
                b.AddBox(new(0, 1.13f, 0.71f), new(1.5f, 0.42f, 0.04f), Glass);
                break;
            default: // sport utility
                b.AddBox(new(0, 0.75f, 0), new(1.86f, 0.75f, 4.4f), paint);
                b.AddBox(new(0, 1.42f, -0.35f), new(1.76f, 0.6f, 2.8f), paint);
                b.AddBox(new(0, 1.42f, 1.06f), new(1.6f, 0.5f, 0.04f), Glass);
                b.AddBox(new(0, 1.85f, -0.35f), new(1.2f, 0.06f, 2.0f), Dark);
                break;
        }
        b.AddBox(new(0, 0.45f, 2.16f), new(1.7f, 0.2f, 0.08f), dark);
        b.AddBox(new(-0.62f, 0.72f, 2.16f), new(0.32f, 0.14f, 0.04f), Lamp);
        b.AddBox(new(0.62f, 0.72f, 2.16f), new(0.32f, 0.14f, 0.04f), Lamp);
        b.AddBox(new(-0.62f, 0.72f, -2.16f), new(0.32f, 0.14f, 0.04f), Tail);
        b.AddBox(new(0.62f, 0.72f, -2.16f), new(0.32f, 0.14f, 0.04f), Tail);
        return b.ToMesh("car" + style);
    }

    /// <summary>The oil tank trailer: a silver tank on a frame, without wheels (z 5 at the nose, -5.7 at the tail).</summary>
    public static Mesh TankerBody()
    {
        var b = new MeshBuilder();
        var tank = new Color(0.78f, 0.8f, 0.84f);
        var along = Mathf.Euler(90, 0, 0);
        b.AddCylinder(new(0, 2.35f, -0.3f), 1.12f, 10.2f, tank, 16, along, tank * 0.9f);
        b.AddCylinder(new(0, 2.35f, 4.85f), 0.95f, 0.2f, tank * 0.92f, 16, along);
        b.AddCylinder(new(0, 2.35f, -5.45f), 0.95f, 0.2f, tank * 0.92f, 16, along);
        for (int i = 0; i < 4; i++) b.AddCylinder(new(0, 2.35f, 3.4f - i * 2.9f), 1.16f, 0.12f, tank * 0.75f, 16, along); // bands
        b.AddBox(new(0, 3.5f, -0.3f), new(0.6f, 0.06f, 8.5f), Dark);                 // walkway
        for (int i = 0; i < 3; i++) b.AddCylinder(new(0, 3.52f, 2.5f - i * 2.9f), 0.28f, 0.14f, tank * 0.7f, 10); // hatches
        b.AddBox(new(0, 1.27f, -1.6f), new(1.5f, 0.3f, 8.4f), Dark);                 // frame
        b.AddBox(new(0, 1.3f, 4.2f), new(1.5f, 0.22f, 1.6f), Dark);                  // king pin plate
        b.AddBox(new(0, 1.05f, -4.0f), new(2.45f, 0.08f, 2.4f), Dark);               // mudguards
        b.AddBox(new(0, 0.72f, -5.7f), new(2.3f, 0.22f, 0.1f), Dark);                // under-run bar
        b.AddBox(new(-0.8f, 0.95f, -5.72f), new(0.35f, 0.14f, 0.05f), Tail);
        b.AddBox(new(0.8f, 0.95f, -5.72f), new(0.35f, 0.14f, 0.05f), Tail);
        b.AddBox(new(1.2f, 1.8f, -5.55f), new(0.06f, 1.8f, 0.05f), Chrome);          // ladder
        b.AddBox(new(0.8f, 1.8f, -5.55f), new(0.06f, 1.8f, 0.05f), Chrome);
        for (int i = 0; i < 5; i++) b.AddBox(new(1.0f, 1.1f + i * 0.35f, -5.55f), new(0.4f, 0.04f, 0.04f), Chrome);
        b.AddBox(new(-1.0f, 1.1f, -2.2f), new(0.5f, 0.5f, 0.9f), Dark);              // pump box
        b.AddCylinder(new(-1.05f, 1.05f, -3.0f), 0.09f, 0.8f, Chrome, 8, along);      // outlet pipe
        return b.ToMesh("tanker");
    }
}
