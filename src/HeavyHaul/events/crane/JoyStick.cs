using System.Numerics;
using HeavyHaul.Characters;
using HeavyHaul.Gameplay;
using HeavyHaul.Platform;

namespace HeavyHaul.Events;

/// <summary>
/// The crane's limits rule: a value under the lower limit becomes the lower limit; otherwise a value over the
/// upper limit becomes the upper limit. With the lower limit above the upper one, every result is one of the
/// two limits (the hook then jumps to one of them on its next move).
/// </summary>
public static class CraneLimits
{
    public static float Clamp(float value, float lower, float upper)
        => value < lower ? lower : value > upper ? upper : value;
}

/// <summary>
/// The crane joystick: while <see cref="horizontalInput"/> is not 0 the <see cref="crane"/> swings about its own
/// vertical axis (<see cref="_rotateSpeed"/> degrees per second per unit of input); while <see cref="leftPress"/>
/// the <see cref="hock"/> sinks, while <see cref="rightPress"/> it rises, at <see cref="_moveSpeed"/> metres per
/// second, its world height held by <see cref="CraneLimits"/> to [<see cref="_minY"/>, <see cref="_maxY"/>]
/// (heights above <see cref="heightOrigin"/>; 0 = plain world heights).
///
/// The joystick does not read input itself: the crane HUD (<c>CraneControls</c>: mouse on the on-screen stick,
/// the keys J/L and I/K, the gamepad's right stick) writes the three inputs while crane mode is on, and the hook's
/// cargo logic changes <see cref="_minY"/> as items are picked and dropped. One joystick serves every crane:
/// <see cref="CraneConrollShift"/> points it at the crane of the level. It must be enabled (it publishes
/// <see cref="instance"/>) before a crane set-up or the hook uses it; the gameplay HUD keeps it on an always-shown
/// object for that reason.
/// </summary>
public sealed class JoyStick : Behaviour
{
    public static JoyStick? instance;

    /// <summary>The crane body that swings.</summary>
    public GameObject? crane;
    /// <summary>The hook that rises and sinks.</summary>
    public GameObject? hock;
    /// <summary>Swing input (-1..1); the crane turns while it is not 0.</summary>
    public float horizontalInput;
    /// <summary>Not used by the crane (kept for the stick's vertical reading).</summary>
    public float verticalInput;
    /// <summary>The hook goes down while set.</summary>
    public bool leftPress;
    /// <summary>The hook goes up while set.</summary>
    public bool rightPress;
    /// <summary>Upper limit of the hook's height.</summary>
    public float _maxY = -8.81f;
    /// <summary>Lower limit of the hook's height.</summary>
    public float _minY = -0.1f;
    /// <summary>Hook height speed, metres per second.</summary>
    public float _moveSpeed = 5f;
    /// <summary>Swing speed, degrees per second per unit of input.</summary>
    public float _rotateSpeed = 10f;
    /// <summary>The world height the limits are measured from (the crane set-up's height mark).</summary>
    public float heightOrigin;

    public override void OnEnable() => instance = this;

    public override void Update()
    {
        if (horizontalInput != 0 && EngineObject.IsAlive(crane))
            crane!.transform.Rotate(Vector3.UnitY, horizontalInput * _rotateSpeed * Time.deltaTime, false);
        if (leftPress) MoveObjectDown();
        if (rightPress) MoveObjectUp();
    }

    public void MoveObjectUp() => MoveHook(+_moveSpeed * Time.deltaTime);

    public void MoveObjectDown() => MoveHook(-_moveSpeed * Time.deltaTime);

    private void MoveHook(float step)
    {
        if (!EngineObject.IsAlive(hock)) return;
        var p = hock!.transform.position;
        float y = CraneLimits.Clamp(p.Y - heightOrigin + step, _minY, _maxY) + heightOrigin;
        hock.transform.position = new Vector3(p.X, y, p.Z);
    }
}

/// <summary>
/// Sideways hook travel (the trolley along the jib), on the hold-to-move buttons named "RightButton" and
/// "LeftButton" (put one on each). A press on "RightButton" sets <see cref="leftPress"/>, which moves the hook
/// along its own right; "LeftButton" sets <see cref="rightPress"/>, along its own left. The limit on the hook's
/// local x is tested before each step, so the hook passes <see cref="_minX"/> or <see cref="_maxX"/> by less than
/// one frame's step. It moves the joystick's <see cref="JoyStick.hock"/>. The buttons' keys (and the gamepad's
/// shoulder buttons) hold them as the mouse does.
/// </summary>
public sealed class MoveHock : Behaviour
{
    /// <summary>Right limit of the hook's local x.</summary>
    public float _maxX = 22f;
    /// <summary>Left limit of the hook's local x.</summary>
    public float _minX = 4f;
    /// <summary>The hook travels left while set.</summary>
    public bool rightPress;
    /// <summary>The hook travels right while set.</summary>
    public bool leftPress;
    public float _moveSpeed = 5f;

    public override void OnPointerDown(PointerEventData e) => Set(e, true);

    public override void OnPointerUp(PointerEventData e) => Set(e, false);

    private void Set(PointerEventData e, bool on)
    {
        string name = e.pointerPress?.name ?? gameObject.name;
        if (name == "RightButton") leftPress = on;
        else if (name == "LeftButton") rightPress = on;
    }

    public override void OnDisable()
    {
        // a button hidden mid-press gets its pointer up; this only covers the behaviour switched off
        leftPress = rightPress = false;
    }

