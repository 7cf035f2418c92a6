using System.Collections;
using HeavyHaul.Platform;

namespace HeavyHaul.Gameplay;

// The work stations along a job: toll, truck wash, fuel station, refinery, delivery pump and ship,
// trailer drop, crane, and the car-transport ramp, loading, unloading and helicopter.
// What they do is written in the station flows (flows/TollFlow.cs, WashFlow, FuelFlow, RefineryFlow, DeliveryFlow, TrailerFlow, CraneFlow, CarTransportFlow, HelicopterFlow);
// the names below are the ones the scene, its buttons and animation events and the autopilot call.
public sealed partial class GamePlayManager
{
    /// <summary>Fuel price in coins per litre.</summary>
    public const float FuelPricePerLitre = FuelBands.PricePerLitre;

    // ------------------------------------------------------------------ toll

    public void PayToll() => TollFlow.PayToll();
    public void TruckWash_FUN() => WashFlow.TruckWash_FUN();
    public void OilFun() => FuelFlow.OilFun();
    public void EnterAmount(int i) => FuelFlow.EnterAmount(i);
    public void SliderFill() => FuelFlow.SliderFill();
    public void FillOIl() => FuelFlow.FillOIl();
    public void RewardedVideo(int i) => FuelFlow.RewardedVideo(i);
    public void FillOIWatch() => FuelFlow.FillOIWatch();
    public void HidePopUp() => FuelFlow.HidePopUp();
    public override void Update() => FuelFlow.Update();
    public void control() => FuelFlow.control();
    public void PipeConnect() => RefineryFlow.PipeConnect();
    public void EneterAmount(int i) => RefineryFlow.EneterAmount(i);
    public void clearAllCode() => RefineryFlow.clearAllCode();
    public void updatecode() => RefineryFlow.updatecode();
    public void EnterValue() => RefineryFlow.EnterValue();
    public IEnumerator TankerFill_fun() => RefineryFlow.TankerFill_fun();
    public void OilPump() => DeliveryFlow.OilPump();
    public void OilShip() => DeliveryFlow.OilShip();
    public void DelayPanelOFF() => DeliveryFlow.DelayPanelOFF();
    public void TrailerAttach_fun() => TrailerFlow.TrailerAttach_fun();
    public void DeAttachTrailer() => TrailerFlow.DeAttachTrailer();
    public void DelayCameraZoom() => TrailerFlow.DelayCameraZoom();
    public void CraneControl_FUN() => CraneFlow.CraneControl_FUN();
    public void RampUpDown_fun() => CarTransportFlow.RampUpDown_fun();
    public void RampDownTrailer() => CarTransportFlow.RampDownTrailer();
    public void CarLoad_fun() => CarTransportFlow.CarLoad_fun();
    public void DelayArrowON() => CarTransportFlow.DelayArrowON();
    public void CarUnLoad_fun() => CarTransportFlow.CarUnLoad_fun();
    public void DelayCameraShift() => CarTransportFlow.DelayCameraShift();
    public void CarUnLoad() => CarTransportFlow.CarUnLoad();
    public void HeliUnLoad() => HelicopterFlow.HeliUnLoad();
    public void HeliRampDown() => HelicopterFlow.HeliRampDown();
}
