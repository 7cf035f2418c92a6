using System.Globalization;
using System.Numerics;
using HeavyHaul.Content.Levels;
using HeavyHaul.Gameplay;
using HeavyHaul.Helicopter;
using HeavyHaul.Platform;

namespace HeavyHaul.Autopilot;

/// <summary>
/// The autopilot's hands on a helicopter level: it holds the flying keys as a player does (through the on-screen
/// controls, so locked controls stay locked), first through the guided steps when the level guides them, then
/// climbs to the level's cruise height, turns to the landing pad, flies there, slows, settles over the pad and
/// sets down, and keeps the power off on the pad until the gauge is full.
/// </summary>
public sealed class HelicopterPilot
{
    private readonly Autopilot _bot;
    private string _phase = "";
    private readonly bool[] _keys = new bool[8];
    private static readonly KeyCode[] Keys = { KeyCode.Space, KeyCode.C, KeyCode.W, KeyCode.S, KeyCode.A, KeyCode.D, KeyCode.Q, KeyCode.E };
    private double _nextReport;
    private bool _descending;

    public HelicopterPilot(Autopilot bot) => _bot = bot;

    /// <summary>Whether the level in play is flown: the scene's helicopter is shown.</summary>
    public static bool Flies(GamePlayManager gm) => gm.helicopter is { activeInHierarchy: true } && gm.helicopter.GetComponent<HelicopterController>() is not null;

    private void Phase(string p)
    {
        if (p == _phase) return;
        _phase = p;
        _bot.Step("helicopter: " + p);
    }

    private void Hold(PressedKeyCode k, bool on) => _keys[(int)k] = on;

    /// <summary>Lets go of every key (the level ended, or another flow has the screen).</summary>
    public void Release()
    {
        for (int i = 0; i < Keys.Length; i++) { _keys[i] = false; _pressed[i] = false; Input.SetVirtualKey(Keys[i], false); }
    }

    public void Fly(GamePlayManager gm)
    {
        var heli = gm.helicopter!.GetComponent<HelicopterController>()!;
        var rb = heli.GetComponent<Rigidbody>();
        var route = HelicopterRoute.Current;
        Array.Clear(_keys);
        if (rb is null || route?.pad is null || rb.isKinematic || !(gm.helicopterControls?.activeInHierarchy ?? false))
        {
            Release();
            if (rb is { isKinematic: true }) Phase("landed: the pad's gauge is full");
            return;
        }

        var pos = rb.transform.position;
        var v = rb.velocity;
        var pad = route.pad.position;
        float padTop = pad.Y + Content.Helicopter.HelicopterModel.PadHeight;
        var toPad = new Vector2(pad.X - pos.X, pad.Z - pos.Z);
        float dist = toPad.Length();
        var flatV = new Vector2(v.X, v.Z);
        float speed = flatV.Length();
        float heading = rb.transform.localEulerAngles.Y;
        float bearing = MathF.Atan2(toPad.X, toPad.Y) * Mathf.Rad2Deg;
        float turnErr = Mathf.DeltaAngle(heading, bearing);
        float yawRate = rb.angularVelocity.Y * Mathf.Rad2Deg;

        bool guided = gm.dialogHeliPanel?.activeInHierarchy ?? false;
        // over the pad and nearly still: come down; drifted off while coming down: back up to the approach height
        if (dist < 4.5f && speed < 2.5f) _descending = true;
        else if (dist > 6f) _descending = false;
        bool onPad = heli.IsOnGround && dist < 6.5f && pos.Y < padTop + 0.6f;

        float targetAlt;
        if (guided) targetAlt = 12f;
        else if (dist > 40f) targetAlt = route.cruise;
        else targetAlt = padTop + 8f;

        if (guided) Guide(heli, pos, v, turnErr);
        else if (dist > 40f && pos.Y < route.cruise * 0.7f && speed < 8f)
        {
            // clear the roofs before heading off
            Phase("climbing to cruise height");
            Turn(turnErr, yawRate);
        }
        else if (onPad) Phase("on the pad: power off, waiting for the gauge");
        else if (_descending) Phase("over the pad: setting down");
        else if (heli.IsOnGround && pos.Y < padTop + 2f) Phase("down beside the pad: lifting off again");
        else Cruise(dist, turnErr, yawRate, flatV, toPad);

        // power: hold the height (or come down gently over the pad)
        float y = pos.Y;
        float desired;
        // a leaning body lifts less, and the forward push of a nose-down body pulls it down: make up for both
        float upright = Math.Clamp(rb.transform.up.Y, 0.5f, 1f);
        float pushDown = -MathF.Min(0f, rb.transform.forward.Y) * MathF.Max(0f, heli.ForwardForce * heli.hMove.Y);
        if (onPad) desired = 0f;
        else if (_descending && !guided)
        {
            float above = y - padTop;
            float sink = above > 8f ? -4f : above > 3f ? -2f : -0.8f;
            desired = HoverForce(heli, y, pushDown) / upright + 1.2f * (sink - v.Y);
        }
        else desired = HoverForce(heli, y, pushDown) / upright + 0.35f * (targetAlt - y) - 1.1f * v.Y;
        if (!guided || heli.isUp)
        {
            if (heli.EngineForce < desired - 0.05f) Hold(PressedKeyCode.SpeedUpPressed, true);
            else if (heli.EngineForce > desired + 0.5f) Hold(PressedKeyCode.SpeedDownPressed, true);
        }

        if (_bot.log is not null && Time.timeD >= _nextReport)
        {
            _nextReport = Time.timeD + 10;
            _bot.Step(string.Create(CultureInfo.InvariantCulture,
                $"helicopter at ({pos.X:0}, {pos.Y:0}, {pos.Z:0}), {speed * 3.6f:0} km/h, pad {dist:0} m away, engine {heli.EngineForce:0.0}"), milestone: false);
        }
        Press(gm);
    }

