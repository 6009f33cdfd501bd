/*
 * Puts the garage's controls on a canvas and connects them to the components that react to them.
 * Build is the entry: it makes the canvas and the 3D stand, then runs the section builders, which
 * place their controls and record them in a Parts object made for that call. GarageLayout, ShopUI
 * with StandFraming, SaveLoadData and CharacterUnlockManager are added after that, in this order,
 * because they take references from Parts, from the stand and from one another. The click
 * listeners come next, once their targets exist, and the panel is hidden at the end. Browsing,
 * buying and unlocking are not decided here; clicks are passed on to ShopUI and
 * CharacterUnlockManager.
 */
using Kickstand.Engine.Rendering;
using Kickstand.Engine.UI;
using Kickstand.Game.Audio;
using Kickstand.Game.Look;
using Kickstand.Game.Menus;

namespace Kickstand.Game.Garage;

/// <summary>
/// Builds the garage: the screen on a canvas of its own (hidden until <see cref="ShopUI.Open"/>), the
/// 3D stand with every bike, and the components that run it (<see cref="ShopUI"/>,
/// <see cref="SaveLoadData"/>, <see cref="CharacterUnlockManager"/>) on an object that is active with
/// the scene, so <see cref="ShopUI.ins"/> is set when the scene wakes. While it is open the host's
/// cameras and canvases rest, so any scene can host it with one call and one button.
/// </summary>
public static class GaragePanel
{
    public const string CanvasName = "GarageCanvas";
    public const string HostName = "Garage";
    public const string PanelName = "GaragePanel";

    /// <summary>Above the host's screens.</summary>
    public const int SortOrder = 40;

    private static readonly Color Gold = GameTheme.Coin;

