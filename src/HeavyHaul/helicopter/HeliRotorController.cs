using System.Numerics;
using HeavyHaul.Platform;

namespace HeavyHaul.Helicopter;

/// <summary>Spins one rotor about one of its local axes at <see cref="RotarSpeed"/> degrees per second.</summary>
public sealed class HeliRotorController : Behaviour
{
    public enum Axis { X = 0, Y = 1, Z = 2 }

    public const float MaxSpeed = 3000f;

    public Axis RotateAxis = Axis.Y;
    private float _rotarSpeed;
    public float rotateDegree;
    public Vector3 OriginalRotate;

    public float RotarSpeed
    {
        get => _rotarSpeed;
        set => _rotarSpeed = Math.Clamp(value, 0f, MaxSpeed);
    }

    public override void Start() => OriginalRotate = transform.localEulerAngles;

    public override void Update()
    {
        rotateDegree = (rotateDegree + RotarSpeed * Time.deltaTime) % 360f;
        var e = OriginalRotate;
        switch (RotateAxis)
        {
            case Axis.X: e.X = rotateDegree; break;
            case Axis.Y: e.Y = rotateDegree; break;
            default: e.Z = rotateDegree; break;
        }
        transform.localEulerAngles = e;
    }
}

/// <summary>
/// The blur of a fast rotor: a faint disc over the blades, shown while the rotor on the same object turns faster
/// than <see cref="from"/> degrees per second (single blades no longer read at that speed).
/// </summary>
public sealed class RotorBlur : Behaviour
{
    public GameObject? disc;
    public float from = 700f;
    private HeliRotorController? _rotor;

    public override void Update()
    {
        if (disc is null) return;
        _rotor ??= GetComponent<HeliRotorController>();
        bool show = _rotor is not null && _rotor.RotarSpeed > from;
        if (disc.activeSelf != show) disc.SetActive(show);
    }
}
