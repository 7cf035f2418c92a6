/*
 * Builds complete traffic cars from two integer draws, one for the style and one for the paint.
 * Build picks the style, takes its three meshes from a cache that Make fills on first use, hangs
 * them under a new object with their colours, and adds the driver, a kinematic body and a box
 * collider sized from the same Shape. Because cars of a style share meshes, whatever differs
 * between two of them, such as paint or brake light, must live on the renderer and not in the
 * mesh. In the models +Z is the front and the origin lies on the ground at the car's middle.
 */
using System.Numerics;
using HeavyHaul.Platform;
using HeavyHaul.Platform.Traffic;

namespace HeavyHaul.Content.Environment;

/// <summary>
/// The bodies of the traffic cars, built from boxes: a painted body and roof, the glass house, four wheels,
/// bumpers, head lamps and tail lamps that light up when braking. Seven styles (saloon, hatchback, SUV,
/// pick-up, taxi, delivery van, city bus) in a range of paints. The meshes are made once per style and shared.
/// </summary>
public static class TrafficCarModels
{
    /// <summary>
    /// A new style also needs an entry in Shapes, whose lookup throws without one, and a range in
    /// StyleFor, or it will never be drawn.
    /// </summary>
    public enum Style { Saloon, Hatchback, Suv, Pickup, Taxi, Van, Bus }

    /// <summary>
    /// Heights count from the underside of the tyres, and cabinZ is the cabin's centre relative to
    /// the car's middle, negative towards the rear. A saloon is 0.95 + 0.5 = 1.45 high. Van and bus
    /// leave the cabin values at zero because their body box reaches the roof and Make reads no
    /// cabin for them.
    /// </summary>
    private sealed record Shape(float length, float width, float bodyBottom, float bodyTop, float cabinLength, float cabinWidth,
        float cabinHeight, float cabinZ, float wheelRadius, float wheelbase);

    private static readonly Dictionary<Style, Shape> Shapes = new()
    {
        [Style.Saloon] = new(4.5f, 1.8f, 0.32f, 0.95f, 2.3f, 1.6f, 0.5f, -0.2f, 0.33f, 2.7f),
        [Style.Hatchback] = new(3.9f, 1.72f, 0.32f, 0.92f, 2.05f, 1.56f, 0.56f, -0.45f, 0.31f, 2.4f),
        [Style.Suv] = new(4.7f, 1.9f, 0.42f, 1.15f, 2.9f, 1.72f, 0.62f, -0.35f, 0.38f, 2.8f),
        [Style.Pickup] = new(5.2f, 1.9f, 0.42f, 1.1f, 1.9f, 1.74f, 0.7f, 0.55f, 0.38f, 3.2f),
        [Style.Taxi] = new(4.5f, 1.8f, 0.32f, 0.95f, 2.3f, 1.6f, 0.5f, -0.2f, 0.33f, 2.7f),
        [Style.Van] = new(5.4f, 2.0f, 0.36f, 2.45f, 0f, 0f, 0f, 0f, 0.36f, 3.3f),
        [Style.Bus] = new(11f, 2.5f, 0.4f, 3.1f, 0f, 0f, 0f, 0f, 0.5f, 6f),
    };

    /// <summary>
    /// Picked by remainder of the list's length, so colours can be added freely, though that
    /// changes which paint a given draw yields.
    /// </summary>
    private static readonly Color[] Paints =
    {
        new(0.75f, 0.12f, 0.1f), new(0.12f, 0.25f, 0.55f), new(0.9f, 0.9f, 0.9f), new(0.12f, 0.12f, 0.13f),
        new(0.6f, 0.62f, 0.65f), new(0.15f, 0.4f, 0.25f), new(0.85f, 0.55f, 0.15f), new(0.35f, 0.2f, 0.45f),
        new(0.3f, 0.55f, 0.75f), new(0.55f, 0.45f, 0.35f),
    };

