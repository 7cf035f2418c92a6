using System.Reflection;
using HeavyHaul.Platform;

namespace HeavyHaul.Gameplay;

/// <summary>
/// The gameplay scene's calls into parts of the game that are written beside it and not in the build yet
/// (the city and its traffic, the trailer and car holders, the walking attendant, the celebration cameras...).
/// Each call forwards by class and member name to that part once it is in the build and does nothing
/// (with one log line per missing name) before. When a part lands, its forwards here are replaced by direct calls.
/// </summary>
internal static class Links
{
    // ------------------------------------------------------------------ name lookup

    private static readonly Dictionary<string, Type?> Types = new();
    private static readonly HashSet<string> Reported = new();

    /// <summary>Logs once per distinct message, so a missing part does not flood the log every frame.</summary>
    internal static void Missing(string what)
    {
        lock (Reported) if (!Reported.Add(what)) return;
        Debug.LogWarning($"gameplay: {what} is not in the build yet; skipped");
    }

    internal static Type? FindType(string name)
    {
        lock (Types)
        {
            if (Types.TryGetValue(name, out var t)) return t;
            t = typeof(Links).Assembly.GetTypes().FirstOrDefault(x => x.Name == name && !x.IsNested);
            Types[name] = t;
            return t;
        }
    }

    private const BindingFlags Inst = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.IgnoreCase;
    private const BindingFlags Stat = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.IgnoreCase;

    /// <summary>The component of the named class on an object, or null.</summary>
    internal static Component? Comp(GameObject? go, string typeName)
    {
        if (go is null) return null;
        var t = FindType(typeName);
        if (t is null) { Missing(typeName); return null; }
        foreach (var c in go.GetComponents<Component>()) if (t.IsInstanceOfType(c)) return c;
        return null;
    }

    internal static object? Get(object? target, string member)
    {
        if (target is null) return null;
        var t = target.GetType();
        var f = t.GetField(member, Inst);
        if (f is not null) return f.GetValue(target);
        var p = t.GetProperty(member, Inst);
        if (p is not null) return p.GetValue(target);
        Missing($"{t.Name}.{member}");
        return null;
    }

    internal static void Set(object? target, string member, object? value)
    {
        if (target is null) return;
        var t = target.GetType();
        var f = t.GetField(member, Inst);
        if (f is not null) { f.SetValue(target, Convert(value, f.FieldType)); return; }
        var p = t.GetProperty(member, Inst);
        if (p is not null && p.CanWrite) { p.SetValue(target, Convert(value, p.PropertyType)); return; }
        Missing($"{t.Name}.{member}");
    }

    internal static object? Call(object? target, string method, params object?[] args)
    {
        if (target is null) return null;
        var t = target.GetType();
        var m = t.GetMethods(Inst).FirstOrDefault(x => string.Equals(x.Name, method, StringComparison.OrdinalIgnoreCase) && x.GetParameters().Length == args.Length);
        if (m is null) { Missing($"{t.Name}.{method}"); return null; }
        var ps = m.GetParameters();
        var conv = new object?[args.Length];
        for (int i = 0; i < args.Length; i++) conv[i] = Convert(args[i], ps[i].ParameterType);
        try { return m.Invoke(target, conv); }
        catch (TargetInvocationException e) { Debug.LogError($"{t.Name}.{method} failed: {e.InnerException}"); return null; }
    }

    internal static object? Static(string typeName, string member)
    {
        var t = FindType(typeName);
        if (t is null) { Missing(typeName); return null; }
        var f = t.GetField(member, Stat);
        if (f is not null) return f.GetValue(null);
        var p = t.GetProperty(member, Stat);
        if (p is not null) return p.GetValue(null);
        Missing($"{typeName}.{member}");
        return null;
    }

    /// <summary>
    /// Adds the named behaviour to an object and fills its fields, when that behaviour is in the build.
    /// Returns null (and logs once) when it is not.
    /// </summary>
    internal static Component? AttachIfPresent(GameObject go, string typeName, params (string field, object? value)[] fields)
    {
        var t = FindType(typeName);
        if (t is null || !typeof(Component).IsAssignableFrom(t) || t.IsAbstract) { Missing(typeName); return null; }
        var c = go.AddComponent(t);
        foreach (var (f, v) in fields) Set(c, f, v);
        return c;
    }

