using System.Collections;
using System.Globalization;
using Deskrunner.Game.State;
using Deskrunner.Platform.Ads;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Persistence;
using Deskrunner.Platform.Rendering;
using Deskrunner.Platform.Services;
using Deskrunner.Platform.Ui;

namespace Deskrunner.Game.FrontEnd;

/// <summary>
/// The car selection: browses the eight cars one at a time with their figures and price, buys locked ones
/// with the cash earned in levels, offers cars 1 to 4 for a rewarded video, and starts the game with an owned car
/// or goes back to the main menu. Ownership is one saved key per car; the chosen car is <see cref="GameConstants.carNo"/>.
/// </summary>
public sealed class CarSelectionScript : Component
{
    public const int CarCount = 8;

    /// <summary>The cars <see cref="UnlockAllCars"/> gives: car1 to car4.</summary>
    public const int FirstUnlockedByVideo = 1;
    public const int LastUnlockedByVideo = 4;

    public static readonly Color ArrowWhite = Color.White;
    public static readonly Color ArrowGray = new(0.5f, 0.5f, 0.5f);

    public SoundManagerScript? soundManager_Script;
    public GameObject? loading_Image;
    public CarSpecification[] carSpecification = [];
    public GameObject[] armyTanks = [];
    public GameObject? play_Button;
    public GameObject? buy_Button;
    public GameObject? carPrev_Button;
    public GameObject? carNext_Button;
    public Label? levelNumber_Text;
    public Label? dollar_text;
    public GameObject? notEnoughCash_ForCar_Dialog;
    public Label? power_Text;
    public Label? weight_Text;
    public Label? torque_Text;
    public Label? damage_Text;
    public GameObject? lockedImage;
    public GameObject? buyCar_Dailog;

    /// <summary>The purchase question, which names the price the player is about to pay.</summary>
    public Label? buyQuestion_Text;

    /// <summary>The rewarded-video offer of cars 1 to 4; up only while a video is ready and one of them is locked.</summary>
    public GameObject? unlockCars_Button;

    public int currentCash;
    public int currentLevelNumber;
    public int currentCar;

    private bool _awaitingReward;

    // The video behind the unlock offer reports back through the advertising service, which outlives the scene.
    protected override void Awake()
    {
        Engine.Ads.LoadInterstitial(AdPlacements.Gameplay);
        Engine.Ads.RewardedVideoLoaded += OnRewardedVideoLoaded;
        Engine.Ads.RewardGranted += OnRewardGranted;
        Engine.Ads.RewardedVideoFailed += OnRewardedVideoFailed;
        Engine.Ads.LoadRewardedVideo();
    }

    protected override void OnDestroy()
    {
        Engine.Ads.RewardedVideoLoaded -= OnRewardedVideoLoaded;
        Engine.Ads.RewardGranted -= OnRewardGranted;
        Engine.Ads.RewardedVideoFailed -= OnRewardedVideoFailed;
    }

    protected override void Start()
    {
        GameConstants.carNo = currentCar + 1;
        InitialValue();
        ShowUnlockOffer();
    }

    private void InitialValue()
    {
        Model(currentCar)?.SetActive(true);
        var store = Engine.Store;
        currentCash = SavedProgress.Cash(store);
        ShowCash();
        currentLevelNumber = GameConstants.levelNo;
        if (levelNumber_Text != null) levelNumber_Text.Text = "Level " + currentLevelNumber.ToString(CultureInfo.InvariantCulture);
        // The car shown first is every player's own.
        store.SetInt(ProgressKeys.Car(currentCar), 1);
        buy_Button?.SetActive(false);
        play_Button?.SetActive(true);
        lockedImage?.SetActive(false);
        ChangeCar_Specification();
        Tint(carPrev_Button, ArrowGray);
    }

    private void ChangeCar_Specification()
    {
        if (currentCar < 0 || currentCar >= carSpecification.Length) return;
        var car = carSpecification[currentCar];
        if (power_Text != null) power_Text.Text = car.power;
        if (weight_Text != null) weight_Text.Text = car.weight;
        if (torque_Text != null) torque_Text.Text = car.torque;
        if (damage_Text != null) damage_Text.Text = car.damage + "%";
        if (buy_Button is { ChildCount: > 0 } && buy_Button.GetChild(0).GetComponent<Label>() is { } price)
            price.Text = car.price.ToString(CultureInfo.InvariantCulture);
    }

    public void NextCar()
    {
        Click();
        Tint(carPrev_Button, ArrowWhite);
        if (currentCar > CarCount - 2) return;
        Model(currentCar)?.SetActive(false);
        currentCar++;
        Model(currentCar)?.SetActive(true);
        if (currentCar == CarCount - 1) Tint(carNext_Button, ArrowGray);
        ChangeCar_Specification();
        ShowCarButtons();
    }

    public void PreviousCar()
    {
        Click();
        Tint(carNext_Button, ArrowWhite);
        if (currentCar < 1) return;
        Model(currentCar)?.SetActive(false);
        currentCar--;
        Model(currentCar)?.SetActive(true);
        if (currentCar == 0) Tint(carPrev_Button, ArrowGray);
        ChangeCar_Specification();
        ShowCarButtons();
    }

