using System.Numerics;
using HeavyHaul.Platform;

namespace HeavyHaul.Menu;

/// <summary>
/// Highlight of a level button: a soft pulse of its scale while enabled. The menu switches it on for the
/// highest unlocked (or the chosen) level and off for the others.
/// </summary>
public sealed class HighlightPulse : Behaviour
{
    public float speed = 3.2f;
    public float amount = 0.06f;
    /// <summary>Optional ring drawn around the button while highlighted.</summary>
    public GameObject? glow;
    private float _t;

    public override void OnEnable()
    {
        _t = 0;
        if (glow is not null) glow.SetActive(true);
    }

    public override void OnDisable()
    {
        var rt = GetComponent<RectTransform>();
        if (rt is not null) rt.scale = Vector2.One;
        if (glow is not null) glow.SetActive(false);
    }

    public override void Update()
    {
        _t += Time.unscaledDeltaTime;
        var rt = GetComponent<RectTransform>();
        if (rt is null) return;
        float s = 1f + amount * (0.5f + 0.5f * MathF.Sin(_t * speed));
        rt.scale = new Vector2(s, s);
    }
}

/// <summary>Appear animation of a picture frame: it pops from small to full size each time it is switched on.</summary>
public sealed class AppearPop : Behaviour
{
    public float duration = 0.25f;
    private float _t;

    public override void OnEnable()
    {
        _t = 0;
        Apply(0.6f);
    }

    public override void OnDisable() => Apply(1f);

    public override void Update()
    {
        if (_t >= duration) return;
        _t += Time.unscaledDeltaTime;
        float k = Math.Clamp(_t / duration, 0f, 1f);
        // ease out with a small overshoot
        float e = 1f + 1.6f * MathF.Pow(k - 1f, 3) + 0.6f * MathF.Pow(k - 1f, 2);
        Apply(0.6f + 0.4f * e);
    }

    private void Apply(float s)
    {
        var rt = GetComponent<RectTransform>();
        if (rt is not null) rt.scale = new Vector2(s, s);
    }
}

/// <summary>Stops a purchase burst a moment after it was played.</summary>
public sealed class BurstStopper : Behaviour
{
    public float seconds = 1.2f;
    private float _playing;

    public override void Update()
    {
        var ps = GetComponent<ParticleSystem>();
        if (ps is null || !ps.isPlaying) { _playing = 0; return; }
        _playing += Time.deltaTime;
        if (_playing >= seconds) { ps.Stop(); _playing = 0; }
    }
}
