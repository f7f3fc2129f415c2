/*
 * Builds the car selection screen in code and wires it to one CarSelectionScript, which drives it
 * afterwards. Build makes the showroom first, because the cars are put on its stand, then the
 * sounds and the loading overlay, then the script. The interface builders come last: they write
 * the labels, buttons and dialogs into the script's fields and bind clicks to its methods, so the
 * script must exist before them. What changes with the shown car, such as the lock mark, the Buy
 * button and the dialogs, starts hidden.
 */
using System.Numerics;
using Deskrunner.Game.FrontEnd;
using Deskrunner.Game.Scenes.Kit;
using Deskrunner.Game.State;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Rendering;
using Deskrunner.Platform.Ui;
using static Deskrunner.Game.Scenes.Kit.UiKit;

namespace Deskrunner.Game.Scenes.FrontEnd;

/// <summary>
/// Scene data of CarSelection: a showroom with the cars on a turning stand, their figures, the price and
/// the lock mark of a car not owned, the player's cash and level, the buy and not-enough-cash dialogs, the offer of
/// cars 1 to 4 for a video, Play and Back.
/// </summary>
public static class CarSelectionScene
{
    /// <summary>
    /// The cars' labels and prices. A fresh install's 1000 buys car 1 at once; one pass of the ten levels (27500)
    /// buys cars 2 to 4 or so, and each of the last two costs more than a whole pass.
    /// </summary>
    public static readonly CarSpecification[] Cars =
    [
        new("Hall Pass", "90 HP", "950 KG", "120 NM", "15", 0),
        new("Homeroom", "130 HP", "1250 KG", "180 NM", "25", 1000),
        new("Field Trip", "150 HP", "2100 KG", "260 NM", "35", 3000),
        new("Detention", "220 HP", "1900 KG", "380 NM", "50", 6000),
        new("Honor Roll", "260 HP", "2200 KG", "420 NM", "60", 10000),
        new("Varsity", "400 HP", "1600 KG", "550 NM", "70", 15000),
        new("Valedictorian", "550 HP", "1350 KG", "600 NM", "80", 30000),
        new("Principal", "700 HP", "3400 KG", "950 NM", "100", 45000),
    ];

    /// <summary>
    /// These materials are static, so they are made once and shared by each build of the scene;
    /// changing one at run time would show on the next visit too.
    /// </summary>
    private static readonly Material Sky = new("ShowroomSky", Color.FromBytes(24, 30, 56),
        new Texture("ShowroomGradient", TexturePattern.Gradient, Color.FromBytes(14, 18, 40), Color.FromBytes(70, 84, 132)));
    private static readonly Material Floor = new("ShowroomFloor", Color.White,
        new Texture("ShowroomTiles", TexturePattern.Checker, Color.FromBytes(46, 52, 74), Color.FromBytes(56, 64, 90)));
    private static readonly Material StandBase = new("StandBase", Color.FromBytes(70, 76, 96));
    private static readonly Material StandTop = new("StandTop", Color.FromBytes(170, 176, 190));
    private static readonly Material StandRim = new("StandRim", UiTheme.Accent);

    /// <summary>
    /// Also the colour of the shackle's hole and the keyhole, which look cut out because they match
    /// the panel behind them.
    /// </summary>
    private static readonly Color LockBack = Color.FromBytes(30, 36, 60);
    private static readonly Color BuyColor = Color.FromBytes(232, 128, 28);
    private static readonly Color OfferColor = Color.FromBytes(146, 78, 206);
    /// <summary>
    /// Must stay square: Arrow rounds the corners by half of X to make a circle.
    /// </summary>
    private static readonly Vector2 ArrowSize = new(150, 150);

    // Where the shown car stands on screen: left of the card of its figures.
    private const float CarScreenX = 660;

