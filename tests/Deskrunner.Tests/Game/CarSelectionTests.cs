/*
 * Runs the car selection scene headless and plays it as a user would, through button clicks by
 * handler name and key presses. Cars prepares the store, the level and the advertising before
 * loading the scene; the small helpers then read back what is shown. Results are checked in three
 * places: the visible interface, the store keys car0 to car7 and cash, and GameConstants.carNo,
 * the chosen car counted from one. Tests about saving use a GameWorkspace instead, so that they
 * can read the file on disk.
 */
using Deskrunner.Game.FrontEnd;
using Deskrunner.Game.Scenes.FrontEnd;
using Deskrunner.Game.Scenes.Kit;
using Deskrunner.Game.State;
using Deskrunner.Platform.Ads;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Persistence;
using Deskrunner.Platform.Rendering;
using Deskrunner.Platform.Runtime;
using Deskrunner.Platform.Ui;
using Deskrunner.Tests.Support;
using Xunit;

namespace Deskrunner.Tests.Game;

/// <summary>The car selection scene, headless: browsing, buying, the video unlock, and leaving.</summary>
public sealed class CarSelectionTests
{
    private const string Click = "SoundManager: once buttonClick";

    /// <summary>
    /// Loads the scene at a given level, with an optional starting store and advertising provider.
    /// The saved callback has to run before the load, since the scene reads ownership and cash from
    /// the store; the extra step lets the loaded scene run one frame before a test looks at it.
    /// </summary>
    private static FrameStepper Cars(Action<PersistentStore>? saved = null, int level = 3, IAdvertising? ads = null)
    {
        var services = EngineServices.InMemory();
        if (ads != null)
        {
            // Ads is given in the initialiser, so a different provider means building a new set;
            // the other services, the store among them, are carried over unchanged.
            services = new EngineServices
            {
                Store = services.Store,
                Ads = ads,
                Audio = services.Audio,
                Web = services.Web,
                Log = services.Log,
                Random = services.Random,
            };
        }
        saved?.Invoke(services.Store);
        var game = GameScenes.NewGame(services);
        GameConstants.levelNo = level;
        return game.Load(SceneNames.CarSelection).Step();
    }

    private static CarSelectionScript Screen(FrameStepper game) => game.Find<CarSelectionScript>();

    /// <summary>
    /// True only when a button with this handler can be seen, so a hidden button and a missing one
    /// both give false.
    /// </summary>
    private static bool Shown(FrameStepper game, string handler) => game.Scene.Ui.FindVisibleButton(handler, null) != null;

    private static Color Tint(GameObject? arrow) => arrow!.GetComponent<Image>()!.Color;

    /// <summary>
    /// Browses forwards only and does nothing if the car is already reached or passed. The index
    /// must not exceed 7: the last car refuses a further click, so the loop would never end.
    /// </summary>
    private static void BrowseTo(FrameStepper game, int car)
    {
        while (Screen(game).currentCar < car) game.Click(nameof(CarSelectionScript.NextCar));
    }

    // The models shown on the stand, by index.
    private static List<int> ShownModels(FrameStepper game) =>
        Enumerable.Range(0, CarPrefab.Count).Where(i => Screen(game).armyTanks[i].ActiveSelf).ToList();

    [Fact]
    public void AFirstVisitOwnsCarZeroAndShowsItWithPlayTheGrayPreviousArrowAndItsSpecification()
    {
        var game = Cars(store => store.SetInt("cash", 1234), level: 3);
        var screen = Screen(game);

        Assert.Equal(1, game.Store.GetInt("car0"));
        // carNo is one more than the index, so car 0 is stored as 1.
        Assert.Equal(1, GameConstants.carNo);
        Assert.True(Shown(game, nameof(CarSelectionScript.LetsStart)));
        Assert.False(Shown(game, nameof(CarSelectionScript.PurchaseCar)));
        Assert.False(screen.lockedImage!.ActiveInHierarchy);
        Assert.Equal(CarSelectionScript.ArrowGray, Tint(screen.carPrev_Button));
        Assert.Equal(CarSelectionScript.ArrowWhite, Tint(screen.carNext_Button));
        Assert.Equal([0], ShownModels(game));
        var car = CarSelectionScene.Cars[0];
        // Assert.Subset takes the larger set first: all six strings must be among the visible
        // texts, which may hold others.
        Assert.Subset(game.VisibleTexts().ToHashSet(), new HashSet<string> { "Level 3", "1234", car.power, car.weight, car.torque, car.damage + "%" });
    }

