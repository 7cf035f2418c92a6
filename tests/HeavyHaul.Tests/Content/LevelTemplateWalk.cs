using HeavyHaul.Platform;

namespace HeavyHaul.Tests;

/// <summary>Builds every level template of a mode in turn, hands each built level to a check, and gathers what is
/// missing: a template not found or one that throws while it builds is written down for its level, not thrown.</summary>
internal static class LevelTemplateWalk
{
    internal static List<string> Problems(HeadlessHost host, int first, int last, string pathPrefix,
                                          Action<int, GameObject, List<string>> check)
    {
        var problems = new List<string>();
        for (int level = first; level <= last; level++)
        {
            var template = Resources.Load(pathPrefix + level);
            if (template is null) { problems.Add($"level {level}: no template at \"{pathPrefix}{level}\""); continue; }
            GameObject root;
            try { root = template.Instantiate(); }
            catch (Exception e) { problems.Add($"level {level}: the template does not build: {e.Message}"); continue; }
            check(level, root, problems);
            EngineObject.Destroy(root);
            host.Frame();
        }
        return problems;
    }
}
