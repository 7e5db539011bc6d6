/*
 * Builds the ball shop's interface in code, then connects it to the shop manager and shared game
 * services. Build runs in two stages: static layout methods create the objects and return their
 * references, then the Bind methods attach listeners to buttons and to the manager's state events.
 * After that, control flows in a loop: a button or key calls BallShopManager, the manager raises
 * the event for the shown ball's state, and ShowActions redraws the action buttons, badge and
 * locks from ClickedBall. The grid, highlight and lock arrays share the catalogue's order, so one
 * index means the same ball in each of them.
 */
using System.Globalization;
using System.Numerics;
using Quenlo.Essentials.UI;
using Quenlo.Monetization;
using Rollway.Engine;
using Rollway.Engine.UI;
using VelmoraAssets.AdMob;

namespace Rollway.App.Scenes.Classic;

/// <summary>
/// The ball shop screen of the classic scene and its bindings: the turntable with the arrows, the
/// name, the ratings card, the buttons of each shop state, the balance with its coin bonus (an AdMob
/// rewarded button) and a grid of every ball's icon; and on the menu, the shop button and the try-ball
/// offer. Keyboard: left and right browse, Enter takes the offered action (select or buy), A watches
/// an ad, C takes the coin bonus, Escape closes.
/// </summary>
public sealed class ClassicShop
{
    public const string SpecsTip = "Ratings are for show: every ball rolls with the same physics";

    /// <summary>
    /// With Cell at 140 and a gap of 14, a full row is 5 * 140 + 4 * 14 = 756 units wide, so
    /// changing either constant changes how much of the panel's width the grid needs.
    /// </summary>
    private const int GridColumns = 5;
    private const float Cell = 140f;

    /// <summary>
    /// Read from UITheme.Current at each use rather than stored, so the theme has to be in place
    /// before Build runs: colours and sizes are passed to the widgets as they are created.
    /// </summary>
    private static UITheme Theme => UITheme.Current;

    public required GameObject Panel { get; init; }
    public required Image Turntable { get; init; }
    public required Button Left { get; init; }
    public required Button Right { get; init; }
    public required Button Close { get; init; }
    public required Label Name { get; init; }
    /// <summary>
    /// Written only by ShowActions, unlike Name, Price and AdCount, which Bind hands to the
    /// manager's BallShopUI.
    /// </summary>
    public required Label Badge { get; init; }
    public required Label Balance { get; init; }

    /// <summary>The coin bonus under the balance: coins for a rewarded ad, straight from AdMob.</summary>
    public required Button CoinBonus { get; init; }
    /// <summary>
    /// Lives on the same game object as CoinBonus: Build adds it there, and BindCoinBonus gives it
    /// its ad index, loading settings and reward handler.
    /// </summary>
    public required RewardedAdButton CoinBonusAd { get; init; }
    public required Button Select { get; init; }
    public required GameObject SelectedTag { get; init; }
    public required Button Buy { get; init; }
    public required Label Price { get; init; }
    public required Button WatchAd { get; init; }
    public required Label AdCount { get; init; }
    public required BallSpecsUICard Card { get; init; }
    /// <summary>
    /// Grid, Highlights and Locks run in parallel, one entry for each ball in AllBalls. Entry i of
    /// each belongs to ball i, and that index is what a grid click sends to the manager, so
    /// reordering one array alone would select or mark the wrong ball.
    /// </summary>
    public required Button[] Grid { get; init; }
    public required GameObject[] Highlights { get; init; }
    public required GameObject[] Locks { get; init; }

    /// <summary>The menu's button that opens the shop.</summary>
    public required Button MenuButton { get; init; }

    /// <summary>The menu's try-ball card (the control the shop shows while a ball is locked).</summary>
    public required GameObject TryCard { get; init; }
    public required Image TryIcon { get; init; }
    public required Button TryButton { get; init; }

