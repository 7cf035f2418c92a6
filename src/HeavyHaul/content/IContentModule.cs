namespace HeavyHaul.Content;

/// <summary>
/// A piece of game content (a scene, a set of templates). Every module in the assembly is found and
/// registered when the game boots, so a new module needs no edit elsewhere.
/// </summary>
public interface IContentModule
{
    /// <summary>Lower runs first; scenes usually register after the templates they use.</summary>
    int Order => 0;
    void Register();

    /// <summary>Heavy content that needs no engine (meshes, pictures, sounds from disk), made ahead on a worker
    /// thread while the menu shows, so loading a level later only assembles it. Must not touch scene objects.</summary>
    void Prepare() { }
}

public static class ContentRegistry
{
    private static IContentModule[]? _modules;

    /// <summary>Registers every module's scenes and templates. Runs on every boot, so whatever a test put in
    /// the registries in between is replaced by the game's own content.</summary>
    public static void RegisterAll()
    {
        _modules ??= typeof(ContentRegistry).Assembly.GetTypes()
            .Where(t => !t.IsAbstract && !t.IsInterface && typeof(IContentModule).IsAssignableFrom(t))
            .Select(t => (IContentModule)Activator.CreateInstance(t)!)
            .OrderBy(m => m.Order).ThenBy(m => m.GetType().FullName, StringComparer.Ordinal)
            .ToArray();
        foreach (var m in _modules) m.Register();
        StartPreparing(_modules);
    }

    private static Task? _preparing;

    /// <summary>The background preparation of the modules (done once it has finished).</summary>
    public static Task Preparing => _preparing ?? Task.CompletedTask;

    /// <summary>Once per run: the modules' heavy content is made in the background.</summary>
    private static void StartPreparing(IContentModule[] modules)
    {
        if (_preparing is not null) return;
        _preparing = Task.Run(() =>
        {
            foreach (var m in modules)
            {
                try { m.Prepare(); }
                catch (Exception e) { Platform.Debug.LogError($"preparing {m.GetType().Name} failed (it is made when first needed instead): {e.Message}"); }
            }
        });
    }
}
