using System.Numerics;
using HeavyHaul.Platform;

namespace HeavyHaul.Helicopter;

/// <summary>
/// The helicopter's chase camera: behind and above the helicopter, turning with its heading (not with its lean),
/// easing after it so the climb and the turns read. The mouse wheel or the gamepad's right stick (up and down)
/// brings it nearer or takes it further back.
/// </summary>
public sealed class HelicopterCamera : Behaviour
{
    public Transform? target;
    public float distance = 17f, height = 6.5f, lookHeight = 2f;
    public float minDistance = 9f, maxDistance = 40f;
    /// <summary>How fast the camera catches up with its spot (per second).</summary>
    public float follow = 5f;
    private bool _placed;

    public override void OnEnable() => _placed = false;

    public override void LateUpdate()
    {
        if (target is null || !EngineObject.IsAlive(target)) return;
        float zoom = -Input.mouseScrollDelta * 2f;
        if (Input.gamepadConnected && MathF.Abs(Input.rightStick.Y) > 0.3f) zoom -= Input.rightStick.Y * 20f * Time.unscaledDeltaTime;
        distance = Math.Clamp(distance + zoom, minDistance, maxDistance);

        var fwd = target.forward;
        fwd.Y = 0;
        fwd = fwd.LengthSquared() < 1e-4f ? Vector3.UnitZ : Vector3.Normalize(fwd);
        var spot = target.position - fwd * distance + new Vector3(0, height + distance * 0.12f, 0);
        // stays above the ground even when the helicopter sits low
        spot.Y = MathF.Max(spot.Y, 1.5f);
        float k = _placed ? 1f - MathF.Exp(-follow * Time.unscaledDeltaTime) : 1f;
        transform.position = Vector3.Lerp(transform.position, spot, k);
        transform.LookAt(target.position + new Vector3(0, lookHeight, 0));
        _placed = true;
    }
}
