using System.Numerics;
using HeavyHaul.Characters;
using HeavyHaul.Platform;

namespace HeavyHaul.Content.Levels.Stations;

/// <summary>The colours of the stations: flat paint, a few strong accents.</summary>
internal static class Paint
{
    public static readonly Color Concrete = new(0.72f, 0.71f, 0.68f);
    public static readonly Color ConcreteDark = new(0.52f, 0.52f, 0.5f);
    public static readonly Color Asphalt = new(0.22f, 0.22f, 0.24f);
    public static readonly Color Steel = new(0.62f, 0.65f, 0.69f);
    public static readonly Color SteelDark = new(0.33f, 0.35f, 0.38f);
    public static readonly Color White = new(0.94f, 0.94f, 0.92f);
    public static readonly Color Red = new(0.84f, 0.18f, 0.15f);
    public static readonly Color Yellow = new(0.98f, 0.78f, 0.12f);
    public static readonly Color Orange = new(0.96f, 0.5f, 0.1f);
    public static readonly Color Blue = new(0.16f, 0.38f, 0.78f);
    public static readonly Color Green = new(0.16f, 0.58f, 0.3f);
    public static readonly Color Glass = new(0.36f, 0.55f, 0.7f);
    public static readonly Color Black = new(0.08f, 0.08f, 0.09f);
    public static readonly Color Skin = new(0.87f, 0.68f, 0.52f);
    public static readonly Color Brick = new(0.66f, 0.34f, 0.26f);
    public static readonly Color Hull = new(0.62f, 0.14f, 0.12f);
    public static readonly Color Water = new(0.45f, 0.7f, 0.95f, 0.85f);
}

/// <summary>
/// Building blocks of the station templates: empty nodes, shared meshes, trigger volumes, solid blocks, people,
/// cut-scene camera sets and the small animations of barriers, pipes and walkers.
/// </summary>
internal static class Kit
{
    /// <summary>Cut-scene cameras rank below the follow view (depth 1): while the follow rig is hidden they
    /// film the station, and the moment a flow shows the rig again the player's view is back, whatever
    /// cut-scene object was left shown.</summary>
    public const float CutSceneDepth = 0.5f;

    private static readonly Dictionary<string, Mesh> Meshes = new();

    /// <summary>A mesh built once per process and shared by every copy of a template.</summary>
    public static Mesh Cached(string key, Func<MeshBuilder> build)
    {
        lock (Meshes)
        {
            if (Meshes.TryGetValue(key, out var m)) return m;
            m = build().ToMesh(key);
            Meshes[key] = m;
            return m;
        }
    }

