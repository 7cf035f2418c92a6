namespace HeavyHaul.Platform;

/// <summary>
/// The player's HUD, display and accessibility choices, kept in the preferences. Each is read where it acts:
/// the HUD (touch controls, UI scale), the UI's colours (colour-blind palette), the window (size, full screen,
/// vsync, frame-rate cap, FPS counter), and the focus handling (pause when the window loses focus).
/// </summary>
public static class PlayerOptions
{
    public const string TouchKey = "opt.touchControls", ColourBlindKey = "opt.colourBlind", UiScaleKey = "opt.uiScale",
        FpsCapKey = "opt.fpsCap", VsyncKey = "opt.vsync", FpsCounterKey = "opt.fpsCounter", SubtitlesKey = "opt.subtitles",
        FocusPauseKey = "opt.pauseOnFocusLoss", WindowSizeKey = "opt.windowSize", FullscreenKey = "opt.fullscreen";

    public enum Touch { Auto = 0, Shown = 1, Hidden = 2 }

    public static readonly int[] FpsCaps = { 30, 60, 120, 0 };
    public static readonly (int w, int h)[] WindowSizes = { (1280, 720), (1600, 900), (1920, 1080), (1024, 576) };

    public static Touch TouchControls
    {
        get => (Touch)Math.Clamp(PlayerPrefs.GetInt(TouchKey, 0), 0, 2);
        set => PlayerPrefs.SetInt(TouchKey, (int)value);
    }

    /// <summary>Whether the on-screen pedals, arrows and wheel show now: the choice, or on "auto" the last device used.</summary>
    public static bool TouchShown => TouchControls switch { Touch.Shown => true, Touch.Hidden => false, _ => lastDeviceWasPointer };

    /// <summary>Set by the HUD: a click (the pointer) or a key / the gamepad was the last thing used to drive.</summary>
    public static bool lastDeviceWasPointer = true;

    public static bool ColourBlind { get => PlayerPrefs.GetInt(ColourBlindKey, 0) != 0; set => PlayerPrefs.SetInt(ColourBlindKey, value ? 1 : 0); }

    /// <summary>The HUD's size in percent, 90 to 150.</summary>
    public static int UiScale { get => Math.Clamp(PlayerPrefs.GetInt(UiScaleKey, 100), 90, 150); set => PlayerPrefs.SetInt(UiScaleKey, Math.Clamp(value, 90, 150)); }

    /// <summary>Frames per second at most; 0 is no cap.</summary>
    public static int FpsCap
    {
        get { int v = PlayerPrefs.GetInt(FpsCapKey, 60); return Array.IndexOf(FpsCaps, v) >= 0 ? v : 60; }
        set => PlayerPrefs.SetInt(FpsCapKey, Array.IndexOf(FpsCaps, value) >= 0 ? value : 60);
    }

    public static bool Vsync { get => PlayerPrefs.GetInt(VsyncKey, 1) != 0; set => PlayerPrefs.SetInt(VsyncKey, value ? 1 : 0); }
    public static bool FpsCounter { get => PlayerPrefs.GetInt(FpsCounterKey, 0) != 0; set => PlayerPrefs.SetInt(FpsCounterKey, value ? 1 : 0); }
    public static bool Subtitles { get => PlayerPrefs.GetInt(SubtitlesKey, 1) != 0; set => PlayerPrefs.SetInt(SubtitlesKey, value ? 1 : 0); }
    public static bool PauseOnFocusLoss { get => PlayerPrefs.GetInt(FocusPauseKey, 1) != 0; set => PlayerPrefs.SetInt(FocusPauseKey, value ? 1 : 0); }
    public static bool Fullscreen { get => PlayerPrefs.GetInt(FullscreenKey, 0) != 0; set => PlayerPrefs.SetInt(FullscreenKey, value ? 1 : 0); }

    public static int WindowSize
    {
        get => Math.Clamp(PlayerPrefs.GetInt(WindowSizeKey, 0), 0, WindowSizes.Length - 1);
        set => PlayerPrefs.SetInt(WindowSizeKey, Math.Clamp(value, 0, WindowSizes.Length - 1));
    }

