using HeavyHaul.Platform;
using Raylib_cs;

namespace HeavyHaul.Desktop.Host;

/// <summary>
/// The player's display options applied to the window: frame-rate cap, vsync, window size preset, full screen,
/// the FPS counter; the window's size and place kept between runs; the level paused when focus goes.
/// </summary>
internal static class WindowOptions
{
    private const string X = "win.x", Y = "win.y", W = "win.w", H = "win.h";
    private static bool _benchmark;
    private static int _ticks;

    /// <summary>After the window opened. A run that asked for a size, a benchmark or a script keeps its own window.</summary>
    public static void Start(bool benchmark, bool ownWindow)
    {
        _benchmark = benchmark;
        if (benchmark) return;
        NoteScreen();
        if (ownWindow && PlayerPrefs.HasKey(W))
        {
            int w = Math.Clamp(PlayerPrefs.GetInt(W), 640, 16384), h = Math.Clamp(PlayerPrefs.GetInt(H), 360, 16384);
            (w, h) = PlayerOptions.FitWindow((w, h), PlayerOptions.screenSize); // a smaller screen than last time
            Raylib.SetWindowSize(w, h);
            Raylib.SetWindowPosition(Math.Max(0, PlayerPrefs.GetInt(X)), Math.Max(0, PlayerPrefs.GetInt(Y)));
        }
        if (ownWindow && PlayerOptions.Fullscreen && !Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
        ApplyRate();
    }

    /// <summary>
    /// Whether frames run as fast as the machine draws them, so that updating the next frame while the last is
    /// still being filled makes them come sooner (see the host's loop): in a benchmark, with neither a cap nor
    /// vsync, or with a cap (no vsync) that frames of <paramref name="lastFrameSeconds"/> miss anyway. A frame
    /// that waits for the cap or the screen would only hold the early update through that wait.
    /// </summary>
    public static bool FramesRunFree(double lastFrameSeconds)
    {
        if (_benchmark) return true;
        if (PlayerOptions.Vsync) return false;
        int cap = PlayerOptions.FpsCap;
        return cap <= 0 || lastFrameSeconds > 1.1 / cap;
    }

    private static void ApplyRate()
    {
        Raylib.SetTargetFPS(PlayerOptions.FpsCap);
        if (PlayerOptions.Vsync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
    }

    /// <summary>Once a frame: options changed in the game, F11, and the window's place to remember.</summary>
    public static void Tick()
    {
        // the window's size and place are noted now and then (saved with the preferences when they change)
        if (++_ticks % 60 == 0) Note();
        if (PlayerOptions.displayChanged && !_benchmark)
        {
            PlayerOptions.displayChanged = false;
            ApplyRate();
            bool full = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
            if (full != PlayerOptions.Fullscreen) Raylib.ToggleBorderlessWindowed();
            else if (!full)
            {
                NoteScreen();
                var (w, h) = PlayerOptions.WindowSizeOnScreen; // never larger than the screen
                if (Raylib.GetScreenWidth() != w || Raylib.GetScreenHeight() != h) Raylib.SetWindowSize(w, h);
            }
        }
    }

    /// <summary>F11 (or the key bound to full screen) was pressed: the option follows.</summary>
    public static void ToggledFullscreen() => PlayerOptions.Fullscreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Keeps the windowed size and place (not the full-screen one).</summary>
    public static void Remember()
    {
        Note();
        PlayerPrefs.Save();
    }

    /// <summary>The size of the monitor the window is on, for fitting the window-size presets.</summary>
    private static void NoteScreen()
    {
        int m = Raylib.GetCurrentMonitor();
        int sw = Raylib.GetMonitorWidth(m), sh = Raylib.GetMonitorHeight(m);
        if (sw > 0 && sh > 0) PlayerOptions.screenSize = (sw, sh);
    }

    private static void Note()
    {
        if (_benchmark || Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || !Raylib.IsWindowFocused()) return;
        var p = Raylib.GetWindowPosition();
        PlayerPrefs.SetInt(X, (int)p.X);
        PlayerPrefs.SetInt(Y, (int)p.Y);
        PlayerPrefs.SetInt(W, Raylib.GetScreenWidth());
        PlayerPrefs.SetInt(H, Raylib.GetScreenHeight());
    }

    public static void DrawCounter(int w, int h)
    {
        if (!PlayerOptions.FpsCounter) return;
        string s = Strings.Format("{fps} FPS", ("fps", Raylib.GetFPS()));
        int tw = Raylib.MeasureText(s, 20);
        Raylib.DrawRectangle(6, h - 34, tw + 16, 28, new Raylib_cs.Color(0, 0, 0, 170));
        Raylib.DrawText(s, 14, h - 30, 20, new Raylib_cs.Color(242, 244, 247, 255));
    }

    /// <summary>The window lost focus: a level in play pauses, if the player wants it.</summary>
    public static void FocusLost() => GameHooks.RaiseWindowFocusLost();
}