    [Fact]
    public void BrowsingToACarNotOwnedOffersItsPriceAndTheLockAndKeepsTheLastOwnedCarChosen()
    {
        var game = Cars(store => store.SetInt("car1", 1));
        var screen = Screen(game);

        game.Click(nameof(CarSelectionScript.NextCar));
        // Car 1 is owned through the saved store, so showing it also chooses it, as number 2.
        Assert.Equal(2, GameConstants.carNo);
        // Two more steps lead over car 2 to car 3, neither of them owned.
        game.Key("right").Key("right");

        Assert.Equal(3, screen.currentCar);
        Assert.Equal([3], ShownModels(game));
        // The price is read from the button's first child, so the label has to stay first under
        // that button.
        Assert.Equal(CarSelectionScene.Cars[3].price.ToString(), game.ButtonFor(nameof(CarSelectionScript.PurchaseCar)).GameObject.GetChild(0).GetComponent<Label>()!.Text);
        Assert.False(Shown(game, nameof(CarSelectionScript.LetsStart)));
        Assert.True(screen.lockedImage!.ActiveInHierarchy);
        Assert.Contains(CarSelectionScene.Cars[3].damage + "%", game.VisibleTexts());
        // Still the number of car 1: looking at a locked car must not choose it, or Play could
        // start with a car the player does not own.
        Assert.Equal(2, GameConstants.carNo);
        Assert.Equal(CarSelectionScript.ArrowWhite, Tint(screen.carPrev_Button));

        // Back on an owned car, Play and the choice come back with it.
        game.Key("left").Key("left");
        Assert.True(Shown(game, nameof(CarSelectionScript.LetsStart)));
        Assert.False(screen.lockedImage.ActiveInHierarchy);
        Assert.Equal(2, GameConstants.carNo);
    }