    public static void Build(Scene scene)
    {
        scene.Sky = Sky;
        scene.AmbientLight = new Color(0.5f, 0.5f, 0.56f);
        var stand = BuildShowroom(scene);

        var sounds = SoundManagerPrefab.Build(scene, null, SoundBank.MainMenuMusic);
        var canvas = Canvas(scene, "CarSelectionCanvas", 0);
        var loading = LoadingOverlayPrefab.Build(Canvas(scene, "LoadingCanvas", 100));

        // The controller has an object of its own, apart from the canvas and the cars, so hiding
        // any of those leaves the script's object active.
        var cars = scene.CreateObject("CarSelectionController").AddComponent<CarSelectionScript>();
        cars.soundManager_Script = sounds;
        cars.loading_Image = loading;
        cars.carSpecification = Cars;
        // Sized by CarPrefab.Count, while the table above has as many entries as it has rows; a
        // new car has to be added to both. Index 0 is the free car.
        cars.armyTanks = new GameObject[CarPrefab.Count];
        for (var i = 0; i < CarPrefab.Count; i++)
        {
            cars.armyTanks[i] = CarPrefab.Build(scene, "Car" + i, i, stand);
            // Each car starts hidden, since they share one stand and would stand inside one
            // another.
            cars.armyTanks[i].SetActive(false);
        }

        BuildTopBar(canvas, cars);
        BuildFiguresCard(canvas, cars);
        BuildLockMark(canvas, cars);
        BuildButtons(canvas, cars);
        BuildDialogs(canvas, cars);
    }

    // A dark showroom: a tiled floor and the stand the cars turn on.
    private static GameObject BuildShowroom(Scene scene)
    {
        var room = scene.CreateObject("Showroom");
        Shapes.Mesh(scene, "Floor", room, MeshShape.Plane, new Vector3(0, 0, 0), new Vector3(80, 0, 80), Floor);
        // The parts are stacked from the floor up: the rim fills 0 to 0.12, the base reaches 0.12
        // + 0.1 = 0.22, and the stand begins there. Each is narrower than the one below, 6.0, 5.8
        // and then 5.4, so the accent rim shows as a ring.
        Shapes.Mesh(scene, "StandRim", room, MeshShape.Cylinder, new Vector3(0, 0.06f, 0), new Vector3(6.0f, 0.12f, 6.0f), StandRim);
        Shapes.Mesh(scene, "StandBase", room, MeshShape.Cylinder, new Vector3(0, 0.12f, 0), new Vector3(5.8f, 0.2f, 5.8f), StandBase);
        // The turning part is an object of its own: the top and the cars hang on it, while the rim
        // and base belong to the room and stay still.
        var stand = scene.CreateObject("Stand", room);
        stand.Transform.LocalPosition = new Vector3(0, 0.22f, 0);
        // A three-quarter view of the front to begin with.
        stand.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -2.3f);
        Shapes.Mesh(scene, "StandTop", stand, MeshShape.Cylinder, new Vector3(0, 0.02f, 0), new Vector3(5.4f, 0.04f, 5.4f), StandTop);
        // At 18 degrees a second a full turn takes 20 seconds.
        stand.AddComponent<Turntable>().degreesPerSecond = 18;

