namespace HeavyHaul.Platform;

/// <summary>A content file (a level's data, an asset) that stopped the start of what needs it.</summary>
public sealed record ContentFault(string file, string field, string problem)
{
    /// <summary>"assets/levels/oil/level01.json: route: is missing".</summary>
    public string message => $"{file}: {(this.field.Length == 0 ? "" : this.field + ": ")}{problem}";
}

/// <summary>
/// The content fault of this run, if any. A level whose file is broken or missing does not start half-built: the
/// gameplay raises the fault here, the window shows it with the way back to the menu, and a headless run ends with
/// exit code 1 naming the file and the field.
/// </summary>
public static class ContentFaults
{
    /// <summary>The fault raised since the last <see cref="Clear"/>; null when content is sound.</summary>
    public static ContentFault? current { get; private set; }

    public static event Action<ContentFault>? Raised;

    public static void Raise(ContentFault fault)
    {
        current = fault;
        Debug.LogError($"content: {fault.message}");
        Raised?.Invoke(fault);
    }

    public static void Clear() => current = null;
}