    /// <summary>The size of the screen the window is on (the desktop host sets it; 0 while unknown).</summary>
    public static (int w, int h) screenSize;

    /// <summary>The window size of a preset on a screen: as asked, or scaled down (keeping its shape) to fit a smaller screen.</summary>
    public static (int w, int h) FitWindow((int w, int h) preset, (int w, int h) screen)
    {
        if (screen.w <= 0 || screen.h <= 0 || (preset.w <= screen.w && preset.h <= screen.h)) return preset;
        float k = MathF.Min(screen.w / (float)preset.w, screen.h / (float)preset.h);
        return (Math.Max(1, Math.Min(screen.w, (int)(preset.w * k))), Math.Max(1, Math.Min(screen.h, (int)(preset.h * k))));
    }

    /// <summary>The chosen window size as it fits the screen.</summary>
    public static (int w, int h) WindowSizeOnScreen => FitWindow(WindowSizes[WindowSize], screenSize);

    /// <summary>The graphics quality the menu's LOW / MEDIUM / HIGH choose (0 to 2).</summary>
    public static readonly string[] QualityNames = { "LOW", "MEDIUM", "HIGH" };
    public static int Quality { get => Math.Clamp(PlayerPrefs.GetInt("Quality", 0), 0, 2); set => PlayerPrefs.SetInt("Quality", Math.Clamp(value, 0, 2)); }

    /// <summary>The window asks for these after a change in the options (the host applies and clears them).</summary>
    public static bool displayChanged;
}

/// <summary>
/// The colour-blind palette: with it on, every signal green in the UI becomes blue and every signal red a
/// vermillion orange, so no red / green pair is left to tell apart (lamps, indicators, gauges, the map's marks).
/// </summary>
public static class SignalPalette
{
    public static readonly Color SafeGo = Color.Hex("#2f6fe0");   // blue
    public static readonly Color SafeStop = Color.Hex("#e07b00"); // vermillion orange
    public static readonly Color SafeCaution = Color.Hex("#f0e442"); // pale yellow, apart from the orange stop

    public static bool IsGreen(Color c) => Hue(c, out float s, out float v) is >= 75f and <= 170f && s > 0.35f && v > 0.25f;
    public static bool IsRed(Color c) => Hue(c, out float s, out float v) is <= 15f or >= 335f && s > 0.4f && v > 0.25f;

    /// <summary>A UI colour as drawn: unchanged unless the colour-blind palette is on and it is a signal colour.</summary>
    public static Color Map(Color c)
    {
        return PlayerOptions.ColourBlind ? Safe(c) : c;
    }

    /// <summary>A colour in the colour-blind palette, whatever the option (pictures painted ahead for both palettes).</summary>
    public static Color Safe(Color c)
    {
        if (IsGreen(c)) return Shade(SafeGo, c);
        if (IsRed(c)) return Shade(SafeStop, c);
        return c;
    }

    private static Color Shade(Color safe, Color like)
    {
        float v = MathF.Max(like.r, MathF.Max(like.g, like.b));
        float k = Math.Clamp(v / 0.86f, 0.35f, 1.15f);
        return new Color(MathF.Min(1, safe.r * k), MathF.Min(1, safe.g * k), MathF.Min(1, safe.b * k), like.a);
    }

    private static float Hue(Color c, out float s, out float v)
    {
        float max = MathF.Max(c.r, MathF.Max(c.g, c.b)), min = MathF.Min(c.r, MathF.Min(c.g, c.b));
        v = max;
        float d = max - min;
        s = max <= 0 ? 0 : d / max;
        if (d <= 1e-5f) return -1000f;
        float h = max == c.r ? (c.g - c.b) / d % 6f : max == c.g ? (c.b - c.r) / d + 2f : (c.r - c.g) / d + 4f;
        h *= 60f;
        return h < 0 ? h + 360f : h;
    }
}
