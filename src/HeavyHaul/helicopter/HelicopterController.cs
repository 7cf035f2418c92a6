using System.Collections;
using System.Globalization;
using System.Numerics;
using HeavyHaul.Characters;
using HeavyHaul.Gameplay;
using HeavyHaul.Platform;
using static HeavyHaul.Frame.SceneObjects;

namespace HeavyHaul.Helicopter;

/// <summary>
/// Flies the cargo helicopter: the held flying keys become an engine force that lifts (less the higher it
/// flies, none at <see cref="EffectiveHeight"/>), a forward push, a yaw torque and a visual tilt of the body.
/// It spins the rotors and bends the engine note with the engine force, fills the completion gauge while the
/// helicopter rests on the landing pad and ends the level when it is full, and on the first helicopter level
/// (and the phone's helicopter job) walks the player through the controls one at a time.
/// </summary>
public sealed class HelicopterController : Behaviour
{
    public AudioSource? HelicopterSound;
    public ControlPanel? ControlPanel;
    public Rigidbody? HelicopterModel;
    public HeliRotorController? MainRotorController;
    public HeliRotorController? SubRotorController;
    public float TurnForce = 3f;
    public float ForwardForce = 10f;
    public float ForwardTiltForce = 20f;
    public float TurnTiltForce = 30f;
    public float EffectiveHeight = 100f;
    public float turnTiltForcePercent = 1.5f;
    public float turnForcePercent = 1.3f;
    private float _engineForce;
    public bool isUp, isDown, isRight, isLeft, isJoyStick;
    public Vector2 hMove;
    public Vector2 hTilt;
    public float hTurn;
    public bool IsOnGround = true;
    public int count;

    /// <summary>Counts the guided step needs before it is done, by sequence.</summary>
    public const int UpThreshold = 90, StepThreshold = 10;
    /// <summary>What one landing step on the pad adds to the completion gauge.</summary>
    public const float PadFillPerStep = 0.005f;

    private ControlPanel? _subscribed;
    private bool _finished;

    public float EngineForce
    {
        get => _engineForce;
        set
        {
            if (MainRotorController is not null) MainRotorController.RotarSpeed = Math.Clamp(80f * value, 0f, HeliRotorController.MaxSpeed);
            if (SubRotorController is not null) SubRotorController.RotarSpeed = Math.Clamp(40f * value, 0f, HeliRotorController.MaxSpeed);
            if (HelicopterSound is not null) HelicopterSound.pitch = Math.Clamp(value / 40f, 0f, 1.2f);
            if (UIGameController.runtime is { EngineForceView: { } view } && EngineObject.IsAlive(view))
                view.text = Readout(value);
            _engineForce = value;
        }
    }

    /// <summary>The readout text for an engine force (the value cut to a whole number toward zero).</summary>
    public static string Readout(float value)
    {
        int n = (int)value;
        if (n < 0 || n >= ReadoutCache.Length) return Strings.Format("Engine value [ {value} ] ", ("value", n));
        if (_readoutVersion != Strings.Version) { Array.Clear(ReadoutCache); _readoutVersion = Strings.Version; }
        return ReadoutCache[n] ??= Strings.Format("Engine value [ {value} ] ", ("value", n));
    }

    // the readout's texts, made once each per language (the force changes every step a power key is held)
    private static readonly string?[] ReadoutCache = new string?[1000];
    private static int _readoutVersion = -1;

    private static GamePlayManager? Gm => GamePlayManager.Instance;

    public override void OnEnable()
    {
        var gm = Gm;
        if (gm is null) return;
        if (gm.heliControlPanel?.GetComponent<ControlPanel>() is { } panel) ControlPanel = panel;
        if (gm.heliCopterSound?.GetComponent<AudioSource>() is { } sound) HelicopterSound = sound;
        Subscribe();
    }

    public override void Start() => Subscribe();

    private void Subscribe()
    {
        if (ControlPanel is null || _subscribed == ControlPanel) return;
        if (_subscribed is not null) _subscribed.KeyPressed -= OnKeyPressed;
        ControlPanel.KeyPressed += OnKeyPressed;
        _subscribed = ControlPanel;
    }

    public override void OnDestroy()
    {
        if (_subscribed is not null) _subscribed.KeyPressed -= OnKeyPressed;
        _subscribed = null;
    }

    private Rigidbody? Body => HelicopterModel ?? GetComponent<Rigidbody>();

    // ------------------------------------------------------------------ keys

