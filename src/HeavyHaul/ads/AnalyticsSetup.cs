using HeavyHaul.Platform;

namespace HeavyHaul.Ads;

/// <summary>Starts the analytics package when its scene starts; keeps the app handle once the package is usable.</summary>
public sealed class AnalyticsSetup : Behaviour
{
    public AnalyticsApp? app;

    public override void Start()
    {
        Analytics.CheckAndFixDependenciesAsync(status =>
        {
            if (!this) return;
            if (status == DependencyStatus.Available) app = AnalyticsApp.DefaultInstance;
            else Debug.LogError($"Could not resolve all analytics dependencies: {status}");
        });
    }
}
