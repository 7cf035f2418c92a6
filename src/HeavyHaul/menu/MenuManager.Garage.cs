using System.Globalization;
using HeavyHaul.Content.Trucks;
using HeavyHaul.Guidance;
using HeavyHaul.Frame;
using HeavyHaul.Platform;
using static HeavyHaul.Frame.SceneObjects;

namespace HeavyHaul.Menu;

/// <summary>The garage: truck carousel, truck purchase, paint and rim bars.</summary>
public sealed partial class MenuManager
{
    /// <summary>What the garage keeps per truck (index = truck id).</summary>
    public sealed class TrucksData
    {
        /// <summary>The truck model standing on its turntable (not switched by code).</summary>
        public GameObject? truckModel;
        /// <summary>Orbiting view of this truck; shown while it is the current one.</summary>
        public RotateObject? r_camera;
        /// <summary>Side view used while the colour or rim bar is open; only its object is shown or hidden.</summary>
        public RotateObject? side_VCamera;
        public Transform? vcam_rotation;
        /// <summary>Blend-list camera of the garage rig; the garage does not drive it.</summary>
        public Component? b_camera;
        /// <summary>Elements 0 and 1 carry the purchase effect played when a colour or rim is bought.</summary>
        public List<GameObject> particle = new();
    }

    public List<TrucksData> TrucksDatas = new();
    public int currentID;
    public GameObject? nextButton, previousButton;
    public GameObject? selectButton;
    public GameObject? buyButton, priceBar;
    public Text? priceTxt;
    public GameObject? watchUnLockButton;
    public GameObject? colorButton, rimsButton, textureButton;
    public Sprite? colorSelected, colorImage;
    public GameObject? colorBar, rimsBar;
    public List<GameObject> colorsButtons = new();
    public List<GameObject> rimsButtons = new();
    public GameObject? buyColorButton, buyRimsButton;
    public GameObject? handIndication;
    public GameObject? notEnoughCashPanel;
    public List<TruckMaterial> truckMaterials = new();
    public List<TruckMaterial> rimsMaterials = new();
    public List<Color> truckColors = new();
    public List<Sprite> rimsTextures = new();
    public int truck2UnlockPrice, truck3UnlockPrice, truck4UnlockPrice;
    public int colorPrice, rimPrice;
    public bool isColor, isRims, isSelect;
    public int tmpColorID, tmpRimsID;

    /// <summary>Seconds the carousel arrows stay dead after a move.</summary>
    private const float ArrowDeadTime = 1.5f;
    /// <summary>Turn of the orbiting view, degrees per second.</summary>
    private const float OrbitSpeed = 12.5f;
    /// <summary>Balance a colour or rim purchase needs, whatever its price.</summary>
    private const int ItemPurchaseGuard = 500;

    public void Garage()
    {
        SetShown(menuPanel, false);
        SetShown(garagePanel, true);
        SetShown(settingButton, false);
        SetShown(profileImage, false);
        SetShown(backButton, true);
        SetTitle("GARAGE");
        backCount = 4;
        PlaySfx(SoundType.truckSound);
        LogEvent("GarageSelected");
    }

    // ---- colour and rim refresh -------------------------------------------------------------------------------

    /// <summary>Marks the applied colour of the current truck (if owned) and puts it on the paint.</summary>
    public void GetCarColors()
    {
        int t = currentID;
        int applied = PlayerPrefs.GetInt("ColorNO_" + t);
        for (int i = 0; i < 9; i++)
        {
            var b = i < colorsButtons.Count ? colorsButtons[i] : null;
            SetShown(Child(b, 0), false);
            SetShown(Child(b, 1), false);
            if (PlayerPrefs.GetInt("Color" + i + "_" + t) == 5 && applied == i)
            {
                var mat = t >= 0 && t < truckMaterials.Count ? truckMaterials[t] : null;
                if (mat is not null && i < truckColors.Count) mat.color = truckColors[i];
                SetShown(Child(b, 0), true);
                SetShown(Child(b, 1), true);
            }
        }
    }