    /// <summary>
    /// Builds the garage in the scene being built and returns its screen; the host's button calls
    /// <see cref="ShopUI.Open"/>. The back button and Escape close it; <paramref name="onClose"/> runs after that.
    /// </summary>
    public static ShopUI Build(Action? onClose = null)
    {
        var canvas = UiBuilder.Canvas(CanvasName, SortOrder);
        canvas.ArrowNavigation = false; // the arrows browse bikes and riders; Tab moves the focus
        var host = UiBuilder.Element(canvas, HostName);
        var stand = GarageStand.Build();

        var panel = UiBuilder.Element(host, PanelName);
        // Catches every click meant for whatever screen lies under the garage.
        panel.GameObject.AddComponent<Image>(i => i.Color = Color.Clear);
        var shade = UiBuilder.Image(panel, "TopShade", new Color(0f, 0f, 0f, 0.35f), Vector2.Zero, new Vector2(1920f, GarageLayout.Top - 10f), Anchors.Top);
        shade.RaycastTarget = false;
        // Across the whole top, however wide the window.
        shade.RectTransform.AnchorMin = new Vector2(0f, 0f);
        shade.RectTransform.AnchorMax = new Vector2(1f, 0f);
        // With the anchors at the left and right edges, this width is added to the parent's, so 0
        // means exactly as wide as the panel; the 1920 given at creation would stick out by that
        // much.
        shade.RectTransform.SizeDelta = new Vector2(0f, GarageLayout.Top - 10f);

        // Starts empty, and each section builder fills its share. The null-forgiving reads and the
        // list indexes below hold only once all five builders have run.
        var ui = new Parts();
        BuildTopBar(panel, ui);
        BuildBikeInfo(panel, ui);
        BuildCentre(panel, ui);
        BuildRiders(panel, ui);
        BuildNotEnough(panel, ui);

        // Holds the two padlocks as a source for ShopUI. The holder is inactive, so they do not
        // appear on the screen themselves; the icon that does is UnlockIcon on the unlock button.
        var lockHolder = UiBuilder.Element(panel, "Sprites", size: new Vector2(1f, 1f));
        lockHolder.GameObject.SetActive(false);
        var lockImage = UiBuilder.Image(lockHolder, "LockImage", Color.White, sprite: Padlock("Lock", open: false));
        var unlockImage = UiBuilder.Image(lockHolder, "UnLockImage", Color.White, sprite: Padlock("Unlock", open: true));

        // Kept in a local because StandFraming, added further down, needs it. It therefore has to
        // be created before ShopUI's setup runs.
        var layout = host.GameObject.AddComponent<GarageLayout>(l =>
        {
            l.Canvas = canvas;
            l.Info = ui.Info;
            l.Rider = ui.RiderBox;
            // Index 0 is the button in the right-hand column, because BuildRiders adds to the list
            // before BuildNotEnough does. Swapping those two calls would hand the layout the
            // dialog's button instead.
            l.FreeCoins = ui.FreeCoins[0].GetComponent<RectTransform>();
            l.PrevArrow = ui.PrevBike!.GetComponent<RectTransform>();
            l.NextArrow = ui.NextBike!.GetComponent<RectTransform>();
            l.Hint = ui.Hint!.RectTransform;
            l.HintText = ui.Hint;
            l.Title = ui.Title;
            l.Number = ui.BikeNumber!.RectTransform;
            l.Unlock = ui.Unlock!.GetComponent<RectTransform>();
            l.WatchUnlock = ui.WatchUnlock!.GetComponent<RectTransform>();
            l.DriveNow = ui.DriveNow!.GetComponent<RectTransform>();
        });
        var shop = host.GameObject.AddComponent<ShopUI>(s =>
        {
            // One Car for each entry of BikePrefab.Looks, in that order, so the position in this
            // array is the bike's index.
            s.carList = stand.Cars;
            s.shopData = GarageTable.Create();
            s.unlockBtn = ui.Unlock;
            s.unlockBtnText = ui.Unlock!.Label();
            s.unlockBtnImage = ui.UnlockIcon;
            s.LockImage = lockImage;
            s.UnLockImage = unlockImage;
            // Holds two counters, the top bar's and the one in the not-enough dialog, so both can
            // show the same balance.
            s.totalCoinsText = ui.Coins.ToArray();
            s.imgHandling = ui.Bars[0];
            s.imgBrake = ui.Bars[1];
            s.imgSpeed = ui.Bars[2];
            s.imgAcceleration = ui.Bars[3];
            s.drivenowbtn = ui.DriveNow!.GameObject;
            ui.DriveNow.IsDefaultSelection = true;
            s.pnlNotEnough = ui.NotEnough;
            s.watchVideoUnlockCarBtn = ui.WatchUnlock!.GameObject;
            s.panel = panel.GameObject;
            s.stand = stand.Root;
            s.standCamera = stand.Camera;
            // Added to the camera's object rather than to the host, so it is inactive whenever the
            // stand is hidden.
            stand.Camera.GameObject.AddComponent<StandFraming>(f =>
            {
                f.Layout = layout;
                f.Camera = stand.Camera;
                // The same point that GarageStand.Build aims the camera at, 0.72 above the stand's
                // origin. Change the two together, or the framing and the first aim will disagree.
                f.Target = GarageStand.Origin + new Vector3(0f, 0.72f, 0f);
                f.LeftArrow = ui.PrevBike!.GetComponent<RectTransform>();
                f.RightArrow = ui.NextBike!.GetComponent<RectTransform>();
                f.Cars = stand.Cars;
            });
            s.canvas = canvas;
            s.bikeNameText = ui.BikeName;
            s.categoryText = ui.Category;
            s.detailsText = ui.Details;
            s.bikeNumberText = ui.BikeNumber;
            s.keysHintText = ui.Hint;
            s.notEnoughText = ui.NotEnoughText;
            s.riderNameText = ui.RiderName;
            s.riderSelectText = ui.SelectRider!.Label();
            s.stars = ui.Stars.ToArray();
        });
        // GarageLedger.FinishPendingUnlock goes through saver.shopUI to shopData.shopItems without
        // a null check, so this link and the table set on ShopUI above must both be in place
        // before that runs.
        var saver = host.GameObject.AddComponent<SaveLoadData>(d => d.shopUI = shop);
        var riders = host.GameObject.AddComponent<CharacterUnlockManager>(m =>
        {
            m.selectButton = ui.SelectRider!.GameObject;
            m.rewardedButton = ui.UnlockRider!.GameObject;
        });
        // ShopUI and its two helpers need each other, so these references can only be set once all
        // of them exist. Code that runs while the components are being added must not count on
        // them.
        shop.saveLoadData = saver;
        shop.riderUnlock = riders;
        // Has the details redrawn after a rider is unlocked. Both components sit on the host
        // object, so neither end of the subscription outlives the other by design of the scene.
        riders.Unlocked += shop.ShowDetails;

        ui.Back!.OnClick.AddListener(shop.Close);
        ui.PrevBike!.OnClick.AddListener(() => shop.BrowseBike(-1));
        ui.NextBike!.OnClick.AddListener(() => shop.BrowseBike(1));
        ui.DriveNow!.OnClick.AddListener(shop.PlayNextScene);
        ui.WatchUnlock!.OnClick.AddListener(shop.WatchvideoUnlockCar);
        ui.PrevRider!.OnClick.AddListener(() => shop.BrowseRider(-1));
        ui.NextRider!.OnClick.AddListener(() => shop.BrowseRider(1));
        ui.SelectRider!.OnClick.AddListener(shop.SelectBrowsedRider);
        ui.UnlockRider!.OnClick.AddListener(() => { shop.ButtonSound(); riders.UnlockWithRewarded(); });
        // The column's button and the dialog's button get the same handler, and each click makes
        // the two calls in this order.
        foreach (var free in ui.FreeCoins) free.OnClick.AddListener(() => { shop.WatchVideoForCoins(); shop.FreeCash(); });
        ui.CloseNotEnough!.OnClick.AddListener(shop.CloseNotEnough);
        if (onClose != null) shop.Closed += onClose;

        // Hides the panel and not the host: switching the host off would also put ShopUI,
        // SaveLoadData and CharacterUnlockManager to sleep. The stand needs no such step, as
        // GarageStand.Build returns it hidden.
        panel.GameObject.SetActive(false);
        return shop;
    }