    /// <summary>Builds the screen on the scene's canvas and binds it to <paramref name="shop"/>.</summary>
    public static ClassicShop Build(ClassicScreens screens, BallShopManager shop, ScriptDepot depot, RewardRules rewards, RewardedButtonSettings buttons)
    {
        // The grid gets its size from the catalogue here, once. Later loops index the catalogue by
        // grid position, so the list must not become shorter or change order after the screen is
        // built.
        var balls = shop.BallsContainer.AllBalls;
        var view = BuildScreen(screens.Canvas.Transform, balls.Count, rewards.ShopCoins);
        // These parts hang under the menu, not the shop panel, so they stay usable while the shop
        // is closed.
        BuildMenuParts(screens.Menu.Transform, out var menuButton, out var tryCard, out var tryIcon, out var tryButton);
        var ui = new ClassicShop
        {
            Panel = view.Panel,
            Turntable = view.Turntable,
            Left = view.Left,
            Right = view.Right,
            Close = view.Close,
            Name = view.Name,
            Badge = view.Badge,
            Balance = view.Balance,
            CoinBonus = view.CoinBonus,
            CoinBonusAd = view.CoinBonus.GameObject.AddComponent<RewardedAdButton>(),
            Select = view.Select,
            SelectedTag = view.SelectedTag,
            Buy = view.Buy,
            Price = view.Price,
            WatchAd = view.WatchAd,
            AdCount = view.AdCount,
            Card = view.Card,
            Grid = view.Grid,
            Highlights = view.Highlights,
            Locks = view.Locks,
            MenuButton = menuButton,
            TryCard = tryCard,
            TryIcon = tryIcon,
            TryButton = tryButton,
        };
        // Binding comes after the object initializer because both methods read the properties set
        // there. Each call to Build also registers new listeners on the shared events and adds
        // another balance label, and nothing here removes them, so it belongs once in a scene's
        // setup.
        ui.Bind(screens, shop, depot);
        ui.BindCoinBonus(depot, rewards.ShopCoins, buttons);
        return ui;
    }

    /// <summary>
    /// Connects both directions: widget clicks go to the manager's methods, and the manager's state
    /// events come back to change this screen. The manager, its events and the depot's services
    /// must already exist, since they are dereferenced here without null checks.
    /// </summary>
    private void Bind(ClassicScreens screens, BallShopManager shop, ScriptDepot depot)
    {
        // Gives the manager the widgets it works on directly. BallsImg is empty because the large
        // picture goes to BallTurntable below and the grid icons are filled by the OnShopEnter
        // listener. Highlights are only switched off in this class, when built, and are otherwise
        // left to the manager.
        shop.BallShopUI = new BallShopUI
        {
            NameText = [Name],
            CashAmountText = [Price],
            AdsText = [AdCount],
            BallsImg = [],
            SelectedImages = Highlights,
            TryBallButton = TryCard,
            BallSpecsUICard = Card,
        };
        shop.TryBallImages = [TryIcon];

        var turntable = Panel.AddComponent<BallTurntable>();
        turntable.Shop = shop;
        turntable.Target = Turntable;

        var balls = shop.BallsContainer.AllBalls;
        for (var i = 0; i < Grid.Length; i++)
        {
            // The copy is needed because a C# for loop has a single variable shared by all its
            // closures. Capturing i directly would make each button pass its final value,
            // Grid.Length, which is one past the last ball.
            var index = i;
            Grid[i].OnClick.AddListener(() => shop.DirectButtonClick(index));
        }
        Left.OnClick.AddListener(shop.LeftButtonClick);
        Right.OnClick.AddListener(shop.RightButtonClick);
        Select.OnClick.AddListener(shop.SelectBall);
        Buy.OnClick.AddListener(shop.CashPurchaseBall);
        WatchAd.OnClick.AddListener(shop.AdPurchaseBall);
        // This button gets only the look. Its click goes to the manager's AdPurchaseBall, while
        // the coin bonus has a RewardedAdButton component that reports the reward itself.
        RewardedButtonLook.Attach(WatchAd).FollowAds = true;
        Close.OnClick.AddListener(shop.ShopExit);
        TryButton.OnClick.AddListener(shop.TryBall);
        MenuButton.OnClick.AddListener(shop.ShopEnter);

        var states = shop.BallShopStates;
        // The icons are taken when the shop opens: a look still being made behind the loading screen is finished then.
        states.OnShopEnter.EVENT!.AddListener(() =>
        {
            // Using i directly is fine here, since the whole loop runs inside the listener and no
            // closure outlives an iteration. The lookup by name relies on BuildGrid calling the
            // child "Icon"; renaming it there would make Find fail when the shop opens.
            for (var i = 0; i < Grid.Length; i++)
                Grid[i].Transform.Find("Icon")!.GetComponent<Image>()!.Sprite = BallShopManager.IconSprite(balls[i]);
        });
        states.OnShopEnter.EVENT!.AddListener(() => screens.Show(Panel));
        // Leaving only swaps the visible screen back to the menu. The panel and its bindings stay
        // alive for the next visit.
        states.OnShopExit.EVENT!.AddListener(() => screens.Show(screens.Menu));
        // Each state event maps to one combination of owned, selected and badge. Plain states pass
        // an empty badge on purpose, which clears the text left by an event or premium ball shown
        // before.
        states.OnShopSelectedBallClick.EVENT!.AddListener(() => ShowActions(shop, depot, owned: true, selected: true, ""));
        states.OnShopUnlockedBallClick.EVENT!.AddListener(() => ShowActions(shop, depot, owned: true, selected: false, ""));
        states.OnShopLockedBallClick.EVENT!.AddListener(() => ShowActions(shop, depot, owned: false, selected: false, ""));
        states.OnShopLockedEventBallClick.EVENT!.AddListener(() => ShowActions(shop, depot, owned: false, selected: false, "EVENT BALL"));
        states.OnShopPremiumLockedBallClick.EVENT!.AddListener(() => ShowActions(shop, depot, owned: false, selected: false, "PREMIUM"));
        states.OnShopPremiumLockedEventBallClick.EVENT!.AddListener(() => ShowActions(shop, depot, owned: false, selected: false, "PREMIUM EVENT BALL"));

        // Appends to the counters already registered instead of replacing them, so other coin
        // displays keep updating along with the shop's balance.
        depot.UIManager.TotalCoinsText = [.. depot.UIManager.TotalCoinsText, Balance];
        // The label was created with the text "0", so it is filled once here rather than waiting
        // for the next counter update.
        Balance.Text = depot.GameManager.COINS.ToString(CultureInfo.InvariantCulture);
        depot.ItemSpawner.BallPurchaseCashItem = PurchaseBurst(screens);

        // The component sits on the panel, so its Update reads keys only while the panel is
        // active. View and Shop are set straight after it is added because Update uses both
        // without checking.
        var keys = Panel.AddComponent<ShopKeys>();
        keys.View = this;
        keys.Shop = shop;
        // The shop's own keys browse it; the general keys only take the pad's back button to close it.
        var panelKeys = PanelKeys.On(Panel);
        panelKeys.Navigation = false;
        panelKeys.OnBack.AddListener(Close.Press);

        // The offer runs from the menu, where each attempt starts; a tried ball rolls in that attempt.
        depot.ActionManager.OnMenu.EVENT!.AddListener(shop.CheckTryball);
    }

