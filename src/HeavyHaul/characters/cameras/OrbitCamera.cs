using System.Numerics;
using HeavyHaul.Platform;

namespace HeavyHaul.Characters;

/// <summary>
/// A free orbit camera around <see cref="target"/> (the crane camera: the crane controls give it the hook).
/// Dragging on its screen area (<see cref="MobileDragOribit"/>) turns it; while nothing drags, the tilt input
/// turns it - on the desktop that is the "Horizontal" and "Vertical" axes (keys and stick), and a held tilt
/// keeps it turning. Position and rotation close <see cref="smoothSpeed"/> of the gap each frame.
/// </summary>
public sealed class OrbitCamera : Behaviour
{
    public Transform? target;
    public float distance = 10f;
    public float height = 3f;
    /// <summary>Degrees per pixel of drag, or per unit of tilt each frame.</summary>
    public float sensitivity = 1f;
    /// <summary>Share of the gap to the wanted pose closed each frame.</summary>
    public float smoothSpeed = 0.125f;
    public float maxVerticalAngle = 90f;
    public float minVerticalAngle = -90f;
    /// <summary>Yaw and pitch, degrees.</summary>
    public float currentX;
    public float currentY;
    /// <summary>True on a phone or tablet; the desktop reads the named axes instead of the accelerometer.</summary>
    public bool useMobileControls;
    public bool isDragging;

    public override void Start() => useMobileControls = false;

    public override void OnPointerDown(PointerEventData e)
    {
        if (e.button == 0) isDragging = true;
    }

    public override void OnPointerUp(PointerEventData e)
    {
        if (e.button == 0) isDragging = false;
    }

    public override void OnDrag(PointerEventData e)
    {
        if (e.button != 0) return;
        // screen y runs down here: a drag upwards (negative y) lowers the pitch
        currentX += e.delta.X * sensitivity;
        currentY = Math.Clamp(currentY + e.delta.Y * sensitivity, minVerticalAngle, maxVerticalAngle);
        isDragging = true;
    }

    public override void LateUpdate()
    {
        if (!isDragging)
        {
            float h = Input.GetAxis("Horizontal");
            float v = Input.GetAxis("Vertical");
            currentX += h * sensitivity;
            currentY = Math.Clamp(currentY + v * sensitivity, minVerticalAngle, maxVerticalAngle);
        }
        if (target is null || !EngineObject.IsAlive(target)) return;
        var r = Mathf.Euler(currentY, currentX, 0);
        var wanted = target.position - Vector3.Transform(Vector3.UnitZ, r) * distance + new Vector3(0, height, 0);
        float k = Math.Clamp(smoothSpeed, 0f, 1f);
        var t = transform;
        var pos = t.position + (wanted - t.position) * k;
        var rot = Quaternion.Normalize(Quaternion.Lerp(t.rotation, r, k));
        t.SetPositionAndRotation(pos, rot);
    }
}

/// <summary>The screen area that turns an <see cref="OrbitCamera"/>: it takes the pointer and passes it on.</summary>
public sealed class MobileDragOribit : Behaviour
{
    public OrbitCamera? orbitCameraScript;

    public override void OnDrag(PointerEventData e) => orbitCameraScript?.OnDrag(e);

    public override void OnPointerDown(PointerEventData e)
    {
        if (e.button == 0 && orbitCameraScript is not null) orbitCameraScript.isDragging = true;
    }

    public override void OnPointerUp(PointerEventData e)
    {
        if (e.button == 0 && orbitCameraScript is not null) orbitCameraScript.isDragging = false;
    }
}
