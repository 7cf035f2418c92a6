/*
 * Forwards its lookups to the game object it sits on, held in one reference that is null until
 * Attach sets it. Reaching for the object before then throws through gameObject, while name alone
 * tolerates the gap.
 */
namespace HeavyHaul.Platform;

/// <summary>Something attached to a game object.</summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;

    public GameObject gameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a game object");
    public Transform transform => gameObject.transform;

    public override string name
    {
        // Reads as an empty string and ignores writes while unattached, so a log line can name the
        // component without throwing.
        get => _gameObject?.name ?? "";
        set { if (_gameObject is not null) _gameObject.name = value; }
    }

    public string tag
    {
        get => gameObject.tag;
        set => gameObject.tag = value;
    }

    internal void Attach(GameObject go) => _gameObject = go;

    internal bool IsAttached => _gameObject is not null;

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    /// <summary>
    /// Compares exactly, so case matters, and throws like gameObject when unattached.
    /// </summary>
    public bool CompareTag(string t) => gameObject.tag == t;

    /// <summary>Called by the engine when the component goes live / leaves (internal components hook in here).</summary>
    internal virtual void OnLive() { }
    internal virtual void OnUnlive() { }
    internal virtual void OnRemoved() { }
}
