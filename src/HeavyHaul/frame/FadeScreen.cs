using System.Collections;
using HeavyHaul.Platform;

namespace HeavyHaul.Frame;

/// <summary>
/// The full-screen black-out used while the game moves the player or swaps cameras. Showing the object fades
/// its image in over one second of game time; hiding the object clears the picture at once and stops the
/// fade, and showing it again starts from transparent.
/// </summary>
public sealed class FadeScreen : Behaviour
{
    public Image? screenFade;
    /// <summary>Kept for the scene's settings; the fade always takes one second.</summary>
    public float fadeSpeed;

    public override void OnEnable() => StartCoroutine(FadeIn());

    private IEnumerator FadeIn()
    {
        if (screenFade is null) yield break;
        var c = screenFade.color;
        c.a = 0f;
        screenFade.color = c;
        while (c.a < 1f)
        {
            c.a += Time.deltaTime;
            screenFade.color = c;
            yield return null;
        }
    }
}
