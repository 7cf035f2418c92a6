using System.Numerics;

namespace HeavyHaul.Platform;

/// <summary>
/// Base of everything that lives in a scene: game objects and their components.
/// Destruction is deferred to the end of the frame, so a callback never sees a half-removed tree.
/// </summary>
public abstract class EngineObject
{
    private string _name = "";

    public virtual string name
    {
        get => _name;
        set => _name = value ?? "";
    }

    /// <summary>True once Destroy has been applied (or requested, for IsDestroyed checks by game code).</summary>
    internal bool destroyRequested;
    internal bool destroyed;

    /// <summary>Unity-style liveness test: a destroyed object compares as "null" through this.</summary>
    public static bool IsAlive(EngineObject? o) => o is not null && !o.destroyed;

    public static implicit operator bool(EngineObject? o) => IsAlive(o);

    /// <summary>Destroys the object (or component) at the end of the current frame.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (obj is null || obj.destroyRequested) return;
        obj.destroyRequested = true;
        Engine.Current.QueueDestroy(obj);
    }

    /// <summary>Destroys after <paramref name="seconds"/> of scaled game time.</summary>
    public static void Destroy(EngineObject? obj, float seconds)
    {
        if (obj is null) return;
        if (seconds <= 0f) { Destroy(obj); return; }
        Engine.Current.QueueTimedDestroy(obj, seconds);
    }

    public static void DontDestroyOnLoad(EngineObject obj)
    {
        var go = obj as GameObject ?? (obj as Component)?.gameObject;
        if (go is null) return;
        var root = go.transform.root.gameObject;
        root.keepAcrossLoads = true;
        Engine.Current.MakePersistent(root);
    }

    /// <summary>Builds a fresh copy of a template into the active scene.</summary>
    public static GameObject Instantiate(Template template, Transform? parent = null)
        => template.Instantiate(parent);

    public static GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var go = template.Instantiate(parent);
        go.transform.SetPositionAndRotation(position, rotation);
        return go;
    }

    /// <summary>Copies an object that was built from a template by building that template again.</summary>
    public static GameObject Instantiate(GameObject original, Transform? parent = null)
    {
        if (original.sourceTemplate is null)
            throw new InvalidOperationException($"GameObject '{original.name}' was not built from a template and cannot be copied");
        var go = original.sourceTemplate.Instantiate(parent);
        go.transform.localScale = original.transform.localScale;
        return go;
    }

    public static GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var go = Instantiate(original, parent);
        go.transform.SetPositionAndRotation(position, rotation);
        return go;
    }

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : Component
        => Engine.Current.FindObjectOfType<T>(includeInactive);

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : Component
        => Engine.Current.FindObjectsOfType<T>(includeInactive);

    public override string ToString() => $"{GetType().Name}({name})";
}
