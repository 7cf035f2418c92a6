using System.Globalization;

namespace HeavyHaul.Platform.AdSdk;

/// <summary>The formats the house-ad server knows.</summary>
public enum AdFormat { Banner, Interstitial, Rewarded, RewardedInterstitial, AppOpen }

/// <summary>Where a banner sits on the screen.</summary>
public enum AdPosition { Top, Bottom, TopLeft, TopRight, BottomLeft, BottomRight, Center }

public enum ScreenOrientation { LandscapeLeft, LandscapeRight, Portrait }

/// <summary>A banner's size in canvas units; the smart banner spans the screen width.</summary>
public sealed class AdSize
{
    public readonly string name;
    public readonly float width, height;
    public readonly bool fullWidth;

    private AdSize(string name, float width, float height, bool fullWidth)
    {
        this.name = name; this.width = width; this.height = height; this.fullWidth = fullWidth;
    }

    public static readonly AdSize Banner = new("banner", 320, 50, false);
    public static readonly AdSize SmartBanner = new("smart", 0, 50, true);
    public static readonly AdSize MediumRectangle = new("medium-rectangle", 300, 250, false);

    public override string ToString() => fullWidth ? $"{name} (full width x {height})" : $"{name} ({width}x{height})";
}

/// <summary>One ad request: keywords and string extras (for example "npa" = "1" for non-personalised ads).</summary>
public sealed class AdRequest
{
    public readonly List<string> keywords = new();
    public readonly Dictionary<string, string> extras = new(StringComparer.Ordinal);

    public AdRequest AddKeyword(string keyword)
    {
        if (!string.IsNullOrEmpty(keyword) && !keywords.Contains(keyword)) keywords.Add(keyword);
        return this;
    }

    public AdRequest AddExtra(string key, string value)
    {
        extras[key] = value;
        return this;
    }

    /// <summary>True when the request asks for non-personalised ads.</summary>
    public bool nonPersonalised => extras.TryGetValue("npa", out var v) && v == "1";

    public override string ToString()
        => $"keywords [{string.Join(", ", keywords)}] extras {{{string.Join(", ", extras.Select(kv => kv.Key + "=" + kv.Value))}}}";
}

/// <summary>Who the ads are for; stored and reported by the server, which only has family-safe house ads.</summary>
public enum TagForChildDirectedTreatment { Unspecified, True, False }
public enum TagForUnderAgeOfConsent { Unspecified, True, False }
public enum MaxAdContentRating { Unspecified, G, PG, T, MA }

public sealed class RequestConfiguration
{
    public readonly List<string> testDeviceIds = new();
    public TagForChildDirectedTreatment tagForChildDirectedTreatment;
    public TagForUnderAgeOfConsent tagForUnderAgeOfConsent;
    public MaxAdContentRating maxAdContentRating;
    /// <summary>Lets the server use what this app has shown before to pick the next house ad.</summary>
    public bool sameAppKeyEnabled;

    public RequestConfiguration Clone()
    {
        var copy = new RequestConfiguration
        {
            tagForChildDirectedTreatment = tagForChildDirectedTreatment,
            tagForUnderAgeOfConsent = tagForUnderAgeOfConsent,
            maxAdContentRating = maxAdContentRating,
            sameAppKeyEnabled = sameAppKeyEnabled,
        };
        copy.testDeviceIds.AddRange(testDeviceIds);
        return copy;
    }
}

public static class AdErrorCodes
{
    public const int Internal = 0;
    public const int InvalidRequest = 1;
    public const int Network = 2;
    public const int NoFill = 3;
    public const int AlreadyUsed = 10;
    public const int NotReady = 11;
    public const int AnotherAdShowing = 12;
    public const int Destroyed = 13;
    /// <summary>The ad may not show yet: the pacing set in the ad settings holds it back.</summary>
    public const int FrequencyCapped = 14;
}

public class AdError
{
    public readonly int code;
    public readonly string message;
    public AdError(int code, string message) { this.code = code; this.message = message; }
    public int GetCode() => code;
    public string GetMessage() => message;
    public override string ToString() => $"ad error {code}: {message}";
}

public sealed class LoadAdError : AdError
{
    public LoadAdError(int code, string message) : base(code, message) { }
}

/// <summary>What an impression earned; house ads earn nothing.</summary>
public readonly record struct AdValue(long valueMicros, string currencyCode, int precision)
{
    public override string ToString() => $"{(valueMicros / 1e6).ToString("0.######", CultureInfo.InvariantCulture)} {currencyCode}";
}

/// <summary>The reward a rewarded ad grants once watched to the end.</summary>
public readonly record struct Reward(string type, double amount);

public enum AdapterState { NotReady, Ready }

/// <summary>The answer of <see cref="MobileAds.Initialize"/>.</summary>
public sealed class InitializationStatus
{
    public readonly IReadOnlyDictionary<string, AdapterState> adapters;
    public InitializationStatus(IReadOnlyDictionary<string, AdapterState> adapters) => this.adapters = adapters;
}