    /// <summary>The coin bonus: its ad loads as the designer set, and each watched ad pays the bonus once.</summary>
    private void BindCoinBonus(ScriptDepot depot, int coins, RewardedButtonSettings buttons)
    {
        // The spinner's offset of (42, 4) follows the coin's (42, 0) in CoinBonusButton, both
        // anchored to the middle of the left edge. Move the two together, or the spinner will no
        // longer cover the coin.
        var look = RewardedButtonLook.Attach(CoinBonus);
        ((RectTransform)look.Spinner!.Transform).SetAnchor(new Vector2(0f, 0.5f), new Vector2(72f, 72f), new Vector2(42f, 4f));
        var ad = CoinBonusAd;
        ad.SetIndex(buttons.ShopCoinsAdIndex);
        ad.SetReload(buttons.ShopCoinsReload);
        ad.LoadingType = buttons.ShopCoinsLoading;
        // Coins are added first, then the counters are refreshed and the buy button is
        // re-evaluated, so both show the new total. The amount is the same ShopCoins value that
        // BuildScreen printed on the button. ClickedBall is read through the depot, which must
        // therefore hold the same manager that was passed to Build.
        ad._onRewardGranted.AddListener(() =>
        {
            depot.GameManager.IncrementCoins(coins);
            depot.UIManager.UpdateCoinCurrencyCounters();
            // The shown ball may be affordable now.
            if (Buy.GameObject.ActiveSelf)
                Buy.Interactable = depot.GameManager.COINS >= depot.BallShopManager.ClickedBall.CashAmount;
        });
    }

