/*
 * Builds single pieces of scenery by appending coloured primitives to a mesh builder the caller
 * owns; nothing is returned and this class keeps no state. Angles are degrees, and turned props
 * compute local offsets with the same yaw they give their boxes, so both must change together.
 * Random sizes and colours come from a generator passed by reference, so adding, dropping or
 * reordering a draw shifts whatever is drawn after it. The tree, fir and street lamp also register
 * with the camera clearance, an effect outside the mesh.
 */
using System.Numerics;
using HeavyHaul.Platform;
using HeavyHaul.Platform.Vehicle;

namespace HeavyHaul.Content.Environment;

/// <summary>Small low-poly scenery pieces, added into a builder at a place (standing on <c>baseAt</c>).</summary>
internal static class Props
{
    private static Vector3 Up(float y) => new(0, y, 0);

    /// <summary>A leafy tree: trunk and a faceted crown.</summary>
    public static void Tree(MeshBuilder b, Vector3 baseAt, float height, ref EnvRandom rng, Color? leaf = null)
    {
        // The draws run crown tint, trunk turn, then radius; keep that order to keep the same
        // trees for the same generator state.
        var crown = Color.Lerp(leaf ?? Palette.Leaf, Palette.LeafLight, rng.Range(0f, 0.6f));
        float trunkH = height * 0.38f;
        // The factor scales the whole block, height included: at 18 m the trunk is (6.84 + 0.3) ×
        // 2 = 14.28 m tall, its upper end hidden inside the crown.
        b.OpenBlock(baseAt, new Vector3(0.32f, trunkH + 0.3f, 0.32f) * MathF.Max(1f, height / 9f), Palette.Trunk, rng.Range(0f, 90f));
        float r = height * rng.Range(0.28f, 0.36f);
        // Lifting the widest ring by 0.9 r puts the lower cone's tip exactly at trunkH, where the
        // trunk's extra 0.3 m overlaps it.
        var mid = baseAt + Up(trunkH + r * 0.9f);
        b.Cone(mid, r, r * 1.35f, crown, 6);
        // A negative height points the cone downward; it shares the ring of the upper one and is
        // darker, as an underside.
        b.Cone(mid, r, -r * 0.9f, crown * 0.82f, 6);
        // the follow camera keeps out of the crown
        CameraClearance.AddBlocker(mid + Up(r * 0.2f), r * 1.05f);
    }

    /// <summary>A fir: trunk and stacked cones; with snow, white caps on each tier.</summary>
    public static void Pine(MeshBuilder b, Vector3 baseAt, float height, bool snowy, ref EnvRandom rng)
    {
        b.OpenBlock(baseAt, new Vector3(0.35f, height * 0.25f, 0.35f), Palette.Trunk);
        CameraClearance.AddBlocker(baseAt + Up(height * 0.42f), height * 0.3f);
        var green = Palette.Pine * rng.Range(0.85f, 1.15f);
        float y = height * 0.18f;
        float r = height * 0.3f;
        for (int tier = 0; tier < 3; tier++)
        {
            // For a 10 m fir the tiers start at 1.8, 3.78 and 5.76 m; the last is taller, so its
            // tip ends at 9.96 m, close to the requested height.
            float th = height * (tier == 2 ? 0.42f : 0.36f);
            b.Cone(baseAt + Up(y), r, th, green, 6);
            // Halfway up, the green cone's radius is 0.5 r, so a cap of 0.52 r and slightly more
            // height stays just outside it instead of being buried.
            if (snowy) b.Cone(baseAt + Up(y + th * 0.5f), r * 0.52f, th * 0.52f, Palette.Snow, 6);
            y += th * 0.55f;
            r *= 0.72f;
        }
    }

    /// <summary>A street lamp whose arm reaches toward <paramref name="towardRoad"/>.</summary>
    public static void StreetLamp(MeshBuilder b, Vector3 baseAt, Vector3 towardRoad, float height = 7.5f)
    {
        b.Post(baseAt, 0.1f, height, Palette.DarkSteel, 6);
        CameraClearance.AddPost(baseAt, height);
        // The arm is 1.8 m long and centred 0.9 m out, so it starts at the pole only if towardRoad
        // is a horizontal unit vector.
        var arm = baseAt + towardRoad * 0.9f + Up(height - 0.1f);
        b.AddBox(arm, new Vector3(0.1f, 0.1f, 1.8f), Palette.DarkSteel, Mathf.Euler(0, RoadGeometry.YawOf(towardRoad), 0));
        b.AddBox(baseAt + towardRoad * 1.7f + Up(height - 0.25f), new Vector3(0.45f, 0.18f, 0.7f), new Color(0.95f, 0.92f, 0.75f), Mathf.Euler(0, RoadGeometry.YawOf(towardRoad), 0));
    }

