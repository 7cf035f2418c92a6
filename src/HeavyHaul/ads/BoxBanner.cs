using HeavyHaul.Platform;

namespace HeavyHaul.Ads;

/// <summary>Shows the box banner while the panel it sits on is open.</summary>
public sealed class BoxBanner : Behaviour
{
    public override void OnEnable() => admanager.Current?.showBoxBanner();
    public override void OnDisable() => admanager.Current?.hideBoxBanner();
}