    /// <summary>The buttons of one state: select for an owned ball, buy and watch-ad for a locked one (as its offer allows).</summary>
    private void ShowActions(BallShopManager shop, ScriptDepot depot, bool owned, bool selected, string badge)
    {
        // ShowActions takes its prices from ClickedBall, so the manager has to set that to the
        // newly shown ball before raising a state event.
        var ball = shop.ClickedBall;
        SelectedTag.SetActive(selected);
        Select.GameObject.SetActive(owned && !selected);
        // An amount of zero means that way of buying is not offered. A locked ball costing 500
        // coins or 3 ads shows both buttons, one with 0 coins and 3 ads shows only the ad button,
        // and an owned ball shows neither.
        var buy = !owned && ball.CashAmount > 0;
        var ad = !owned && ball.AdAmount > 0;
        Buy.GameObject.SetActive(buy);
        WatchAd.GameObject.SetActive(ad);
        // Side by side when both are offered, centred when one is.
        Rect(Buy.Transform).AnchoredPosition = new Vector2(ad ? -230f : 0f, Rect(Buy.Transform).AnchoredPosition.Y);
        // Both buttons are 420 wide, so centres at -230 and 230 leave a gap of 40 between them.
        // Only X is replaced; Y keeps the value set in BuildActions.
        Rect(WatchAd.Transform).AnchoredPosition = new Vector2(buy ? 230f : 0f, Rect(WatchAd.Transform).AnchoredPosition.Y);
        // Exactly enough coins is enough: at a price of 500, a balance of 499 disables the button
        // and 500 enables it. The reward handler in BindCoinBonus repeats this test, so change
        // both together.
        Buy.Interactable = depot.GameManager.COINS >= ball.CashAmount;
        Badge.Text = badge;
        // Rechecks the whole catalogue rather than just the shown ball, so a lock disappears at
        // the next state event however its ball was unlocked.
        var balls = shop.BallsContainer.AllBalls;
        for (var i = 0; i < Locks.Length; i++)
            Locks[i].SetActive(!balls[i].IsUnlocked());
        // A state event can follow a purchase, so the coin counters are refreshed here as well.
        depot.UIManager.UpdateCoinCurrencyCounters();
    }

    /// <summary>Coins bursting from the buy button and flying into the shop's balance.</summary>
    private ItemSpawner.Item PurchaseBurst(ClassicScreens screens)
    {
        // A template that the spawner receives as _coinTemplate. It is prepared once while
        // binding, not at each purchase.
        var coin = Runtime.Current.Content.CreateTemplateObject("Purchase Coin");
        coin.AddComponent<RectTransform>().SizeDelta = new Vector2(80f, 80f);
        var image = coin.AddComponent<Image>();
        image.Sprite = Sprites.Coin();
        // Coins fly across the screen's controls, so they must not catch taps meant for the
        // buttons beneath them.
        image.RaycastTarget = false;
        return new ItemSpawner.Item
        {
            spanState = ItemSpawner.SpawnStates.Circle,
            target = Balance.Transform,
            InitParent = screens.Canvas.Transform,
            InitPosition = Buy.Transform,
            _coinTemplate = coin,
            _SpreadCurve = Curve.EaseInOut(),
            _EndCurve = Curve.EaseInOut(),
            StartDelay = 0f,
            SpreadRange = 180f,
            SpreadDuration = 0.3f,
            DelayAfterSpread = 0.1f,
            EndDuration = 0.5f,
            CashLimit = 10,
        };
    }

    // ---- layout ----

    private sealed record View(GameObject Panel, Image Turntable, Button Left, Button Right, Button Close, Label Name, Label Badge,
        Label Balance, Button CoinBonus, Button Select, GameObject SelectedTag, Button Buy, Label Price, Button WatchAd, Label AdCount,
        BallSpecsUICard Card, Button[] Grid, GameObject[] Highlights, GameObject[] Locks);