    public static void Bench(MeshBuilder b, Vector3 baseAt, float yaw)
    {
        b.OpenBlock(baseAt, new Vector3(1.8f, 0.45f, 0.5f), new Color(0.45f, 0.3f, 0.18f), yaw);
        // The backrest stands on the ground behind the seat's middle, at local -Z, so the offset
        // has to be turned by yaw too.
        b.OpenBlock(baseAt + Vector3.Transform(new Vector3(0, 0, -0.22f), Mathf.Euler(0, yaw, 0)), new Vector3(1.8f, 0.9f, 0.08f), new Color(0.42f, 0.28f, 0.16f), yaw);
    }

    public static void Bush(MeshBuilder b, Vector3 baseAt, float size, Color color, ref EnvRandom rng)
    {
        // Both cones share a ring at 0.35 × size; the lower one's tip reaches the ground, and size
        // is the radius, not the height.
        b.Cone(baseAt + Up(size * 0.35f), size, size * 0.7f, color, 5);
        b.Cone(baseAt + Up(size * 0.35f), size, -size * 0.35f, color * 0.85f, 5);
    }

    /// <summary>A saguaro: a tall ribbed trunk with one or two arms.</summary>
    public static void Cactus(MeshBuilder b, Vector3 baseAt, float height, ref EnvRandom rng)
    {
        var c = new Color(0.28f, 0.5f, 0.25f) * rng.Range(0.85f, 1.1f);
        b.Post(baseAt, 0.32f, height, c, 6);
        b.Cone(baseAt + Up(height), 0.32f, 0.3f, c, 6);
        // The upper bound is exclusive, giving 0, 1 or 2 arms; the first goes toward world +X and
        // the second toward -X.
        int arms = rng.Range(0, 3);
        for (int i = 0; i < arms; i++)
        {
            float side = i == 0 ? 1f : -1f;
            float y = height * rng.Range(0.35f, 0.6f);
            float armH = height * rng.Range(0.25f, 0.4f);
            // This box runs from 0.15 to 1.05 m out, starting inside the trunk and ending inside
            // the upright part, so no gap shows.
            b.AddBox(baseAt + new Vector3(side * 0.6f, y, 0), new Vector3(0.9f, 0.36f, 0.36f), c);
            b.Post(baseAt + new Vector3(side * 1.0f, y, 0), 0.22f, armH, c, 6);
        }
    }

    /// <summary>A house with walls, a gable roof, a door and windows, turned by yaw (its front faces local +Z).</summary>
    public static void House(MeshBuilder b, Vector3 center, float width, float depth, float wallH, float roofH, float yaw, Color wall, Color roof, bool snowRoof = false)
    {
        var q = Mathf.Euler(0, yaw, 0);
        b.OpenBlock(center, new Vector3(width, wallH, depth), wall, yaw);
        // Depth and width are swapped to match the extra quarter turn: the roof covers the same
        // footprint, with its gables turned 90° from those of Barn.
        b.GableRoof(center, depth, width, wallH, roofH, snowRoof ? Palette.Snow : roof, wall * 0.95f, yaw + 90f, 0.45f);
        var front = Vector3.Transform(Vector3.UnitZ, q);
        var right = Vector3.Transform(Vector3.UnitX, q);
        // The 3 cm offset keeps door and windows from flickering against the wall.
        var face = center + front * (depth * 0.5f + 0.03f);
        Quad(b, face + Up(1.05f), right, 1.0f, 2.1f, front, new Color(0.35f, 0.22f, 0.13f));
        // Windows sit 0.3 × width from the middle; below a width of about 3.5 m they would overlap
        // the door.
        Quad(b, face + right * (width * 0.3f) + Up(1.6f), right, 1.1f, 1.0f, front, Palette.Window);
        Quad(b, face - right * (width * 0.3f) + Up(1.6f), right, 1.1f, 1.0f, front, Palette.Window);
        var side = center + right * (width * 0.5f + 0.03f);
        Quad(b, side + Up(1.6f), front, 1.1f, 1.0f, right, Palette.Window);
        var side2 = center - right * (width * 0.5f + 0.03f);
        Quad(b, side2 + Up(1.6f), front, 1.1f, 1.0f, -right, Palette.Window);
        // The chimney starts inside the roof and ends 0.25 × roofH above the ridge; the snow cap
        // below repeats this sum to sit on its top.
        b.OpenBlock(center + right * (width * 0.25f) + Up(wallH + roofH * 0.35f), new Vector3(0.6f, roofH * 0.9f, 0.6f), new Color(0.45f, 0.3f, 0.25f), yaw);
        if (snowRoof) b.OpenBlock(center + right * (width * 0.25f) + Up(wallH + roofH * 0.35f + roofH * 0.9f), new Vector3(0.7f, 0.12f, 0.7f), Palette.Snow, yaw);
    }

