using HeavyHaul.Platform;
using static HeavyHaul.Frame.SceneObjects;
using static HeavyHaul.Gameplay.GamePlayManager;

namespace HeavyHaul.Gameplay;

/// <summary>Free-roam mode: the jobs the phone starts inside the running scene.</summary>
internal sealed class MobileFlow : GameplayFlow
{
    public MobileFlow(GamePlayManager gm) : base(gm) { }

    internal void CallComingONMobile() => Show(HolderOf(gm.MobileTruck)?.arrow);

    /// <summary>The job's mode and level for the parts of the scene that read them (the environment hides what
    /// the job's level does not use when the job's template starts).</summary>
    private void ShareLevel()
    {
        // the free-roam notice makes way for the job
        Hide(gm.mobileJob);
        // the job sets the driving controls up itself: the phone brings nothing back when it is put away
        Phone.PopUpMobile.instance?.ForgetHudAside();
        LevelContext.modeID = gm.modeID;
        LevelContext.levelID = gm.levelID;
    }

    private void HideAllTrucks()
    {
        foreach (var t in gm.mobileTrucks) Hide(t);
    }

    /// <summary>Helicopter job: the scene stays in mode 2 with level 4 of the car-transport templates.</summary>
    internal void MObileModeHeli()
    {
        gm.levelID = 4;
        ShareLevel();
        gm.level = gm.LoadLevel(gm.carTransportPath + "4");
        gm.GuidedHelicopterControls();
        Hide(gm.reverseBeep);
        Hide(HolderOf(gm.MobileTruck)?.arrow);
        DrivingViewOff();
        gm.HelicopterShown();
        HideAllTrucks();
    }

    /// <summary>Car-transport job: the scene becomes car-transport level 2.</summary>
    internal void MObileModeCar()
    {
        gm.modeID = 1;
        gm.levelID = 2;
        ShareLevel();
        gm.level = gm.LoadLevel(gm.carTransportPath + "2");
        gm.LevelOn();
        Show(gm.carTrailer);
        Hide(gm.engineBtn);
        Hide(gm.controllerButtons);
        Hide(gm.mainCanves);
        for (int i = 0; i < 4; i++) Show(At(gm.carLoadTrailer, i));
        Hide(HolderOf(gm.MobileTruck)?.arrow);
        HideAllTrucks();
    }

    /// <summary>Oil-tanker job, one of levels 1, 3 and 6 at random.</summary>
    internal void MobileModeCarTransPort()
    {
        int r = Rand.Range(0, 3);
        gm.randomCountHeli = r;
        int id = r switch { 0 => 1, 1 => 3, _ => 6 };
        gm.modeID = 0;
        gm.levelID = id;
        ShareLevel();
        gm.level = gm.LoadLevel(gm.OilTankerPath + id);
        DrivingViewOff();
        var holder = gm.Holder;
        var truck = gm.MobileTruck;
        switch (r)
        {
            case 0:
                Show(gm.oilTanker);
                holder?.MobileFeatures();
                Hide(truck);
                Hide(HolderOf(truck)?.arrow);
                holder?.LevelCall();
                gm.LevelOn();
                break;
            case 1:
                Hide(truck);
                gm.LevelOn();
                holder?.LevelCall();
                if (gm.FollowCamera is { } f1) { f1.tpsDistance = 23f; f1.tpsHeight = 5.2f; }
                break;
            default:
                Hide(truck);
                holder?.LevelCall();
                gm.LevelOn();
                if (gm.FollowCamera is { } f2) { f2.tpsDistance = 23f; f2.tpsHeight = 5.2f; }
                break;
        }
    }
}
