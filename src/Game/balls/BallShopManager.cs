using System.Collections;
using System.Globalization;
using System.Runtime.CompilerServices;
using Quenlo.Monetization;
using Rollway.Engine;
using Rollway.Engine.UI;
using VelmoraAssets.Firebase;

/// <summary>
/// The ball shop: browses the catalogue one ball at a time, shows the shown ball's model (and orbit)
/// under <see cref="BallInitPos"/>, buys balls with coins, unlocks them with rewarded ads, selects the
/// ball the player plays with (kept under "SelectedBall") and runs the try-ball offer. Every display
/// change raises one of <see cref="BallShopStates"/>; the scene decides what each state shows.
/// </summary>
public sealed class BallShopManager : Component
{
    private static readonly ConditionalWeakTable<Texture, Sprite> IconSprites = [];

    private Ball? _ballToTry;
    private Ball? _clickedBall;
    private int _clickedBallIndex;
    private GameObject? _clickedBallObj;
    private GameObject? _clickedBallOrbit;
    [NotCopied] private string? _warnedSelection;

    public BallsContainer BallsContainer { get; set; } = null!;

    public BallShopStates BallShopStates { get; set; } = new();

    public BallShopUI BallShopUI { get; set; } = new();

    /// <summary>Where the shown ball's visuals are placed (in the game, the player ball's model holder).</summary>
    public Transform? BallInitPos { get; set; }

    /// <summary>Images that show the icon of the ball offered for trying.</summary>
    public Image[] TryBallImages { get; set; } = [];

    /// <summary>Seconds one ball stays offered for trying before the offer moves on.</summary>
    public float SwitchballAfter { get; set; } = 5f;

    /// <summary>The ball the shop shows.</summary>
    public Ball ClickedBall => _clickedBall!;

    /// <summary>The shown ball's model instance.</summary>
    public GameObject? CurrentSelectedBall => _clickedBallObj;

    /// <summary>The shown ball's orbit instance, when it has one.</summary>
    public GameObject? CurrentOrbit => _clickedBallOrbit;

    /// <summary>The ball the try-ball offer shows now.</summary>
    public Ball? BallToTry => _ballToTry;

    /// <summary>The position of the shown ball in the catalogue.</summary>
    public int ClickedBallIndex => _clickedBallIndex;

    /// <summary>
    /// The name of the ball the player plays with. Absent, it is the first free ball. A stored name that
    /// no ball of the catalogue has (a ball since removed, an edited store) also gives the first free
    /// ball, with a warning; the stored text is kept until the player selects a ball.
    /// </summary>
    public string SelectedBall
    {
        get
        {
            var fallback = FirstFreeBallName();
            if (!Prefs.HasKey(PrefsManager.SELECTED_BALL))
                return fallback;
            var stored = Prefs.GetString(PrefsManager.SELECTED_BALL);
            if (BallsContainer.Indexof(stored) >= 0)
                return stored;
            if (_warnedSelection != stored)
            {
                _warnedSelection = stored;
                Log.Warning($"The selected ball \"{stored}\" is not in the catalogue; the first free ball '{fallback}' is used instead");
            }
            return fallback;
        }
        set => Prefs.SetString(PrefsManager.SELECTED_BALL, value);
    }

    /// <summary>The sprite of a ball's icon (one per icon, shared by every image).</summary>
    public static Sprite? IconSprite(Ball? ball) =>
        ball?.Icon is { } icon ? IconSprites.GetValue(icon, static texture => Sprite.Create(texture)) : null;

    protected override void Start()
    {
        BallsContainer.InitializeOnStart();
        ShowSelected();
    }

    // ---- browsing ----

    public void RightButtonClick()
    {
        _clickedBallIndex = _clickedBallIndex + 1 >= BallsContainer.AllBalls.Count ? 0 : _clickedBallIndex + 1;
        ButtonClicked();
    }

    public void LeftButtonClick()
    {
        _clickedBallIndex = _clickedBallIndex - 1 < 0 ? BallsContainer.AllBalls.Count - 1 : _clickedBallIndex - 1;
        ButtonClicked();
    }

    public void DirectButtonClick(int clickIndex)
    {
        _clickedBallIndex = clickIndex;
        ButtonClicked();
    }

    /// <summary>Shows the ball at the current position: its own model and orbit, then its state and UI.</summary>
    public void ButtonClicked()
    {
        ShowVisuals(BallsContainer.BallByIndex(_clickedBallIndex));
        UpdateStates();
        UpdateUI();
    }

