using System.Text;
using System.Text.Json;

namespace HeavyHaul.Platform;

/// <summary>
/// Reading the small files a player or a tool may edit by hand (settings, scripts, content): a bounded read that
/// never throws, so any bytes at all end in either the file's text or one reason it cannot be used. The JSON in
/// them is read by <see cref="DataFile"/>, which names the field at fault.
/// </summary>
public static class SettingsFile
{
    /// <summary>The most a settings file may hold; anything longer is not one of ours.</summary>
    public const int DefaultLimit = 1 << 20;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// Reads at most <paramref name="limit"/> bytes of a regular file. Returns false with the reason when the path
    /// is a folder, cannot be opened or is longer than the limit (a device such as /dev/zero never ends, so the
    /// read stops at the limit whatever the file claims its length is). <paramref name="missing"/> tells a file
    /// that does not exist from one that cannot be used.
    /// </summary>
    public static bool TryReadBytes(string path, int limit, out byte[] bytes, out string problem, out bool missing)
    {
        bytes = Array.Empty<byte>();
        problem = "";
        missing = false;
        try
        {
            if (Directory.Exists(path)) { problem = "is a folder, not a file"; return false; }
            if (!File.Exists(path)) { missing = true; problem = "does not exist"; return false; }
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.None);
            var buffer = new MemoryStream();
            var chunk = new byte[64 * 1024];
            while (true)
            {
                int want = (int)Math.Min(chunk.Length, (long)limit + 1 - buffer.Length);
                if (want <= 0) { problem = $"is longer than {Size(limit)}"; return false; }
                int n = fs.Read(chunk, 0, want);
                if (n <= 0) break;
                buffer.Write(chunk, 0, n);
            }
            bytes = buffer.ToArray();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            problem = $"cannot be read ({e.Message})";
            return false;
        }
    }

    /// <summary>Like <see cref="TryReadBytes"/>, then decodes UTF-8 (a byte-order mark is accepted and dropped).</summary>
    public static bool TryReadText(string path, int limit, out string text, out string problem, out bool missing)
    {
        text = "";
        if (!TryReadBytes(path, limit, out var bytes, out problem, out missing)) return false;
        if (!TryDecode(bytes, out text, out problem)) return false;
        return true;
    }

    /// <summary>UTF-8 text of the bytes, without a leading byte-order mark; false when they are not UTF-8.</summary>
    public static bool TryDecode(ReadOnlySpan<byte> bytes, out string text, out string problem)
    {
        problem = "";
        bytes = WithoutBom(bytes);
        try
        {
            text = StrictUtf8.GetString(bytes);
            return true;
        }
        catch (DecoderFallbackException e)
        {
            text = "";
            problem = $"is not UTF-8 text (byte {e.Index} of the file)";
            return false;
        }
    }

    public static ReadOnlySpan<byte> WithoutBom(ReadOnlySpan<byte> bytes)
        => bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? bytes[3..] : bytes;

    /// <summary>The text of a JSON string, or null when it holds an escape that is not text (a lone surrogate).</summary>
    public static string? Text(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.String) return null;
        try { return e.GetString(); }
        catch (InvalidOperationException) { return null; }
    }

    /// <summary>A short printable form of a value for a log line: control characters as '?', at most 60 characters.</summary>
    public static string Printable(string? s)
    {
        if (s is null) return "(none)";
        var sb = new StringBuilder();
        foreach (var ch in s.Length > 60 ? s[..60] : s) sb.Append(char.IsControl(ch) || char.IsSurrogate(ch) ? '?' : ch);
        if (s.Length > 60) sb.Append('…');
        return sb.ToString();
    }

    public static string Size(long bytes) => bytes >= 1 << 20 ? $"{bytes >> 20} MB" : bytes >= 1024 ? $"{bytes >> 10} KB" : $"{bytes} bytes";
}
