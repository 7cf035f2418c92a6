using System.Numerics;
using HeavyHaul.Gameplay;
using HeavyHaul.Platform;

namespace HeavyHaul.Content.Gameplay;

/// <summary>
/// The HUD option "touch controls: shown / hidden / auto". Hidden, the on-screen pedals, arrows, wheel and tilt
/// hint go and the cab switches shrink into a compact block in their corner, keys still on their caps; speed,
/// gear, fuel, timer and map stay. On auto the last device decides: a click shows them, a key or the gamepad
/// hides them. The HUD also follows the player's UI scale.
/// </summary>
public sealed class TouchControlsView : Behaviour
{
    public static readonly string[] TouchParts = { "gasButton", "brakeButton", "handBrake", "steeringArrows", "steeringHandle", "tiltHint" };
    public const float CompactCab = 0.72f;

    private readonly List<RectTransform> _touch = new();
    private RectTransform? _cab;
    private bool _bound;

    private void Bind()
    {
        _bound = true;
        foreach (var n in TouchParts)
            if (transform.Find(n)?.gameObject.GetComponent<RectTransform>() is { } rt) _touch.Add(rt);
        _cab = transform.Find("CabControls")?.gameObject.GetComponent<RectTransform>();
        if (gameObject.GetComponentInParent<Canvas>() is { } canvas) canvas.followsUiScale = true;
    }

    public override void LateUpdate()
    {
        if (!_bound) Bind();
        NoteDevice();
        bool shown = PlayerOptions.TouchShown;
        var s = shown ? Vector2.One : Vector2.Zero;
        foreach (var rt in _touch) rt.scale = s;
        if (_cab is not null) _cab.scale = shown ? Vector2.One : new Vector2(CompactCab, CompactCab);
    }

    private static void NoteDevice()
    {
        if (Input.GetMouseButtonDown(0)) { PlayerOptions.lastDeviceWasPointer = true; return; }
        var st = Input.system?.State;
        if (st is not null && (MathF.Abs(st.leftStick.X) > 0.3f || st.rightTrigger > 0.3f || st.leftTrigger > 0.3f))
        {
            PlayerOptions.lastDeviceWasPointer = false;
            return;
        }
        for (int i = 1; i < InputState.KeyCount; i++)
        {
            var k = (KeyCode)i;
            if (k is KeyCode.Mouse0 or KeyCode.Mouse1 or KeyCode.Mouse2) continue;
            if (Input.GetPhysicalKeyDown(k)) { PlayerOptions.lastDeviceWasPointer = false; return; }
        }
    }
}