    /// <summary>
    /// Creates layout only and attaches no click listeners; placeholder texts such as "0" and "0/0"
    /// are replaced once the screen is bound and a ball is shown. Most parts hang from the panel's
    /// top edge, so their negative Y offsets run downwards.
    /// </summary>
    private static View BuildScreen(Transform root, int ballCount, int coinsPerAd)
    {
        var backdrop = UIBuilder.CreateImage(root, "Ball Shop", SpriteGenerator.VerticalGradient(Color.FromHex("#3B2A7A"), Color.FromHex("#170F38")), Color.White);
        backdrop.RectTransform.StretchToParent();
        var panel = backdrop.Transform;
        var slide = backdrop.GameObject.AddComponent<Quenlo.Essentials.UI.UI_AutoAnim>();
        slide.slideType = Quenlo.Essentials.UI.UI_AutoAnim.SlideType.FromRight;
        slide.smooth = ClassicScreens.SlideSmooth;

        var close = UIBuilder.CreateButton(panel, "Close", "<", Theme.Secondary);
        Rect(close.Transform).SetAnchor(new Vector2(0f, 1f), new Vector2(150f, 150f), new Vector2(50f, -60f));
        var title = UIBuilder.CreateLabel(panel, "Title", "BALL SHOP", Theme.HeadingSize * 0.85f, Theme.Text);
        title.RectTransform.SetAnchor(new Vector2(0.5f, 1f), new Vector2(440f, 130f), new Vector2(-70f, -70f));
        title.OutlineWidth = 4f;
        title.OutlineColor = new Color(0.12f, 0.08f, 0.3f, 0.55f);
        var balance = UIBuilder.CreateCounter(panel, "Balance", Sprites.Coin(), "0");
        // CreateCounter returns the number label, so the frame that has to be placed is its
        // parent. The label itself is what later receives the balance and serves as the target of
        // the coin burst.
        Rect(balance.Transform.Parent!).SetAnchor(new Vector2(1f, 1f), new Vector2(300f, 110f), new Vector2(-50f, -80f));
        var coinBonus = CoinBonusButton(panel, coinsPerAd);

        // Has the same size and position as the turntable and is created before it, so it lies
        // behind the ball's picture. Move or resize the two together.
        var glow = UIBuilder.CreateImage(panel, "Glow", Sprites.Circle(), new Color(1f, 1f, 1f, 0.08f));
        glow.RaycastTarget = false;
        glow.RectTransform.SetAnchor(new Vector2(0.5f, 1f), new Vector2(540f, 540f), new Vector2(0f, -210f));
        var turntable = UIBuilder.CreateImage(panel, "Turntable", null, Color.White);
        turntable.RaycastTarget = false;
        turntable.RectTransform.SetAnchor(new Vector2(0.5f, 1f), new Vector2(540f, 540f), new Vector2(0f, -210f));
        var left = UIBuilder.CreateButton(panel, "Previous", "<", Theme.Primary);
        Rect(left.Transform).SetAnchor(new Vector2(0.5f, 1f), new Vector2(130f, 150f), new Vector2(-420f, -400f));
        var right = UIBuilder.CreateButton(panel, "Next", ">", Theme.Primary);
        Rect(right.Transform).SetAnchor(new Vector2(0.5f, 1f), new Vector2(130f, 150f), new Vector2(420f, -400f));

        var name = UIBuilder.CreateLabel(panel, "Name", "", Theme.HeadingSize, Theme.Text);
        name.RectTransform.SetAnchor(new Vector2(0.5f, 1f), new Vector2(800f, 100f), new Vector2(0f, -755f));
        name.OutlineWidth = 4f;
        name.OutlineColor = new Color(0.12f, 0.08f, 0.3f, 0.55f);
        var badge = UIBuilder.CreateLabel(panel, "Badge", "", Theme.SmallSize, Theme.Coin);
        badge.RectTransform.SetAnchor(new Vector2(0.5f, 1f), new Vector2(800f, 55f), new Vector2(0f, -855f));

        var card = BuildSpecsCard(panel);

        var (select, selectedTag, buy, price, watchAd, adCount) = BuildActions(panel);
        var (grid, highlights, locks) = BuildGrid(panel, ballCount);
        // The arguments are positional and many share a type, so swapping two buttons, or
        // highlights with locks, would still compile and bind the wrong widget.
        return new View(backdrop.GameObject, turntable, left, right, close, name, badge, balance, coinBonus, select, selectedTag, buy, price,
            watchAd, adCount, card, grid, highlights, locks);
    }

    /// <summary>The coin bonus under the balance: "+N" coins and an "AD" tag; its look's spinner sits over the coin.</summary>
    private static Button CoinBonusButton(Transform panel, int coins)
    {
        var button = UIBuilder.CreateButton(panel, "Coin Bonus", "", Theme.Primary);
        Rect(button.Transform).SetAnchor(new Vector2(1f, 1f), new Vector2(260f, 100f), new Vector2(-40f, -200f));
        // Content goes into the button's "Face" child, which CreateButton is expected to provide;
        // without it the next call would fail on null.
        var face = button.Transform.Find("Face")!;
        var coin = UIBuilder.CreateImage(face, "Coin", Sprites.Coin(), Color.White);
        coin.RaycastTarget = false;
        coin.RectTransform.SetAnchor(new Vector2(0f, 0.5f), new Vector2(60f, 60f), new Vector2(42f, 0f));
        var amount = UIBuilder.CreateLabel(face, "Amount", "+" + coins.ToString(CultureInfo.InvariantCulture), Theme.BodySize * 0.9f, Theme.Text);
        amount.RectTransform.SetAnchor(new Vector2(0.5f), new Vector2(110f, 80f), new Vector2(-10f, 0f));
        // Automatic sizing without wrapping keeps a large bonus on one line inside its 110-unit
        // box.
        amount.AutoSize = true;
        amount.WordWrap = false;
        ClassicScreens.AdBadge(button);
        return button;
    }

