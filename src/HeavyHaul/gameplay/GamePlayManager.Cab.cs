using HeavyHaul.Platform;

namespace HeavyHaul.Gameplay;

// The cab controls of the driving HUD: engine, gear, seat belt, auto drive, lights, wipers, indicators, camera.
// What they do is written in flows/CabFlow.cs;
// the names below are the ones the scene, its buttons and animation events and the autopilot call.
public sealed partial class GamePlayManager
{
    // how a cab switch shows its state: at rest, on, off (auto drive), lights on
    public static readonly Color IdleTint = Color.Hex("#2a303be8");
    public static readonly Color OnTint = Color.Hex("#2fa85a");
    public static readonly Color OffTint = Color.Hex("#b8403a");
    public static readonly Color LightTint = Color.Hex("#e0a21c");

    public void EngineStart_fun() => CabFlow.EngineStart_fun();
    public void EngineONOFF() => CabFlow.EngineONOFF();
    public void DelaySound() => CabFlow.DelaySound();
    public void Gear_fun() => CabFlow.Gear_fun();
    public void SeatBelt_fun() => CabFlow.SeatBelt_fun();
    public void AutoDrive_fun() => CabFlow.AutoDrive_fun();
    public void AutoDriveBar() => CabFlow.AutoDriveBar();
    public void AutoSpeed(int i) => CabFlow.AutoSpeed(i);
    public void FrontLight_FUN() => CabFlow.FrontLight_FUN();
    public void Wiper_fun() => CabFlow.Wiper_fun();
    public void LeftSideIndicator_FUN() => CabFlow.LeftSideIndicator_FUN();
    public void RightSideIndicator_FUN() => CabFlow.RightSideIndicator_FUN();
    public void DoubleIndicator() => CabFlow.DoubleIndicator();
    public void CameraChange_fun() => CabFlow.CameraChange_fun();
}
