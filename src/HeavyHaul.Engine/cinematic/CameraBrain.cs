namespace HeavyHaul.Platform;

/// <summary>
/// The output camera of the cinematic rig. Put it next to a <see cref="Camera"/>; while its object is shown,
/// every frame after the scene has moved it takes the pose of the highest-priority live
/// <see cref="VirtualCamera"/>, cutting or blending to it whenever that choice changes, and it goes back to the
/// <see cref="follow"/> pose (the player's follow camera) when no virtual camera is live.
///
/// When it is shown it starts exactly on the follow pose, so the first shot blends (or cuts) from where the
/// player's view was. The renderer draws through whichever enabled camera has the highest depth, so give the
/// output camera's <see cref="Camera.depth"/> more than the follow camera's and show it for cinematic views.
///
/// Wiring: <c>brain = outputCameraObject.AddComponent&lt;CameraBrain&gt;(); brain.follow = followCamera.transform;</c>
/// optionally <c>brain.defaultBlend = CameraBlend.EaseInOut(1.5f)</c> or a per-shot <see cref="VirtualCamera.blendIn"/>.
/// </summary>
public sealed class CameraBrain : Behaviour
{
    /// <summary>The follow camera whose pose is the starting point and the fallback.</summary>
    public Transform? follow;
    /// <summary>Blend onto a new shot when the shot has no <see cref="VirtualCamera.blendIn"/> of its own.</summary>
    public CameraBlend defaultBlend = CameraBlend.EaseInOut(2f);
    /// <summary>Blend back to the follow pose when the last shot goes; null takes <see cref="defaultBlend"/>.</summary>
    public CameraBlend? blendBack;
    /// <summary>Blends run on real time instead of game time.</summary>
    public bool ignoreTimeScale;
    /// <summary>After a shot, once the blend back onto the follow pose is over, the output camera hides itself so
    /// the follow camera draws again (only while that camera is shown and enabled).</summary>
    public bool hideWhenBack;

    private Camera? _camera;
    private VirtualCamera? _active;
    private CameraPose _from;
    private CameraPose _output;
    private CameraBlend _blend = CameraBlend.Cut;
    private float _elapsed;
    private bool _hadShot;

    /// <summary>The shot being shown (or blended to); null while on the follow pose.</summary>
    public VirtualCamera? ActiveCamera => _active;
    public bool IsBlending => !_blend.IsCut && _elapsed < _blend.time;
    /// <summary>Share of the way from the previous pose to the current shot (1 once the blend is over).</summary>
    public float BlendWeight => _blend.Weight(_elapsed);
    /// <summary>The pose written this frame.</summary>
    public CameraPose Output => _output;

    public override void Awake() => _camera = GetComponent<Camera>();

    public override void OnEnable()
    {
        _camera ??= GetComponent<Camera>();
        _output = FollowPose() ?? CameraPose.Of(transform, Fov);
        _from = _output;
        _active = null;
        _blend = CameraBlend.Cut;
        _elapsed = 0f;
        _hadShot = false;
        Apply(_output);
    }

    /// <summary>Ends the blend in progress at once.</summary>
    public void Cut() => _blend = CameraBlend.Cut;

    public override void LateUpdate()
    {
        var best = LiveVirtualCameras.Best();
        if (!ReferenceEquals(best, _active))
        {
            _from = _output;
            _blend = best is null ? blendBack ?? defaultBlend : best.blendIn ?? defaultBlend;
            _active = best;
            _elapsed = 0f;
        }
        else
        {
            _elapsed += ignoreTimeScale ? Time.unscaledDeltaTime : Time.deltaTime;
        }
        var target = best?.Pose() ?? FollowPose() ?? _output;
        _output = CameraPose.Lerp(_from, target, _blend.Weight(_elapsed));
        Apply(_output);
        if (best is not null) _hadShot = true;
        else if (hideWhenBack && _hadShot && !IsBlending && FollowDraws()) gameObject.SetActive(false);
    }

    private bool FollowDraws()
    {
        if (follow is null || !EngineObject.IsAlive(follow) || !follow.gameObject.activeInHierarchy) return false;
        return follow.gameObject.GetComponent<Camera>() is not { } cam || cam.enabled;
    }

    private float Fov => _camera?.fieldOfView ?? 60f;

    private CameraPose? FollowPose()
    {
        if (follow is null || !EngineObject.IsAlive(follow)) return null;
        float fov = follow.gameObject.GetComponent<Camera>()?.fieldOfView ?? Fov;
        return CameraPose.Of(follow, fov);
    }

    private void Apply(in CameraPose p)
    {
        // a shot with a broken pose (not a number) leaves the view where it was
        var q = p.rotation;
        if (!Finite(p.position) || !float.IsFinite(q.X + q.Y + q.Z + q.W) || q.LengthSquared() < 1e-6f)
        {
            _output = CameraPose.Of(transform, Fov);
            return;
        }
        transform.SetPositionAndRotation(p.position, q);
        if (float.IsFinite(p.fieldOfView) && p.fieldOfView > 0)
        {
            if (_camera is not null) _camera.fieldOfView = p.fieldOfView;
        }
        else _output = _output with { fieldOfView = Fov };
    }

    private static bool Finite(System.Numerics.Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