    private static BallSpecsUICard BuildSpecsCard(Transform panel)
    {
        var body = UIBuilder.CreatePanel(panel, "Specs", Theme.Panel, 36f);
        body.RectTransform.SetAnchor(new Vector2(0.5f, 1f), new Vector2(860f, 300f), new Vector2(0f, -915f));
        var card = body.GameObject.AddComponent<BallSpecsUICard>();
        // The three rows sit 90 units apart around the middle of the 300-unit card: 90, 0 and -90.
        card.Acceleration = Bar(body.Transform, "ACCELERATION", 90f);
        card.Handling = Bar(body.Transform, "HANDLING", 0f);
        card.Brake = Bar(body.Transform, "BRAKE", -90f);

        var info = UIBuilder.CreatePanel(body.Transform, "Info", Theme.Secondary, 28f);
        info.RectTransform.SetAnchor(new Vector2(1f, 1f), new Vector2(56f, 56f), new Vector2(-14f, -14f));
        UIBuilder.CreateLabel(info.Transform, "Text", "i", Theme.SmallSize, Theme.Text).RectTransform.StretchToParent();
        var tip = UIBuilder.CreatePanel(body.Transform, "Tip", Theme.PanelText, 24f);
        tip.RaycastTarget = false;
        // The offset of 316 from the card's bottom edge is its height of 300 plus 16, which places
        // the tip above the card instead of over the ratings. A change to the card's height needs
        // the same change here.
        tip.RectTransform.SetAnchor(new Vector2(1f, 0f), new Vector2(620f, 120f), new Vector2(-10f, 316f));
        var tipText = UIBuilder.CreateLabel(tip.Transform, "Text", SpecsTip, Theme.SmallSize * 0.85f, Theme.Text);
        tipText.RectTransform.StretchToParent(14f);
        // HoverTip goes on the small "i" panel, which therefore keeps its raycast target, while
        // the tip has its own turned off so that it cannot take the pointer away from the panel.
        info.GameObject.AddComponent<HoverTip>().Tip = tip.GameObject;
        tip.GameObject.SetActive(false);
        return card;
    }

    /// <summary>One rating row: its name and five segments (the lit ones over a pale track).</summary>
    private static GameObject[] Bar(Transform card, string title, float y)
    {
        var label = UIBuilder.CreateLabel(card, title, title, Theme.SmallSize, Theme.PanelText, TextAnchor.MiddleLeft);
        label.RectTransform.SetAnchor(new Vector2(0.5f), new Vector2(330f, 70f), new Vector2(-230f, y));
        // Holds only the lit overlays. The tracks stay visible on their own, so hiding a lit
        // segment uncovers the pale one below it and a rating can be shown by switching these
        // objects.
        var segments = new GameObject[5];
        for (var i = 0; i < segments.Length; i++)
        {
            // Segments are 68 wide at a pitch of 78, which leaves gaps of 10; the five centres are
            // at 10, 88, 166, 244 and 322.
            var x = 10f + i * 78f;
            var track = UIBuilder.CreatePanel(card, $"{title} Track {i}", Theme.Track, 14f);
            track.RaycastTarget = false;
            track.RectTransform.SetAnchor(new Vector2(0.5f), new Vector2(68f, 40f), new Vector2(x, y));
            var lit = UIBuilder.CreatePanel(track.Transform, "Lit", Theme.Success, 14f);
            lit.RaycastTarget = false;
            lit.RectTransform.StretchToParent();
            segments[i] = lit.GameObject;
        }
        return segments;
    }