    /// <summary>Marks the applied rim of the current truck (if owned) and puts it on the wheels.</summary>
    public void GetCarRims()
    {
        int t = currentID;
        int applied = PlayerPrefs.GetInt("RimsNO_" + t);
        for (int i = 0; i < 9; i++)
        {
            var b = i < rimsButtons.Count ? rimsButtons[i] : null;
            SetShown(Child(b, 0), false);
            SetShown(Child(b, 1), false);
            if (PlayerPrefs.GetInt("Rims" + i + "_" + t) == 5 && applied == i)
            {
                var mat = t >= 0 && t < rimsMaterials.Count ? rimsMaterials[t] : null;
                if (mat is not null && i < rimsTextures.Count) mat.mainTexture = rimsTextures[i];
                SetShown(Child(b, 0), true);
                SetShown(Child(b, 1), true);
            }
        }
    }

    // ---- carousel ----------------------------------------------------------------------------------------

    public void Next() => MoveCarousel(currentID < TrucksDatas.Count - 1 ? currentID + 1 : 0);

    public void Previous() => MoveCarousel(currentID - 1 < 0 ? 3 : currentID - 1);

    private void MoveCarousel(int next)
    {
        GetCarColors();
        GetCarRims();
        var cur = Truck(currentID);
        if (cur?.r_camera is not null)
        {
            cur.r_camera.enabled = false;
            cur.r_camera.gameObject.SetActive(false);
        }
        currentID = next;
        var now = Truck(currentID);
        if (now?.r_camera is not null) now.r_camera.gameObject.SetActive(true);
        Invoke(nameof(BlindCamON), ArrowDeadTime);
        SetButtonEnabled(nextButton, false);
        SetButtonEnabled(previousButton, false);
        TruckLockCheck();
        GetCarColors();
        GetCarRims();
        PlaySfx(SoundType.truckSound);
    }

    public void BlindCamON()
    {
        SetButtonEnabled(nextButton, true);
        SetButtonEnabled(previousButton, true);
        var now = Truck(currentID);
        if (now?.r_camera is not null)
        {
            now.r_camera.enabled = true;
            now.r_camera.y = OrbitSpeed;
        }
    }

    /// <summary>Shows the start button for an owned truck (and hands it over in "CarON"), or the price for a locked one.</summary>
    public void TruckLockCheck()
    {
        bool owned;
        int price;
        switch (currentID)
        {
            case 0: owned = true; price = 0; break;
            case 1: owned = PlayerPrefs.GetInt("Car_1_Unlock") == 5; price = truck2UnlockPrice; break;
            case 2: owned = PlayerPrefs.GetInt("Car_2_Unlock") == 5; price = truck3UnlockPrice; break;
            case 3: owned = PlayerPrefs.GetInt("Car_3_Unlock") == 5; price = truck4UnlockPrice; break;
            default: return;
        }
        SetShown(selectButton, owned);
        SetShown(colorButton, owned);
        SetShown(rimsButton, owned);
        SetShown(buyButton, !owned);
        SetShown(priceBar, !owned);
        SetShown(watchUnLockButton, !owned);
        if (owned) PlayerPrefs.SetInt("CarON", currentID);
        else if (priceTxt is not null) priceTxt.text = Strings.Format("{price} Coins", ("price", price));
    }

    public void UnLockTrucks()
    {
        int price = currentID switch { 1 => truck2UnlockPrice, 2 => truck3UnlockPrice, 3 => truck4UnlockPrice, _ => -1 };
        if (price >= 0)
        {
            int coins = PlayerPrefs.GetInt("totalCoins");
            if (coins < price) SetShown(notEnoughCashPanel, true);
            else
            {
                PlayerPrefs.SetInt("Car_" + currentID + "_Unlock", 5);
                PlayerPrefs.SetInt("totalCoins", coins - price);
                RefreshCash();
            }
        }
        PlaySfx(SoundType.unLockSound);
        TruckLockCheck();
    }

