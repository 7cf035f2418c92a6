using HeavyHaul.Platform;

namespace HeavyHaul.Characters;

/// <summary>Holds the cinematic cameras of one cut-scene (switched by index) and spots a camera can take.</summary>
public sealed class CutScene : Behaviour
{
    public GameObject[] vCameras = Array.Empty<GameObject>();
    public GameObject[] camPostion = Array.Empty<GameObject>();
}
