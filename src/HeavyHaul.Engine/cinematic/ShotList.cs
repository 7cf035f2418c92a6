using System.Numerics;

namespace HeavyHaul.Platform;

/// <summary>
/// A list of camera shots for a cut-away. Child 0 carries the camera; it starts where it was put (a trigger puts it
/// where the follow camera was) and glides through the poses of the later children, one per
/// <see cref="blendTime"/> seconds (scaled), looking at <see cref="lookAt"/> when set. The camera draws only while
/// the scene's cinematic output (<see cref="output"/>) is shown.
/// </summary>
public sealed class ShotList : Behaviour
{
    public float blendTime = 1.5f;
    public GameObject? output;
    public Transform? lookAt;
    /// <summary>Looks at the vehicle the player drives when no <see cref="lookAt"/> is set.</summary>
    public bool lookAtPlayer;
    private float _t;
    private Vector3 _fromPos;
    private Quaternion _fromRot;
    private int _fromFrame = -1;

    public Camera? Live => transform.childCount > 0 ? transform.GetChild(0).GetComponent<Camera>() : null;

    /// <summary>Starts the shot list again from child 0's present pose.</summary>
    public void Restart()
    {
        _t = 0;
        _fromFrame = -1;
    }

    public override void OnEnable() => Restart();

    public override void LateUpdate()
    {
        var cam = Live;
        if (cam is null) return;
        bool live = output is null || output.activeInHierarchy;
        cam.enabled = live;
        if (!live) return;
        var t = cam.transform;
        if (_fromFrame < 0)
        {
            _fromPos = t.position;
            _fromRot = t.rotation;
            _fromFrame = Time.frameCount;
        }
        _t += Time.deltaTime;
        int shots = transform.childCount - 1;
        if (shots <= 0) return;
        float k = blendTime <= 0 ? shots : _t / blendTime;
        int i = Math.Min((int)k, shots - 1);
        float f = Math.Clamp(k - i, 0f, 1f);
        f = f * f * (3 - 2 * f);
        var a = i == 0 ? (_fromPos, _fromRot) : (transform.GetChild(i).position, transform.GetChild(i).rotation);
        var b = transform.GetChild(i + 1);
        t.position = Vector3.Lerp(a.Item1, b.position, f);
        t.rotation = Quaternion.Slerp(a.Item2, b.rotation, f);
        var look = lookAt ?? (lookAtPlayer ? Vehicle.Vehicles.ActivePlayer?.transform : null);
        if (look is not null && (look.position - t.position).LengthSquared() > 1e-4f)
        {
            var target = look.position + new Vector3(0, 1.2f, 0);
            t.rotation = Mathf.LookRotation(target - t.position);
        }
    }
}
