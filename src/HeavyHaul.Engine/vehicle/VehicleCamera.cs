using System.Numerics;

namespace HeavyHaul.Platform.Vehicle;

/// <summary>
/// The follow camera, on the root of the camera rig (rig → pivot → camera; the shake and the celebration orbit
/// sit on the camera). It moves the rig after everything else has moved each frame:
/// - third person: behind the vehicle at <see cref="tpsDistance"/> and <see cref="tpsHeight"/>, turning after
///   its heading with some lag and looking a little ahead along its motion; the right mouse button or the
///   right stick looks around, and the view swings back when let go;
/// - first person: in the cab, at the vehicle's cab camera point;
/// - top: high above the vehicle looking down, its front towards the top of the screen.
/// With <see cref="autoFocus"/> the third-person view pulls back by half the length of a coupled trailer.
/// While a celebration orbit on the rig's camera runs, the rig holds still and lets it work.
/// Without a target it follows the vehicle the player drives.
/// </summary>
public sealed class VehicleCamera : Behaviour, IFollowCamera
{
    private IVehicleController? _target;
    private FollowCameraMode _mode = FollowCameraMode.ThirdPerson;

    public float tpsDistance { get; set; } = 10f;
    public float tpsHeight { get; set; } = 3f;
    public bool autoFocus { get; set; }

    /// <summary>How quickly the view catches up, per second (position and heading).</summary>
    public float positionDamping = 6f;
    public float headingDamping = 3f;
    /// <summary>Seconds of the vehicle's motion the view looks ahead by.</summary>
    public float lookAhead = 0.35f;
    /// <summary>Height above the vehicle's origin the third-person view aims at.</summary>
    public float lookHeight = 1.6f;
    public float topHeight = 32f;
    /// <summary>Degrees per pixel of right-button drag, and per second of full stick.</summary>
    public float lookSensitivity = 0.25f;
    public float stickLookSpeed = 120f;
    /// <summary>A jump farther than this (a teleport, a new target) is not smoothed.</summary>
    public float snapDistance = 40f;

    private float _heading;
    private bool _placed;
    private float _lookYaw, _lookPitch;
    private float _lookIdle;
    private Vector3 _lastMouse;
    private Transform? _lastTargetTransform;

    private static VehicleCamera? _current;

    /// <summary>The enabled follow camera (the last one enabled).</summary>
    public static VehicleCamera? Current => _current is not null && _current.isActiveAndEnabled ? _current : null;

    public IVehicleController? target => _target is Component c && !EngineObject.IsAlive(c) ? null : _target;

    /// <summary>Follows a vehicle, which becomes the vehicle the player drives.</summary>
    public void SetTarget(IVehicleController? vehicle)
    {
        _target = vehicle;
        _placed = false;
        if (vehicle is not null) Vehicles.ActivePlayer = vehicle;
    }

    public FollowCameraMode cameraMode
    {
        get => _mode;
        set
        {
            if (_mode == value) return;
            _mode = value;
            _placed = false;
        }
    }

    /// <summary>Steps through third person, first person and top view.</summary>
    public void NextMode() => cameraMode = _mode switch
    {
        FollowCameraMode.ThirdPerson => FollowCameraMode.FirstPerson,
        FollowCameraMode.FirstPerson => FollowCameraMode.Top,
        _ => FollowCameraMode.ThirdPerson,
    };

    /// <summary>The vehicle being followed: the target, else the vehicle the player drives.</summary>
    public IVehicleController? Followed => target ?? Vehicles.ActivePlayer;

    public override void OnEnable()
    {
        _current = this;
        _placed = false;
    }

    public override void OnDisable()
    {
        if (_current == this) _current = null;
    }

    public override void LateUpdate()
    {
        var v = Followed;
        if (v is null || OrbitRunning()) return;
        var tt = v.transform;
        if (tt != _lastTargetTransform) { _placed = false; _lastTargetTransform = tt; }
        float dt = Time.deltaTime;
        ReadLook(dt);
        Pose(v, dt, out var pos, out var rot);
        var rig = transform;
        if (!_placed || Vector3.Distance(rig.position, pos) > snapDistance || dt <= 0)
        {
            if (_mode == FollowCameraMode.ThirdPerson)
            {
                var aim = tt.position + new Vector3(0, lookHeight, 0);
                var cleared = CameraClearance.Clear(aim, pos);
                if (cleared != pos && (aim - cleared).LengthSquared() > 1e-4f) rot = Mathf.LookRotation(aim - cleared);
                pos = cleared;
            }
            rig.SetPositionAndRotation(pos, rot);
            _placed = true;
            return;
        }
        float k = 1f - MathF.Exp(-positionDamping * dt);
        var p = Vector3.Lerp(rig.position, pos, _mode == FollowCameraMode.FirstPerson ? 1f : k);
        var r = _mode == FollowCameraMode.FirstPerson ? rot : Quaternion.Slerp(rig.rotation, rot, MathF.Min(1f, k * 1.5f));
        // nothing solid between the camera and the truck: rise over it or come in (and ease back again); a
        // camera put elsewhere turns to keep the truck in the middle of the view
        if (_mode == FollowCameraMode.ThirdPerson)
        {
            var aim = tt.position + new Vector3(0, lookHeight, 0);
            var cleared = CameraClearance.Clear(aim, p);
            if (cleared != p && (aim - cleared).LengthSquared() > 1e-4f) r = Mathf.LookRotation(aim - cleared);
            p = cleared;
        }
        rig.SetPositionAndRotation(p, r);
    }

