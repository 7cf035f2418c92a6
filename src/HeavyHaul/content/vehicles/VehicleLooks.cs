using System.Numerics;
using HeavyHaul.Content.Trucks;
using HeavyHaul.Platform;

namespace HeavyHaul.Content.Vehicles;

/// <summary>
/// Low-poly looks of the vehicles the truck models do not cover: wheels with the garage's rim styles (for built
/// wheels, the cars and the tanker), a flat tyre, the cars of the car-transport jobs and the oil tank trailer.
/// Meshes are in the vehicle's own axes (origin on the ground, +Z forward).
/// </summary>
public static class VehicleLooks
{
    private static readonly Color Dark = new(0.13f, 0.13f, 0.14f);
    private static readonly Color Chrome = new(0.8f, 0.82f, 0.86f);
    private static readonly Color Glass = new(0.22f, 0.32f, 0.4f);
    private static readonly Color Lamp = new(1f, 0.96f, 0.8f);
    private static readonly Color Tail = new(0.6f, 0.06f, 0.05f);
    private static readonly Color Tyre = new(0.08f, 0.08f, 0.09f);

    public static Color Paint(int i) => TruckPalette.ColorAt(i);

    /// <summary>A wheel: tyre and rim of a rim style, its axle along X, centred on the origin.
    /// <paramref name="outward"/> is +1 for a wheel on the right side, -1 on the left (the rim faces out).</summary>
    public static Mesh Wheel(float radius, float width, int rimIndex, float outward = 1f, bool dual = false)
    {
        var style = TruckPalette.RimAt(rimIndex);
        Color face = style.rim, spoke = style.accent;
        int spokes = style.spokes;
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