    // ---- selection and purchases ----

    /// <summary>Makes the shown ball the one played with. It tests no ownership: only the owned states offer it.</summary>
    public void SelectBall()
    {
        SelectedBall = ClickedBall.Name;
        UpdateStates();
        UpdateUI();
    }

    /// <summary>Buys the shown ball with coins; with too few coins nothing happens.</summary>
    public void CashPurchaseBall()
    {
        var depot = ScriptDepot.Main;
        if (depot == null)
            return;
        var ball = ClickedBall;
        var coins = depot.GameManager.COINS;
        if (coins < ball.CashAmount)
            return;
        depot.GameManager.COINS = coins - ball.CashAmount;
        depot.ItemSpawner?.BallPurchaseItem();
        ball.Purchase();
        UpdateStates();
        UpdateUI();
    }

    /// <summary>Shows a rewarded ad toward unlocking the shown ball; the ad counts only when its reward is granted.</summary>
    public void AdPurchaseBall()
    {
        // The reward goes to the ball the player asked for, even if the display changes meanwhile.
        var ball = ClickedBall;
        var name = ball.Name;
        LogEvent("BS_ball_watchAd_click");
        LogEvent("BS_ball_watchAd_" + name + "_click");
        var ads = AdsManager.Instance;
        if (ads == null)
        {
            if (Device.IsEditor)
                AdReward(ball);
            return;
        }
        ads.ShowRewarded(-1, true,
            () =>
            {
                LogEvent("BS_ball_watchAd_success");
                LogEvent("BS_ball_watchAd_" + name + "_showed");
            },
            null,
            () =>
            {
                LogEvent("BS_ball_watchAd_failed");
                LogEvent("BS_ball_watchAd_" + name + "_failed");
            },
            () => AdReward(ball));
    }

    private void AdReward(Ball ball)
    {
        ball.AdWatched();
        if (ball.IsUnlocked())
        {
            UpdateStates();
            SelectedBall = ball.Name;
            // The panel follows the selection, so the ball just won does not offer itself for selection again.
            UpdateStates();
        }
        UpdateUI();
        LogEvent("BS_ball_watchAd_rewarded");
        LogEvent("BS_ball_watchAd_" + ball.Name + "_rewarded");
    }

    // ---- the try-ball offer ----

    /// <summary>Starts offering a random locked ball for trying, a new one every <see cref="SwitchballAfter"/> seconds.</summary>
    public void CheckTryball() => StartCoroutine(TryballRotation());

    private IEnumerator TryballRotation()
    {
        while (BallsContainer.IsAnyLockedBall)
        {
            var offered = BallsContainer.GiveLockedRandomBalls(1);
            _ballToTry = offered.Count > 0 ? offered[0] : null;
            var sprite = IconSprite(_ballToTry);
            foreach (var image in TryBallImages)
                image.Sprite = sprite;
            yield return new WaitForSeconds(SwitchballAfter);
        }
    }

    /// <summary>Shows a rewarded ad; its reward rolls the offered ball until the next ball is shown. Nothing is owned.</summary>
    public void TryBall()
    {
        var name = ClickedBall.Name;
        var level = ScriptDepot.Main is { } depot ? depot.LevelManager.LevelNumber : 0;
        LogEvent("GP_tryball_click");
        LogEvent("GP_tryball_" + name + "_click");
        LogEvent(Format("GP_lvl_{0}_tryball_click", level));
        LogEvent(Format("GP_lvl_{0}_tryball_{1}_click", level, name));
        var ads = AdsManager.Instance;
        if (ads == null)
        {
            if (Device.IsEditor)
                TrialReward(level);
            return;
        }
        ads.ShowRewarded(-1, true,
            () =>
            {
                LogEvent("GP_tryball_success");
                LogEvent("GP_tryball_" + name + "_showed");
                LogEvent(Format("GP_lvl_{0}_tryball_showed", level));
                LogEvent(Format("GP_lvl_{0}_tryball_{1}_showed", level, name));
            },
            null,
            () =>
            {
                LogEvent("GP_tryball_failed");
                LogEvent("GP_tryball_" + name + "_failed");
                LogEvent(Format("GP_tryball_{0}_skip_failed", level));
                LogEvent(Format("GP_lvl_{0}_tryball_{1}_failed", level, name));
            },
            () => TrialReward(level));
    }

