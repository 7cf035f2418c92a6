/*
 * Keeps a tree of objects and the components on them, and decides when those components go live.
 * Each object has its own flag and a cached flag that also accounts for its ancestors and its
 * scene; SetActive changes the first, and the subtree walks update the second and call the
 * engine's activation hooks. Objects built in a scene that is not loaded yet stay inactive until
 * the scene switch calls ComputeActiveSilently. The component lookups walk the same tree downwards
 * or upwards, and the static finders pass on to the running engine.
 */
namespace HeavyHaul.Platform;

/// <summary>
/// A node of the scene: name, tag, active flag, transform and components.
/// Showing and hiding an object means SetActive(true/false); it cascades to the children's
/// "active in hierarchy" and fires enable/disable hooks only on a real change.
/// </summary>
public sealed class GameObject : EngineObject
{
    public string tag = "Untagged";
    public int layer;
    public readonly Transform transform;
    internal readonly List<Component> components = new();
    private bool _activeSelf = true;
    /// <summary>
    /// Cached result of _activeSelf combined with the parent's state; the subtree walks below must
    /// keep it in step.
    /// </summary>
    private bool _activeInHierarchy;
    internal Scene? scene;
    /// <summary>
    /// Read during a scene switch for root objects only; a child goes wherever its root goes.
    /// </summary>
    internal bool keepAcrossLoads;
    /// <summary>The template this object's tree was built from, if it is a template root.</summary>
    internal Template? sourceTemplate;

    /// <summary>
    /// Needs a running engine. With a parent, the scene and active state are inherited; without
    /// one, the object becomes a root of the engine's target scene, and is inactive if that scene
    /// is still being built. The transform is put into the component list directly, so it is always
    /// the first entry and no added-component hook runs for it.
    /// </summary>
    public GameObject(string name = "GameObject", Transform? parent = null)
    {
        this.name = name;
        transform = new Transform();
        transform.Attach(this);
        components.Add(transform);
        var eng = Engine.Current;
        if (parent is not null)
        {
            scene = parent.gameObject.scene;
            transform.SetParentRaw(parent);
            _activeInHierarchy = parent.gameObject.activeInHierarchy;
        }
        else
        {
            scene = eng.TargetScene;
            scene.roots.Add(this);
            _activeInHierarchy = scene.isLoaded;
        }
    }

    public bool activeSelf => _activeSelf;
    /// <summary>
    /// A destroyed object reports inactive even if its cached flag is still set.
    /// </summary>
    public bool activeInHierarchy => _activeInHierarchy && !destroyed;
    public Scene? Scene => scene;
    public GameObject gameObject => this;

