/*
 * Refreshes HUD graphics each frame from values held elsewhere. DashboardView polls the active
 * player vehicle, setting the fuel bar directly but rewriting each text only when its rounded
 * number changes. SliderLook works separately, copying a slider's normalized value to its fill and
 * handle.
 */
using System.Globalization;
using HeavyHaul.Platform;
using HeavyHaul.Platform.Vehicle;

namespace HeavyHaul.Content.Gameplay;
using Vehicles = HeavyHaul.Platform.Vehicle.Vehicles;

/// <summary>The speedometer and the fuel gauge of the driving HUD, read from the vehicle the player drives.</summary>
public sealed class DashboardView : Behaviour
{
    public Text? speedText;
    public Image? fuelFill;
    public Text? fuelText;
    /// <summary>
    /// Starts at -1 so that a first reading of 0 still counts as a change and is written.
    /// </summary>
    private int _shownSpeed = -1;
    private int _shownFuel = -1;
    // the gauge's texts, made once per language
    private static string[] _fuelTexts = Array.Empty<string>();
    private static int _fuelTextsVersion = -1;

    /// <summary>
    /// The percent is an array index, so it must stay within 0 to 100; the clamp in Update ensures
    /// that.
    /// </summary>
    private static string FuelText(int percent)
    {
        if (_fuelTextsVersion != Strings.Version)
        {
            _fuelTexts = Enumerable.Range(0, 101).Select(p => Strings.Format("FUEL {percent}%", ("percent", p))).ToArray();
            _fuelTextsVersion = Strings.Version;
        }
        return _fuelTexts[percent];
    }

    public override void Update()
    {
        var v = Vehicles.ActivePlayer;
        int kmh = v is null ? 0 : (int)MathF.Round(v.speed);
        if (kmh != _shownSpeed && speedText is not null)
        {
            _shownSpeed = kmh;
            speedText.text = NumberText.Of(kmh);
        }
        // With no vehicle the speed drops to 0 above, but the fuel gauge keeps its last reading.
        if (v is null) return;
        float cap = v.fuelTankCapacity;
        float frac = cap > 0 ? Math.Clamp(v.fuelTank / cap, 0f, 1f) : 0f;
        if (fuelFill is not null)
        {
            fuelFill.fillAmount = frac;
            fuelFill.color = frac < 0.15f ? HudKit.Bad : HudKit.Accent;
        }
        // Halves round to even: 50 in a tank of 400 gives 0.125, shown as 12.
        int percent = (int)MathF.Round(frac * 100);
        if (fuelText is not null && percent != _shownFuel)
        {
            _shownFuel = percent;
            fuelText.text = FuelText(percent);
        }
    }
}

/// <summary>Keeps a slider's fill and handle on its value (the pause panel's volume sliders, the fuel slider).</summary>
public sealed class SliderLook : Behaviour
{
    public Slider? slider;

    public override void LateUpdate()
    {
        if (slider is null) return;
        float t = slider.normalizedValue;
        if (slider.fillImage is not null) slider.fillImage.fillAmount = t;
        if (slider.handleRect is not null)
        {
            // Both anchors meet at t, so the handle keeps its own size instead of stretching with
            // its parent.
            slider.handleRect.anchorMin = slider.handleRect.anchorMax = new System.Numerics.Vector2(t, 0.5f);
            slider.handleRect.pivot = new System.Numerics.Vector2(0.5f, 0.5f);
        }
    }
}
