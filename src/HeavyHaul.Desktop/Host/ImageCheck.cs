using Raylib_cs;

namespace HeavyHaul.Desktop.Host;

/// <summary>
/// CI's check of a screenshot: the file must be a readable picture that is not one flat colour
/// (a window that drew nothing, or drew only its clear colour).
/// </summary>
internal static class ImageCheck
{
    /// <summary>Share of the pixels the most common colour may cover before the picture counts as flat.</summary>
    public const double MaxDominantShare = 0.995;

    public static unsafe int Run(string path)
    {
        if (!File.Exists(path))
        {
            Console.Error.WriteLine($"check-image: {path} does not exist");
            return 1;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var img = Raylib.LoadImage(path);
        if (img.Data == null || img.Width <= 0 || img.Height <= 0)
        {
            Console.Error.WriteLine($"check-image: {path} is not a picture raylib can read");
            return 1;
        }
        var colors = Raylib.LoadImageColors(img);
        int n = img.Width * img.Height;
        var counts = new Dictionary<uint, int>();
        for (int i = 0; i < n; i++)
        {
            var c = colors[i];
            uint key = (uint)(c.R << 24 | c.G << 16 | c.B << 8 | c.A);
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }
        Raylib.UnloadImageColors(colors);
        Raylib.UnloadImage(img);
        int dominant = counts.Values.Max();
        double share = dominant / (double)n;
        Console.WriteLine($"check-image: {path}: {img.Width}x{img.Height}, {counts.Count} colours, the commonest covers {share:P1}");
        if (counts.Count < 2 || share > MaxDominantShare)
        {
            Console.Error.WriteLine($"check-image: {path} is (nearly) one flat colour");
            return 1;
        }
        return 0;
    }
}