    /// <summary>
    /// Under an inactive parent only the object's own flag changes and no hooks fire; the new value
    /// takes effect when the parent is activated.
    /// </summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        bool was = _activeInHierarchy;
        _activeSelf = value;
        RefreshActiveInHierarchy(was);
        UiSystem.TreeChanged(this);
    }

    /// <summary>
    /// For a root, the scene plays the parent's part: active once loaded, inactive without a scene.
    /// </summary>
    internal bool ParentActive => transform.parent is null ? scene?.isLoaded ?? false : transform.parent.gameObject._activeInHierarchy;

    /// <summary>Recomputes active-in-hierarchy for this subtree and fires the hooks for what changed.</summary>
    internal void RefreshActiveInHierarchy(bool wasActive)
    {
        bool now = _activeSelf && ParentActive;
        if (now == wasActive && now == _activeInHierarchy)
        {
            // children might still differ if they were re-parented; nothing changed for this subtree otherwise
            return;
        }
        var eng = Engine.Current;
        if (now) SetSubtreeActive(eng);
        else SetSubtreeInactive(eng);
    }

    /// <summary>
    /// Stops at any object whose own flag is off, so showing a menu leaves a panel hidden inside
    /// it, and everything below that panel, untouched.
    /// </summary>
    private void SetSubtreeActive(Engine eng)
    {
        if (!_activeSelf || _activeInHierarchy) return;
        // Set before the hooks run, because FireEnable refuses an object that is not active in the
        // hierarchy.
        _activeInHierarchy = true;
        // While construction or scene building is under way only the flag changes; the engine
        // activates the components later from its pending lists.
        if (!eng.IsDeferred(scene))
        {
            // Indexed with Count reread on each pass, because a hook may add components, which
            // would break a foreach.
            for (int i = 0; i < components.Count; i++) eng.OnComponentActivated(components[i]);
        }
        var ch = transform.children;
        for (int i = 0; i < ch.Count; i++) ch[i].gameObject.SetSubtreeActive(eng);
    }

    private void SetSubtreeInactive(Engine eng)
    {
        // An inactive object has no active descendants, so the walk can end here.
        if (!_activeInHierarchy) return;
        _activeInHierarchy = false;
        for (int i = 0; i < components.Count; i++) eng.OnComponentDeactivated(components[i]);
        var ch = transform.children;
        for (int i = 0; i < ch.Count; i++) ch[i].gameObject.SetSubtreeInactive(eng);
    }

    /// <summary>Marks the subtree active-in-hierarchy without firing hooks (used when a built scene goes live).</summary>
    internal void ComputeActiveSilently(bool parentActive)
    {
        // Overwrites the flag on the whole subtree with no early exit; SwitchTo runs the hooks
        // afterwards from the scene's pending components.
        _activeInHierarchy = _activeSelf && parentActive;
        foreach (var c in transform.children) c.gameObject.ComputeActiveSilently(_activeInHierarchy);
    }

    /// <summary>
    /// Updates only the scene references. The roots lists are the caller's job, as in MoveRoot, and
    /// the early return relies on children sharing their parent's scene.
    /// </summary>
    internal void MoveToScene(Scene? s)
    {
        if (scene == s) return;
        scene = s;
        foreach (var c in transform.children) c.gameObject.MoveToScene(s);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    /// <summary>
    /// The type needs a public parameterless constructor, and one that is not a Component fails at
    /// the cast.
    /// </summary>
    public Component AddComponent(Type t)
    {
        var c = (Component)Activator.CreateInstance(t)!;
        AttachComponent(c);
        return c;
    }

    private void AttachComponent(Component c)
    {
        // The order matters: the engine reads the component's gameObject and may run Awake at
        // once, and Awake may look the component up on this object.
        c.Attach(this);
        components.Add(c);
        Engine.Current.OnComponentAdded(c);
    }

    /// <summary>
    /// Returns the first match in the order of adding; T may be an interface, and activity is not
    /// considered.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        component = c!;
        return c is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components) if (c is T t && !c.destroyed) list.Add(t);
        return list.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search for its whole branch. Otherwise the object itself is
        // checked first, then each child's subtree in depth-first order.
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var ch in transform.children)
        {
            var r = ch.gameObject.GetComponentInChildren<T>(includeInactive);
            if (r is not null) return r;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>
    /// One list is passed down the recursion, so results come parent first, then child by child.
    /// </summary>
    internal void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        foreach (var c in components) if (c is T t && !c.destroyed) list.Add(t);
        foreach (var ch in transform.children) ch.gameObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>
    /// Starts at this object itself and ignores whether the ancestors are active.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public bool CompareTag(string t) => tag == t;

    internal IReadOnlyList<Component> Components => components;

    /// <summary>Finds an active object by name, or by a path "a/b/c" from a root.</summary>
    public static GameObject? Find(string nameOrPath) => Engine.Current.FindActive(nameOrPath);

    public static GameObject? FindWithTag(string tag) => Engine.Current.FindWithTag(tag);
    public static GameObject? FindGameObjectWithTag(string tag) => FindWithTag(tag);
    public static GameObject[] FindGameObjectsWithTag(string tag) => Engine.Current.FindAllWithTag(tag);

    /// <summary>Finds an object by name anywhere in the loaded scenes, active or not.</summary>
    public static GameObject? FindIncludingInactive(string name) => Engine.Current.FindAny(name);
}