    /// <summary>The controls the builder hands to the components.</summary>
    private sealed class Parts
    {
        /// <summary>
        /// Null until the matching section builder has run. Build dereferences every one of these,
        /// so a button that is no longer created fails while the garage is being built and not at a
        /// later click.
        /// </summary>
        public Button? Back, PrevBike, NextBike, Unlock, DriveNow, WatchUnlock, PrevRider, NextRider, SelectRider, UnlockRider, CloseNotEnough;
        public readonly List<Button> FreeCoins = [];
        public Image? UnlockIcon;
        public readonly List<Text> Coins = [];
        public readonly List<Image> Bars = [];
        public readonly List<Image> Stars = [];
        /// <summary>
        /// Apart from BikeNumber and Hint, which Build dereferences, these are handed to ShopUI as
        /// they are, so one left unset would not fail in Build.
        /// </summary>
        public Text? BikeName, Category, Details, BikeNumber, NotEnoughText, RiderName, Hint;
        public RectTransform? Info, RiderBox, Title;
        public GameObject? NotEnough;
    }

    private static void BuildTopBar(RectTransform panel, Parts ui)
    {
        // Under the top corners' banners, which stay up over the garage.
        ui.Back = UiBuilder.Button(panel, "BackButton", "BACK", null, new Vector2(40f, GarageLayout.TopBar), new Vector2(240f, 100f), Anchors.TopLeft, ButtonStyle.Dark);
        // No wider than its word, so a narrow window keeps it clear of BACK and the coin box.
        ui.Title = UiBuilder.Text(panel, "Title", "GARAGE", UiTheme.TitleSize, new Vector2(0f, GarageLayout.TopBar), new Vector2(300f, 100f), Anchors.Top, bold: true).RectTransform;
        // Offsets count from the anchor, so -40 at the right corner leaves the same margin as
        // BACK's 40 at the left.
        var coins = UiBuilder.Panel(panel, "CoinBox", UiTheme.Panel, new Vector2(-40f, GarageLayout.TopBar), new Vector2(340f, 100f), Anchors.TopRight);
        UiBuilder.Image(coins, "CoinIcon", Color.White, new Vector2(20f, 0f), new Vector2(64f, 64f), Anchors.Left, GameSprites.Coin).RaycastTarget = false;
        ui.Coins.Add(UiBuilder.Text(coins, "CoinsText", "0", UiTheme.ButtonTextSize, new Vector2(-24f, 0f), new Vector2(230f, 90f), Anchors.Right,
            TextAnchor.MiddleRight, Gold, bold: true));
    }