    private readonly bool[] _pressed = new bool[8];

    /// <summary>Holds the wanted keys. A key already held whose button did not take it (it was locked when the
    /// key went down) is let go for a frame and pressed again, as a hand would.</summary>
    private void Press(GamePlayManager gm)
    {
        for (int i = 0; i < Keys.Length; i++)
        {
            bool want = _keys[i];
            if (want && _pressed[i] && ButtonOf(gm, Keys[i]) is { } b && b.interactable && !b.isHeld) want = false;
            _pressed[i] = want;
            Input.SetVirtualKey(Keys[i], want);
        }
    }

    private static Button? ButtonOf(GamePlayManager gm, KeyCode key)
    {
        foreach (var go in gm.heliControlsButtons)
            if (go.GetComponent<TouchKeyButton>() is { } t && t.key == key) return t.button;
        return null;
    }

    /// <summary>The engine force that holds the helicopter level at a height: gravity (and any downward push) over
    /// the share of lift left there.</summary>
    private static float HoverForce(HelicopterController heli, float y, float pushDown)
    {
        float share = 1f - Math.Clamp(y / heli.EffectiveHeight, 0f, 0.95f);
        return (9.81f + pushDown) / share;
    }

    /// <summary>The first helicopter level: one control after the other, as the guidance lights them.</summary>
    private void Guide(HelicopterController heli, Vector3 pos, Vector3 v, float turnErr)
    {
        if (!heli.isUp)
        {
            Phase("guided step: holding UP until the rotor is up to speed");
            Hold(PressedKeyCode.SpeedUpPressed, true);
        }
        else if (!heli.isRight)
        {
            Phase("guided step: turn right");
            Hold(PressedKeyCode.TurnRightPressed, true);
        }
        else if (!heli.isLeft)
        {
            Phase("guided step: turn left");
            Hold(PressedKeyCode.TurnLeftPressed, true);
        }
        else if (!heli.isDown)
        {
            Phase("guided step: down");
            Hold(PressedKeyCode.SpeedDownPressed, true);
        }
        else
        {
            // a touch of forward is enough for the stick's step; the climb comes first
            Phase("guided step: the move stick");
            Hold(PressedKeyCode.ForwardPressed, pos.Y > 8f);
        }
    }

    private void Turn(float turnErr, float yawRate)
    {
        // lead the turn by the yaw rate, so it stops on the heading
        float lead = turnErr - yawRate * 0.8f;
        if (lead > 3f) Hold(PressedKeyCode.TurnRightPressed, true);
        else if (lead < -3f) Hold(PressedKeyCode.TurnLeftPressed, true);
    }

    private void Cruise(float dist, float turnErr, float yawRate, Vector2 flatV, Vector2 toPad)
    {
        // right over the pad the bearing means nothing: keep the heading
        if (dist > 3f) Turn(turnErr, yawRate);

        // the speed toward the pad follows a braking curve: forward input to speed up, backward input (the nose
        // comes up and the rotor's lift leans back) to slow down
        float closing = dist > 0.01f ? Vector2.Dot(flatV, toPad / dist) : 0f;
        float aim = MathF.Min(28f, MathF.Sqrt(2f * 1.1f * MathF.Max(0f, dist - 1f)));
        bool facing = MathF.Abs(turnErr) < (dist > 60 ? 25f : dist > 12 ? 12f : 25f);
        if (!facing)
        {
            Phase("turning toward the landing pad");
            if (flatV.Length() > 2f) Hold(PressedKeyCode.BackPressed, true);
            return;
        }
        Phase(dist > 40 ? "flying to the landing pad" : "closing in on the pad");
        if (closing < aim - 0.8f) Hold(PressedKeyCode.ForwardPressed, true);
        else if (closing > aim + 0.8f) Hold(PressedKeyCode.BackPressed, true);
    }
}