    public static GameObject Node(string name, Transform parent, Vector3 localPos, Quaternion? localRot = null)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = localPos;
        if (localRot is { } r) go.transform.localRotation = r;
        return go;
    }

    /// <summary>A node placed in world space (the level root stands at the origin).</summary>
    public static GameObject WorldNode(string name, Transform parent, Vector3 position, Quaternion rotation)
    {
        var go = new GameObject(name, parent);
        go.transform.SetPositionAndRotation(position, rotation);
        return go;
    }

    public static GameObject Hidden(GameObject go) => ContentKit.Hidden(go);

    /// <summary>Draws a shared mesh on an object; scenery that never moves is marked static for batching.</summary>
    public static MeshRenderer Draw(GameObject go, Mesh mesh, bool isStatic = false, bool shadows = true)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.isStatic = isStatic;
        r.castShadows = shadows;
        return r;
    }

    /// <summary>A child object drawing a shared mesh.</summary>
    public static GameObject Shape(string name, Transform parent, Vector3 localPos, Mesh mesh, bool isStatic = true, Quaternion? rot = null)
    {
        var go = Node(name, parent, localPos, rot);
        Draw(go, mesh, isStatic);
        return go;
    }

    /// <summary>A running particle effect on <paramref name="go"/>: colour, particles a second, the box they start
    /// in, their speed and size.</summary>
    public static ParticleSystem Particles(GameObject go, Color color, float rate, Vector3 area, float speed, float size)
    {
        var ps = go.AddComponent<ParticleSystem>();
        ps.color = color;
        ps.rate = rate;
        ps.area = area;
        ps.speed = speed;
        ps.size = size;
        ps.Play();
        return ps;
    }

    /// <summary>A tagged trigger volume: a child whose box (local size, centred on its position) reports the truck.</summary>
    public static GameObject Volume(string name, string tag, Transform parent, Vector3 localCenter, Vector3 size)
    {
        var go = Node(name, parent, localCenter);
        go.tag = tag;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = true;
        return go;
    }

    /// <summary>The volume a station's truck drives into, across its lane just past the station's origin: the station's
    /// flow starts (and halts the truck) when the truck's front reaches it.</summary>
    public static GameObject StopVolume(string name, string tag, Transform parent, float laneWidth)
        => Volume(name, tag, parent, new Vector3(0, 2f, 1f), new Vector3(laneWidth - 0.4f, 4f, 2f));

    /// <summary>A solid block the truck cannot drive through (booths, pillars, kerbs of islands).</summary>
    public static BoxCollider Solid(GameObject go, Vector3 center, Vector3 size)
    {
        var box = go.AddComponent<BoxCollider>();
        box.center = center;
        box.size = size;
        return box;
    }

    /// <summary>A small solid mark that walking figures arrive at (they carry the trigger; the mark carries the tag).</summary>
    public static GameObject Mark(string name, string tag, Transform parent, Vector3 localPos, float size = 0.6f)
    {
        var go = Node(name, parent, localPos);
        go.tag = tag;
        Solid(go, new Vector3(0, 0.9f, 0), new Vector3(size, 1.8f, size));
        return go;
    }

    // ------------------------------------------------------------------ people

    /// <summary>
    /// A low-poly person standing on its origin, facing +Z, with an animator that offers the triggers "walk",
    /// "idle" and "idol" (arms and legs swing while walking). A kinematic body and a trigger box let it walk
    /// into the tagged marks of a station.
    /// </summary>
    public static GameObject Person(string name, Transform parent, Vector3 localPos, Color shirt, Color trousers, bool helmet, AnimationClip? walkPath = null)
    {
        var root = Node(name, parent, localPos);
        var rb = root.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        rb.useGravity = false;
        var box = root.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.center = new Vector3(0, 0.9f, 0);
        box.size = new Vector3(0.5f, 1.8f, 0.5f);

        string key = $"person-{shirt}-{trousers}-{helmet}";
        var torso = Cached(key + "-torso", () =>
        {
            var b = new MeshBuilder()
                .AddBox(new Vector3(0, 1.22f, 0), new Vector3(0.46f, 0.62f, 0.26f), shirt)
                .AddBox(new Vector3(0, 1.62f, 0), new Vector3(0.24f, 0.24f, 0.24f), Paint.Skin)
                .AddBox(new Vector3(0, 0.94f, 0), new Vector3(0.44f, 0.1f, 0.25f), trousers);
            if (helmet) b.AddBox(new Vector3(0, 1.78f, 0), new Vector3(0.3f, 0.1f, 0.3f), Paint.Yellow);
            else b.AddBox(new Vector3(0, 1.76f, -0.02f), new Vector3(0.26f, 0.07f, 0.26f), Paint.Black);
            return b;
        });
        var leg = Cached(key + "-leg", () => new MeshBuilder().AddBox(new Vector3(0, -0.44f, 0), new Vector3(0.18f, 0.86f, 0.2f), trousers).AddBox(new Vector3(0, -0.86f, 0.05f), new Vector3(0.2f, 0.08f, 0.3f), Paint.Black));
        var arm = Cached(key + "-arm", () => new MeshBuilder().AddBox(new Vector3(0, -0.28f, 0), new Vector3(0.13f, 0.56f, 0.14f), shirt).AddBox(new Vector3(0, -0.6f, 0), new Vector3(0.11f, 0.1f, 0.11f), Paint.Skin));
        Shape("Body", root.transform, Vector3.Zero, torso, isStatic: false);
        Shape("LegL", root.transform, new Vector3(-0.12f, 0.9f, 0), leg, isStatic: false);
        Shape("LegR", root.transform, new Vector3(0.12f, 0.9f, 0), leg, isStatic: false);
        Shape("ArmL", root.transform, new Vector3(-0.3f, 1.5f, 0), arm, isStatic: false);
        Shape("ArmR", root.transform, new Vector3(0.3f, 1.5f, 0), arm, isStatic: false);

        var anim = root.AddComponent<Animator>();
        anim.AddState("Idle", IdleClip, isDefault: true);
        anim.AddState("Walk", walkPath ?? WalkClip);
        anim.AddTransition(null, "walk", "Walk");
        anim.AddTransition("Walk", "idle", "Idle");
        anim.AddTransition("Walk", "idol", "Idle");
        // idle figures told to stop again simply stay
        anim.AddTransition("Idle", "idle", "Idle");
        anim.AddTransition("Idle", "idol", "Idle");
        if (walkPath is not null) anim.AddExitTransition("Walk", "Idle");
        return root;
    }

    /// <summary>A walking figure of a station: a person with the on-foot behaviour, walking to <paramref name="target"/>.</summary>
    public static Walk Walker(GameObject person, GameObject? target, GameObject? cutScene = null, float speed = 1.6f)
    {
        var w = person.AddComponent<Walk>();
        w.target = target;
        w.cutScene = cutScene;
        w.speed = speed;
        return w;
    }

    private static AnimationClip? _idle, _walk;

    public static AnimationClip IdleClip => _idle ??= MakeIdle();
    public static AnimationClip WalkClip => _walk ??= SwingClip("walk-swing", 1f, loop: true);

    private static AnimationClip MakeIdle()
    {
        var c = new AnimationClip("idle") { loop = true };
        foreach (var limb in new[] { "LegL", "LegR", "ArmL", "ArmR" })
            c.Track(limb, AnimProperty.LocalRotation).Key(0f, Vector3.Zero).Key(2f, Vector3.Zero);
        c.Track("ArmL", AnimProperty.LocalRotation).Key(1f, new Vector3(-4f, 0, 0));
        return c;
    }

    /// <summary>Arms and legs swinging in step, <paramref name="period"/> seconds a stride.</summary>
    private static AnimationClip SwingClip(string name, float period, bool loop)
    {
        var c = new AnimationClip(name) { loop = loop };
        AddSwing(c, period, 0f, period);
        return c;
    }

    /// <summary>Adds swinging limbs to a clip from <paramref name="from"/> to <paramref name="to"/> seconds.</summary>
    public static void AddSwing(AnimationClip c, float period, float from, float to)
    {
        var legL = c.Track("LegL", AnimProperty.LocalRotation);
        var legR = c.Track("LegR", AnimProperty.LocalRotation);
        var armL = c.Track("ArmL", AnimProperty.LocalRotation);
        var armR = c.Track("ArmR", AnimProperty.LocalRotation);
        for (float t = from; t <= to + 1e-4f; t += period * 0.5f)
        {
            int phase = (int)MathF.Round((t - from) / (period * 0.5f)) % 2;
            float s = phase == 0 ? 28f : -28f;
            legL.Key(t, new Vector3(s, 0, 0));
            legR.Key(t, new Vector3(-s, 0, 0));
            armL.Key(t, new Vector3(-s * 0.8f, 0, 0));
            armR.Key(t, new Vector3(s * 0.8f, 0, 0));
        }
    }

    /// <summary>A walk along points (local to the walker's parent) at a steady pace, limbs swinging; the figure turns
    /// to face each leg of the way.</summary>
    public static AnimationClip PathWalk(string name, Vector3[] points, float speed = 1.5f)
    {
        var c = new AnimationClip(name);
        var pos = c.Track("", AnimProperty.LocalPosition);
        var rot = c.Track("", AnimProperty.LocalRotation);
        float t = 0;
        pos.Key(0, points[0]);
        for (int i = 1; i < points.Length; i++)
        {
            var d = points[i] - points[i - 1];
            float yaw = MathF.Atan2(d.X, d.Z) * Mathf.Rad2Deg;
            rot.Key(t, new Vector3(0, yaw, 0));
            t += Math.Max(0.1f, d.Length() / speed);
            pos.Key(t, points[i]);
            rot.Key(Math.Max(0, t - 0.05f), new Vector3(0, yaw, 0));
        }
        AddSwing(c, 1f, 0f, t);
        return c;
    }

    // ------------------------------------------------------------------ cameras

    /// <summary>
    /// A cut-scene camera set: one camera per shot (position and point looked at, local to the parent), the first
    /// one live and the others off, listed on a <see cref="CutScene"/> for the flows that switch them.
    /// </summary>
    public static GameObject CameraSet(string name, Transform parent, params (Vector3 at, Vector3 lookAt)[] shots)
    {
        var root = Node(name, parent, Vector3.Zero);
        var cs = root.AddComponent<CutScene>();
        var cams = new GameObject[shots.Length];
        for (int i = 0; i < shots.Length; i++)
        {
            var (at, look) = shots[i];
            var go = Node($"{name}Cam{i}", root.transform, at, Mathf.LookRotation(look - at));
            var cam = go.AddComponent<Camera>();
            cam.depth = CutSceneDepth;
            cam.fieldOfView = 50f;
            cam.farClipPlane = 1200f;
            if (i > 0) go.SetActive(false);
            cams[i] = go;
        }
        cs.vCameras = cams;
        return root;
    }

    // ------------------------------------------------------------------ animation helpers

    /// <summary>A state machine that only consumes the given triggers while idle (so a leftover trigger never fires later).</summary>
    public static void Swallow(Animator a, string state, params string[] triggers)
    {
        foreach (var t in triggers) a.AddTransition(state, t, state);
    }

    /// <summary>A behaviour found by class name (classes other parts of the game provide), added to an object.</summary>
    public static Component? AddByName(GameObject go, string typeName)
    {
        var t = typeof(Kit).Assembly.GetTypes().FirstOrDefault(x => x.Name == typeName && !x.IsNested && typeof(Component).IsAssignableFrom(x) && !x.IsAbstract);
        if (t is null)
        {
            Debug.LogWarning($"stations: {typeName} is not in the build; '{go.name}' goes without it");
            return null;
        }
        return go.AddComponent(t);
    }
}
