using HeavyHaul.Events;
using HeavyHaul.Frame;
using HeavyHaul.Platform;
using static HeavyHaul.Frame.SceneObjects;
using static HeavyHaul.Gameplay.GamePlayManager;

namespace HeavyHaul.Gameplay;

/// <summary>The delivery: the pipe at the pump or at the ship, connected and disconnected.</summary>
internal sealed class DeliveryFlow : GameplayFlow
{
    public DeliveryFlow(GamePlayManager gm) : base(gm) { }

    internal void OilPump() => PumpToggle(TankerParts?.oilPipe, TankerParts?.oilPipe2, gm.connectPumpButton);

    internal void OilShip() => PumpToggle(TankerParts?.shipPipeConnect, TankerParts?.shipPipeDisConnect, gm.pipeConnectShip);

    private TrailerHolder? TankerParts => gm.oilTanker?.GetComponent<TrailerHolder>();

    /// <summary>The pump and the ship share one toggle: connecting at one and disconnecting at the other is one pair.</summary>
    private void PumpToggle(GameObject? connect, GameObject? disconnect, GameObject? button)
    {
        gm.isPump = !gm.isPump;
        if (gm.isPump)
        {
            Show(gm.fillTankerImage);
            Show(connect);
            AnimEnable(connect, true);
            var fill = scene.TankerGaugeFill;
            if (fill is not null) fill.fillAmount = 0f;
            scene.SetCaption(button, "DISCONNECT PIPE");
        }
        else
        {
            Hide(connect);
            Show(disconnect);
            AnimEnable(disconnect, true);
            Hide(gm.oilPopUp);
            Show(gm.finalPopUp);
            gm.Invoke(nameof(DelayPanelOFF), 2f);
            var v = ActiveVehicle;
            if (v is not null) v.engineRunning = true;
        }
        SoundManager.Instance?.PlaySingleSFX(SoundType.tollPlazaSound);
        Hide(button);
    }

    internal void DelayPanelOFF() => Hide(gm.finalPopUp);
}