        var camera = scene.CreateObject("Main Camera");
        // Both the camera and its target are right of the stand, which is at x = 0, so the car
        // appears left of the middle and leaves room for the card of figures. Moving either one
        // means setting CarScreenX again, as the lock mark, arrows and Play button are placed by
        // it.
        camera.Transform.Position = new Vector3(2.2f, 2.5f, 7.4f);
        camera.Transform.LookAt(new Vector3(1.95f, 0.95f, 0));
        var view = camera.AddComponent<Camera>();
        view.FieldOfView = 50;
        scene.ActiveCamera = view;
        return stand;
    }

    private static void BuildTopBar(GameObject canvas, CarSelectionScript cars)
    {
        // Positions count from the anchor with y growing downwards, and the last vector is the
        // panel's own pivot: here its top left corner lies 40 in and 36 down.
        var badge = Panel(canvas, "LevelBadge", UiTheme.HudBack, r => r.Place(TopLeft, new Vector2(40, 36), new Vector2(300, 100), Vector2.Zero));
        badge.GetComponent<Image>()!.CornerRadius = UiTheme.Corner;
        cars.levelNumber_Text = Text(badge, "LevelNumber", "Level 1", 54, UiTheme.Light, r => r.Fill());

        var title = Panel(canvas, "TitleBanner", UiTheme.HudBack, r => r.Place(Top, new Vector2(0, 36), new Vector2(860, 100), new Vector2(0.5f, 0)));
        title.GetComponent<Image>()!.CornerRadius = UiTheme.Corner;
        Text(title, "Title", "CHOOSE YOUR CAR", 64, UiTheme.Accent, r => r.Fill());

        // Anchored and pivoted at the top right, so the negative x moves it inwards by the same 40
        // as the level badge on the other side.
        var cash = Panel(canvas, "Cash", UiTheme.HudBack, r => r.Place(TopRight, new Vector2(-40, 36), new Vector2(380, 100), new Vector2(1, 0)));
        cash.GetComponent<Image>()!.CornerRadius = UiTheme.Corner;
        // Caption and amount split the panel at 0.36 of its width, about 137 of 380, so a long
        // amount has the larger share.
        Text(cash, "Caption", "CASH", 34, UiTheme.Light, r => r.Stretch(Vector2.Zero, new Vector2(0.36f, 1)));
        cars.dollar_text = Text(cash, "Amount", "0", 56, UiTheme.Accent, r => r.Stretch(new Vector2(0.36f, 0), Vector2.One));
    }

    // The card of numbers on the right: caption on the left of each row, the value on the right.
    private static void BuildFiguresCard(GameObject canvas, CarSelectionScript cars)
    {
        var card = Panel(canvas, "CarFigures", UiTheme.HudBack, r => r.Place(new Vector2(1, 0.5f), new Vector2(-60, -40), new Vector2(540, 500), new Vector2(1, 0.5f)));
        card.GetComponent<Image>()!.CornerRadius = UiTheme.Corner;
        Text(card, "Title", "CAR DETAILS", 44, UiTheme.Accent, r => r.Place(Top, new Vector2(0, 30), new Vector2(500, 70), new Vector2(0.5f, 0)));
        // The row number alone sets the height on the card. Four rows fit: the last starts at 394
        // and its line ends at 476 of 500, so a fifth would need a taller card.
        cars.power_Text = Row(card, 0, "Power", "POWER");
        cars.weight_Text = Row(card, 1, "Weight", "WEIGHT");
        cars.torque_Text = Row(card, 2, "Torque", "TORQUE");
        cars.damage_Text = Row(card, 3, "Damage", "DAMAGE");
    }

    /// <summary>
    /// Adds one line of the card and returns the value's label, left empty for the script to fill.
    /// The name goes into the object names and the caption is what the player reads.
    /// </summary>
    private static Label Row(GameObject card, int row, string name, string caption)
    {
        // Rows start at 130, 218, 306 and 394. Of the 88 units, 76 are text, and the dividing line
        // sits at 80, which leaves 6 clear before the next row.
        var top = 130 + row * 88;
        Panel(card, name + "Line", new Color(1, 1, 1, 0.08f), r => r.Place(Top, new Vector2(0, top + 80), new Vector2(470, 2), new Vector2(0.5f, 0)));
        // Centred at -110 and 250 wide, the caption starts at -235, exactly where the 470 wide
        // line begins.
        Text(card, name + "Caption", caption, 38, UiTheme.Light, r => r.Place(Top, new Vector2(-110, top), new Vector2(250, 76), new Vector2(0.5f, 0)), TextAlignment.Left);
        return Text(card, name + "Value", "", 46, UiTheme.Accent, r => r.Place(Top, new Vector2(115, top), new Vector2(220, 76), new Vector2(0.5f, 0)), TextAlignment.Right);
    }

    // A padlock drawn from rounded rectangles beside the word, over the car.
    private static void BuildLockMark(GameObject canvas, CarSelectionScript cars)
    {
        var mark = Panel(canvas, "LockMark", LockBack, r => r.Place(TopLeft, new Vector2(CarScreenX, 190), new Vector2(360, 110), new Vector2(0.5f, 0)));
        var back = mark.GetComponent<Image>()!;
        back.CornerRadius = UiTheme.Corner;
        // The mark lies over the car as decoration and must not take presses.
        back.RaycastTarget = false;
        // Later children are drawn over earlier ones, so the order below matters: shackle, hole,
        // body, keyhole, slot. The shapes share the centre line x = 68, for example 42 + 52 / 2
        // here and 32 + 72 / 2 for the body.
        var shackle = Panel(mark, "Shackle", UiTheme.Light, r => r.Place(TopLeft, new Vector2(42, 14), new Vector2(52, 60), Vector2.Zero));
        shackle.GetComponent<Image>()!.CornerRadius = 26;
        // Inset by 12 at the top and both sides, which leaves a bar 12 thick. Its lower end
        // reaches 76, past the shackle's 74, and the body, drawn next from 46 down, covers both
        // ends.
        var hole = Panel(mark, "ShackleHole", LockBack, r => r.Place(TopLeft, new Vector2(54, 26), new Vector2(28, 50), Vector2.Zero));
        hole.GetComponent<Image>()!.CornerRadius = 14;
        var body = Panel(mark, "LockBody", UiTheme.Accent, r => r.Place(TopLeft, new Vector2(32, 46), new Vector2(72, 52), Vector2.Zero));
        body.GetComponent<Image>()!.CornerRadius = 10;
        var keyhole = Panel(mark, "Keyhole", LockBack, r => r.Place(TopLeft, new Vector2(60, 58), new Vector2(16, 16), Vector2.Zero));
        keyhole.GetComponent<Image>()!.CornerRadius = 8;
        // Starts at 68, inside the round keyhole that ends at 74, so that the two join into one
        // shape.
        Panel(mark, "KeySlot", LockBack, r => r.Place(TopLeft, new Vector2(65, 68), new Vector2(6, 18), Vector2.Zero));
        // The word starts at 0.34 of 360, about 122, clear of the padlock's right edge at 104.
        Text(mark, "Text", "LOCKED", 56, UiTheme.Light, r => r.Stretch(new Vector2(0.34f, 0), Vector2.One));
        mark.SetActive(false);
        cars.lockedImage = mark;
    }

    private static void BuildButtons(GameObject canvas, CarSelectionScript cars)
    {
        // The arrows stand evenly about the car: this one's left edge is at 60 and the next one's
        // right edge at 2 * 660 - 60 = 1260, so their midpoint is CarScreenX.
        var previous = ClickButton(canvas, "PreviousCarButton", "<", CarSelectionScript.ArrowWhite,
            r => r.Place(new Vector2(0, 0.5f), new Vector2(60, -20), ArrowSize, new Vector2(0, 0.5f)),
            nameof(CarSelectionScript.PreviousCar), cars.PreviousCar, 96);
        Arrow(previous);
        Bind(previous, GameActions.PreviousCar);
        var next = ClickButton(canvas, "NextCarButton", ">", CarSelectionScript.ArrowWhite,
            r => r.Place(new Vector2(0, 0.5f), new Vector2(2 * CarScreenX - 60, -20), ArrowSize, new Vector2(1, 0.5f)),
            nameof(CarSelectionScript.NextCar), cars.NextCar, 96);
        Arrow(next);
        Bind(next, GameActions.NextCar);
        // The script gets the objects rather than the buttons, so it can reach their images as
        // well as switch them.
        cars.carPrev_Button = previous.GameObject;
        cars.carNext_Button = next.GameObject;

        // Escape leaves, as the back key does on every screen.
        Bind(ClickButton(canvas, "BackButton", "BACK", UiTheme.Neutral, r => r.Place(BottomLeft, new Vector2(50, -AboveBanner), new Vector2(300, 110), new Vector2(0, 1)),
            nameof(CarSelectionScript.BackButton_OnClick), cars.BackButton_OnClick), GameActions.Back);

        // Play and Buy share a place: only one of them is up for the shown car, so both take the confirm keys.
        var underCar = new Vector2(CarScreenX, -AboveBanner);
        // Shared by both buttons, so the place under the car looks the same whichever is up.
        var playSize = new Vector2(480, 140);
        cars.play_Button = Confirm(canvas, "PlayButton", "PLAY", UiTheme.Positive, r => r.Place(BottomLeft, underCar, playSize, new Vector2(0.5f, 1)),
            nameof(CarSelectionScript.LetsStart), cars.LetsStart, 72).GameObject;

        // The price is the first child's label; "BUY" stands beside it.
        var buy = Button(canvas, "BuyButton", "0", BuyColor, r => r.Place(BottomLeft, underCar, playSize, new Vector2(0.5f, 1)), 64);
        // Button takes no handler, unlike ClickButton and Confirm, so the binding is set by hand.
        // The name comes from nameof and follows the method when it is renamed.
        buy.OnClick = new ButtonBinding(nameof(CarSelectionScript.PurchaseCar), cars.PurchaseCar);
        Bind(buy, GameActions.Confirm);
        // The price moves to the right part to make room for the word. The word's label has to be
        // added after it, because the price must remain child 0.
        buy.GameObject.GetChild(0).GetComponent<RectTransform>()!.Stretch(new Vector2(0.38f, 0), Vector2.One);
        Text(buy.GameObject, "Buy", "BUY", 56, UiTheme.Light, r => r.Stretch(Vector2.Zero, new Vector2(0.42f, 1)));
        // Hidden to begin with, since Play is up in the same place and both answer the confirm
        // key.
        buy.GameObject.SetActive(false);
        cars.buy_Button = buy.GameObject;

        var offer = ClickButton(canvas, "UnlockCarsButton", "UNLOCK 4 CARS", OfferColor,
            r => r.Place(BottomRight, new Vector2(-60, -AboveBanner), new Vector2(540, 140), Vector2.One),
            nameof(CarSelectionScript.UnlockCarsButton_OnClick), cars.UnlockCarsButton_OnClick, 48);
        // The caption moves up to make room for the small line: it fills 14 to 87 of the 140
        // units, and the line below about 78 to 129.
        offer.GameObject.GetChild(0).GetComponent<RectTransform>()!.Stretch(new Vector2(0, 0.1f), new Vector2(1, 0.62f));
        Text(offer.GameObject, "Video", "watch a video", 32, Color.FromBytes(236, 224, 255), r => r.Stretch(new Vector2(0, 0.56f), new Vector2(1, 0.92f)));
        offer.GameObject.SetActive(false);
        cars.unlockCars_Button = offer.GameObject;
    }

    // A white key with a dark arrow on it; the script greys the key at either end of the row.
    private static void Arrow(Button arrow)
    {
        // Half of 150 is 75, which turns the square into a circle.
        arrow.GameObject.GetComponent<Image>()!.CornerRadius = ArrowSize.X / 2;
        arrow.GameObject.GetChild(0).GetComponent<Label>()!.Color = UiTheme.CardEdge;
    }

    /// <summary>
    /// The dialogs are made last, after the buttons on the same canvas, so they are drawn over
    /// them.
    /// </summary>
    private static void BuildDialogs(GameObject canvas, CarSelectionScript cars)
    {
        var buy = Question(canvas, "BuyCarDialog", "Buy this car?",
            ("BUY", nameof(CarSelectionScript.Yes_BuyCar_Button), cars.Yes_BuyCar_Button),
            ("NO", nameof(CarSelectionScript.No_BuyCar_Button), cars.No_BuyCar_Button), UiTheme.Negative);
        cars.buyCar_Dailog = buy;
        // Kept apart from the dialog so that the question's text can be changed. It relies on
        // Question naming its label "Title"; if no child had that name, building the scene would
        // fail here.
        cars.buyQuestion_Text = buy.FindChild("Title")!.GetComponent<Label>();

        // Dialog gives back two objects: the root, which the script shows and hides, and the card,
        // which holds the contents.
        var (shortRoot, card) = Dialog(canvas, "NotEnoughCashDialog", new Vector2(900, 460), shown: false);
        Text(card, "Title", "Not enough cash!", 56, UiTheme.CardEdge, r => r.Place(Top, new Vector2(0, 50), new Vector2(820, 80), new Vector2(0.5f, 0)));
        Text(card, "Hint", "Pass more levels to earn it.", 42, UiTheme.Ink, r => r.Place(Top, new Vector2(0, 150), new Vector2(820, 70), new Vector2(0.5f, 0)));
        var ok = Confirm(card, "OkButton", "OK", UiTheme.Positive, r => r.Place(Bottom, new Vector2(0, -50), new Vector2(300, 100), new Vector2(0.5f, 1)),
            nameof(CarSelectionScript.DialogBackButton_OnClick), cars.DialogBackButton_OnClick);
        // There is a single answer, so both the confirm and the back key give it.
        Bind(ok, GameActions.Confirm, GameActions.Back);
        cars.notEnoughCash_ForCar_Dialog = shortRoot;
    }
}