    /// <summary>Where the camera wants to be for a vehicle now (after the heading's lag).</summary>
    public void Pose(IVehicleController v, float dt, out Vector3 position, out Quaternion rotation)
    {
        var tt = v.transform;
        var fwd = tt.forward;
        var flat = new Vector3(fwd.X, 0, fwd.Z);
        if (flat.LengthSquared() < 1e-6f) flat = Vector3.UnitZ;
        flat = Vector3.Normalize(flat);
        float yaw = MathF.Atan2(flat.X, flat.Z) * Mathf.Rad2Deg;
        if (!_placed || dt <= 0) _heading = yaw;
        else _heading = Mathf.LerpAngle(_heading, yaw, 1f - MathF.Exp(-headingDamping * dt));

        switch (_mode)
        {
            case FollowCameraMode.FirstPerson:
            {
                var cab = (v as VehicleController)?.cabCamera;
                position = cab is not null ? cab.position : tt.TransformPoint(new Vector3(0, 2.2f, 1.2f));
                var look = Mathf.Euler(_lookPitch, _lookYaw, 0);
                rotation = Quaternion.Normalize((cab?.rotation ?? tt.rotation) * look);
                return;
            }
            case FollowCameraMode.Top:
            {
                var centre = tt.position;
                position = centre + new Vector3(0, topHeight, 0);
                rotation = Mathf.LookRotation(-Vector3.UnitY, flat);
                return;
            }
            default:
            {
                float dist = tpsDistance, height = tpsHeight;
                if (autoFocus) { float len = TrailerLength(v); dist += len * 0.5f; height += len * 0.1f; }
                var q = Mathf.Euler(0, _heading + _lookYaw, 0);
                var back = Vector3.Transform(-Vector3.UnitZ, q);
                var aim = tt.position + new Vector3(0, lookHeight, 0);
                var rb = (v as VehicleController)?.body;
                if (rb is not null && lookAhead > 0)
                {
                    var vel = rb.velocity;
                    vel.Y = 0;
                    if (vel.Length() > 1f) aim += vel * lookAhead;
                }
                position = tt.position + back * dist + new Vector3(0, height, 0);
                var dir = aim - position;
                rotation = Quaternion.Normalize(Mathf.LookRotation(dir) * Mathf.Euler(_lookPitch, 0, 0));
                return;
            }
        }
    }

    private static float TrailerLength(IVehicleController v)
    {
        var tr = (v as VehicleController)?.trailer;
        return tr is null ? 0f : tr.length;
    }

    private List<Behaviour>? _orbits;

    private bool OrbitRunning()
    {
        // the rig's orbiting behaviours are found once; the rig is built whole with its scene
        if (_orbits is null)
        {
            _orbits = new List<Behaviour>();
            foreach (var b in GetComponentsInChildren<Behaviour>(includeInactive: true))
                if (b != this && b.GetType().Name is "CameraRotateAround" or "CameraRotate" or "OrbitCamera") _orbits.Add(b);
        }
        for (int i = 0; i < _orbits.Count; i++)
            if (_orbits[i].isActiveAndEnabled) return true;
        return false;
    }

    /// <summary>Right-button drag or the right stick looks around; the view drifts back after a moment.</summary>
    private void ReadLook(float dt)
    {
        float rdt = Time.unscaledDeltaTime;
        bool looking = false;
        var ui = UiSystem.Current;
        var mp = Input.mousePosition;
        var m3 = new Vector3(mp.X, mp.Y, 0);
        if (Input.GetMouseButton(1) && !(ui?.PointerCaptured ?? false))
        {
            if (!Input.GetMouseButtonDown(1))
            {
                var d = m3 - _lastMouse;
                _lookYaw += d.X * lookSensitivity;
                _lookPitch = Math.Clamp(_lookPitch + d.Y * lookSensitivity, -30f, 45f);
            }
            looking = true;
        }
        _lastMouse = m3;
        var rs = Input.rightStick;
        if (rs.LengthSquared() > 0.04f)
        {
            _lookYaw += rs.X * stickLookSpeed * rdt;
            _lookPitch = Math.Clamp(_lookPitch - rs.Y * stickLookSpeed * 0.5f * rdt, -30f, 45f);
            looking = true;
        }
        if (looking) { _lookIdle = 0; return; }
        _lookIdle += rdt;
        if (_lookIdle > 1.2f)
        {
            float k = 1f - MathF.Exp(-3f * rdt);
            _lookYaw = Mathf.LerpAngle(_lookYaw, 0, k);
            _lookPitch = Mathf.Lerp(_lookPitch, 0, k);
            if (MathF.Abs(_lookYaw) < 0.05f) _lookYaw = 0;
            if (MathF.Abs(_lookPitch) < 0.05f) _lookPitch = 0;
        }
    }
}