    /// <summary>A vertical rectangle centred on <paramref name="center"/>, spanning <paramref name="along"/> by its
    /// width and up by its height, facing <paramref name="facing"/>.</summary>
    public static void Quad(MeshBuilder b, Vector3 center, Vector3 along, float width, float height, Vector3 facing, Color c)
    {
        // Half extents: along must be a horizontal unit vector, or the width comes out wrong. Its
        // sign is free, since facing is passed separately; House uses one direction for both side
        // walls.
        var u = along * (width * 0.5f);
        var v = new Vector3(0, height * 0.5f, 0);
        b.AddQuadFacing(center - u - v, center + u - v, center + u + v, center - u + v, facing, c);
    }

    public static void Barn(MeshBuilder b, Vector3 center, float yaw, ref EnvRandom rng)
    {
        var red = new Color(0.62f, 0.18f, 0.14f) * rng.Range(0.9f, 1.1f);
        float w = rng.Range(12f, 18f), d = rng.Range(18f, 26f), h = rng.Range(5f, 7f);
        b.OpenBlock(center, new Vector3(w, h, d), red, yaw);
        // Roof height follows the drawn width, so the pitch is the same for narrow and wide barns:
        // 12 m gives 4.2 m, 18 m gives 6.3 m.
        b.GableRoof(center, w, d, h, w * 0.35f, new Color(0.32f, 0.3f, 0.3f), red * 0.95f, yaw, 0.5f);
        var q = Mathf.Euler(0, yaw, 0);
        var f = Vector3.Transform(Vector3.UnitZ, q);
        var r = Vector3.Transform(Vector3.UnitX, q);
        Quad(b, center + f * (d * 0.5f + 0.04f) + Up(2.2f), r, w * 0.4f, 4.4f, f, new Color(0.9f, 0.88f, 0.82f));
        // Lies 2 cm in front of the pale panel and is smaller, leaving that one visible as a door
        // frame.
        Quad(b, center + f * (d * 0.5f + 0.06f) + Up(2.1f), r, w * 0.34f, 4.0f, f, new Color(0.35f, 0.12f, 0.1f));
    }

    public static void Silo(MeshBuilder b, Vector3 baseAt, float radius, float height, Color c)
    {
        b.Post(baseAt, radius, height, c, 10);
        b.Cone(baseAt + Up(height), radius * 1.03f, radius * 0.7f, c * 0.85f, 10);
    }

    /// <summary>A storage tank with a shallow roof and a ring of handrail.</summary>
    public static void Tank(MeshBuilder b, Vector3 baseAt, float radius, float height, Color c)
    {
        b.Post(baseAt, radius, height, c, 14);
        b.Cone(baseAt + Up(height), radius, radius * 0.18f, c * 0.92f, 14);
        // The band is only 1% wider than the wall, so it needs the same 14 sides; with another
        // count its flats could sink into the wall.
        b.Post(baseAt + Up(height * 0.55f), radius * 1.01f, 0.6f, c * 0.75f, 14);
    }

    public static void Pumpjack(MeshBuilder b, Vector3 baseAt, float yaw)
    {
        var q = Mathf.Euler(0, yaw, 0);
        Vector3 P(float x, float y, float z) => baseAt + Vector3.Transform(new Vector3(x, y, z), q);
        var dark = new Color(0.22f, 0.22f, 0.24f);
        var yellow = new Color(0.85f, 0.65f, 0.15f);
        b.OpenBlock(P(0, 0, 0), new Vector3(2.2f, 0.5f, 7f), Palette.Concrete, yaw);
        b.AddBox(P(0, 2.6f, 0.2f), new Vector3(0.4f, 4.2f, 0.6f), dark, q);
        // The tilt is on the right of the product, so it applies about the beam's own X axis
        // before the yaw.
        b.AddBox(P(0, 4.8f, 0.4f), new Vector3(0.5f, 0.5f, 6.5f), yellow, q * Mathf.Euler(-8f, 0, 0));
        b.AddBox(P(0, 4.6f, 3.7f), new Vector3(0.9f, 1.8f, 0.6f), yellow, q);
        b.AddBox(P(0, 1.5f, -2.6f), new Vector3(1.4f, 1.4f, 1.4f), dark, q);
    }

