using System.Collections;
using HeavyHaul.Ads;
using HeavyHaul.Events;
using HeavyHaul.Frame;
using HeavyHaul.Phone;
using HeavyHaul.Characters;
using HeavyHaul.Platform;
using HeavyHaul.Platform.Vehicle;
using static HeavyHaul.Frame.SceneObjects;

namespace HeavyHaul.Gameplay;

// Free-roam mode: the jobs the phone starts inside the running scene, and the phone call for a fork lifter.
public sealed partial class GamePlayManager
{
    public void CallComingONMobile() => Show(HolderOf(MobileTruck)?.arrow);

    /// <summary>The job's mode and level for the parts of the scene that read them (the environment hides what
    /// the job's level does not use when the job's template starts).</summary>
    private void ShareLevel()
    {
        // the free-roam notice makes way for the job
        Hide(mobileJob);
        // the job sets the driving controls up itself: the phone brings nothing back when it is put away
        Phone.PopUpMobile.instance?.ForgetHudAside();
        LevelContext.modeID = modeID;
        LevelContext.levelID = levelID;
    }

    private void HideAllTrucks()
    {
        foreach (var t in mobileTrucks) Hide(t);
    }

    /// <summary>Helicopter job: the scene stays in mode 2 with level 4 of the car-transport templates.</summary>
    public void MObileModeHeli()
    {
        levelID = 4;
        ShareLevel();
        level = LoadLevel(carTransportPath + "4");
        GuidedHelicopterControls();
        Hide(reverseBeep);
        Hide(HolderOf(MobileTruck)?.arrow);
        Hide(player);
        Hide(engineBtn);
        Hide(controllerButtons);
        Hide(mainCanves);
        FollowView(false);
        Show(helicopter);
        Show(helicopterControls);
        Show(helicopterCamera);
        HideAllTrucks();
    }

    /// <summary>Car-transport job: the scene becomes car-transport level 2.</summary>
    public void MObileModeCar()
    {
        modeID = 1;
        levelID = 2;
        ShareLevel();
        level = LoadLevel(carTransportPath + "2");
        LevelOn();
        Show(carTrailer);
        Hide(engineBtn);
        Hide(controllerButtons);
        Hide(mainCanves);
        for (int i = 0; i < 4; i++) Show(At(carLoadTrailer, i));
        Hide(HolderOf(MobileTruck)?.arrow);
        HideAllTrucks();
    }

    /// <summary>Oil-tanker job, one of levels 1, 3 and 6 at random.</summary>
    public void MobileModeCarTransPort()
    {
        int r = Rand.Range(0, 3);
        randomCountHeli = r;
        int id = r switch { 0 => 1, 1 => 3, _ => 6 };
        modeID = 0;
        levelID = id;
        ShareLevel();
        level = LoadLevel(OilTankerPath + id);
        Hide(player);
        Hide(engineBtn);
        Hide(controllerButtons);
        Hide(mainCanves);
        FollowView(false);
        var holder = Holder;
        var truck = MobileTruck;
        switch (r)
        {
            case 0:
                Show(oilTanker);
                holder?.MobileFeatures();
                Hide(truck);
                Hide(HolderOf(truck)?.arrow);
                holder?.LevelCall();
                LevelOn();
                break;
            case 1:
                Hide(truck);
                LevelOn();
                holder?.LevelCall();
                if (FollowCamera is { } f1) { f1.tpsDistance = 23f; f1.tpsHeight = 5.2f; }
                break;
            default:
                Hide(truck);
                holder?.LevelCall();
                LevelOn();
                if (FollowCamera is { } f2) { f2.tpsDistance = 23f; f2.tpsHeight = 5.2f; }
                break;
        }
    }

    // ------------------------------------------------------------------ fork-lifter call at an accident

    private AccidentHolder? Accident => Holder?.accident;

    public void Call()
    {
        StartCoroutine(HideControl());
        Hide(callButton);
    }

    public IEnumerator HideControl()
    {
        yield return new WaitForSeconds(0.5f);
        Show(fadeScreen);
        Hide(horonButton);
        yield return new WaitForSeconds(2f);
        Show(Accident?.policeCar);
        var explosion = Accident?.explosionParticle;
        Show(explosion);
        explosion?.GetComponent<ParticleSystem>()?.Play();
        if (Accident is { } a) foreach (var part in new[] { a.banda1, a.banda2, a.banda3, a.particle, a.carInerParticle }) Show(part);
        Hide(map);
        Show(Accident?.coneBarrier);
        Show(mobilePanel);
        SetText(headlineText, "CALL FOR K LIFTER");
        SetText(callText, "CALLING...");
        var phone = mobilePanel?.GetComponent<MobileFeature>();
        Show(phone?.incomingCallPanel);
        if (phone is not null) phone.answer = Enter;
        Hide(fadeScreen);
    }

    public void Enter()
    {
        Show(fadeScreen);
        Hide(mobilePanel);
        StartCoroutine(DelayCall());
    }

    public IEnumerator DelayCall()
    {
        yield return new WaitForSeconds(1f);
        Show(forKleft);
        FollowCamera?.SetTarget(Vehicles.Of(forKleft));
        Show(controllerButtons);
        Show(mainCanves);
        yield return new WaitForSeconds(2f);
        Hide(fadeScreen);
        yield return new WaitForSeconds(2f);
        TraficSignManager.instance?.ShowSigh(14);
    }
}
