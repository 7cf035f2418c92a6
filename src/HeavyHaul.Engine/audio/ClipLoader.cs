using System.Buffers.Binary;

namespace HeavyHaul.Platform;

/// <summary>
/// Loads sound clips from WAV files by path. Only the header is read here (format and data size give the
/// clip's real length); the audio device reads the samples when it first plays the clip.
/// </summary>
public static class ClipLoader
{
    private static readonly Dictionary<string, AudioClip> Cache = new(StringComparer.Ordinal);

    /// <summary>The facts of a PCM WAV file found in its header.</summary>
    public readonly record struct WavInfo(int channels, int sampleRate, int bitsPerSample, long dataBytes, float seconds);

    /// <summary>
    /// The clip for a WAV file under assets/sounds (<paramref name="name"/> without extension), or null with one
    /// log line naming the file when it is missing or not a readable WAV.
    /// </summary>
    public static AudioClip? LoadSound(string name) => Load(GamePaths.Asset("sounds", name + ".wav"), name);

    /// <summary>The clip for a WAV file; null (and a log line naming the file) when it cannot be used.</summary>
    public static AudioClip? Load(string path, string? name = null)
    {
        var full = Path.GetFullPath(path);
        lock (Cache)
        {
            if (Cache.TryGetValue(full, out var hit)) return hit;
        }
        if (!File.Exists(full))
        {
            Debug.LogWarning($"sound file missing: {full} (that sound stays silent)");
            return null;
        }
        WavInfo info;
        try
        {
            info = ReadHeader(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Debug.LogWarning($"sound file unusable: {full}: {e.Message} (that sound stays silent)");
            return null;
        }
        var clip = new AudioClip(name ?? Path.GetFileNameWithoutExtension(full), full, info.seconds);
        lock (Cache) Cache[full] = clip;
        return clip;
    }

    /// <summary>Reads the RIFF/WAVE header: the "fmt " chunk and the size of the "data" chunk.</summary>
    public static WavInfo ReadHeader(string path)
    {
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 512);
        Span<byte> head = stackalloc byte[12];
        if (fs.ReadAtLeast(head, 12, throwOnEndOfStream: false) < 12
            || !head[..4].SequenceEqual("RIFF"u8) || !head[8..12].SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a RIFF/WAVE file");

        int channels = 0, rate = 0, bits = 0, byteRate = 0, format = 0;
        bool haveFmt = false;
        Span<byte> chunk = stackalloc byte[8];
        Span<byte> fmt = stackalloc byte[16];
        while (fs.ReadAtLeast(chunk, 8, throwOnEndOfStream: false) == 8)
        {
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
            if (chunk[..4].SequenceEqual("fmt "u8))
            {
                if (size < 16 || fs.ReadAtLeast(fmt, 16, throwOnEndOfStream: false) < 16) throw new InvalidDataException("short format chunk");
                format = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(fmt[4..]);
                byteRate = BinaryPrimitives.ReadInt32LittleEndian(fmt[8..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
                haveFmt = true;
                fs.Seek(size - 16 + (size & 1), SeekOrigin.Current);
            }
            else if (chunk[..4].SequenceEqual("data"u8))
            {
                if (!haveFmt) throw new InvalidDataException("data before the format chunk");
                // PCM (1), float (3) or extensible (0xFFFE); anything else the device cannot play
                if (format is not (1 or 3 or 0xFFFE)) throw new InvalidDataException($"unsupported sample format {format}");
                if (channels <= 0 || rate <= 0 || byteRate <= 0) throw new InvalidDataException("bad format values");
                long available = fs.Length - fs.Position;
                long bytes = Math.Min(size, available); // a file cut short still plays what it has
                return new WavInfo(channels, rate, bits, bytes, (float)((double)bytes / byteRate));
            }
            else
            {
                fs.Seek(size + (size & 1), SeekOrigin.Current);
            }
        }
        throw new InvalidDataException("no data chunk");
    }
}
