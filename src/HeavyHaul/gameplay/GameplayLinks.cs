using System.Reflection;
using HeavyHaul.Platform;

namespace HeavyHaul.Gameplay;

/// <summary>
/// The gameplay scene's calls into parts of the game that are written beside it (sound, ads and analytics,
/// the city, the animator, the truck and trailer holders, road signs, the celebration cameras...).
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

    // ------------------------------------------------------------------ sound

    private static object? SoundManager => Static("SoundManager", "Instance");

    private static object? SoundTypeValue(string name)
    {
        var t = FindType("SoundType");
        if (t is null) { Missing("SoundType"); return null; }
        return Enum.Parse(t, name);
    }

    /// <summary>An effect on the effects source by its sound name ("tollPlazaSound").</summary>
    internal static void Sfx(string sound) { var s = SoundManager; var v = SoundTypeValue(sound); if (s is not null && v is not null) Call(s, "PlaySingleSFX", v); }
    internal static void IndicatorSfx(string sound) { var s = SoundManager; var v = SoundTypeValue(sound); if (s is not null && v is not null) Call(s, "PlayIndicatorSFX", v); }
    internal static void HornSfx(string sound) { var s = SoundManager; var v = SoundTypeValue(sound); if (s is not null && v is not null) Call(s, "PlayHoronSFX", v); }
    internal static void StopIndicator() => Call(SoundManager, "StopIndicator");
    internal static void StopHorn() => Call(SoundManager, "StopHoron");
    internal static void PlayMusic(string track) { var s = SoundManager; var v = SoundTypeValue(track); if (s is not null && v is not null) Call(s, "PlayMusicLoop", v); }
    internal static void StopMusic() => Call(SoundManager, "StopMusic");
    internal static void ChangeBgVolume(float v) => Call(SoundManager, "ChangeBgVolume", v);
    internal static void ChangeSfxVolume(float v) => Call(SoundManager, "ChangeSfxVolume", v);

    /// <summary>One of the manager's sources by field name ("BgAudioSource", "indicatorAudioSource", "voice_Source").</summary>
    internal static AudioSource? Source(string field) => Get(SoundManager, field) as AudioSource;

    internal static void SetSourceVolume(string field, float v)
    {
        var s = Source(field);
        if (s is not null) s.volume = v;
    }

    // ------------------------------------------------------------------ ads and analytics

    private static object? Ads => Static("admanager", "Instance");
    internal static void ShowBannerTop() => Call(Ads, "showBannerTop");
    internal static void HideBoxBanner() => Call(Ads, "hideBoxBanner");
    internal static void ShowInterstitial() => Call(Ads, "ShowGenericVideoAd");

    /// <summary>Asks for a rewarded video that owes reward <paramref name="id"/>.</summary>
    internal static void ShowRewarded(int id)
    {
        var ads = Ads;
        if (ads is not null) { Call(ads, "ShowRewardedVideAdGeneric", id); return; }
        // no ad service in this build: the reward is granted at once so the flow stays playable
        Missing("admanager (rewarded video granted at once)");
        PlayerPrefs.SetInt("RewardKey", id);
        if (id == 3) GamePlayManager.Instance?.FillOIWatch();
    }

    /// <summary>A named analytics event.</summary>
    internal static void LogEvent(string name)
    {
        lastEvents.Add(name);
        if (lastEvents.Count > 64) lastEvents.RemoveAt(0);
        var t = FindType("Analytics");
        if (t is null) { Missing("Analytics"); return; }
        var m = t.GetMethods(Stat).FirstOrDefault(x => x.Name is "LogEvent" or "Log" && x.GetParameters().Length == 1 && x.GetParameters()[0].ParameterType == typeof(string));
        if (m is null) { Missing("Analytics.LogEvent"); return; }
        m.Invoke(null, new object[] { name });
    }

    /// <summary>The last events logged from gameplay (kept for the developer overlay and tests).</summary>
    internal static readonly List<string> lastEvents = new();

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

    // ------------------------------------------------------------------ animator

    internal static Component? AnimatorOf(GameObject? go) => Comp(go, "Animator");

    internal static void AnimEnable(GameObject? go, bool on) { var a = AnimatorOf(go); if (a is Behaviour b) b.enabled = on; else if (a is not null) Set(a, "enabled", on); }
    internal static void AnimTrigger(GameObject? go, string trigger) => Call(AnimatorOf(go), "SetTrigger", trigger);
    internal static void AnimReset(GameObject? go) => Call(AnimatorOf(go), "Rebind");
    internal static void AnimFloat(GameObject? go, string name, float v) => Call(AnimatorOf(go), "SetFloat", name, v);

    /// <summary>Stops a blinker: animator off and back on its first pose.</summary>
    internal static void StopBlink(GameObject? go) { AnimEnable(go, false); AnimReset(go); }

    // ------------------------------------------------------------------ truck, trailer and level behaviours

    /// <summary>A named part of a truck's holder ("driver", "arrow", "rain"...).</summary>
    internal static GameObject? TruckPart(GameObject? truck, string field) => AsObject(Get(Comp(truck, "PlayerHolder"), field));

    internal static GameObject? CurrentTruckPart(string field) => AsObject(Get(Static("PlayerHolder", "instance"), field));

    internal static GameObject? CurrentTruckCamera(int index)
        => Get(Static("PlayerHolder", "instance"), "cameras") is GameObject[] cams && index < cams.Length ? cams[index] : null;

    internal static GameObject? TrailerPart(GameObject? trailer, string field) => AsObject(Get(Comp(trailer, "TrailerHolder"), field));

    internal static IEnumerable<GameObject> LoadedCraneItems()
    {
        if (Get(Static("TrailerHolder", "instance"), "loadedItems") is System.Collections.IEnumerable items)
            foreach (var i in items) if (AsObject(i) is { } g) yield return g;
    }

    internal static GameObject? CarArrow(GameObject? car) => AsObject(Get(Comp(car, "CarCollision"), "arrow"));

    internal static void ShowSign(int notice) => Call(Static("TraficSignManager", "instance"), "ShowSigh", notice);

    /// <summary>The wash count-down on the controller's own object.</summary>
    internal static void StartWashCountDown(GameObject controller)
    {
        var c = Comp(controller, "Counter");
        if (c is null) { Missing("Counter on the gameplay controller (wash ends at once)"); GamePlayManager.Instance?.Invoke(nameof(GamePlayManager.TruckWash_FUN), 0f); return; }
        Call(c, "CountDown");
    }

    internal static void AttendantWalk(GameObject? figure)
    {
        var w = Comp(figure, "Walk");
        if (w is null) { Missing("Walk on the fuel attendant (panel opens at once)"); return; }
        Call(w, "MoveFun");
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
