using System.Numerics;
using HeavyHaul.Platform;

namespace HeavyHaul.Tests;

/// <summary>
/// The static scenery is drawn run by run, and a run whose faces all look away from the eye is left out. A run
/// left out that the card would have drawn is a hole in the city, so these hold that no face that can be seen
/// is ever in a run left out, and that the runs keep every triangle as it was.
/// </summary>
public class FaceClustersTests
{
    private static readonly Color Paint = new(0.6f, 0.6f, 0.6f);

    /// <summary>A piece of city: a block of houses, a turned kiosk, lamp posts, a road slab across patch borders.</summary>
    private static Mesh Street()
    {
        var b = new MeshBuilder();
        for (int i = 0; i < 6; i++) b.AddBox(new Vector3(i * 14f - 30f, 6f, 20f), new Vector3(12f, 12f, 10f), Paint);
        b.AddBox(new Vector3(8f, 1.5f, -6f), new Vector3(3f, 3f, 2f), Paint, Mathf.Euler(0, 33, 0));
        for (int i = 0; i < 4; i++) b.AddCylinder(new Vector3(i * 20f - 30f, 3.5f, 8f), 0.1f, 7f, Paint, 6);
        b.AddBox(new Vector3(0, -0.1f, 0), new Vector3(120f, 0.2f, 12f), Paint);
        b.AddWedge(new Vector3(-20f, 0.5f, -10f), new Vector3(4f, 1f, 6f), Paint, Mathf.Euler(0, 90, 0));
        return b.ToMesh("street");
    }

    private static IEnumerable<(Vector3 a, Vector3 b, Vector3 c)> Triangles(IReadOnlyList<Vector3> p, IReadOnlyList<int> idx, int from = 0, int count = -1)
    {
        int end = count < 0 ? idx.Count : from + count;
        for (int i = from; i + 2 < end; i += 3) yield return (p[idx[i]], p[idx[i + 1]], p[idx[i + 2]]);
    }

    [Fact]
    public void Runs_keep_every_triangle_once_with_its_corners_in_order_and_use_only_their_own_vertices()
    {
        var m = Street();
        var r = FaceClusters.Build(m.vertices, m.triangles, 32f);
        var moved = r.vertexSource.Select(s => m.vertices[s]).ToArray();
        string Key((Vector3 a, Vector3 b, Vector3 c) t) => $"{t.a}|{t.b}|{t.c}";
        Assert.Equal(Triangles(m.vertices, m.triangles).Select(Key).OrderBy(x => x), Triangles(moved, r.indices).Select(Key).OrderBy(x => x));
        int next = 0, nextVertex = 0;
        foreach (var c in r.clusters)
        {
            Assert.Equal(next, c.firstIndex);
            Assert.Equal(nextVertex, c.firstVertex);
            for (int i = c.firstIndex; i < c.firstIndex + c.indexCount; i++)
            {
                Assert.InRange(r.indices[i], c.firstVertex, c.firstVertex + c.vertexCount - 1);
                var p = moved[r.indices[i]];
                Assert.True(p == Vector3.Clamp(p, c.min, c.max), "a corner lies outside its run's box");
            }
            next += c.indexCount;
            nextVertex += c.vertexCount;
        }
        Assert.Equal(r.indices.Length, next);
        Assert.Equal(r.vertexSource.Length, nextVertex);
        // walls facing four ways, roofs, undersides and the turned and round pieces: several runs per patch
        Assert.True(r.clusters.Length >= 7);
    }

    [Fact]
    public void A_run_left_out_holds_only_faces_turned_away_from_the_eye_and_something_is_left_out()
    {
        var m = Street();
        var r = FaceClusters.Build(m.vertices, m.triangles, 32f);
        var moved = r.vertexSource.Select(s => m.vertices[s]).ToArray();
        var rng = new Random(5);
        int skipped = 0;
        for (int k = 0; k < 400; k++)
        {
            // eyes all round the street, near and far, above and (a few) below the ground
            var eye = new Vector3(rng.NextSingle() * 300f - 150f, rng.NextSingle() * 60f - 5f, rng.NextSingle() * 300f - 150f);
            foreach (var c in r.clusters)
            {
                if (!c.FacesAway(eye)) continue;
                skipped++;
                foreach (var (a, b, cc) in Triangles(moved, r.indices, c.firstIndex, c.indexCount))
                {
                    var front = Vector3.Cross(b - a, cc - a);
                    Assert.True(Vector3.Dot(front, eye - a) <= 0f, $"a face seen from {eye} was in a run left out");
                }
            }
        }
        Assert.True(skipped > 400, $"only {skipped} runs left out in 400 views");
    }

    [Fact]
    public void A_face_goes_by_its_winding_not_by_the_normals_it_carries()
    {
        // a quad wound to face +X whose vertex normals say -X: the card draws it from +X, so its run must not be left out there
        var b = new MeshBuilder();
        b.AddQuadFacing(new(0, 0, 0), new(0, 0, 1), new(0, 1, 1), new(0, 1, 0), Vector3.UnitX, Paint);
        var m = b.ToMesh();
        m.normals = m.normals.Select(n => -n).ToArray();
        var r = FaceClusters.Build(m.vertices, m.triangles, 32f);
        var run = Assert.Single(r.clusters);
        Assert.Equal(Vector3.UnitX, run.facing);
        Assert.False(run.FacesAway(new Vector3(10, 0.5f, 0.5f)));
        Assert.True(run.FacesAway(new Vector3(-10, 0.5f, 0.5f)));
    }
}
