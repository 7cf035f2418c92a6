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
    }
}
