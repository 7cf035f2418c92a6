namespace HeavyHaul.Platform;

/// <summary>A loaded (or loading) scene: its root objects in order.</summary>
public sealed class Scene
{
    public readonly string name;
    public readonly int buildIndex;
    internal readonly List<GameObject> roots = new();
    /// <summary>Components built while the scene was loading, woken in this order when it goes live.</summary>
    internal readonly List<Component> pending = new();
    public bool isLoaded { get; internal set; }

    internal Scene(string name, int buildIndex, bool loaded)
    {
        this.name = name;
        this.buildIndex = buildIndex;
        isLoaded = loaded;
    }

    public IReadOnlyList<GameObject> GetRootGameObjects() => roots.ToArray();
    public int rootCount => roots.Count;
    public override string ToString() => $"Scene {buildIndex} '{name}'";
}

/// <summary>Progress of an asynchronous scene load.</summary>
public sealed class AsyncOperation
{
    public float progress { get; internal set; }
    public bool isDone { get; internal set; }
    public bool allowSceneActivation = true;
}

/// <summary>
/// Scenes by build index. A scene is a builder that makes its objects in steps and yields its progress
/// (0..1) after each step; the engine runs steps within a per-frame budget so the loading bar moves.
/// </summary>
public static class SceneManager
{
    internal static readonly Dictionary<int, (string name, Func<IEnumerable<float>> build)> Builds = new();

    public static void Register(int buildIndex, string name, Func<IEnumerable<float>> build) => Builds[buildIndex] = (name, build);

    public static int sceneCountInBuildSettings => Builds.Count;

    public static Scene GetActiveScene() => Engine.Current.activeScene;

    public static AsyncOperation LoadSceneAsync(int buildIndex) => Engine.Current.BeginLoad(buildIndex);

    /// <summary>Loads at once (within this call); used by tests and the first scene.</summary>
    public static void LoadScene(int buildIndex)
    {
        var op = Engine.Current.BeginLoad(buildIndex);
        Engine.Current.FinishLoadNow(op);
    }

    public static event Action<Scene>? sceneLoaded;
    internal static void RaiseLoaded(Scene s) => sceneLoaded?.Invoke(s);
    internal static void ClearEvents() => sceneLoaded = null;
}

/// <summary>A buildable object tree found by resource path.</summary>
public sealed class Template
{
    public readonly string path;
    private readonly Func<GameObject> _build;

    public Template(string path, Func<GameObject> build)
    {
        this.path = path;
        _build = build;
    }

    /// <summary>Builds the tree; its behaviours wake once the whole tree is wired (and parented).</summary>
    public GameObject Instantiate(Transform? parent = null)
    {
        var eng = Engine.Current;
        eng.BeginConstruction();
        GameObject go;
        try
        {
            go = _build();
            go.sourceTemplate = this;
            if (parent is not null) go.transform.SetParent(parent, false);
        }
        finally
        {
            eng.EndConstruction();
        }
        return go;
    }

    public override string ToString() => $"Template '{path}'";
}

/// <summary>Templates by resource path.</summary>
public static class Resources
{
    private static readonly Dictionary<string, Template> Registry = new(StringComparer.Ordinal);

    public static void Register(string path, Func<GameObject> build) => Registry[path] = new Template(path, build);

    public static Template? Load(string path) => Registry.TryGetValue(path, out var t) ? t : null;

    /// <summary>Like Load, but a missing path throws with the path named.</summary>
    public static Template Require(string path)
        => Load(path) ?? throw new KeyNotFoundException($"no template registered at resource path '{path}'");

    public static IEnumerable<string> Paths => Registry.Keys;
}
