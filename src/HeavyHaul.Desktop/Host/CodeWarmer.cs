using System.Reflection;
using System.Runtime.CompilerServices;

namespace HeavyHaul.Desktop.Host;

/// <summary>
/// Compiles the game's code on a background thread once the first frame is on screen, so the frame loop does
/// not stop to compile a method the first time a level, a panel or a station uses it (the first frames of a
/// level used to spend 100 ms and more on that). Generic methods are left to the runtime.
/// </summary>
internal static class CodeWarmer
{
    private static Thread? _thread;

    /// <summary>Methods compiled so far, and whether the pass is over (for the figures).</summary>
    public static int Compiled => Volatile.Read(ref _compiled);
    public static bool Done => Volatile.Read(ref _done);
    private static int _compiled;
    private static bool _done;

    public static void Start()
    {
        if (_thread is not null) return;
        _thread = new Thread(Run) { IsBackground = true, Name = "code warmer", Priority = ThreadPriority.BelowNormal };
        _thread.Start();
    }

    private static void Run()
    {
        // the gameplay and menu code first (the first scene needs it), then the host's own, the physics and the
        // drawing library's bindings
        foreach (var asm in new[] { typeof(HeavyHaul.GameApp).Assembly, typeof(HeavyHaul.Platform.Engine).Assembly, typeof(CodeWarmer).Assembly, typeof(Jitter2.World).Assembly, typeof(Raylib_cs.Raylib).Assembly })
        {
            Type[] types;
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t is not null).ToArray()!; }
            foreach (var t in types)
            {
                if (t.ContainsGenericParameters) continue;
                const BindingFlags all = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
                foreach (var m in t.GetMethods(all).Cast<MethodBase>().Concat(t.GetConstructors(all)))
                {
                    if (m.IsAbstract || m.ContainsGenericParameters || (m.MethodImplementationFlags & MethodImplAttributes.InternalCall) != 0) continue;
                    if (m.GetMethodBody() is null) continue;
                    try
                    {
                        RuntimeHelpers.PrepareMethod(m.MethodHandle);
                        Interlocked.Increment(ref _compiled);
                    }
                    catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or TypeLoadException or BadImageFormatException or MissingMethodException)
                    {
                        // a method the runtime cannot prepare ahead is compiled on first use, as usual
                    }
                }
            }
        }
        Volatile.Write(ref _done, true);
    }
}