    /// <summary>Reward id 2: the shown truck becomes owned.</summary>
    public void WatchUnLockTruck()
    {
        if (currentID is >= 1 and <= 3) PlayerPrefs.SetInt("Car_" + currentID + "_Unlock", 5);
        TruckLockCheck();
    }

    // ---- tabs ---------------------------------------------------------------------------------------------

    public void Color()
    {
        if (!isColor)
        {
            SetShown(colorBar, true);
            SetShown(rimsBar, false);
            MarkTabs(colorButton);
            isColor = true;
            isRims = false;
            isSelect = true;
            CheckRotation();
            backCount = 7;
            LogEvent("Color-Selected");
            PlaySfx(SoundType.tollPlazaSound);
        }
        else CloseColorBar();
    }

    /// <summary>The closing half of the colour tab (also used by Back).</summary>
    private void CloseColorBar()
    {
        SetShown(colorBar, false);
        SetShown(rimsBar, false);
        SetShown(handIndication, false);
        MarkTabs(colorButton);
        isSelect = false;
        isColor = false;
        CheckRotation();
        GetCarColors();
        backCount = 4;
        PlaySfx(SoundType.tollPlazaSound);
    }

    public void Rims()
    {
        SetShown(colorBar, false);
        if (!isRims)
        {
            SetShown(rimsBar, true);
            MarkTabs(rimsButton);
            isRims = true;
            isColor = false;
            isSelect = true;
            CheckRotation();
            backCount = 8;
            LogEvent("Rims-Selected");
            PlaySfx(SoundType.tollPlazaSound);
        }
        else CloseRimsBar();
    }

    private void CloseRimsBar()
    {
        SetShown(colorBar, false);
        SetShown(rimsBar, false);
        SetShown(handIndication, false);
        MarkTabs(rimsButton);
        isSelect = false;
        isRims = false;
        CheckRotation();
        GetCarRims();
        backCount = 4;
        PlaySfx(SoundType.tollPlazaSound);
    }

    private void MarkTabs(GameObject? selected)
    {
        SetSprite(colorButton, selected == colorButton ? colorSelected : colorImage);
        SetSprite(rimsButton, selected == rimsButton ? colorSelected : colorImage);
        SetSprite(textureButton, selected == textureButton ? colorSelected : colorImage);
    }

    /// <summary>The truck turns in its orbiting view while no bar is open, and shows from the side while one is.</summary>
    public void CheckRotation()
    {
        var t = Truck(currentID);
        if (t is null) return;
        if (t.r_camera is not null)
        {
            t.r_camera.enabled = !isSelect;
            t.r_camera.gameObject.SetActive(!isSelect);
        }
        if (t.side_VCamera is not null) t.side_VCamera.gameObject.SetActive(isSelect);
    }

    // ---- colour and rim choice and purchase ------------------------------------------------------------------

    public void SetTruckColor(int myColorID)
    {
        tmpColorID = myColorID;
        var mat = Material(truckMaterials, currentID);
        if (mat is not null && tmpColorID >= 0 && tmpColorID < truckColors.Count) mat.color = truckColors[tmpColorID];
        bool applied = myColorID == PlayerPrefs.GetInt("ColorNO_" + currentID);
        SetShown(buyColorButton, !applied);
        SetShown(handIndication, !applied);
        MarkPreviewed(colorsButtons, myColorID);
        PlaySfx(SoundType.colorButtonSound);
    }

    /// <summary>Marks the swatch (or rim) being tried on the truck; the others lose the mark.</summary>
    private static void MarkPreviewed(List<GameObject> buttons, int id)
    {
        for (int i = 0; i < buttons.Count; i++)
            if (buttons[i].transform.childCount > 2) buttons[i].transform.GetChild(2).gameObject.SetActive(i == id);
    }

