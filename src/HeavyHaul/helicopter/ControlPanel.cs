using HeavyHaul.Platform;

namespace HeavyHaul.Helicopter;

/// <summary>
/// The helicopter's key panel: every physics step it reports which of the eight flying keys are held (the
/// on-screen helicopter buttons and the movement stick hold them too, and so does a gamepad through them), and
/// the music key brings the panel's music back up.
/// </summary>
public sealed class ControlPanel : Behaviour
{
    public AudioSource? MusicSound;
    public KeyCode SpeedUp = KeyCode.Space;
    public KeyCode SpeedDown = KeyCode.C;
    public KeyCode Forward = KeyCode.W;
    public KeyCode Back = KeyCode.S;
    public KeyCode Left = KeyCode.A;
    public KeyCode Right = KeyCode.D;
    public KeyCode TurnLeft = KeyCode.Q;
    public KeyCode TurnRight = KeyCode.E;
    public KeyCode MusicOffOn = KeyCode.M;
    public KeyCode[] keyCodes = new KeyCode[8];

    /// <summary>Raised every physics step with the held keys in index order (also when none is held).</summary>
    public event Action<PressedKeyCode[]>? KeyPressed;

    // one report array per set of held keys, made the first time that set is held
    private readonly PressedKeyCode[]?[] _reports = new PressedKeyCode[]?[256];

    public override void Awake()
    {
        keyCodes = new[] { SpeedUp, SpeedDown, Forward, Back, Left, Right, TurnLeft, TurnRight };
        // unless the scene gave it another, the music key brings the game's music back up
        MusicSound ??= Frame.SoundManager.Instance?.BgAudioSource;
    }

    public override void FixedUpdate()
    {
        int mask = 0;
        for (int i = 0; i < keyCodes.Length && i < 8; i++)
            if (TouchKeys.Held(keyCodes[i])) mask |= 1 << i;
        KeyPressed?.Invoke(Report(mask));

        if (TouchKeys.Held(MusicOffOn) && MusicSound is not null && MusicSound.volume != 1f)
        {
            MusicSound.volume = 1f;
            MusicSound.Play();
        }
    }

    /// <summary>The held keys of a bit set, in index order.</summary>
    private PressedKeyCode[] Report(int mask)
    {
        if (_reports[mask] is { } r) return r;
        var list = new List<PressedKeyCode>(8);
        for (int i = 0; i < 8; i++) if ((mask & (1 << i)) != 0) list.Add((PressedKeyCode)i);
        return _reports[mask] = list.ToArray();
    }
}