    public static void WindTurbine(MeshBuilder b, Vector3 baseAt, float yaw, float bladeTurn)
    {
        const float h = 55f;
        var white = new Color(0.93f, 0.94f, 0.95f);
        b.AddCylinder(baseAt + Up(h * 0.5f), 1.3f, h, white, 8);
        var q = Mathf.Euler(0, yaw, 0);
        var f = Vector3.Transform(Vector3.UnitZ, q);
        b.AddBox(baseAt + Up(h + 1f), new Vector3(2.2f, 2.2f, 6f), white, q);
        // 3.3 m forward clears the housing, whose front is at 3 m, so the blades don't cut through
        // it.
        var hub = baseAt + Up(h + 1f) + f * 3.3f;
        for (int i = 0; i < 3; i++)
        {
            float ang = bladeTurn + i * 120f;
            var rot = q * Mathf.Euler(0, 0, ang);
            var dir = Vector3.Transform(Vector3.UnitY, rot);
            // Centred 12 m out with a length of 24 m, each blade starts at the hub; a tip pointing
            // down stays 32 m above the base.
            b.AddBox(hub + dir * 12f, new Vector3(1.1f, 24f, 0.3f), white, rot);
        }
    }

    /// <summary>A stack of shipping containers (2.5 × 2.6 × 12 m each).</summary>
    public static void ContainerStack(MeshBuilder b, Vector3 baseAt, int rows, int levels, float yaw, ref EnvRandom rng)
    {
        Color[] colors =
        {
            new(0.7f, 0.2f, 0.15f), new(0.15f, 0.35f, 0.6f), new(0.2f, 0.5f, 0.3f), new(0.85f, 0.6f, 0.15f),
            new(0.55f, 0.55f, 0.58f), new(0.6f, 0.3f, 0.5f), new(0.9f, 0.9f, 0.88f),
        };
        var q = Mathf.Euler(0, yaw, 0);
        var r = Vector3.Transform(Vector3.UnitX, q);
        for (int i = 0; i < rows; i++)
        {
            // Each row is full or one lower, but at least one high, even when levels is 0; rows of
            // 0 adds nothing.
            int n = Math.Max(1, levels - rng.Range(0, 2));
            for (int k = 0; k < n; k++)
                b.AddBox(baseAt + r * (i * 2.6f) + Up(1.3f + k * 2.62f), new Vector3(2.45f, 2.55f, 12f), colors[rng.Range(0, colors.Length)], q);
        }
    }

    /// <summary>A ship-to-shore crane: four legs, a portal and a boom over the water (toward local +Z).</summary>
    public static void QuayCrane(MeshBuilder b, Vector3 baseAt, float yaw)
    {
        var q = Mathf.Euler(0, yaw, 0);
        Vector3 P(float x, float y, float z) => baseAt + Vector3.Transform(new Vector3(x, y, z), q);
        var paint = new Color(0.2f, 0.42f, 0.62f);
        foreach (var (x, z) in new[] { (-8f, -7f), (8f, -7f), (-8f, 7f), (8f, 7f) })
            b.AddBox(P(x, 14f, z), new Vector3(1.2f, 28f, 1.2f), paint, q);
        b.AddBox(P(-8f, 28f, 0), new Vector3(1.6f, 1.6f, 16f), paint, q);
        b.AddBox(P(8f, 28f, 0), new Vector3(1.6f, 1.6f, 16f), paint, q);
        // The boom spans local z from -20 to 40, reaching 33 m beyond the centres of the front
        // legs at z = 7.
        b.AddBox(P(0, 30f, 10f), new Vector3(3f, 2f, 60f), paint, q);
        b.AddBox(P(0, 33f, -6f), new Vector3(6f, 4f, 8f), new Color(0.85f, 0.85f, 0.8f), q);
        b.AddBox(P(0, 40f, 0), new Vector3(0.8f, 12f, 0.8f), paint, q);
    }
}