    private static object? Convert(object? v, Type to)
    {
        if (v is null) return null;
        if (to.IsInstanceOfType(v)) return v;
        if (to.IsEnum && v is string s) return Enum.Parse(to, s);
        if (to.IsEnum) return Enum.ToObject(to, v);
        if (v is IConvertible && typeof(IConvertible).IsAssignableFrom(to)) return System.Convert.ChangeType(v, to, System.Globalization.CultureInfo.InvariantCulture);
        if (v is GameObject go && typeof(Component).IsAssignableFrom(to))
            return go.GetComponents<Component>().FirstOrDefault(to.IsInstanceOfType);
        if (v is Component c && to == typeof(Transform)) return c.transform;
        return v;
    }

    private static GameObject? AsObject(object? o) => o switch
    {
        GameObject g => g,
        Component c => c.gameObject,
        _ => null,
    };

    // ------------------------------------------------------------------ city

    internal static object? Environment => Static("EnvironmentHolder", "instance");
    internal static GameObject? EnvPart(string field) => AsObject(Get(Environment, field));
    internal static void LevelCheck() => Call(Environment, "LevelCheck");

    /// <summary>Asks the traffic to keep road <paramref name="road"/> of the named intersection green.</summary>
    internal static void SetGreen(string intersection, int road)
    {
        var traffic = Static("TrafficSystem", "Current") ?? Static("TrafficSystem", "instance") ?? Static("TrafficSystem", "Instance");
        if (traffic is null) { Missing($"TrafficSystem (green light at {intersection})"); return; }
        Call(traffic, "SetGreen", intersection, road);
    }

    internal static void SetTrafficPlayer(Transform? around)
    {
        var traffic = Static("TrafficSystem", "Current") ?? Static("TrafficSystem", "instance") ?? Static("TrafficSystem", "Instance");
        if (traffic is null) return;
        Set(traffic, "player", around);
    }

    /// <summary>Tells the city which mode and level is being played.</summary>
    internal static void SetLevelContext(int mode, int level)
    {
        var t = FindType("LevelContext");
        if (t is null) { Missing("LevelContext"); return; }
        foreach (var (names, value) in new[] { (new[] { "modeID", "mode", "Mode" }, mode), (new[] { "levelID", "level", "Level" }, level) })
        {
            foreach (var n in names)
            {
                var f = t.GetField(n, Stat);
                if (f is not null) { f.SetValue(null, value); break; }
                var p = t.GetProperty(n, Stat);
                if (p is not null && p.CanWrite) { p.SetValue(null, value); break; }
            }
        }
    }

    // ------------------------------------------------------------------ trailer, car and station behaviours

    internal static GameObject? TrailerPart(GameObject? trailer, string field) => AsObject(Get(Comp(trailer, "TrailerHolder"), field));

    internal static IEnumerable<GameObject> LoadedCraneItems()
    {
        if (Get(Static("TrailerHolder", "instance"), "loadedItems") is System.Collections.IEnumerable items)
            foreach (var i in items) if (AsObject(i) is { } g) yield return g;
    }

    internal static GameObject? CarArrow(GameObject? car) => AsObject(Get(Comp(car, "CarCollision"), "arrow"));

    /// <summary>Sends the fuel attendant walking to the truck; false when the figure cannot walk.</summary>
    internal static bool AttendantWalk(GameObject? figure)
    {
        var w = Comp(figure, "Walk");
        if (w is null) return false;
        Call(w, "MoveFun");
        return true;
    }

    internal static Component? CameraShake(GameObject? go) => Comp(go, "CameraShake");
    internal static void SetShake(GameObject? go, float seconds) => Set(CameraShake(go), "shakeDuration", seconds);
    internal static void EnableBehaviour(Component? c, bool on) { if (c is Behaviour b) b.enabled = on; }

    internal static void StartOrbit(GameObject? camera, Transform? target, bool enable)
    {
        var orbit = Comp(camera, "CameraRotateAround");
        if (orbit is null) return;
        if (enable) EnableBehaviour(orbit, true);
        Set(orbit, "target", target);
    }

    /// <summary>A touch-button or touch-region component on a helicopter control (switched off in the guided level).</summary>
    internal static void EnableTouch(GameObject? go, bool on)
    {
        foreach (var name in new[] { "TouchButton", "TouchRegion" })
            if (Comp(go, name) is Behaviour b) b.enabled = on;
    }
}
