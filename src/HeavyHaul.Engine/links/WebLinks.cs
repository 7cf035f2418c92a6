using System.Diagnostics;

namespace HeavyHaul.Platform;

/// <summary>Starts the desktop's handler for a web address.</summary>
public interface ILinkLauncher
{
    /// <summary>Runs <paramref name="program"/> with <paramref name="address"/> as its one argument.</summary>
    void Launch(string program, string address);
}

/// <summary>
/// Opens addresses with the desktop's own handler: xdg-open on Linux, open on macOS, explorer on Windows. The
/// program is started directly with the address as one argument, never through a shell.
/// </summary>
public sealed class SystemLinkLauncher : ILinkLauncher
{
    public static string HandlerProgram =>
        OperatingSystem.IsWindows() ? "explorer"
        : OperatingSystem.IsMacOS() ? "open"
        : "xdg-open";

    public void Launch(string program, string address)
    {
        var psi = new ProcessStartInfo(program) { UseShellExecute = false, CreateNoWindow = true };
        psi.ArgumentList.Add(address);
        using var p = Process.Start(psi);
    }
}

/// <summary>Opens nothing and says so in the log: the launcher of headless runs and tests.</summary>
public sealed class LogOnlyLinkLauncher : ILinkLauncher
{
    public void Launch(string program, string address) => Debug.Log($"link not opened in this run: {address}");
}

/// <summary>The three web pages of the menu. Settings: <c>links.json</c> in the data folder, every field optional.
/// <code>{ "privacyPolicy": "https://...", "storePage": "https://...?id=", "developerPage": "https://...", "packageId": "..." }</code>
/// The store page of this game is <c>storePage</c> followed by <c>packageId</c>.</summary>
public sealed class LinkSettings
{
    public const string FileName = "links.json";

    public string privacyPolicy = "https://heavyhaul.example/privacy";
    public string storePage = "https://heavyhaul.example/store/app?id=";
    public string developerPage = "https://heavyhaul.example/store/developer";
    public string packageId = "com.heavyhaul.game";

    public string gameStorePage => storePage + Uri.EscapeDataString(packageId);

    /// <summary>Reads a settings file; a missing file gives the defaults, any other bytes that are not good settings
    /// give the defaults and one log line naming the file and the fault. Never throws.</summary>
    public static LinkSettings Load(string path)
    {
        try
        {
            if (!SettingsFile.TryReadText(path, SettingsFile.DefaultLimit, out var text, out var problem, out var missing))
            {
                if (!missing) Debug.LogWarning($"link settings: {path} {problem}; using the defaults");
                return new LinkSettings();
            }
            var (s, fault) = Parse(text);
            if (fault is null) return s!;
            Debug.LogWarning($"link settings: {path}: {fault}; using the defaults");
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Debug.LogWarning($"link settings: {path} could not be used ({e.GetType().Name}: {e.Message}); using the defaults");
        }
        return new LinkSettings();
    }

    /// <summary>The settings in the file's text, or the fault that makes them unusable.</summary>
    internal static (LinkSettings? settings, string? fault) Parse(string text)
    {
        LinksFile f;
        try { f = DataFile.Parse(text, FileName, SettingsJson.Default.LinksFile); }
        catch (DataFileException e) { return (null, AdSdk.AdsSettings.FieldProblem(e)); }
        var s = new LinkSettings();
        if (f.privacyPolicy is { } a) s.privacyPolicy = a;
        if (f.storePage is { } b) s.storePage = b;
        if (f.developerPage is { } c) s.developerPage = c;
        if (f.packageId is { } d) s.packageId = d;
        return (s, null);
    }
}

/// <summary>links.json as written: every field optional.</summary>
public sealed class LinksFile
{
    public string? privacyPolicy;
    public string? storePage;
    public string? developerPage;
    public string? packageId;
}

/// <summary>
/// Opening web pages in the player's browser. Only absolute http and https addresses are opened; anything else
/// is refused with a log line and nothing is started.
/// </summary>
public static class WebLinks
{
    /// <summary>Who starts the browser. Headless runs and tests only log; the window host sets the system launcher.</summary>
    public static ILinkLauncher launcher = new LogOnlyLinkLauncher();

    private static LinkSettings? _settings;
    private static string? _settingsPath;

    /// <summary>The addresses in force (links.json of the data folder, read once per folder); settable for tests.</summary>
    public static LinkSettings settings
    {
        get
        {
            var path = Path.Combine(GamePaths.DataDir, LinkSettings.FileName);
            if (_settings is null || (_settingsPath is not null && _settingsPath != path))
            {
                _settings = LinkSettings.Load(path);
                _settingsPath = path;
            }
            return _settings;
        }
        set { _settings = value; _settingsPath = null; }
    }

    private static readonly char[] NotInAddresses = { ' ', '"', '<', '>', '\\', '^', '`', '{', '|', '}' };

    public static void ResetSettings() { _settings = null; _settingsPath = null; }

    public static bool OpenPrivacyPolicy() => OpenURL(settings.privacyPolicy);
    public static bool OpenStorePage() => OpenURL(settings.gameStorePage);
    public static bool OpenDeveloperPage() => OpenURL(settings.developerPage);

    /// <summary>The address to hand to the browser, or null with the reason it is refused.</summary>
    public static string? Validate(string? address, out string reason)
    {
        reason = "";
        if (string.IsNullOrWhiteSpace(address)) { reason = "the address is empty"; return null; }
        foreach (var ch in address)
        {
            if (char.IsControl(ch)) { reason = "the address contains a control character"; return null; }
        }
        // characters a web address never carries unescaped: spaces, quotes, angle brackets and the like
        if (address.IndexOfAny(NotInAddresses) >= 0) { reason = "the address contains spaces or characters that need escaping"; return null; }
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri)) { reason = "the address is not a complete web address"; return null; }
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) { reason = $"only http and https addresses are opened, not '{uri.Scheme}'"; return null; }
        if (string.IsNullOrEmpty(uri.Host)) { reason = "the address names no host"; return null; }
        // the escaped form has no spaces or quotes and always starts with the scheme
        return uri.AbsoluteUri;
    }

    /// <summary>Opens <paramref name="address"/> in the browser; true when the handler was started.</summary>
    public static bool OpenURL(string? address)
    {
        var safe = Validate(address, out var reason);
        if (safe is null)
        {
            Debug.LogWarning($"link not opened: {reason}: {Printable(address)}");
            return false;
        }
        try
        {
            launcher.Launch(SystemLinkLauncher.HandlerProgram, safe);
            return true;
        }
        catch (Exception e)
        {
            Debug.LogWarning($"link not opened: the desktop could not start {SystemLinkLauncher.HandlerProgram} for {safe} ({e.Message})");
            return false;
        }
    }

    private static string Printable(string? s)
    {
        if (s is null) return "(none)";
        var sb = new System.Text.StringBuilder();
        foreach (var ch in s.Length > 200 ? s[..200] : s) sb.Append(char.IsControl(ch) ? '?' : ch);
        return "'" + sb + "'";
    }
}
