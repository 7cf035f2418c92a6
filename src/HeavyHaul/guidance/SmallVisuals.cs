/*
 * Small independent scene behaviours, sharing no state with one another. The horn buttons react to
 * pointer events and pass the sound on to SoundManager, while auto drive reads its flag and the
 * gas pedal from GamePlayManager every frame. The route line does nothing by itself: other code
 * must call DetectChild, or fill Path, before CreatePath. The remaining ones animate a texture
 * offset, a rotation or a colour in Update.
 */
using System.Numerics;
using HeavyHaul.Frame;
using HeavyHaul.Gameplay;
using HeavyHaul.Platform;
using HeavyHaul.Platform.Vehicle;

namespace HeavyHaul.Guidance;

/// <summary>A horn button: the object's name picks the horn; held down it sounds, released it stops.</summary>
public sealed class HoronPlay : Behaviour
{
    /// <summary>
    /// Matches the exact, case-sensitive object name; any other name gives null, and then both
    /// pointer handlers do nothing.
    /// </summary>
    private static SoundType? HornFor(string name) => name switch
    {
        "HornButton" => SoundType.horonSound1,
        "HoranButton2" => SoundType.horonSound2,
        "HoranButton3" => SoundType.horonSound3,
        "HoranButton4" => SoundType.horonSound4,
        "HoranButton5" => SoundType.horonSound5,
        _ => null,
    };

    public override void OnPointerDown(PointerEventData e)
    {
        if (HornFor(gameObject.name) is not { } horn) return;
        SoundManager.Instance?.PlayHoronSFX(horn);
        if (horn != SoundType.horonSound1) Tint(Color.green);
    }

    public override void OnPointerUp(PointerEventData e)
    {
        if (HornFor(gameObject.name) is not { } horn) return;
        if (horn != SoundType.horonSound1) Tint(Color.white);
        SoundManager.Instance?.StopHoron();
    }

    private void Tint(Color c)
    {
        // Colours the first child's Image, not the button's own; without a child or an Image
        // nothing changes.
        if (transform.childCount > 0 && transform.GetChild(0).gameObject.GetComponent<Image>() is { } img) img.color = c;
    }
}

/// <summary>While auto drive is on, keeps the gas pedal held down.</summary>
public sealed class AutoDrive : Behaviour
{
    public override void Update()
    {
        var gm = GamePlayManager.Instance;
        if (gm is null || !gm.autoDrive) return;
        // Only ever sets the press, so releasing the pedal after auto drive ends is left to other
        // code.
        if (gm.gasButton?.GetComponent<IOnScreenControl>() is { } gas) gas.pressing = true;
    }
}

/// <summary>Draws a route line through marker objects.</summary>
public sealed class CreateLine : Behaviour
{
    public List<GameObject> Path = new();
    public LineRenderer? line;

    public void DetectChild()
    {
        // Appends in child order without clearing, so a second call adds the same markers again.
        for (int i = 0; i < transform.childCount; i++) Path.Add(transform.GetChild(i).gameObject);
    }

    public void CreatePath()
    {
        if (line is null) return;
        // Sized first so that every index set below exists; positions are read once, so moved
        // markers need another call.
        line.positionCount = Path.Count;
        for (int i = 0; i < Path.Count; i++) line.SetPosition(i, Path[i].transform.position);
    }
}

/// <summary>Scrolls the water texture diagonally.</summary>
public sealed class WaterTextureMovement : Behaviour
{
    public float scrollSpeed = 0.5f;
    public MeshRenderer? waterRenderer;
    public Vector2 offset;

    public override void Start() => waterRenderer = GetComponent<MeshRenderer>();

    public override void Update()
    {
        // At speed 0.5 a 0.02 s frame adds 0.01 to both axes.
        float d = scrollSpeed * Time.deltaTime;
        offset += new Vector2(d, d);
        if (waterRenderer is not null) waterRenderer.textureOffset = offset;
    }
}

/// <summary>Spins the object about its own axes, degrees per second.</summary>
public sealed class RotateObject : Behaviour
{
    public float x, y, z;
    public override void Update() => transform.Rotate(new Vector3(x, y, z) * Time.deltaTime);
}

/// <summary>Fades a ring image from red to green over 100 frames, then hides itself.</summary>
public sealed class ColorChange : Behaviour
{
    public GameObject? circle;
    public Color color;
    public float changeValue;

    public override void Update()
    {
        changeValue += 0.01f;
        int g = (int)(changeValue * 255f);
        int r = 255 - (int)MathF.Floor(changeValue * 255f);
        // At changeValue 0.5 this gives red 128 and green 127; the clamp stops values past 1 from
        // wrapping in the byte casts.
        color = Color.FromBytes((byte)Math.Clamp(r, 0, 255), (byte)Math.Clamp(g, 0, 255), 0, 255);
        if (circle?.GetComponent<Image>() is { } img) img.color = color;
        if (changeValue >= 1f) gameObject.SetActive(false);
    }
}
