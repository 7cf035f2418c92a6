using HeavyHaul.Platform;

namespace HeavyHaul.Events;

/// <summary>Names the parts of a trailer (tanker pipes, carrier ramp, loading colliders, crane cargo) for the stations.</summary>
public sealed class TrailerHolder : Behaviour
{
    public static TrailerHolder? instance;

    public GameObject? carGoCollider;
    public GameObject? banda;
    public GameObject? oilFiller;
    public GameObject? ramp;
    public GameObject? oilPipe, oilPipe2;
    public GameObject? arrowIndicate;
    public GameObject? trailerUnLoadCutScene;
    public GameObject? carloadCollider, carloadCollider2;
    public GameObject? shipPipeConnect, shipPipeDisConnect;
    public GameObject? carloadPoint;
    public List<GameObject> loadedItems = new();

    public override void OnEnable() => instance = this;
}
