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
    private static bool _done;

    public static void RegisterAll()
    {
        if (_done) return;
        _done = true;
        var modules = typeof(ContentRegistry).Assembly.GetTypes()
            .Where(t => !t.IsAbstract && !t.IsInterface && typeof(IContentModule).IsAssignableFrom(t))
            .Select(t => (IContentModule)Activator.CreateInstance(t)!)
            .OrderBy(m => m.Order).ThenBy(m => m.GetType().FullName, StringComparer.Ordinal);
        foreach (var m in modules) m.Register();
    }
}
