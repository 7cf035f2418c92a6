namespace HeavyHaul.Platform;

/// <summary>
/// Blinkers for lamps and buttons: a switched-off animator with one looping clip that flips the colour of the
/// object (or of the named children) between lit and dim. Switching the animator on starts the blinking;
/// switching it off and rebinding it puts the lit first pose back, so a stopped blinker shows steady.
/// </summary>
public static class Blinker
{
    /// <summary>One on-off cycle, in seconds (about 80 flashes a minute, like a real indicator relay).</summary>
    public const float Period = 0.75f;

    public static Animator Add(GameObject go, Color lit, Color dim, params string[] paths)
    {
        var clip = new AnimationClip("blink", Period, loop: true);
        if (paths.Length == 0) paths = new[] { "" };
        foreach (var path in paths)
            clip.Track(path, AnimProperty.Color).Stepped().Key(0f, lit).Key(Period * 0.5f, dim).Key(Period, lit);
        var animator = go.AddComponent<Animator>();
        animator.AddClip(clip, isDefault: true);
        animator.enabled = false;
        return animator;
    }
}