    private void TrialReward(int level)
    {
        if (_ballToTry is not { } tried)
        {
            Log.Warning("A try-ball reward came with no ball on offer; nothing changes");
            return;
        }
        ShowVisuals(tried);
        var name = tried.Name;
        LogEvent("GP_tryball_rewarded");
        LogEvent("GP_tryball_" + name + "_rewarded");
        LogEvent(Format("GP_lvl_{0}_tryball_rewarded", level));
        LogEvent(Format("GP_lvl_{0}_tryball_{1}_rewarded", level, name));
    }

    // ---- opening and closing ----

    public void ShopEnter()
    {
        ShowSelected();
        BallShopStates.OnShopEnter.Raise();
    }

    /// <summary>Gives the display back to the selected ball (a browsed or tried one gives way), then closes.</summary>
    public void ShopExit()
    {
        var selected = SelectedBall;
        if (ClickedBall.Name != selected && BallsContainer.GiveBallByName(selected) is { } ball)
            ShowVisuals(ball);
        UpdateUI();
        BallShopStates.OnShopExit.Raise();
    }

    // ---- states and UI ----

    /// <summary>Raises the state of the shown ball; the first match wins.</summary>
    public void UpdateStates()
    {
        var ball = ClickedBall;
        if (ball.Name == SelectedBall)
            ShopSelectedBallClick();
        else if (ball.IsUnlocked())
            ShopUnlockedBallClick();
        else if (ball.IsPremiun && ball.IsEventBall)
            ShopPremiumLockedEventBallClick();
        else if (ball.IsPremiun)
            ShopPremiumLockedBallClick();
        else if (ball.IsEventBall)
            ShopLockedEventBallClick();
        else
            ShopLockedBallClick();
    }

    public void UpdateUI()
    {
        var ball = ClickedBall;
        var ui = BallShopUI;
        ui.UpdateSpecs(ball.Specs);
        ui.UpdateBllIcons(IconSprite(ball));
        ui.UpdateBallNameText(ball.Name);
        ui.DirectButtonClicked(_clickedBallIndex);
        ui.UpdateTryballButton(BallsContainer.IsAnyLockedBall);
        ui.UpdateBallCashText(ball.CashAmount.ToString(CultureInfo.InvariantCulture));
        ui.UpdateBallAdText(Format("{0}/{1}", ball.AdWatch, ball.AdAmount));
    }

    public void ShopSelectedBallClick() => BallShopStates.OnShopSelectedBallClick.Raise();

    public void ShopUnlockedBallClick() => BallShopStates.OnShopUnlockedBallClick.Raise();

    public void ShopLockedBallClick() => BallShopStates.OnShopLockedBallClick.Raise();

    public void ShopLockedEventBallClick() => BallShopStates.OnShopLockedEventBallClick.Raise();

    public void ShopPremiumLockedBallClick() => BallShopStates.OnShopPremiumLockedBallClick.Raise();

    public void ShopPremiumLockedEventBallClick() => BallShopStates.OnShopPremiumLockedEventBallClick.Raise();

    // ---- helpers ----

    /// <summary>Shows the selected ball at its own position in the catalogue.</summary>
    private void ShowSelected()
    {
        var selected = SelectedBall;
        _clickedBall = BallsContainer.GiveBallByName(selected);
        _clickedBallIndex = BallsContainer.Indexof(selected);
        ButtonClicked();
    }

    /// <summary>Replaces the shown visuals with <paramref name="ball"/>'s own model and orbit, kept apart so the next change removes both.</summary>
    private void ShowVisuals(Ball ball)
    {
        if (_clickedBallObj != null)
            Destroy(_clickedBallObj);
        if (_clickedBallOrbit != null)
            Destroy(_clickedBallOrbit);
        _clickedBallObj = null;
        _clickedBallOrbit = null;
        _clickedBall = ball;
        if (ball.MainBall != null)
            _clickedBallObj = Instantiate(ball.MainBall, BallInitPos);
        if (ball.Orbit != null)
            _clickedBallOrbit = Instantiate(ball.Orbit, BallInitPos);
    }

    private string FirstFreeBallName()
    {
        var free = BallsContainer.GiveFreeBalls(1);
        return free.Count > 0 ? free[0].Name : "";
    }

    private static string Format(string pattern, params object[] values) => string.Format(CultureInfo.InvariantCulture, pattern, values);

    private void LogEvent(string name) => GenericFirebaseEvent.Main.LogEvent(name);
}
