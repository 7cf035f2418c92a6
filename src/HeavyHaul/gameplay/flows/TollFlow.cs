/*
 * Completes a toll stop in a single call: barrier animation, pay button, release of the truck,
 * then the coin panel and its sound, with no wait between them.
 */
using HeavyHaul.Frame;
using HeavyHaul.Platform;
using static HeavyHaul.Frame.SceneObjects;
using static HeavyHaul.Gameplay.GamePlayManager;

namespace HeavyHaul.Gameplay;

/// <summary>The toll plaza: paying raises the barrier and shows the coins paid.</summary>
internal sealed class TollFlow : GameplayFlow
{
    public TollFlow(GamePlayManager gm) : base(gm) { }

    internal void PayToll()
    {
        AnimEnable(gm.tmpObj, true);
        AnimTrigger(gm.tmpObj, "isDown");
        Hide(gm.tollPayButton);
        // A kinematic body ignores forces, so the truck could not drive on while it stayed so.
        SetRigidbody(ActiveVehicleObject, kinematic: false);
        Show(gm.currencyPanel);
        AnimReset(gm.currencyPanel);
        AnimTrigger(gm.currencyPanel, "up");
        SoundManager.Instance?.PlaySingleSFX(SoundType.coinsSound);
    }
}