    /// <summary>The key panel's report of one physics step. A guided sequence that would end at once (not a
    /// guided level, or its step done) is not started at all, so holding keys after the steps starts nothing.</summary>
    public void OnKeyPressed(PressedKeyCode[] keys)
    {
        if (!isActiveAndEnabled) return;
        float dt = Time.fixedDeltaTime;
        float dy = hMove.Y > 0 ? -dt : hMove.Y < 0 ? dt : 0f;
        float dx = hMove.X > 0 ? -dt : hMove.X < 0 ? dt : 0f;
        var body = Body;
        float mass = body?.mass ?? 1f;
        foreach (var key in keys)
        {
            switch (key)
            {
                case PressedKeyCode.SpeedUpPressed:
                    EngineForce += 0.1f;
                    if (Guided && !isUp) StartCoroutine(NextMove());
                    break;
                case PressedKeyCode.SpeedDownPressed:
                    if (Guided && !isDown) StartCoroutine(NextDown());
                    EngineForce -= 0.5f;
                    if (EngineForce < 0) EngineForce = 0;
                    break;
                case PressedKeyCode.ForwardPressed:
                    if (Guided && !isJoyStick) StartCoroutine(NextJoyStick());
                    if (!IsOnGround) dy = dt;
                    break;
                case PressedKeyCode.BackPressed:
                    if (Guided && !isJoyStick) StartCoroutine(NextJoyStick());
                    if (!IsOnGround) dy = -dt;
                    break;
                case PressedKeyCode.LeftPressed:
                    if (Guided && !isJoyStick) StartCoroutine(NextJoyStick());
                    if (!IsOnGround) dx = -dt;
                    break;
                case PressedKeyCode.RightPressed:
                    if (Guided && !isJoyStick) StartCoroutine(NextJoyStick());
                    if (!IsOnGround) dx = dt;
                    break;
                case PressedKeyCode.TurnLeftPressed:
                    if (Guided && !isLeft) StartCoroutine(NextLeft());
                    if (!IsOnGround) body?.AddRelativeTorque(new Vector3(0, -(turnForcePercent - MathF.Abs(hMove.Y)) * mass, 0));
                    break;
                case PressedKeyCode.TurnRightPressed:
                    if (Guided && !isRight) StartCoroutine(NextRight());
                    if (!IsOnGround) body?.AddRelativeTorque(new Vector3(0, (turnForcePercent - MathF.Abs(hMove.Y)) * mass, 0));
                    break;
            }
        }
        hMove.X = Math.Clamp(hMove.X + dx, -1f, 1f);
        hMove.Y = Math.Clamp(hMove.Y + dy, -1f, 1f);
    }

    // ------------------------------------------------------------------ flight

    /// <summary>The lift of an engine force at a height: none at or above the effective height.</summary>
    public static float LiftAt(float engineForce, float height, float effectiveHeight, float mass)
    {
        float h = Math.Clamp(height / effectiveHeight, 0f, 1f);
        return engineForce * (1f - h) * mass;
    }

    public override void FixedUpdate()
    {
        var body = Body;
        if (body is null || _finished) return;
        float dt = Time.fixedDeltaTime;
        float mass = body.mass;

        // lift along the body's up axis, weaker with height
        body.AddRelativeForce(new Vector3(0, LiftAt(EngineForce, body.transform.position.Y, EffectiveHeight, mass), 0));

        // yaw from sideways input (stronger while flying forward) and the forward push
        float t = MathF.Max(0f, hMove.Y);
        float turn = Mathf.Lerp(hMove.X, hMove.X * (turnTiltForcePercent - MathF.Abs(hMove.Y)), t);
        hTurn = Mathf.Lerp(hTurn, TurnForce * turn, dt * TurnForce);
        body.AddRelativeTorque(new Vector3(0, hTurn * mass, 0));
        body.AddRelativeForce(new Vector3(0, 0, MathF.Max(0f, ForwardForce * hMove.Y * mass)));

        // the body leans into the movement: nose down going forward, rolled into a sideways slide
        hTilt.X = Mathf.Lerp(hTilt.X, hMove.X * TurnTiltForce, dt);
        hTilt.Y = Mathf.Lerp(hTilt.Y, hMove.Y * ForwardTiltForce, dt);
        var tr = body.transform;
        float yaw = tr.localEulerAngles.Y;
        tr.localEulerAngles = new Vector3(hTilt.Y, yaw, -hTilt.X);
    }

    // ------------------------------------------------------------------ contacts

    public override void OnCollisionEnter(Collision collision)
    {
        IsOnGround = true;
        if (collision.collider.CompareTag("HeliPad")) OnPad(collision.collider);
    }

    public override void OnCollisionStay(Collision collision)
    {
        if (collision.collider.CompareTag("HeliPad")) OnPad(collision.collider);
    }

    public override void OnCollisionExit(Collision collision) => IsOnGround = false;

