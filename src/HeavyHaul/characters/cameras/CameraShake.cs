using System.Numerics;
using HeavyHaul.Platform;

namespace HeavyHaul.Characters;

/// <summary>
/// A short random shake of a camera's local position. Writing <see cref="shakeDuration"/> starts one (the
/// engine start writes 0.1 s); it runs down in scaled time and the camera settles back exactly where it was
/// when the behaviour was last enabled.
/// </summary>
public sealed class CameraShake : Behaviour
{
    /// <summary>The camera that shakes; the behaviour's own transform when left empty.</summary>
    public Transform? camTransform;
    /// <summary>Shake time left, seconds.</summary>
    public float shakeDuration;
    /// <summary>Radius of the random offset, metres.</summary>
    public float shakeAmount = 0.7f;
    /// <summary>How fast the shake time runs down, seconds per second.</summary>
    public float decreaseFactor = 1f;
    public Vector3 originalPos;

    public override void Awake()
    {
        camTransform ??= transform;
    }

    public override void OnEnable()
    {
        if (camTransform is not null) originalPos = camTransform.localPosition;
    }

    public override void Update()
    {
        var cam = camTransform;
        if (cam is null) return;
        if (shakeDuration > 0)
        {
            cam.localPosition = originalPos + InsideUnitSphere() * shakeAmount;
            shakeDuration -= Time.deltaTime * decreaseFactor;
        }
        else
        {
            shakeDuration = 0f;
            cam.localPosition = originalPos;
        }
    }

    /// <summary>A uniformly random point inside the unit sphere (from the game's seeded random source).</summary>
    internal static Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var p = new Vector3(Rand.Range(-1f, 1f), Rand.Range(-1f, 1f), Rand.Range(-1f, 1f));
            if (p.LengthSquared() <= 1f) return p;
        }
    }
}
