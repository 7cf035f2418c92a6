using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using HeavyHaul.Platform;

namespace HeavyHaul.Tests;

/// <summary>
/// The engine stands on its own and the desktop host reaches the game only through its entry: the engine
/// assembly references neither the game nor the host, and the only game type the host's compiled code names
/// is <see cref="GameApp"/> (everything else goes through the engine's hooks, which the game fills in).
/// </summary>
public class EngineBoundaryTests
{
    [Fact]
    public void The_engine_references_no_game_assembly_and_the_host_names_only_the_game_entry()
    {
        var game = typeof(GameApp).Assembly.GetName().Name!;
        var engine = typeof(Engine).Assembly;
        var references = engine.GetReferencedAssemblies().Select(a => a.Name).ToList();
        Assert.DoesNotContain(game, references);
        Assert.DoesNotContain("HeavyHaul.Desktop", references);
        // every type of its own is in the engine's namespaces (the compiler's helpers aside)
        foreach (var t in engine.GetTypes())
            if (t.Namespace is { } ns && !t.Name.StartsWith('<') && !ns.StartsWith("System", StringComparison.Ordinal) && !ns.StartsWith("Microsoft", StringComparison.Ordinal))
                Assert.StartsWith("HeavyHaul.Platform", ns);

        Assert.Equal(new[] { typeof(GameApp).FullName! }, GameTypesNamedBy(DesktopRun.Dll(), game));
    }

    /// <summary>The full names of the types of <paramref name="assembly"/> that the compiled file refers to.</summary>
    private static List<string> GameTypesNamedBy(string dll, string assembly)
    {
        using var pe = new PEReader(File.OpenRead(dll));
        var md = pe.GetMetadataReader();
        var named = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var h in md.TypeReferences)
        {
            var t = md.GetTypeReference(h);
            // a nested type's scope is its outer type: climb to the assembly it comes from
            var scope = t.ResolutionScope;
            var outer = t;
            while (scope.Kind == HandleKind.TypeReference)
            {
                outer = md.GetTypeReference((TypeReferenceHandle)scope);
                scope = outer.ResolutionScope;
            }
            if (scope.Kind != HandleKind.AssemblyReference) continue;
            if (md.GetString(md.GetAssemblyReference((AssemblyReferenceHandle)scope).Name) != assembly) continue;
            named.Add($"{md.GetString(outer.Namespace)}.{md.GetString(outer.Name)}");
        }
        return named.ToList();
    }
}
