/*
 * Checks that MeshBuilder's solids are closed, wound outward and given matching normals, and that
 * planes, boxes and wedges lie where their sizes and centres say. Make pairs each named solid with
 * its volume worked out by hand, and the theory walks the triangles, comparing each winding with
 * the stored normals and adding up a signed volume to hold against that figure. The second test
 * pins down extents, corner count and the direction of the wedge's slope, which a volume alone
 * would not show.
 */
using System.Numerics;
using HeavyHaul.Platform;

namespace HeavyHaul.Tests;

public class FrameMeshBuilderTests
{
    private static readonly Color Paint = new(0.8f, 0.2f, 0.1f);

    public static TheoryData<string> Solids => new() { "box", "rotated box", "cylinder", "wheel", "wedge", "turned wedge", "mirrored truck part" };

    /// <summary>
    /// Volumes follow from the sizes: a wedge is half its box, and a cylinder is a prism over a
    /// regular polygon, n · ½ · r² · sin(τ/n) · length. Sixteen sides at radius 1 and length 2 give
    /// about 6.12, not the 6.28 of a round one. The mirrored box scales 6 by 2 to 12; its negative
    /// X scale would turn the faces inside out unless the winding is turned back.
    /// </summary>
    private static (Mesh mesh, float volume) Make(string what) => what switch
    {
        "box" => (MeshBuilder.Box(new(2, 1, 4), Paint), 8f),
        "rotated box" => (new MeshBuilder().AddBox(new(5, 1, -3), new(2, 3, 4), Paint, Mathf.Euler(20, 35, -10)).ToMesh(), 24f),
        "cylinder" => (MeshBuilder.Cylinder(1f, 2f, Paint, 16), 16 * 0.5f * MathF.Sin(MathF.Tau / 16) * 2f),
        "wheel" => (new MeshBuilder().AddCylinder(new(1, 0.5f, 2), 0.5f, 0.4f, Paint, 12, Mathf.Euler(0, 0, 90)).ToMesh(), 12 * 0.5f * 0.25f * MathF.Sin(MathF.Tau / 12) * 0.4f),
        "wedge" => (MeshBuilder.Wedge(new(2, 1, 4), Paint), 4f),
        "turned wedge" => (new MeshBuilder().AddWedge(new(0, 3, 0), new(3, 2, 2), Paint, Mathf.Euler(0, 90, 0)).ToMesh(), 6f),
        "mirrored truck part" => (new MeshBuilder().AddMesh(MeshBuilder.Box(new(1, 2, 3), Paint), Matrix4x4.CreateScale(-1, 1, 2)).ToMesh(), 12f),
        _ => throw new ArgumentException(what),
    };

    [Theory]
    [MemberData(nameof(Solids))]
    public void Solids_are_closed_face_outward_and_carry_their_face_normals(string what)
    {
        var (m, volume) = Make(what);
        Assert.Equal(m.vertices.Length, m.normals.Length);
        Assert.Equal(m.vertices.Length, m.colors.Length);
        Assert.Equal(0, m.triangles.Length % 3);
        // the mean of a convex solid's corners lies strictly inside it
        var centre = m.vertices.Aggregate(Vector3.Zero, (acc, v) => acc + v) / m.vertices.Length;

        double signedVolume = 0;
        for (int i = 0; i < m.triangles.Length; i += 3)
        {
            var a = m.vertices[m.triangles[i]]; var b = m.vertices[m.triangles[i + 1]]; var c = m.vertices[m.triangles[i + 2]];
            var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            for (int k = 0; k < 3; k++)
                Assert.True(Vector3.Dot(n, m.normals[m.triangles[i + k]]) > 0.999f, $"{what}: triangle {i / 3} normal disagrees with its winding");
            Assert.True(Vector3.Dot(n, (a + b + c) / 3 - centre) > 0, $"{what}: triangle {i / 3} faces inward");
            // One sixth of a · (b × c) is the signed volume of the tetrahedron from the origin to
            // the triangle. Over a closed surface the parts outside the solid cancel, so solids
            // placed away from the origin work too.
            signedVolume += Vector3.Dot(a, Vector3.Cross(b, c)) / 6.0;
        }
        // positive and exact only if every face is wound outward and none is missing
        Assert.Equal(volume, signedVolume, 3);
        Assert.All(m.colors, col => Assert.Equal(Paint, col));
    }

    [Fact]
    public void A_plane_faces_up_and_a_box_stands_where_it_is_put()
    {
        var plane = MeshBuilder.Plane(10, 4, Paint);
        Assert.Equal(2, plane.triangles.Length / 3);
        Assert.All(plane.normals, n => Assert.Equal(Vector3.UnitY, n));
        Assert.Equal(new Vector3(-5, 0, -2), plane.boundsMin);
        Assert.Equal(new Vector3(5, 0, 2), plane.boundsMax);

        var box = new MeshBuilder().AddBox(new(0, 0.5f, 0), new(2, 1, 4), Paint).ToMesh();
        Assert.Equal(new Vector3(-1, 0, -2), box.boundsMin);
        Assert.Equal(new Vector3(1, 1, 2), box.boundsMax);
        Assert.Equal(24, box.vertices.Length); // flat shading: four corners per face

        // the slope of a wedge rises toward +Z
        var wedge = MeshBuilder.Wedge(new(2, 1, 4), Paint);
        // The bottom points down and the upright sides have no Y, so only the slope passes 0.1.
        // Rising 1 over 4 toward +Z, its normal is about (0, 0.97, -0.24).
        var slope = wedge.normals.First(n => n.Y > 0.1f);
        Assert.True(slope.Z < 0 && MathF.Abs(slope.X) < 1e-5f);
    }
}