    /// <summary>
    /// The tuple is unnamed and its order is select, selected tag, buy, price, watch ad, ad count.
    /// BuildScreen unpacks it by position, so keep the two in step.
    /// </summary>
    private static (Button, GameObject, Button, Label, Button, Label) BuildActions(Transform panel)
    {
        // The whole action row shares this height, and Select and the "SELECTED" tag even share
        // one spot. They do not clash because ShowActions shows at most one of those two and hides
        // them both for a locked ball.
        const float y = -1240f;
        var select = UIBuilder.CreateButton(panel, "Select", "SELECT", Theme.Success);
        Rect(select.Transform).SetAnchor(new Vector2(0.5f, 1f), new Vector2(560f, 160f), new Vector2(0f, y));

        var selected = UIBuilder.CreatePanel(panel, "Selected", new Color(1f, 1f, 1f, 0.16f), 80f);
        selected.RaycastTarget = false;
        selected.RectTransform.SetAnchor(new Vector2(0.5f, 1f), new Vector2(560f, 150f), new Vector2(0f, y));
        UIBuilder.CreateLabel(selected.Transform, "Text", "SELECTED", Theme.ButtonTextSize, Theme.Text).RectTransform.StretchToParent();

        // The offset of -230 here, and 230 for the ad button, is the side-by-side arrangement;
        // ShowActions moves a button to the centre when it is offered alone.
        var buy = UIBuilder.CreateButton(panel, "Buy", "", Theme.Primary);
        Rect(buy.Transform).SetAnchor(new Vector2(0.5f, 1f), new Vector2(420f, 160f), new Vector2(-230f, y));
        var buyFace = buy.Transform.Find("Face")!;
        var coin = UIBuilder.CreateImage(buyFace, "Coin", Sprites.Coin(), Color.White);
        coin.RaycastTarget = false;
        coin.RectTransform.SetAnchor(new Vector2(0f, 0.5f), new Vector2(90f, 90f), new Vector2(40f, 0f));
        var price = UIBuilder.CreateLabel(buyFace, "Price", "0", Theme.ButtonTextSize, Theme.Text);
        price.RectTransform.SetAnchor(new Vector2(0.5f), new Vector2(260f, 120f), new Vector2(40f, 0f));
        price.AutoSize = true;
        price.WordWrap = false;

        var watch = UIBuilder.CreateButton(panel, "Watch Ad", "", Theme.Secondary);
        Rect(watch.Transform).SetAnchor(new Vector2(0.5f, 1f), new Vector2(420f, 160f), new Vector2(230f, y));
        var watchFace = watch.Transform.Find("Face")!;
        var play = UIBuilder.CreateLabel(watchFace, "Play", "AD >", Theme.BodySize, Theme.Text);
        play.RectTransform.SetAnchor(new Vector2(0f, 0.5f), new Vector2(170f, 110f), new Vector2(20f, 0f));
        var count = UIBuilder.CreateLabel(watchFace, "Count", "0/0", Theme.ButtonTextSize, Theme.Text);
        count.RectTransform.SetAnchor(new Vector2(0.5f), new Vector2(220f, 120f), new Vector2(70f, 0f));
        count.AutoSize = true;
        count.WordWrap = false;
        return (select, selected.GameObject, buy, price, watch, count);
    }

    /// <summary>Every ball's icon in catalogue order, each with its highlight ring and a lock while it is locked.</summary>
    private static (Button[], GameObject[], GameObject[]) BuildGrid(Transform panel, int count)
    {
        var buttons = new Button[count];
        var highlights = new GameObject[count];
        var locks = new GameObject[count];
        // Integer division rounded up: 12 balls give (12 + 4) / 5 = 3 rows, and 10 give 14 / 5 =
        // 2. An empty catalogue gives 0 rows, and the loop does not run.
        var rows = (count + GridColumns - 1) / GridColumns;
        for (var i = 0; i < count; i++)
        {
            var row = i / GridColumns;
            // Only the last row can be short, so it alone counts what is left: with 12 balls, row
            // 2 holds 12 - 2 * 5 = 2.
            var inRow = row == rows - 1 ? count - row * GridColumns : GridColumns;
            // Centres each row on its own number of balls. A full row runs from (0 - 2) * 154 =
            // -308 to 308, while a last row of two sits at -77 and 77.
            var x = (i % GridColumns - (inRow - 1) * 0.5f) * (Cell + 14f);
            // Rows go downwards from -1425 in steps of 154, so the second is at -1579 and the
            // third at -1733.
            var y = -1425f - row * (Cell + 14f);

            var slot = UIBuilder.CreatePanel(panel, $"Ball {i}", new Color(1f, 1f, 1f, 0.12f), 34f);
            slot.RectTransform.SetAnchor(new Vector2(0.5f, 1f), new Vector2(Cell, Cell), new Vector2(x, y));
            var highlight = UIBuilder.CreateImage(slot.Transform, "Highlight", Sprites.RoundedOutline(48, 10), Theme.Coin);
            highlight.Type = ImageType.Sliced;
            highlight.RaycastTarget = false;
            // The negative margin lets the ring reach 6 units beyond the slot. Rings of
            // neighbouring slots need 12 units together and still fit into the gap of 14.
            highlight.RectTransform.StretchToParent(-6f);
            highlight.GameObject.SetActive(false);
            // Created without a sprite; the OnShopEnter listener finds it by this name and fills
            // it in.
            var icon = UIBuilder.CreateImage(slot.Transform, "Icon", null, Color.White);
            icon.RaycastTarget = false;
            icon.PreserveAspect = true;
            icon.RectTransform.StretchToParent(12f);
            // Created after the icon so that its translucent dark layer covers it. The "LOCKED"
            // text is its child, so switching this one object shows or hides both.
            var locked = UIBuilder.CreatePanel(slot.Transform, "Lock", new Color(0.05f, 0.03f, 0.15f, 0.55f), 34f);
            locked.RaycastTarget = false;
            locked.RectTransform.StretchToParent();
            var padlock = UIBuilder.CreateLabel(locked.Transform, "Padlock", "LOCKED", Theme.SmallSize * 0.6f, Theme.Text);
            padlock.RectTransform.SetAnchor(new Vector2(0.5f, 0f), new Vector2(Cell, 40f), new Vector2(0f, 8f));

            // The slot itself is the click surface. The ring, icon and lock layer ignore raycasts,
            // so a tap on them reaches this button, and a locked ball can still be picked and
            // viewed.
            var button = slot.GameObject.AddComponent<Button>();
            button.TargetGraphic = slot;
            buttons[i] = button;
            highlights[i] = highlight.GameObject;
            locks[i] = locked.GameObject;
        }
        return (buttons, highlights, locks);
    }

