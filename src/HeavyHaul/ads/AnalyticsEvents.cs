using System.Globalization;

namespace HeavyHaul.Ads;

/// <summary>
/// Every analytics event the game logs. Fixed names are used as they stand; built names append decimal
/// numbers to a prefix with no separator (level 12 of mode 0 completed gives "CompleteLevel120").
/// </summary>
public static class AnalyticsEvents
{
    public const string MainMenuStarted = "MainMenu_Started";
    public const string WatchVideo = "Watch Video";
    public const string GarageSelected = "GarageSelected";
    public const string ColorSelected = "Color-Selected";
    public const string RimsSelected = "Rims-Selected";
    public const string ModeSelected = "Mode-Selected";
    public const string OilTankerModeSelected = "OilTankerMode-Selected";
    public const string CarTransportModeSelected = "CarTransportMode-Selected";
    public const string MobileModeSelected = "MobileMode-Selected";
    public const string MobileModePlay = "MobileMode-Play";
    public const string GamePause = "GamePause";
    public const string GameResume = "GameResume";
    public const string GamePlayToGarage = "GamePlay-to-Garage";
    public const string GamePlayRestart = "GamePlay-Restart";

    /// <summary>An oil-tanker level was picked; <paramref name="unlocked"/> is the mode's unlock counter.</summary>
    public static string OilTankerLevelSelected(int unlocked) => "OilTankerLevel-Selected" + N(unlocked);
    public static string CarTransportLevelSelected(int unlocked) => "CarTransportLevel-Selected" + N(unlocked);
    public static string OilTankerLevelPlay(int level) => "OilTankerLevel-Play" + N(level);
    public static string CarTransportLevelPlay(int level) => "CarTransportLevel-Play" + N(level);
    /// <summary>Level first, then mode.</summary>
    public static string CompleteLevel(int level, int mode) => "CompleteLevel" + N(level) + N(mode);

    private static string N(int n) => n.ToString(CultureInfo.InvariantCulture);
}