    private static void BuildBikeInfo(RectTransform panel, Parts ui)
    {
        // Placed and scaled by GarageLayout.
        var info = UiBuilder.Panel(panel, "BikeInfo", UiTheme.Panel, new Vector2(40f, 170f), new Vector2(GarageLayout.InfoWidth, GarageLayout.InfoHeight),
            Anchors.TopLeft);
        ui.Info = info.RectTransform;
        ui.BikeName = UiBuilder.Text(info, "BikeName", "", 64, new Vector2(0f, 30f), new Vector2(460f, 80f), Anchors.Top, bold: true);
        // FullSize repeats the font size given to the text above; change both 64s together.
        ui.BikeName.GameObject.AddComponent<FitToWidth>(f => f.FullSize = 64);
        ui.Category = UiBuilder.Text(info, "Category", "", UiTheme.BodySize, new Vector2(0f, 108f), new Vector2(460f, 50f), Anchors.Top, color: UiTheme.TextDim);
        var starRow = UiBuilder.Element(info, "Stars", new Vector2(0f, 165f), new Vector2(300f, 56f), Anchors.Top);
        for (int i = 0; i < 5; i++)
        {
            // Stars are 52 wide at steps of 60, leaving gaps of 8; the fifth spans 240 to 292 and
            // so fits the 300-wide row. A sixth would not.
            var star = UiBuilder.Image(starRow, $"Star{i}", UiTheme.Track, new Vector2(i * 60f, 0f), new Vector2(52f, 52f), Anchors.Left, UiSprites.Star);
            star.RaycastTarget = false;
            ui.Stars.Add(star);
        }
        // The two arrays run in parallel, and their order is also the order of ui.Bars, which
        // Build reads by number: 0 handling, 1 brake, 2 speed, 3 acceleration. Reordering here
        // without changing Build would show values on the wrong bars.
        string[] names = ["HANDLING", "BRAKE", "SPEED", "ACCELERATION"];
        string[] objects = ["Handling", "Brake", "Speed", "Acceleration"];
        for (int i = 0; i < names.Length; i++)
        {
            // Rows start at 240, 324, 408 and 492. The bar lies 44 below its label's top and is 28
            // high, so the last one ends at 492 + 44 + 28 = 564, which leaves 20 before the
            // details at 584. A fifth row would run into them.
            float y = 240f + i * 84f;
            UiBuilder.Text(info, objects[i] + "Label", names[i], 30, new Vector2(40f, y), new Vector2(420f, 40f), Anchors.TopLeft, TextAnchor.MiddleLeft, bold: true);
            ui.Bars.Add(UiBuilder.FillBar(info, objects[i] + "Bar", 0f, UiTheme.Fill, new Vector2(40f, y + 44f), new Vector2(420f, 28f), Anchors.TopLeft));
        }
        // Four lines: engine, displacement, power, weight.
        ui.Details = UiBuilder.Text(info, "Details", "", 30, new Vector2(40f, 584f), new Vector2(420f, 4 * 30 * 1.2f), Anchors.TopLeft, TextAnchor.UpperLeft,
            UiTheme.TextDim);
    }

    /// <summary>The bottom row stands above the strip of the main menu's bottom banner, which stays up under the garage.</summary>
    private const float BannerRoom = 120f;