    public override void Update()
    {
        var hook = JoyStick.instance?.hock;
        if (!EngineObject.IsAlive(hook)) return;
        var t = hook!.transform;
        float step = _moveSpeed * Time.deltaTime;
        if (rightPress && t.localPosition.X > _minX) t.position += -t.right * step;
        if (leftPress && t.localPosition.X < _maxX) t.position += t.right * step;
    }
}

/// <summary>
/// The fork lifter's fork buttons, named "UP" and "Down" (put one on each): while "UP" is held
/// (<see cref="rightPress"/>) the forks rise, while "Down" is held (<see cref="leftPress"/>) they sink, at
/// <see cref="_moveSpeed"/> metres per second, their local height held to [<see cref="_minY"/>,
/// <see cref="_maxY"/>] by <see cref="CraneLimits"/>. The forks are the <c>lefter</c> of the
/// <see cref="PlayerHolder"/> on <see cref="forkLifter"/> when it is set, else on the gameplay controller's
/// <c>forKLeftPlayer</c>.
/// </summary>
public sealed class ForkLift : Behaviour
{
    /// <summary>The forks rise while set.</summary>
    public bool rightPress;
    /// <summary>The forks sink while set.</summary>
    public bool leftPress;
    public float _maxY = -8.81f;
    public float _minY = -0.1f;
    public float _moveSpeed = 5f;
    /// <summary>The lifter to work instead of the controller's (a scene without the gameplay controller).</summary>
    public GameObject? forkLifter;

    public override void OnPointerDown(PointerEventData e) => Set(e, true);

    public override void OnPointerUp(PointerEventData e) => Set(e, false);

    private void Set(PointerEventData e, bool on)
    {
        string name = e.pointerPress?.name ?? gameObject.name;
        if (name == "Down") leftPress = on;
        else if (name == "UP") rightPress = on;
    }

    public override void Update()
    {
        if (rightPress) MoveObjectUp();
        if (leftPress) MoveObjectDown();
    }

    public void MoveObjectUp() => MoveForks(+_moveSpeed * Time.deltaTime);

    public void MoveObjectDown() => MoveForks(-_moveSpeed * Time.deltaTime);

    private GameObject? Forks()
    {
        var lifter = forkLifter ?? GamePlayManager.Instance?.forKLeftPlayer;
        return EngineObject.IsAlive(lifter) ? lifter!.GetComponent<PlayerHolder>()?.lefter : null;
    }

    private void MoveForks(float step)
    {
        var forks = Forks();
        if (!EngineObject.IsAlive(forks)) return;
        var p = forks!.transform.localPosition;
        forks.transform.localPosition = new Vector3(p.X, CraneLimits.Clamp(p.Y + step, _minY, _maxY), p.Z);
    }
}

/// <summary>
/// A level's crane set-up: when it is shown it points the shared <see cref="JoyStick"/> at its
/// <see cref="crane"/> and <see cref="hock"/>, gives the crane camera's <see cref="OrbitCamera"/> the hook as
/// target, sets the hook's limits to <see cref="JoyStick._maxY"/> -3 and <see cref="JoyStick._minY"/> -11
/// (heights above <see cref="heightOrigin"/> when that mark is set) and moves the crane camera to
/// <see cref="cameraPostion"/> (its orbit then turns on from the way that spot looks). The crane camera is <see cref="craneCamera"/> when it is set, else the
/// gameplay controller's <c>craneCamera</c>.
/// </summary>
public sealed class CraneConrollShift : Behaviour
{
    public GameObject? crane;
    public GameObject? hock;
    /// <summary>Not used.</summary>
    public GameObject? handle;
    /// <summary>Where the crane camera is placed.</summary>
    public GameObject? cameraPostion;
    /// <summary>Optional: the mark the hook heights are measured from (a crane standing on a quay or a deck).</summary>
    public GameObject? heightOrigin;
    /// <summary>The crane camera to use instead of the controller's (a scene without the gameplay controller).</summary>
    public GameObject? craneCamera;

    public const float HookTop = -3f, HookBottom = -11f;

    public override void OnEnable()
    {
        var stick = JoyStick.instance;
        if (stick is not null)
        {
            stick.crane = crane;
            stick.hock = hock;
        }
        var cam = craneCamera ?? GamePlayManager.Instance?.craneCamera;
        var orbit = cam?.GetComponent<OrbitCamera>();
        if (orbit is not null) orbit.target = hock?.transform;
        if (stick is not null)
        {
            stick._maxY = HookTop;
            stick._minY = HookBottom;
            stick.heightOrigin = heightOrigin is not null ? heightOrigin.transform.position.Y : 0f;
        }
        if (cam is not null && cameraPostion is not null)
        {
            var spot = cameraPostion.transform;
            cam.transform.SetPositionAndRotation(spot.position, spot.rotation);
            if (orbit is not null)
            {
                // the orbit goes on from the way the spot looks, so the view does not swing round at the start
                var e = Mathf.ToEuler(spot.rotation);
                orbit.currentX = e.Y;
                orbit.currentY = Math.Clamp(Mathf.DeltaAngle(0, e.X), orbit.minVerticalAngle, orbit.maxVerticalAngle);
            }
        }
    }
}

/// <summary>A release-to-act button: letting go of it shifts the gear through the cab controls; pressing does nothing.</summary>
public sealed class UpDownButton : Behaviour
{
    public override void OnPointerDown(PointerEventData e) { }

    public override void OnPointerUp(PointerEventData e) => GamePlayManager.Instance?.Gear_fun();
}
