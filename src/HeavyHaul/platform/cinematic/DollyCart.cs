/*
 * Each frame moves a distance along the path's straight segments, wraps or clamps it to their
 * total length, then walks them to place and turn the object.
 */
using System.Numerics;

namespace HeavyHaul.Platform;

/// <summary>
/// A camera cart that runs along a path of points at a speed (metres per second); cut-scene cameras ride it.
/// </summary>
public sealed class DollyCart : Behaviour
{
    public Vector3[] path = Array.Empty<Vector3>();
    public float speed = 5f;
    public float position;
    public bool loop;

    public override void Update()
    {
        if (path.Length < 2) return;
        position += speed * Time.deltaTime;
        float total = 0;
        for (int i = 1; i < path.Length; i++) total += Vector3.Distance(path[i - 1], path[i]);
        if (total <= 0) return;
        // Looping jumps from the last point to the first, as no closing segment is measured.
        position = loop ? Mathf.Repeat(position, total) : Math.Clamp(position, 0, total);
        float d = position;
        for (int i = 1; i < path.Length; i++)
        {
            float seg = Vector3.Distance(path[i - 1], path[i]);
            // The last segment takes any remainder, so rounding cannot leave the cart unplaced;
            // with lengths 3 and 4, position 5 lands halfway along the second.
            if (d <= seg || i == path.Length - 1)
            {
                var p = Vector3.Lerp(path[i - 1], path[i], seg > 0 ? Math.Clamp(d / seg, 0, 1) : 0);
                transform.position = p;
                var dir = path[i] - path[i - 1];
                // Coincident points give no direction, so the rotation is kept.
                if (dir.LengthSquared() > 1e-6f) transform.rotation = Mathf.LookRotation(dir);
                return;
            }
            d -= seg;
        }
    }
}