    /// <summary>The menu's shop button (bottom left) and try-ball card (bottom right).</summary>
    private static void BuildMenuParts(Transform menu, out Button shopButton, out GameObject tryCard, out Image tryIcon, out Button tryButton)
    {
        shopButton = UIBuilder.CreateButton(menu, "Shop", "BALLS", Theme.Secondary);
        Rect(shopButton.Transform).SetAnchor(new Vector2(0f, 0f), new Vector2(300f, 150f), new Vector2(60f, 640f));

        var card = UIBuilder.CreatePanel(menu, "Try Ball", new Color(0f, 0f, 0f, 0.28f), 40f);
        card.RectTransform.SetAnchor(new Vector2(1f, 0f), new Vector2(300f, 400f), new Vector2(-60f, 640f));
        var heading = UIBuilder.CreateLabel(card.Transform, "Heading", "TRY A BALL", Theme.SmallSize, Theme.Text);
        heading.RectTransform.SetAnchor(new Vector2(0.5f, 1f), new Vector2(280f, 60f), new Vector2(0f, -10f));
        tryIcon = UIBuilder.CreateImage(card.Transform, "Icon", null, Color.White);
        tryIcon.RaycastTarget = false;
        tryIcon.PreserveAspect = true;
        tryIcon.RectTransform.SetAnchor(new Vector2(0.5f, 1f), new Vector2(170f, 170f), new Vector2(0f, -75f));
        // Pulses the icon between its normal size and 1.08 times that, taking 0.8 seconds each
        // way. The loop count of -1 repeats it without end.
        tryIcon.Transform.DoScale(new Vector3(1.08f, 1.08f, 1f), 0.8f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetUpdate(true);
        tryButton = UIBuilder.CreateButton(card.Transform, "Try", "TRY (AD)", Theme.Success);
        Rect(tryButton.Transform).SetAnchor(new Vector2(0.5f, 0f), new Vector2(260f, 120f), new Vector2(0f, 20f));
        // Returns the whole card, which Bind registers as the manager's TryBallButton, so hiding
        // it also removes the heading, the icon and the actual button.
        tryCard = card.GameObject;
    }

    /// <summary>
    /// A direct cast, so a transform that is not a RectTransform throws here at once instead of
    /// passing on a null.
    /// </summary>
    private static RectTransform Rect(Transform transform) => (RectTransform)transform;

    /// <summary>The shop's keys while its screen is open.</summary>
    private sealed class ShopKeys : Component
    {
        public ClassicShop View { get; set; } = null!;

        public BallShopManager Shop { get; set; } = null!;

        /// <summary>
        /// The else-if chain allows one action per frame, with earlier keys winning when several go
        /// down together. Space works like Enter and Backspace like Escape. The arrows call the
        /// manager directly, while the other keys press the visible buttons and so follow the same
        /// route as a tap.
        /// </summary>
        protected override void Update()
        {
            if (Input.GetKeyDown(KeyCode.LeftArrow))
                Shop.LeftButtonClick();
            else if (Input.GetKeyDown(KeyCode.RightArrow))
                Shop.RightButtonClick();
            else if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.Space))
                PressFirstShown(View.Select, View.Buy);
            else if (Input.GetKeyDown(KeyCode.A))
                PressFirstShown(View.WatchAd);
            else if (Input.GetKeyDown(KeyCode.C))
                PressFirstShown(View.CoinBonus);
            else if (Input.GetKeyDown(KeyCode.Escape) || Input.GetKeyDown(KeyCode.Backspace))
                View.Close.Press();
        }

        /// <summary>
        /// Presses the first button that is active along with all its parents, and does nothing if
        /// none is. For Enter, the order of Select and Buy never decides anything, because
        /// ShowActions shows Select only for owned balls and Buy only for locked ones.
        /// </summary>
        private static void PressFirstShown(params Button[] buttons)
        {
            foreach (var button in buttons)
            {
                if (button.GameObject.ActiveInHierarchy)
                {
                    button.Press();
                    return;
                }
            }
        }
    }
}