    private static readonly Color Glass = new(0.14f, 0.18f, 0.24f);
    private static readonly Color Tyre = new(0.08f, 0.08f, 0.08f);
    private static readonly Color Hub = new(0.62f, 0.63f, 0.65f);
    private static readonly Color Bumper = new(0.18f, 0.18f, 0.19f);
    private static readonly Color Lamp = new(1f, 0.96f, 0.82f);

    /// <summary>
    /// Touched only under its own lock in MeshesFor.
    /// </summary>
    private static readonly Dictionary<Style, (Mesh body, Mesh trim, Mesh brake)> Cache = new();

    /// <summary>Which style a draw (0..999) gives: saloons and hatchbacks most often, buses seldom.</summary>
    public static Style StyleFor(int draw)
    {
        // Only the last two digits count, and the limits below are cumulative: 28, 22, 15, 10, 10,
        // 10 and 5 in a hundred, in the order listed. A draw of 349 becomes 49 and gives a
        // hatchback.
        int d = Math.Abs(draw) % 100;
        return d switch
        {
            < 28 => Style.Saloon,
            < 50 => Style.Hatchback,
            < 65 => Style.Suv,
            < 75 => Style.Pickup,
            < 85 => Style.Taxi,
            < 95 => Style.Van,
            _ => Style.Bus,
        };
    }

    /// <summary>A car body under <paramref name="parent"/>, equipped with its traffic driver, body and collider.</summary>
    public static GameObject Build(Transform parent, int styleDraw, int paintDraw)
    {
        var style = StyleFor(styleDraw);
        var shape = Shapes[style];
        var (body, trim, brake) = MeshesFor(style);
        var root = new GameObject($"Car_{style}", parent);
        // Taxis ignore the paint draw, and buses use only whether it is even. A van is white for
        // every third draw, so 9 gives white and 7 gives Paints[7].
        var paint = style switch
        {
            Style.Taxi => new Color(0.95f, 0.78f, 0.1f),
            Style.Bus => paintDraw % 2 == 0 ? new Color(0.15f, 0.45f, 0.7f) : new Color(0.8f, 0.2f, 0.15f),
            Style.Van => paintDraw % 3 == 0 ? new Color(0.92f, 0.92f, 0.9f) : Paints[Math.Abs(paintDraw) % Paints.Length],
            _ => Paints[Math.Abs(paintDraw) % Paints.Length],
        };
        // The body mesh is white so that this colour alone decides the paint. Trim carries its own
        // colours in the mesh and is therefore tinted white.
        MeshRenderer.Child(root, "Body", body, paint);
        MeshRenderer.Child(root, "Trim", trim, Color.white);
        // The tail lamps are a renderer of their own, starting in dull red, so the driver can
        // change them without touching body or trim.
        var brakes = MeshRenderer.Child(root, "BrakeLights", brake, new Color(0.45f, 0.05f, 0.05f));
        var car = root.AddComponent<TrafficCar>();
        car.length = shape.length;
        car.width = shape.width;
        car.brakeLights = brakes;
        // Buses pull away more gently and cruise slower; other styles keep the defaults of
        // TrafficCar.
        if (style == Style.Bus)
        {
            car.maxAcceleration = 1.2f;
            car.cruiseFactor = 0.85f;
            car.headway = 1.6f;
        }
        var rb = root.AddComponent<Rigidbody>();
        // A kinematic body is moved by code and not by forces, so gravity is off as well.
        rb.isKinematic = true;
        rb.useGravity = false;
        rb.mass = style == Style.Bus ? 12000f : 1300f;
        var bc = root.AddComponent<BoxCollider>();
        // The box starts 0.15 above the ground to stay clear of the road, and its height and
        // centre are both reduced to suit. For a saloon h is 1.45, so the box is 1.30 high with
        // its centre at 0.80.
        float h = style is Style.Van or Style.Bus ? shape.bodyTop : shape.bodyTop + shape.cabinHeight;
        bc.size = new Vector3(shape.width, h - 0.15f, shape.length);
        bc.center = new Vector3(0, 0.15f + (h - 0.15f) * 0.5f, 0);
        return root;
    }