    [Fact]
    public void BuyingACarWithExactlyItsPriceLeavesNoCashOwnsItAndChoosesIt()
    {
        var price = CarSelectionScene.Cars[3].price;
        // Cash equal to the price is the boundary case: one less is refused in the test below.
        var game = Cars(store => store.SetInt("cash", price));
        BrowseTo(game, 3);

        game.Click(nameof(CarSelectionScript.PurchaseCar));
        Assert.True(game.Object("BuyCarDialog").ActiveSelf);
        Assert.Contains("Buy this car for " + price + " cash?", game.VisibleTexts());
        // The click only opens the question; nothing is written until it is answered.
        Assert.Equal(0, game.Store.GetInt("car3"));
        game.Key("enter");

        Assert.False(game.Object("BuyCarDialog").ActiveSelf);
        // Owned, no cash left, and car index 3 chosen as number 4.
        Assert.Equal((1, 0, 4), (game.Store.GetInt("car3"), game.Store.GetInt("cash"), GameConstants.carNo));
        Assert.Contains("0", game.VisibleTexts());
        Assert.True(Shown(game, nameof(CarSelectionScript.LetsStart)));
        Assert.False(Shown(game, nameof(CarSelectionScript.PurchaseCar)));
        Assert.False(Screen(game).lockedImage!.ActiveInHierarchy);
        Assert.Contains("SoundManager: once carPurchased", game.Audio.Lines());
        // Compares the whole filtered list, so both lines must be logged once, in this order, and
        // with the cash as it was before the purchase.
        Assert.Equal(["total Cash: " + price, "current car price: " + price],
            game.Log.Lines.Where(l => l.StartsWith("total Cash", StringComparison.Ordinal) || l.StartsWith("current car price", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TooLittleCashOrADeclinedPurchaseBuysNothing(bool shortOfCash)
    {
        var price = CarSelectionScene.Cars[2].price;
        // One short of the price leads to the refusal; the exact price leads to the question,
        // which is then declined.
        var cash = shortOfCash ? price - 1 : price;
        var game = Cars(store => store.SetInt("cash", cash));
        BrowseTo(game, 2);

        game.Click(nameof(CarSelectionScript.PurchaseCar));
        Assert.Equal(shortOfCash, game.Object("NotEnoughCashDialog").ActiveSelf);
        Assert.Equal(!shortOfCash, game.Object("BuyCarDialog").ActiveSelf);
        // Escape answers either dialog without buying.
        game.Key("escape");

        Assert.False(game.Object("NotEnoughCashDialog").ActiveSelf);
        Assert.False(game.Object("BuyCarDialog").ActiveSelf);
        // Ownership and cash are untouched, and the choice is still car 0, number 1.
        Assert.Equal((0, cash, 1), (game.Store.GetInt("car2"), game.Store.GetInt("cash"), GameConstants.carNo));
        Assert.True(Shown(game, nameof(CarSelectionScript.PurchaseCar)));
        Assert.Equal(SceneNames.CarSelection, game.Scene.Name);
    }

    [Fact]
    public void TheVideoUnlockOwnsCarsOneToFourAndTheShownCarsButtonsFollowAtOnce()
    {
        var game = Cars();
        Assert.False(Shown(game, nameof(CarSelectionScript.UnlockCarsButton_OnClick)));
        // The offer is hidden until a rewarded video has loaded; the extra tenth of a second steps
        // clear of the exact moment.
        game.StepSeconds(OfflineAdProvider.RewardedLoadSeconds + 0.1f);
        BrowseTo(game, 4);
        Assert.True(Shown(game, nameof(CarSelectionScript.PurchaseCar)));

        game.Click(nameof(CarSelectionScript.UnlockCarsButton_OnClick));

        // Cars 1 to 4 become owned while 5, 6 and 7 stay locked.
        Assert.Equal([1, 1, 1, 1, 0, 0, 0], Enumerable.Range(1, 7).Select(i => game.Store.GetInt("car" + i)));
        Assert.True(Shown(game, nameof(CarSelectionScript.LetsStart)));
        Assert.False(Shown(game, nameof(CarSelectionScript.PurchaseCar)));
        Assert.False(Screen(game).lockedImage!.ActiveInHierarchy);
        // Car index 4 was on show when it was unlocked, so it becomes the choice without any
        // browsing.
        Assert.Equal(5, GameConstants.carNo);
        // Nothing is left for it to give, though a video is ready again.
        game.StepSeconds(1);
        Assert.False(Shown(game, nameof(CarSelectionScript.UnlockCarsButton_OnClick)));

        game.Click(nameof(CarSelectionScript.NextCar));
        Assert.True(Shown(game, nameof(CarSelectionScript.PurchaseCar)));
        // Car index 5 is not part of the unlock, so the choice stays at number 5, which is index
        // 4.
        Assert.Equal(5, GameConstants.carNo);
    }

    [Fact]
    public void APurchaseAndTheVideoUnlockAreOnDiskTheMomentEachIsGranted()
    {
        using var workspace = new GameWorkspace();
        var services = SavingServices.For(workspace);
        // Exactly enough for car 1, so the file should show no cash after the purchase.
        services.Store.SetInt(ProgressKeys.Cash, CarSelectionScene.Cars[1].price);
        var game = GameScenes.NewGame(services);
        game.Load(SceneNames.CarSelection).Step();

        game.Click(nameof(CarSelectionScript.NextCar));
        game.Click(nameof(CarSelectionScript.PurchaseCar));
        game.Click(nameof(CarSelectionScript.Yes_BuyCar_Button));
        // Read from the file while the scene is still open. A grant held only in memory would be
        // lost if the game ended here.
        Assert.Equal([1, 0], SavingServices.OnDisk(workspace, "car1", ProgressKeys.Cash));

        game.StepSeconds(OfflineAdProvider.RewardedLoadSeconds + 0.1f);
        game.Click(nameof(CarSelectionScript.UnlockCarsButton_OnClick));
        Assert.Equal([1, 1, 1, 1, 0], SavingServices.OnDisk(workspace, "car1", "car2", "car3", "car4", "car5"));
        // The scene was never left, so the writes above cannot come from the save that Play and
        // Back make.
        Assert.Equal(SceneNames.CarSelection, game.Scene.Name);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    public void ASavedDebtShowsAsNoCashAndBuysNothing(int cash)
    {
        var game = Cars(store => store.SetInt(ProgressKeys.Cash, cash));
        // A negative balance is shown as 0. The lowest int is included because it has no positive
        // counterpart, so arithmetic that flips the sign would overflow.
        Assert.Equal("0", Screen(game).dollar_text!.Text);
        BrowseTo(game, 1);
        game.Click(nameof(CarSelectionScript.PurchaseCar));
        Assert.True(game.Object("NotEnoughCashDialog").ActiveSelf);
    }

    [Fact]
    public void AVideoClosedBeforeItsEndGivesNothingAndTheOfferComesBackWithTheNextVideo()
    {
        // With headless off the provider shows a card that stays open, which lets the test close
        // it early.
        var ads = new OfflineAdProvider(headless: false);
        var game = Cars(ads: ads);
        game.StepSeconds(OfflineAdProvider.RewardedLoadSeconds + 0.1f);

        game.Click(nameof(CarSelectionScript.UnlockCarsButton_OnClick));
        Assert.True(ads.IsShowingCard);
        ads.CloseCard();
        game.Step();

        // Checks for the key itself, since reading a missing one as a number could not be told
        // from a stored 0.
        Assert.False(game.Store.HasKey("car1"));
        // The closed video is used up, so the offer is gone until another has had its loading
        // time.
        Assert.False(Shown(game, nameof(CarSelectionScript.UnlockCarsButton_OnClick)));
        game.StepSeconds(OfflineAdProvider.RewardedLoadSeconds + 0.1f);
        Assert.True(Shown(game, nameof(CarSelectionScript.UnlockCarsButton_OnClick)));
    }

    [Fact]
    public void BrowsingPastEitherEndIsRefusedWithOnlyTheClickAndTheOtherArrowsTint()
    {
        var game = Cars();
        var screen = Screen(game);
        // Counted beforehand, because clicks may already be in the log; only the one added by the
        // refused press matters.
        var clicks = game.Audio.Lines().Count(l => l == Click);
        game.Click(nameof(CarSelectionScript.PreviousCar));
        // The click still sounds, but the index does not drop below 0.
        Assert.Equal((0, clicks + 1), (screen.currentCar, game.Audio.Lines().Count(l => l == Click)));
        Assert.Equal([0], ShownModels(game));

        BrowseTo(game, 7);
        Assert.Equal(CarSelectionScript.ArrowGray, Tint(screen.carNext_Button));
        game.Click(nameof(CarSelectionScript.NextCar));
        Assert.Equal(7, screen.currentCar);
        Assert.Equal([7], ShownModels(game));
        Assert.Equal(CarSelectionScript.ArrowGray, Tint(screen.carNext_Button));
        Assert.Equal(CarSelectionScene.Cars[7].power, screen.power_Text!.Text);

        game.Click(nameof(CarSelectionScript.PreviousCar));
        // Stepping back from the last car makes the next arrow white again.
        Assert.Equal((6, CarSelectionScript.ArrowWhite), (screen.currentCar, Tint(screen.carNext_Button)));
    }

    [Theory]
    [InlineData(nameof(CarSelectionScript.LetsStart), SceneNames.GamePlay)]
    [InlineData(nameof(CarSelectionScript.BackButton_OnClick), SceneNames.MainMenu)]
    public void PlayAndBackSaveTheStoreThenLoadTheirSceneAfterTheLoadingPause(string handler, string scene)
    {
        using var workspace = new GameWorkspace();
        var game = GameScenes.NewGame(SavingServices.For(workspace));
        GameConstants.levelNo = 3;
        game.Load(SceneNames.CarSelection).Step();
        // Nothing is on disk after loading, so the file read below must come from the click.
        Assert.Null(workspace.ReadProgressBytes());

        game.Click(handler);
        using (var saved = workspace.ReadJson("data/progress.json"))
            Assert.Equal(1, saved.RootElement.GetProperty("car0").GetInt32());
        Assert.True(game.Object("LoadingOverlay").ActiveInHierarchy);
        var old = game.Scene;
        var frames = game.RunUntil(() => game.Scene != old, 200);

        // Two seconds at 60 frames each, then the background load and one more frame. The pause is
        // counted exactly, so a change to either length shows up here.
        Assert.Equal(2 * 60 + SceneManager.BackgroundLoadFrames + 1, frames);
        Assert.Equal(scene, game.Scene.Name);
        // The chosen level has to survive the change of scene.
        Assert.Equal(3, GameConstants.levelNo);
    }

    [Fact]
    public void EachCarIsAModelOfItsOwnAndTheLastOnesCostMoreThanAPassOfTheTenLevels()
    {
        var game = Cars();
        var models = Screen(game).armyTanks;
        Assert.Equal(CarPrefab.Count, models.Length);
        Assert.Equal(CarPrefab.Count, CarSelectionScene.Cars.Length);
        // Told apart by their parts: no two cars are built alike.
        var outlines = models.Select(m => string.Join(",", Parts(m))).ToList();
        Assert.Equal(outlines.Count, outlines.Distinct().Count());

        var prices = CarSelectionScene.Cars.Select(c => c.price).ToList();
        Assert.Equal(0, prices[0]);
        // Equal to its own sorted copy means ascending; together with the check for duplicates
        // below, each price is strictly higher than the last.
        Assert.Equal(prices.Order(), prices);
        Assert.Equal(prices.Count, prices.Distinct().Count());
        // Even the rewards of all levels added together do not pay for the last car.
        Assert.True(prices[^1] > LevelConstants.levelReward.Sum());
    }

    /// <summary>
    /// Describes a model by its direct children: name, mesh size, local position and material. A
    /// child without a mesh leaves those two fields empty, so it still counts by name and position.
    /// Two models with identical lists would be treated as the same car.
    /// </summary>
    private static IEnumerable<string> Parts(GameObject model)
    {
        for (var i = 0; i < model.ChildCount; i++)
        {
            var part = model.GetChild(i);
            var mesh = part.GetComponent<MeshRenderer>();
            yield return $"{part.Name}:{mesh?.Size}:{part.Transform.LocalPosition}:{mesh?.Material}";
        }
    }
}