    private static void BuildCentre(RectTransform panel, Parts ui)
    {
        // The bike arrows: GarageLayout and StandFraming set them beside the bike.
        var arrow = new Vector2(GarageLayout.ArrowSize, GarageLayout.ArrowSize);
        ui.PrevBike = UiBuilder.Button(panel, "PrevBike", "<", null, new Vector2(640f, -40f), arrow, Anchors.Left, ButtonStyle.Dark, 64);
        ui.NextBike = UiBuilder.Button(panel, "NextBike", ">", null, new Vector2(-640f, -40f), arrow, Anchors.Right, ButtonStyle.Dark, 64);
        // Under the title, out of the way of the bike and its stand (GarageLayout keeps it with the title).
        ui.BikeNumber = UiBuilder.Text(panel, "BikeNumber", "", UiTheme.SmallSize, new Vector2(0f, GarageLayout.NumberTop), new Vector2(300f, GarageLayout.NumberHeight),
            Anchors.Top, color: UiTheme.TextDim, bold: true);

        // The pair stays within GarageLayout.ButtonsHalfWidth of the centre (focus rings included).
        var unlock = UiBuilder.Button(panel, "UnlockButton", "", null, new Vector2(-210f, -60f - BannerRoom), new Vector2(380f, 120f), Anchors.Bottom, ButtonStyle.Success);
        ui.UnlockIcon = UiBuilder.Image(unlock, "Icon", Color.White, new Vector2(28f, 0f), new Vector2(64f, 64f), Anchors.Left);
        // Keeps the icon out of click tests, so a click on it counts for the button beneath.
        ui.UnlockIcon.RaycastTarget = false;
        // Shifted 40 to the right of the centre to make room for the icon, which takes up 28 to 92
        // from the button's left edge.
        var caption = UiBuilder.Text(unlock, "Text", "", UiTheme.ButtonTextSize, new Vector2(40f, 0f), new Vector2(300f, 110f), bold: true);
        _ = caption;
        ui.Unlock = unlock;
        // Mirrors the unlock button: the pair spans -400 to -20 and 20 to 400 about the centre,
        // with a gap of 40 between them.
        ui.WatchUnlock = UiBuilder.Button(panel, "WatchAdUnlockButton", "UNLOCK WITH AD", null, new Vector2(210f, -60f - BannerRoom), new Vector2(380f, 120f), Anchors.Bottom,
            ButtonStyle.Secondary, 40);
        // Centred in the same row, from -230 to 230 as placed here, so it overlaps both unlock
        // buttons and must not be shown together with them.
        ui.DriveNow = UiBuilder.Button(panel, "DriveNowButton", "DRIVE NOW", null, new Vector2(0f, -60f - BannerRoom), new Vector2(460f, 120f), Anchors.Bottom);
        // With BannerRoom at 120 the hint's lower edge is 132 above the bottom and its top 168,
        // which leaves 12 below the buttons, whose lower edge is at 180.
        ui.Hint = UiBuilder.Text(panel, "KeysHint", ShopUI.KeysHint("drive"), GarageLayout.HintSize, new Vector2(0f, -12f - BannerRoom),
            new Vector2(1200f, 36f), Anchors.Bottom, color: UiTheme.TextDim);
        ui.Hint.GameObject.AddComponent<FitToWidth>(f => f.FullSize = GarageLayout.HintSize);
    }

    private static void BuildRiders(RectTransform panel, Parts ui)
    {
        var box = UiBuilder.Panel(panel, "RiderInfo", UiTheme.Panel, new Vector2(-40f, 170f), new Vector2(GarageLayout.RiderWidth, GarageLayout.RiderHeight),
            Anchors.TopRight);
        ui.RiderBox = box.RectTransform;
        UiBuilder.Text(box, "RiderTitle", "RIDER", UiTheme.BodySize, new Vector2(0f, 26f), new Vector2(520f, 50f), Anchors.Top, color: UiTheme.TextDim, bold: true);
        // Each arrow uses 30 + 100 on its side and the name between them is 300 wide, so a
        // RiderWidth under 560 would make them overlap.
        ui.PrevRider = UiBuilder.Button(box, "PrevRider", "<", null, new Vector2(30f, -30f), new Vector2(100f, 100f), Anchors.Left, ButtonStyle.Dark, 56);
        ui.NextRider = UiBuilder.Button(box, "NextRider", ">", null, new Vector2(-30f, -30f), new Vector2(100f, 100f), Anchors.Right, ButtonStyle.Dark, 56);
        ui.RiderName = UiBuilder.Text(box, "RiderName", "", 56, new Vector2(0f, -30f), new Vector2(300f, 90f), bold: true);
        ui.SelectRider = UiBuilder.Button(box, "SelectRiderButton", "SELECT RIDER", null, new Vector2(0f, -40f), new Vector2(480f, 100f), Anchors.Bottom,
            ButtonStyle.Success, 40);
        ui.UnlockRider = UiBuilder.Button(box, "UnlockRiderButton", "WATCH AD TO UNLOCK", null, new Vector2(0f, -40f), new Vector2(480f, 100f), Anchors.Bottom,
            ButtonStyle.Secondary, 38);
        // SELECT RIDER and this button share one place and size, so only one of them may be
        // visible at a time. The screen starts with SELECT RIDER; CharacterUnlockManager is given
        // both objects.
        ui.UnlockRider.GameObject.SetActive(false);

        // A child of the panel and not of the rider box, as GarageLayout receives it as an item of
        // its own. The 1000 is only caption text and is repeated on the dialog's button, so a
        // changed amount has to reach both.
        ui.FreeCoins.Add(UiBuilder.Button(panel, "FreeCoinsButton", "+1000 FREE COINS", null, new Vector2(-40f, 600f), new Vector2(560f, 110f), Anchors.TopRight,
            ButtonStyle.Primary, 42));
    }