    public override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("doorOpen")) Hide(EnvironmentHolder.instance?.env);
    }

    /// <summary>One physics step of rest on the pad: the gauge fills; full, the flight ends and the level with it.</summary>
    private void OnPad(Collider pad)
    {
        var gm = Gm;
        if (gm is null || !pad.enabled) return;
        Show(gm.completeFiller);
        var gauge = Child(gm.completeFiller, 0)?.GetComponent<Image>();
        if (gauge is null) return;
        gauge.fillAmount += PadFillPerStep;
        if (gauge.fillAmount < 1f) return;

        Hide(gm.helicopterControls);
        Hide(gm.mainCanves);
        Hide(gm.completeFiller);
        var holder = gm.Holder;
        Show(holder?.particle);
        Show(holder?.carGoCamera);
        if (holder?.carGoCamera?.GetComponent<CameraRotateAround>() is { } orbit) orbit.enabled = true;
        Hide(gm.helicopterCamera);
        if (GetComponent<Rigidbody>() is { } own) own.isKinematic = true;
        _finished = true;
        pad.enabled = false;
        Hide(Child(pad.gameObject, 0));
        StartCoroutine(gm.CongratsPanel_Cal());
    }

    // ------------------------------------------------------------------ guided steps

    private static bool Guided
    {
        get
        {
            var gm = Gm;
            return gm is not null && (gm.modeID == 1 && gm.levelID == 4 || gm.modeID == 2);
        }
    }

    /// <summary>One count of a guided step, a second after the key report that started it; true when the shared
    /// count has passed the step's threshold (the count then starts again).</summary>
    private bool Counted(int threshold)
    {
        count += 1;
        if (count <= threshold) return false;
        count = 0;
        return true;
    }

    public void Down_() => StartCoroutine(NextMove());

    public IEnumerator NextMove()
    {
        if (!Guided || isUp) yield break;
        yield return new WaitForSeconds(1f);
        if (!Counted(UpThreshold)) yield break;
        var gm = Gm!;
        Hide(Child(gm.dialogHeliPanel, 0));
        Show(Child(gm.dialogHeliPanel, 1));
        Highlight(gm, show: 1, hide: 0);
        Unlock(gm, 1);
        isUp = true;
        isJoyStick = false;
    }

    public IEnumerator NextRight()
    {
        if (!Guided || isRight) yield break;
        yield return new WaitForSeconds(1f);
        if (!Counted(StepThreshold)) yield break;
        var gm = Gm!;
        isJoyStick = false;
        isRight = true;
        Hide(Child(gm.dialogHeliPanel, 1));
        Show(Child(gm.dialogHeliPanel, 2));
        Highlight(gm, show: 2, hide: 1);
        Unlock(gm, 2);
    }

    public IEnumerator NextLeft()
    {
        if (!Guided || isLeft) yield break;
        yield return new WaitForSeconds(1f);
        if (!Counted(StepThreshold)) yield break;
        var gm = Gm!;
        isLeft = true;
        isJoyStick = false;
        Hide(Child(gm.dialogHeliPanel, 2));
        Show(Child(gm.dialogHeliPanel, 3));
        Highlight(gm, show: 3, hide: 2);
        Unlock(gm, 3);
    }

    public IEnumerator NextDown()
    {
        if (!Guided || isDown) yield break;
        yield return new WaitForSeconds(1f);
        if (!Counted(StepThreshold)) yield break;
        var gm = Gm!;
        isJoyStick = false;
        isDown = true;
        Hide(Child(gm.dialogHeliPanel, 3));
        Show(Child(gm.dialogHeliPanel, 4));
        Highlight(gm, show: 4, hide: 3);
        Unlock(gm, 4);
    }

    public IEnumerator NextJoyStick()
    {
        if (!Guided || isJoyStick) yield break;
        yield return new WaitForSeconds(1f);
        if (!Counted(StepThreshold)) yield break;
        var gm = Gm!;
        isJoyStick = true;
        Hide(gm.dialogHeliPanel);
        Hide(Child(GamePlayManager.At(gm.heliControlsButtons, 4), 1));
    }

    private static void Highlight(GamePlayManager gm, int show, int hide)
    {
        Show(Child(GamePlayManager.At(gm.heliControlsButtons, show), 1));
        Hide(Child(GamePlayManager.At(gm.heliControlsButtons, hide), 1));
    }

    /// <summary>Lets the player use a guided control (its touch button or stick area).</summary>
    private static void Unlock(GamePlayManager gm, int entry)
    {
        if (GamePlayManager.At(gm.heliControlsButtons, entry)?.GetComponent<Selectable>() is { } touch) touch.interactable = true;
    }
}
