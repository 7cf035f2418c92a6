/*
 * Searches the active scene's roots first, then the persistent scene's, so a match in the active
 * scene wins. Lookups that return one object by name or type walk the roots by index and stop at
 * the first hit, while the tag searches go through Visit, which covers the whole tree. Searches
 * limited to active objects skip a hidden object together with everything below it.
 */
namespace HeavyHaul.Platform;

// The engine: finding objects in the live scenes.
public sealed partial class Engine
{
    // ------------------------------------------------------------------ queries

    /// <summary>The root at <paramref name="i"/> of the active scene followed by the persistent one (no iterator, so
    /// finding objects by name each frame allocates nothing).</summary>
    internal int LiveRootCount => activeScene.roots.Count + persistentScene.roots.Count;

    /// <summary>
    /// Treats both root lists as one: with 3 active roots, index 4 is persistent root 1. The index
    /// must be below LiveRootCount, which changes as roots come and go.
    /// </summary>
    internal GameObject LiveRoot(int i)
        => i < activeScene.roots.Count ? activeScene.roots[i] : persistentScene.roots[i - activeScene.roots.Count];

    /// <summary>Visits every object of the active and persistent scenes, depth first, in child order.</summary>
    public void Visit(Action<GameObject> visitor, bool includeInactive = true)
    {
        VisitList(activeScene.roots, visitor, includeInactive);
        VisitList(persistentScene.roots, visitor, includeInactive);
    }

    private static void VisitList(List<GameObject> roots, Action<GameObject> v, bool inactive)
    {
        // Count is read again on each pass, so a visitor may add roots and they are visited too;
        // removing one at or before the current index makes the walk skip the next.
        for (int i = 0; i < roots.Count; i++) VisitTree(roots[i], v, inactive);
    }

    private static void VisitTree(GameObject go, Action<GameObject> v, bool inactive)
    {
        if (!inactive && !go.activeInHierarchy) return;
        v(go);
        var ch = go.transform.children;
        for (int i = 0; i < ch.Count; i++) VisitTree(ch[i].gameObject, v, inactive);
    }

    internal GameObject? FindActive(string nameOrPath)
    {
        if (nameOrPath.Contains('/'))
        {
            // Splits off only the root name: "/Yard/Crane/Hook" gives "Yard" and "Crane/Hook", and
            // the rest goes to Transform.Find.
            var parts = nameOrPath.TrimStart('/').Split('/', 2);
            for (int i = 0; i < LiveRootCount; i++)
            {
                var r = LiveRoot(i);
                // Roots may share a name, so a failed path under one moves on to the next.
                if (r.name == parts[0] && r.activeInHierarchy)
                {
                    var t = r.transform.Find(parts[1]);
                    if (t is not null && t.gameObject.activeInHierarchy) return t.gameObject;
                }
            }
            return null;
        }
        for (int i = 0; i < LiveRootCount; i++)
        {
            var found = FindIn(LiveRoot(i), nameOrPath, activeOnly: true);
            if (found is not null) return found;
        }
        return null;
    }

    internal GameObject? FindAny(string name)
    {
        for (int i = 0; i < LiveRootCount; i++)
        {
            // Unlike FindActive, this also returns hidden objects and takes a name only, never a
            // path.
            var f = FindIn(LiveRoot(i), name, activeOnly: false);
            if (f is not null) return f;
        }
        return null;
    }

    private static GameObject? FindIn(GameObject go, string name, bool activeOnly)
    {
        if (activeOnly && !go.activeInHierarchy) return null;
        // The object is tested before its children, so a parent beats a descendant of the same
        // name.
        if (go.name == name) return go;
        foreach (var c in go.transform.children)
        {
            var r = FindIn(c.gameObject, name, activeOnly);
            if (r is not null) return r;
        }
        return null;
    }

    internal GameObject? FindWithTag(string tag)
    {
        GameObject? hit = null;
        // Visit cannot be stopped early; the null check keeps the first hit while the walk runs
        // on.
        Visit(g => { if (hit is null && g.tag == tag) hit = g; }, includeInactive: false);
        return hit;
    }

    internal GameObject[] FindAllWithTag(string tag)
    {
        var list = new List<GameObject>();
        Visit(g => { if (g.tag == tag) list.Add(g); }, includeInactive: false);
        return list.ToArray();
    }

    internal T? FindObjectOfType<T>(bool includeInactive) where T : Component
    {
        for (int i = 0; i < LiveRootCount; i++)
        {
            var c = LiveRoot(i).GetComponentInChildren<T>(includeInactive);
            if (c is not null) return c;
        }
        return null;
    }

    internal List<T> FindObjectsOfType<T>(bool includeInactive) where T : Component
    {
        var list = new List<T>();
        // Each root appends to the same list, so results keep root order.
        for (int i = 0; i < LiveRootCount; i++) LiveRoot(i).CollectInChildren(list, includeInactive);
        return list;
    }
}