    private static void BuildNotEnough(RectTransform panel, Parts ui)
    {
        var root = UiBuilder.Element(panel, "NotEnoughPanel");
        UiBuilder.Image(root, "Backdrop", UiTheme.Backdrop);
        var box = UiBuilder.Panel(root, "Panel", UiTheme.Panel, Vector2.Zero, new Vector2(1000f, 560f), Anchors.Center);
        box.GameObject.AddComponent<FitInWindow>();
        UiBuilder.Text(box, "Title", "NOT ENOUGH COINS", UiTheme.TitleSize, new Vector2(0f, 50f), new Vector2(900f, 100f), Anchors.Top, bold: true);
        // Inside this 400-wide row the icon spans 40 to 100 and the number 120 to 380, so the two
        // stay centred as a group however the dialog is placed.
        var coins = UiBuilder.Element(box, "Coins", new Vector2(0f, 160f), new Vector2(400f, 70f), Anchors.Top);
        UiBuilder.Image(coins, "CoinIcon", Color.White, new Vector2(40f, 0f), new Vector2(60f, 60f), Anchors.Left, GameSprites.Coin).RaycastTarget = false;
        ui.Coins.Add(UiBuilder.Text(coins, "CoinsText", "0", UiTheme.ButtonTextSize, new Vector2(120f, 0f), new Vector2(260f, 70f), Anchors.Left,
            TextAnchor.MiddleLeft, Gold, bold: true));
        ui.NotEnoughText = UiBuilder.Text(box, "Message", "", UiTheme.BodySize, new Vector2(0f, 250f), new Vector2(900f, 130f), Anchors.Top, color: UiTheme.TextDim);
        // Together with CLOSE this spans -440 to 440 about the centre, with 40 between the buttons
        // and 60 left on each side of the 1000-wide box.
        ui.FreeCoins.Add(UiBuilder.Button(box, "FreeCoins", "+1000 FREE COINS", null, new Vector2(-230f, -50f), new Vector2(420f, 110f), Anchors.Bottom,
            ButtonStyle.Primary, 40));
        ui.CloseNotEnough = UiBuilder.Button(box, "Close", "CLOSE", null, new Vector2(230f, -50f), new Vector2(420f, 110f), Anchors.Bottom, ButtonStyle.Dark);
        ui.NotEnough = root.GameObject;
        // Switching off the root hides the backdrop and the box together, so the backdrop cannot
        // stay behind and cover the garage.
        root.GameObject.SetActive(false);
    }

    // A white padlock (tinted by the image): the shackle closed into the body, or lifted open.
    internal static Sprite Padlock(string name, bool open) => Sprite.Generate(name, 64, 64, (x, y) =>
    {
        // Coordinates run from 0 to 1 with y growing downward, so the body fills the lower part
        // and the shackle stands above it.
        bool body = x > 0.2f && x < 0.8f && y > 0.46f && y < 0.9f;
        // Centre of the shackle's ring. Opening the lock raises it by 0.12, so the top of the ring
        // moves from 0.22 to 0.10.
        float cx = 0.5f, cy = open ? 0.34f : 0.46f;
        float d = Vector2.Distance(new Vector2(x, y), new Vector2(cx, cy));
        // The upper half of a ring between the radii 0.14 and 0.24, so its band is 0.1 thick
        // around a radius of 0.19.
        bool arc = y <= cy && d < 0.24f && d > 0.14f;
        // The legs carry the ring's ends down to the body: 0.19 from the centre and 0.05 to either
        // side matches the band's 0.14 to 0.24. When open, the left leg runs from 0.34 into the
        // body at 0.46 while the right one is left out, and that gap shows the lock as open. When
        // closed, the ring already ends where the body begins.
        bool legs = y > cy && y < 0.5f && (MathF.Abs(x - (cx - 0.19f)) < 0.05f || (!open && MathF.Abs(x - (cx + 0.19f)) < 0.05f));
        return body || arc || legs ? Color.White : Color.Clear;
    });
}