    /// <summary>
    /// The lock is held while the meshes are built, so two threads asking for the same new style
    /// cannot both make it. If Make throws, nothing is stored and the next call tries again.
    /// </summary>
    private static (Mesh, Mesh, Mesh) MeshesFor(Style style)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(style, out var m)) return m;
            m = Make(style, Shapes[style]);
            Cache[style] = m;
            return m;
        }
    }

    /// <summary>
    /// Returns body, trim and brake in that order. All three have the same type, so a swap here
    /// would compile and only show as wrongly coloured cars.
    /// </summary>
    private static (Mesh, Mesh, Mesh) Make(Style style, Shape s)
    {
        var body = new MeshBuilder();
        var trim = new MeshBuilder();
        var brake = new MeshBuilder();
        float hl = s.length * 0.5f, hw = s.width * 0.5f;
        float bodyH = s.bodyTop - s.bodyBottom;
        var white = Color.white;
        // Equals WorldLayout.RoadLift; if that changes, this must follow, or the cars will float
        // or sink.
        const float lift = 0.04f; // tyres stand on the road surface, not in it

        if (style is Style.Van or Style.Bus)
        {
            body.AddBox(new Vector3(0, lift + s.bodyBottom + bodyH * 0.5f, 0), new Vector3(s.width, bodyH, s.length), white);
            // Window centre and height are shares of the body height: the glass spans 0.43 to 0.81
            // of a bus body and 0.55 to 0.85 of a van's.
            float winY = lift + s.bodyBottom + bodyH * (style == Style.Bus ? 0.62f : 0.7f);
            float winH = bodyH * (style == Style.Bus ? 0.38f : 0.3f);
            // windscreen, and side windows along the bus (a van has them only by the driver)
            trim.AddBox(new Vector3(0, winY, hl + 0.01f), new Vector3(s.width * 0.88f, winH, 0.04f), Glass);
            float sideLen = style == Style.Bus ? s.length * 0.86f : 1.3f;
            float sideZ = style == Style.Bus ? 0f : hl - 0.9f;
            // Panes stand slightly proud of the body, since faces in the same plane would flicker.
            trim.AddBox(new Vector3(hw + 0.01f, winY, sideZ), new Vector3(0.04f, winH, sideLen), Glass);
            trim.AddBox(new Vector3(-hw - 0.01f, winY, sideZ), new Vector3(0.04f, winH, sideLen), Glass);
            if (style == Style.Bus)
            {
                trim.AddBox(new Vector3(0, winY, -hl - 0.01f), new Vector3(s.width * 0.8f, winH * 0.8f, 0.04f), Glass);
                trim.AddBox(new Vector3(0, lift + s.bodyTop + 0.1f, -1.5f), new Vector3(1.6f, 0.22f, 3f), new Color(0.75f, 0.75f, 0.76f));
                trim.AddBox(new Vector3(0, lift + s.bodyTop - 0.25f, hl + 0.02f), new Vector3(1.4f, 0.28f, 0.04f), new Color(0.9f, 0.55f, 0.1f));
            }
        }
        else
        {
            body.AddBox(new Vector3(0, lift + s.bodyBottom + bodyH * 0.5f, 0), new Vector3(s.width, bodyH, s.length), white);
            float cy = lift + s.bodyTop + s.cabinHeight * 0.5f;
            trim.AddBox(new Vector3(0, cy, s.cabinZ), new Vector3(s.cabinWidth, s.cabinHeight, s.cabinLength), Glass);
            // roof and pillars in the body colour
            body.AddBox(new Vector3(0, lift + s.bodyTop + s.cabinHeight + 0.03f, s.cabinZ), new Vector3(s.cabinWidth + 0.04f, 0.07f, s.cabinLength * 0.92f), white);
            // Six pillars, at the front, rear and middle of each side, are centred on the glass
            // wall so half their thickness shows outside it.
            foreach (float z in new[] { s.cabinZ - s.cabinLength * 0.47f, s.cabinZ + s.cabinLength * 0.47f, s.cabinZ })
                foreach (float x in new[] { -s.cabinWidth * 0.5f, s.cabinWidth * 0.5f })
                    body.AddBox(new Vector3(x, cy, z), new Vector3(0.07f, s.cabinHeight, 0.09f), white);
            if (style == Style.Pickup)
            {
                // the load bed behind the cab: low walls round an open floor
                float bedFront = s.cabinZ - s.cabinLength * 0.5f - 0.1f;
                // The distance from the tail, at -hl, to the bed's front. For the pick-up bedFront
                // is -0.5 and hl 2.6, so the bed is 2.1 long and centred at -1.55.
                float bedLen = bedFront + hl;
                float bz = bedFront - bedLen * 0.5f;
                body.AddBox(new Vector3(hw - 0.05f, lift + s.bodyTop + 0.2f, bz), new Vector3(0.1f, 0.4f, bedLen), white);
                body.AddBox(new Vector3(-hw + 0.05f, lift + s.bodyTop + 0.2f, bz), new Vector3(0.1f, 0.4f, bedLen), white);
                body.AddBox(new Vector3(0, lift + s.bodyTop + 0.2f, -hl + 0.05f), new Vector3(s.width, 0.4f, 0.1f), white);
                trim.AddBox(new Vector3(0, lift + s.bodyTop + 0.01f, bz), new Vector3(s.width - 0.2f, 0.02f, bedLen - 0.1f), Bumper);
            }
            if (style == Style.Taxi)
                trim.AddBox(new Vector3(0, lift + s.bodyTop + s.cabinHeight + 0.2f, s.cabinZ), new Vector3(0.7f, 0.25f, 0.3f), new Color(0.95f, 0.95f, 0.9f));
        }

        // bumpers, lamps and wheels
        trim.AddBox(new Vector3(0, lift + s.bodyBottom + 0.12f, hl + 0.06f), new Vector3(s.width * 0.98f, 0.22f, 0.14f), Bumper);
        trim.AddBox(new Vector3(0, lift + s.bodyBottom + 0.12f, -hl - 0.06f), new Vector3(s.width * 0.98f, 0.22f, 0.14f), Bumper);
        // The share of the body height keeps lamps on low bodies, 0.378 up on a saloon, and the
        // limit of 0.45 stops them climbing on a van or bus.
        float lampY = lift + s.bodyBottom + MathF.Min(0.45f, bodyH * 0.6f);
        foreach (float x in new[] { -hw + 0.3f, hw - 0.3f })
        {
            trim.AddBox(new Vector3(x, lampY, hl + 0.02f), new Vector3(0.36f, 0.16f, 0.06f), Lamp);
            brake.AddBox(new Vector3(x, lampY, -hl - 0.02f), new Vector3(0.36f, 0.16f, 0.06f), Color.white);
        }
        if (style != Style.Van && style != Style.Bus)
            trim.AddBox(new Vector3(0, lampY, hl + 0.02f), new Vector3(s.width * 0.35f, 0.14f, 0.05f), Bumper);
        float wr = s.wheelRadius, ww = style == Style.Bus ? 0.32f : 0.24f;
        // Lays the cylinders' upright axis across the car.
        var axle = Mathf.Euler(0, 0, 90);
        foreach (float z in new[] { s.wheelbase * 0.5f, -s.wheelbase * 0.5f })
            foreach (float x in new[] { hw - ww * 0.45f, -hw + ww * 0.45f })
            {
                trim.AddCylinder(new Vector3(x, lift + wr, z), wr, ww, Tyre, 10, axle);
                // As wide as the tyre but shifted 0.015 outward, so the hub shows only on the
                // outer side; Sign picks that side. Wheels are part of the shared trim mesh and so
                // cannot turn by themselves.
                trim.AddCylinder(new Vector3(x + MathF.Sign(x) * 0.015f, lift + wr, z), wr * 0.55f, ww, Hub, 8, axle);
            }
        return (body.ToMesh($"car_{style}_body"), trim.ToMesh($"car_{style}_trim"), brake.ToMesh($"car_{style}_brake"));
    }
}