    public void setCarRims(int myRimID)
    {
        tmpRimsID = myRimID;
        var mat = Material(rimsMaterials, currentID);
        if (mat is not null && tmpRimsID >= 0 && tmpRimsID < rimsTextures.Count) mat.mainTexture = rimsTextures[tmpRimsID];
        bool applied = myRimID == PlayerPrefs.GetInt("RimsNO_" + currentID);
        SetShown(buyRimsButton, !applied);
        SetShown(handIndication, !applied);
        MarkPreviewed(rimsButtons, myRimID);
        PlaySfx(SoundType.colorButtonSound);
    }

    public void UnlockCarColor()
    {
        if (PlayerPrefs.GetInt("totalCoins") < ItemPurchaseGuard) { SetShown(notEnoughCashPanel, true); return; }
        UnlockColor();
        PlayerPrefs.SetInt("totalCoins", PlayerPrefs.GetInt("totalCoins") - colorPrice);
        RefreshCash();
    }

    public void UnlockColor()
    {
        PlayPurchaseEffects();
        PlayerPrefs.SetInt("Color" + tmpColorID + "_" + currentID, 5);
        PlayerPrefs.SetInt("ColorNO_" + currentID, tmpColorID);
        SetShown(buyColorButton, false);
        SetShown(handIndication, false);
        GetCarColors();
        PlaySfx(SoundType.CurrencyItemPurchase);
    }

    public void UnlockCarRims()
    {
        if (PlayerPrefs.GetInt("totalCoins") < ItemPurchaseGuard) { SetShown(notEnoughCashPanel, true); return; }
        unlockRims();
        PlayerPrefs.SetInt("totalCoins", PlayerPrefs.GetInt("totalCoins") - rimPrice);
        RefreshCash();
    }

    public void unlockRims()
    {
        PlayPurchaseEffects();
        PlayerPrefs.SetInt("Rims" + tmpRimsID + "_" + currentID, 5);
        PlayerPrefs.SetInt("RimsNO_" + currentID, tmpRimsID);
        SetShown(buyRimsButton, false);
        SetShown(handIndication, false);
        PlaySfx(SoundType.CurrencyItemPurchase);
        GetCarRims();
    }

    /// <summary>Reward id 0 lands here after the dispatch has owned and applied colour 4.</summary>
    public void WatchColorUnLock() => UnlockColor();

    /// <summary>No reward grants a rim.</summary>
    public void WatchRimUnLock() { }

    public void UnlocokColorVideo() => Invoke(nameof(DelayUnlocokColorVideo), 1f);
    public void DelayUnlocokColorVideo() => GetCarColors();
    public void UnlocokRimVideo() => Invoke(nameof(DelayUnlocokRimVideo), 1f);
    public void DelayUnlocokRimVideo() => GetCarRims();

    /// <summary>Closes the not-enough-cash notice.</summary>
    public void HideNotEnoughCash() => SetShown(notEnoughCashPanel, false);

    /// <summary>Start: only the applied paint and rim stay on the truck, then the loading panel takes over.</summary>
    public void LoadGame()
    {
        GetCarColors();
        GetCarRims();
        SetShown(loadingPanel, true);
    }

    private void PlayPurchaseEffects()
    {
        var t = Truck(currentID);
        if (t is null) return;
        for (int i = 0; i < 2 && i < t.particle.Count; i++)
            t.particle[i].GetComponent<ParticleSystem>()?.Play();
    }

    private TrucksData? Truck(int id) => id >= 0 && id < TrucksDatas.Count ? TrucksDatas[id] : null;

    private static TruckMaterial? Material(List<TruckMaterial> list, int id) => id >= 0 && id < list.Count ? list[id] : null;

    private static void SetButtonEnabled(GameObject? go, bool on)
    {
        var b = go?.GetComponent<Button>();
        if (b is not null) b.interactable = on;
    }
}
