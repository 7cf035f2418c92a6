using HeavyHaul.Gameplay;
using HeavyHaul.Platform;
using static HeavyHaul.Frame.SceneObjects;

namespace HeavyHaul.Events;

/// <summary>
/// On a trailer: the stop volumes at the ship and at the delivery point. Each needs two entries before it acts
/// (the trailer's body and its wheels' reach both pass through it); then the crane button shows.
/// </summary>
public sealed class TrailerCollision : Behaviour
{
    // entries of stop volumes counted so far
    public int count;

    public override void OnTriggerEnter(Collider other)
    {
        var gm = GamePlayManager.Instance;
        if (gm is null) return;
        var volume = other.gameObject;
        if (volume.CompareTag("ShipStop"))
        {
            count++;
            if (count < 2) return;
            Hide(volume);
            Show(gm.craneButton);
            CargoBox(TrailerHolder.instance?.carGoCollider, false);
            count = 0;
        }
        else if (volume.CompareTag("DeliveryStop"))
        {
            count++;
            if (count < 2) return;
            CargoBox(TrailerHolder.instance?.carGoCollider, false);
            Hide(volume);
            Show(gm.craneButton);
        }
    }

    internal static void CargoBox(GameObject? go, bool on)
    {
        if (go?.GetComponent<BoxCollider>() is { } box) box.enabled = on;
    }
}

/// <summary>
/// On the crane hook: picks the metal cargo up and puts it down, four items a load. The carried item is the first
/// child of the hook's first child; an item put down shows as one of the pre-placed items on the trailer
/// (<see cref="TrailerHolder.loadedItems"/>) or at the delivery spot (<see cref="UnloadItem.loadItems"/>).
/// Each step sets how low the crane may lower the hook.
/// </summary>
public sealed class HockAttacher : Behaviour
{
    // items placed so far in the current load or unload; four make a full load
    public int countItem;

    /// <summary>The hook's lower limit after each step: carrying from the ship, after a drop on the trailer,
    /// carrying from the trailer, after a drop at the destination.</summary>
    public const float CarryFromShip = 1.7f, DroppedOnTrailer = 0.7f, CarryFromTrailer = -8.5f, DroppedAtDelivery = -11f;
    public const int ItemsPerLoad = 4;
    public static readonly System.Numerics.Vector3 CarryOffset = new(0, -0.65f, 0);

    /// <summary>The crane joystick's lower limit of the hook height.</summary>
    private static void setLowerLimit(float v)
    {
        if (JoyStick.instance is { } stick) stick._minY = v;
    }

    private GameObject? Holdpoint => Child(gameObject, 0);
    private GameObject? Carried => Child(Holdpoint, 0);

    public override void OnTriggerEnter(Collider other)
    {
        var gm = GamePlayManager.Instance;
        var item = other.gameObject;
        var trailer = TrailerHolder.instance;
        var ship = ShipHandler.instance;
        switch (item.tag)
        {
            case "Metal":
                if (Holdpoint is not { } hold || Carried is not null) return;
                item.transform.SetParent(hold.transform, true);
                item.transform.localPosition = CarryOffset;
                ship?.shipItems.Remove(item);
                setLowerLimit(CarryFromShip);
                TrailerCollision.CargoBox(trailer?.carGoCollider, true);
                foreach (var rest in ship?.shipItems ?? new List<GameObject>()) Box(rest, false);
                break;
            case "TrailerPicker":
            {
                if (Carried is not { } carried) return;
                TrailerCollision.CargoBox(trailer?.carGoCollider, true);
                carried.SetActive(false);
                carried.transform.SetParent(null, true);
                Show(trailer is null || countItem >= trailer.loadedItems.Count ? null : trailer.loadedItems[countItem]);
                setLowerLimit(DroppedOnTrailer);
                countItem++;
                foreach (var rest in ship?.shipItems ?? new List<GameObject>()) Box(rest, true);
                if (countItem == ItemsPerLoad)
                {
                    Box(gameObject, false);
                    Show(gm?.craneButton);
                    countItem = 0;
                }
                break;
            }
            case "MetalUnLoad":
                if (Holdpoint is not { } h || Carried is not null) return;
                item.transform.SetParent(h.transform, true);
                Box(gm?.deliveryPoint, true);
                item.transform.localPosition = CarryOffset;
                trailer?.loadedItems.Remove(item);
                setLowerLimit(CarryFromTrailer);
                foreach (var rest in trailer?.loadedItems ?? new List<GameObject>()) Box(rest, false);
                break;
            case "DeliveryPoint":
            {
                if (Carried is not { } carried) return;
                Box(gm?.deliveryPoint, false);
                carried.SetActive(false);
                carried.transform.SetParent(null, true);
                var spot = item.GetComponent<UnloadItem>()?.loadItems;
                Show(spot is null || countItem >= spot.Length ? null : spot[countItem]);
                setLowerLimit(DroppedAtDelivery);
                countItem++;
                foreach (var rest in trailer?.loadedItems ?? new List<GameObject>()) Box(rest, true);
                if (countItem == ItemsPerLoad) Show(gm?.craneButton);
                break;
            }
        }
    }

    private static void Box(GameObject? go, bool on)
    {
        if (go?.GetComponent<BoxCollider>() is { } b) b.enabled = on;
    }
}

/// <summary>On a crane's delivery spot: the items that appear there, one per item released, in order.</summary>
public sealed class UnloadItem : Behaviour
{
    public GameObject[] loadItems = Array.Empty<GameObject>();
}