    public void PurchaseCar()
    {
        Click();
        var price = Price();
        Engine.Log.Write("total Cash: " + currentCash.ToString(CultureInfo.InvariantCulture));
        Engine.Log.Write("current car price: " + price.ToString(CultureInfo.InvariantCulture));
        if (currentCash < price) notEnoughCash_ForCar_Dialog?.SetActive(true);
        else
        {
            if (buyQuestion_Text != null) buyQuestion_Text.Text = BuyQuestion(price);
            buyCar_Dailog?.SetActive(true);
        }
    }

    public static string BuyQuestion(int price) =>
        "Buy this car for " + price.ToString(CultureInfo.InvariantCulture) + " cash?";

    public void Yes_BuyCar_Button()
    {
        Click();
        CarPurchasing_Succussful();
        buyCar_Dailog?.SetActive(false);
    }

    // The price was checked when the dialog opened.
    private void CarPurchasing_Succussful()
    {
        soundManager_Script?.PlayAudioClip("successfullyPurchased");
        Engine.Store.SetInt(ProgressKeys.Car(currentCar), 1);
        ShowOwned();
        currentCash -= Price();
        ShowCash();
        Engine.Store.SetInt(ProgressKeys.Cash, currentCash);
        // The car and the cash it cost reach the disk together, the moment the car is the player's.
        Engine.Store.Save();
        ShowUnlockOffer();
    }

    public void No_BuyCar_Button()
    {
        Click();
        buyCar_Dailog?.SetActive(false);
    }

    public void DialogBackButton_OnClick()
    {
        Click();
        notEnoughCash_ForCar_Dialog?.SetActive(false);
    }

    public void LetsStart()
    {
        Click();
        Engine.Store.Save();
        // The chosen car is driven in the town; the level selection's Start plays the exam.
        LevelChoice.Kind = GamePlayLevel.Arena;
        loading_Image?.SetActive(true);
        StartRoutine(DelayToStart(SceneChange.Delay));
    }

    public void BackButton_OnClick()
    {
        Click();
        Engine.Store.Save();
        loading_Image?.SetActive(true);
        StartRoutine(DelayToBack(SceneChange.Delay));
    }

    /// <summary>
    /// Gives cars 1 to 4; the later cars stay to be bought. The shown car's buttons follow at once, so that a car
    /// that has just become owned never still offers Buy.
    /// </summary>
    public void UnlockAllCars()
    {
        for (var car = FirstUnlockedByVideo; car <= LastUnlockedByVideo; car++)
            Engine.Store.SetInt(ProgressKeys.Car(car), 1);
        Engine.Store.Save();
        ShowCarButtons();
        ShowUnlockOffer();
    }

    /// <summary>The unlock offer: a rewarded video, whose reward gives cars 1 to 4.</summary>
    public void UnlockCarsButton_OnClick()
    {
        Click();
        unlockCars_Button?.SetActive(false);
        _awaitingReward = true;
        Engine.Ads.ShowRewardedVideo();
    }

    private IEnumerator DelayToStart(float delayTime) => SceneChange.LoadAfter(this, delayTime, SceneNames.GamePlay);

    private IEnumerator DelayToBack(float delayTime) => SceneChange.LoadAfter(this, delayTime, SceneNames.MainMenu);

    private void OnRewardedVideoLoaded() => ShowUnlockOffer();

    private void OnRewardGranted()
    {
        if (!_awaitingReward) return;
        _awaitingReward = false;
        UnlockAllCars();
    }

    // A video that could not be shown or was closed early gives nothing; the offer comes back with the next video.
    private void OnRewardedVideoFailed()
    {
        if (!_awaitingReward) return;
        _awaitingReward = false;
        Engine.Ads.LoadRewardedVideo();
    }

    private void ShowUnlockOffer()
    {
        if (unlockCars_Button == null) return;
        var anyLocked = false;
        for (var car = FirstUnlockedByVideo; car <= LastUnlockedByVideo; car++)
            anyLocked |= !Owns(car);
        unlockCars_Button.SetActive(anyLocked && !_awaitingReward && Engine.Ads.IsRewardedVideoLoaded);
    }

    // Play for an owned car, which becomes the chosen one; Buy and the lock mark otherwise, and the chosen car stays.
    private void ShowCarButtons()
    {
        if (Owns(currentCar))
        {
            ShowOwned();
            return;
        }
        play_Button?.SetActive(false);
        buy_Button?.SetActive(true);
        lockedImage?.SetActive(true);
    }

    private void ShowOwned()
    {
        play_Button?.SetActive(true);
        buy_Button?.SetActive(false);
        lockedImage?.SetActive(false);
        GameConstants.carNo = currentCar + 1;
    }

    private bool Owns(int car) => SavedProgress.Owns(Engine.Store, car);

    private int Price() => currentCar >= 0 && currentCar < carSpecification.Length ? carSpecification[currentCar].price : 0;

    private void ShowCash()
    {
        if (dollar_text != null) dollar_text.Text = currentCash.ToString(CultureInfo.InvariantCulture);
    }

    private GameObject? Model(int car) => car >= 0 && car < armyTanks.Length ? armyTanks[car] : null;

    private static void Tint(GameObject? arrow, Color color)
    {
        if (arrow?.GetComponent<Image>() is { } image) image.Color = color;
    }

    private void Click() => soundManager_Script?.PlayAudioClip("buttonClick");
}
