/*
 * Polls the menu's current truck on each update and rewrites the name, tagline and badge when the
 * truck or its ownership differs from the remembered pair, so an unchanged selection touches no
 * widget.
 */
using HeavyHaul.Content.Trucks;
using HeavyHaul.Menu;
using HeavyHaul.Platform;

namespace HeavyHaul.Content.Menu;

/// <summary>The garage's caption under the truck: its name, what it is, and whether the player owns it.</summary>
public sealed class GarageCaption : Behaviour
{
    public Text? truckName, tagline, badge;
    public Image? badgeFace;
    private int _shown = -1;
    private bool _owned;

    public override void Update()
    {
        var mm = MenuManager.instance;
        if (mm is null) return;
        int id = mm.currentID;
        // Truck 0 counts as owned without a saved value; trucks 1 to 3 need a stored 5, as in
        // Car_2_Unlock = 5, and other ids read as locked.
        bool owned = id == 0 || id is >= 1 and <= 3 && PlayerPrefs.GetInt("Car_" + id + "_Unlock") == 5;
        if (id == _shown && owned == _owned) return;
        _shown = id;
        _owned = owned;
        bool known = id >= 0 && id < TruckPalette.TruckCount;
        if (truckName is not null) truckName.text = known ? TruckPalette.TruckNames[id] : "";
        if (tagline is not null) tagline.text = known ? TruckPalette.TruckTaglines[id] : "";
        if (badge is not null) badge.text = owned ? "OWNED" : "LOCKED";
        if (badgeFace is not null) badgeFace.color = owned ? Theme.Green : Theme.Locked;
    }
}
