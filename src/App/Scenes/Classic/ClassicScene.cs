using System.Globalization;
using System.Numerics;
using Quenlo;
using Quenlo.Essentials.Audio;
using Quenlo.Essentials.Management;
using Quenlo.Essentials.Optimization;
using Quenlo.Essentials.QueueSystem;
using Quenlo.Essentials.Time;
using Quenlo.Essentials.UI;
using Quenlo.Monetization;
using Rollway.App.Scenes.Services;
using Rollway.Engine;
using Rollway.Engine.UI;
using VelmoraAssets.Firebase;

namespace Rollway.App.Scenes.Classic;

/// <summary>
/// The classic game: one level run. The scene's objects and every binding a designer would make:
/// the depot and its managers, the camera and light, the sound, the screens on the state events,
/// the rewarded offers, the menu's popups, and the start-up that builds the level and the lives.
/// </summary>
public static class ClassicScene
{
    public const string Name = "Classic";

    /// <summary>The screens of the scene composed last (for tests and tools that drive them).</summary>
    public static ClassicScreens? LastScreens { get; private set; }

    /// <summary>The ball shop screen of the scene composed last.</summary>
    public static ClassicShop? LastShop { get; private set; }

    /// <summary>The menu's magnet offer of the classic scene composed last.</summary>
    public static ClassicMagnetOffer? LastMagnetOffer { get; private set; }

    /// <summary>The level select of the scene composed last.</summary>
    public static ClassicLevelSelect? LastLevelSelect { get; private set; }

    /// <summary>The creatives card of the classic scene composed last.</summary>
    public static ClassicCreatives? LastCreatives { get; private set; }

    // The run whose menu has offered the free coins already: the popup comes once per run of the game.
    private static readonly WeakReference<Runtime?> _giftOfferedIn = new(null);

    /// <summary>
    /// The level of the scene on show has been finished and its win screen is not settled yet: the
    /// finish show is still running, the win card's counters are still counting, or coins are still flying.
    /// </summary>
    public static bool WinScreenSettling()
    {
        if (ScriptDepot.Main is not { } depot || LastScreens is not { } screens)
            return false;
        if (depot.PlayerReference?.PlayerTrigger is not { WinTriggered: true })
            return false;
        return !screens.WinPanel.ActiveSelf || depot.TextAnimationManager.Counting > 0 || depot.ItemSpawner.CoinsInFlight > 0;
    }

    /// <summary>The parts of a composed gameplay scene that scenes built on this one bind to.</summary>
    public sealed record Parts(ScriptDepot Depot, ClassicScreens Screens, SwipeDetector Swipe, StartEvents StartUp, RewardedButtonSettings RewardedButtons);

    public static IEnumerable<object?> Compose(Scene scene)
    {
        Parts? built = null;
        foreach (var step in Build(levelPath: null, p => built = p))
            yield return step;
        yield return null;
        var parts = built!;
        BindProgress(parts.Depot);
        BindAnalytics(parts.Depot, "Classic");
        // The level select replays the classic game's own levels, so only its menu has one.
        LastLevelSelect = ClassicLevelSelect.Build(parts.Screens, parts.Depot);
        parts.Screens.LevelSelectPanel = LastLevelSelect.Panel;
        LastMagnetOffer = ClassicMagnetOffer.Build(parts.Screens, parts.Depot, parts.RewardedButtons);
        LastCreatives = ClassicCreatives.Build(parts.Screens, Runtime.Current.Content);
        parts.Screens.CreativesPanel = LastCreatives.Panel;
        yield return null;
        // The first clip is read during the load rather than in the scene's first frame.
        if (LastCreatives.Manager.videoPlaylist is [var first, ..])
            LastCreatives.Manager.LoadClip(first);
        parts.Screens.SaveNotice.Transform.SetAsLastSibling();
        Mini.MiniScene.AddModeButton(parts.Depot, parts.Screens, "MINI", Mini.MiniScene.Name);
    }

    /// <summary>
    /// Builds a gameplay scene in steps (one per frame of the background load): the classic scene's
    /// objects and bindings, playing the level of <paramref name="levelPath"/> when set, else the one
    /// the stored level number picks; <paramref name="built"/> receives the parts at the end. What a
    /// win keeps is bound by each scene.
    /// </summary>
    public static IEnumerable<object?> Build(string? levelPath, Action<Parts> built)
    {
        // The first step shares its frame with whatever started the load; it only takes the services.
        CoreServices.Ensure();
        var runtime = Runtime.Current;
        var content = runtime.Content;
        var rules = content.Load<GameRules>(GameRules.ContentPath) ?? throw new InvalidOperationException("The rules asset is missing");
        // The level the scene will most likely play is read on a worker thread meanwhile, built a few
        // steps on, then copied: the scene's start only has to take the copy.
        var likelyLevel = LikelyLevel(rules, levelPath);
        if (likelyLevel is not null)
            content.Prefetch<GameObject>(likelyLevel);
        yield return null;
        yield return null;

        var cameraObject = new GameObject("Main Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.FarClip = 400f;
        cameraObject.AddComponent<CameraDirector>();
        cameraObject.AddComponent<AudioListener>();
        cameraObject.Transform.Position = new Vector3(0f, 5f, -7.5f);

        var sun = new GameObject("Sun");
        sun.AddComponent<DirectionalLight>();
        sun.Transform.EulerAngles = new Vector3(50f, -30f, 0f);
        yield return null;

        var depotObject = new GameObject("Script Depot");
        var depot = depotObject.AddComponent<ScriptDepot>();
        depot.GameRules = rules;
        depot.GameManager = depotObject.AddComponent<GameManager>();
        depot.UIManager = depotObject.AddComponent<UIManager>();
        depot.ActionManager = depotObject.AddComponent<ActionManager>();
        depot.TextAnimationManager = depotObject.AddComponent<TextAnimationManager>();
        depot.SceneLoader = depotObject.AddComponent<SceneLoader>();
        depot.SceneLoader.FakeDelay = 0.2f;
        depot.BallsContainer = depotObject.AddComponent<BallsContainer>();
        yield return null;
        depot.BallsContainer.AllBalls = BallCatalogue.Load(runtime);
        depot._2xSliderChecker = depotObject.AddComponent<_2xSliderChecker>();
        var rewards = content.Load<RewardRules>(RewardRules.ContentPath) ?? new RewardRules();

        var anchor = new GameObject("Level");
        depot.LevelManager = anchor.AddComponent<LevelManager>();
        depot.LevelManager._level_Init_Pos = anchor.Transform;
        depot.LevelManager.BonusManager = anchor.AddComponent<BonusManager>();
        depot.LevelManager.FixedLevelPath = levelPath;

        yield return null;
        var template = likelyLevel is null ? null : content.Load<GameObject>(likelyLevel);
        yield return null;
        if (template is not null)
            depot.LevelManager.PreparedLevel = (template, EngineObject.Instantiate(template, anchor.Transform, worldPositionStays: false));
        yield return null;

        var (audio, mixers) = ClassicAudio.Build(runtime);
        yield return null;
        var player = WorldTemplates.CreateBall(runtime, Vector3.Zero) ?? throw new InvalidOperationException("The ball template is missing");
        depot.PlayerReference = player;
        if (player.PlayerController.RollingAudioSource is { } rolling)
        {
            rolling.OutputAudioMixerGroup = mixers.Sfx.Master;
            audio.m_rollingBallAudioSource = rolling;
        }
        var hits = player.GameObject.AddComponent<HardHitDetector>();
        hits.MinimumImpactSpeed = mixers.Rules.HardHitSpeed;
        hits.OnHardHit.AddListener(mixers.Manager.PlayerHit);

        yield return null;

        var screens = ClassicScreens.Build(rewards.WinMultipliers, rewards.FreeCoins);
        yield return null;
        LastScreens = screens;
        var touch = screens.DragArea.AddComponent<PlayerInputHandler>();
        touch._playerController = player.PlayerController;
        // A press over any UI graphic starts no swipe, so the touch area waits behind the menu until play starts.
        var swipe = screens.Menu.AddComponent<SwipeDetector>();

        depot.ItemSpawner = depotObject.AddComponent<ItemSpawner>();
        depot.ItemSpawner.WinCashItem = CoinBurst(screens, screens.WinCoins.Transform, screens.HudCoins.Transform);
        depot.ItemSpawner.Win2XCashItem = CoinBurst(screens, screens.WinCoins.Transform, screens.HudCoins.Transform);
        depot.ItemSpawner._500CashShopItem = CoinBurst(screens, screens.FreeCoinsAmount.Transform, screens.MenuCoins.Transform);

        var needle = depot._2xSliderChecker;
        needle._2xSlider = screens.WinNeedle;
        needle._multipliers = rewards.WinMultipliers;
        needle.animationDuration = rewards.NeedleSweepSeconds;

        // The timed items update before the menu's popups ask whether the gift is ready.
        var timeManager = depotObject.AddComponent<TimeManager>();
        timeManager.TimedItems =
        [
            new TimedItem { Key = TimeManager.MENU_REWARD_COIN, ResetTimeInHours = rewards.FreeCoinsResetHours, Text = screens.FreeCoinsClaimText },
        ];

        // The shop shows its ball as the player's own: the template's stand-in model gives way to it.
        foreach (var model in player.GFXParent.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            EngineObject.Destroy(model.GameObject);
        yield return null;
        depot.BallShopManager = depotObject.AddComponent<BallShopManager>();
        depot.BallShopManager.BallsContainer = depot.BallsContainer;
        depot.BallShopManager.BallInitPos = player.GFXParent;
        var rewardedButtons = RewardedButtonSettings.Load(content, runtime.Log);
        LastShop = ClassicShop.Build(screens, depot.BallShopManager, depot, rewards, rewardedButtons);
        screens.ShopPanel = LastShop.Panel;
        LastShop.Panel.SetActive(false);
        // The save banner stays over every panel, the shop's included.
        screens.SaveNotice.Transform.SetAsLastSibling();

        yield return null;

        var notice = depotObject.AddComponent<SaveProblemNotice>();
        notice.Banner = screens.SaveNotice;
        notice.Text = screens.SaveNoticeText;

        BindSettings(depotObject, screens, mixers, audio);
        BindGameSettings(depot, screens);
        BindQuality(depotObject, screens, content);
        BindHud(depot, screens);
        BindStates(depot, screens, swipe, mixers.Manager);
        BindRewards(depot, screens);
        BindKeys(runtime, screens, swipe);
        BindTimer(depot, screens);
        depotObject.AddComponent<PauseOnFocusLoss>().PauseButton = screens.PauseButton;
        ClassicGhost.Build(depotObject, screens);

        var startUp = depotObject.AddComponent<StartEvents>();
        startUp.OnStart.AddListener(depot.LevelManager.InitLevel);
        startUp.OnStart.AddListener(depot.GameManager.InitilizeLife);
        startUp.OnStart.AddListener(depot.ActionManager.Menu);

        // Made after the start-up so the menu is up before the first popup shows over it.
        var popups = depotObject.AddComponent<QueueManager>();
        BindFreeCoins(depot, screens, timeManager, popups, rewards);
        built(new Parts(depot, screens, swipe, startUp, rewardedButtons));
    }

    /// <summary>
    /// For scenes that play their own track (the tutorial, the mini mode): no offer to skip ahead a
    /// numbered level, which would advance the classic game's level from there.
    /// </summary>
    public static void WithoutLevelSkips(Parts parts)
    {
        parts.Depot.UIManager.SkipLevel_Condition = new ConditionalShow();
        parts.Screens.HudSkip.GameObject.SetActive(false);
        parts.Screens.LoseSkip.GameObject.SetActive(false);
    }

    /// <summary>The path of the level the scene will most likely build (its template is read into the content cache); a wrong guess only costs the read.</summary>
    private static string? LikelyLevel(GameRules rules, string? levelPath)
    {
        if (!string.IsNullOrEmpty(levelPath))
            return levelPath;
        if (LevelReplay.Chosen(Runtime.Current) is { Bonus: false } replay)
            return replay.Path;
        var number = Runtime.Current.Prefs.GetInt(LevelManager.LEVEL_PREF, 1);
        return number >= 1 && number <= rules.MainLevels.TotalLevels
            ? LevelManager.LEVEL_DIRECTORY + number.ToString(CultureInfo.InvariantCulture)
            : null;
    }

    /// <summary>
    /// The level is won at the finish, in the same stored step as the coin credit, so leaving during
    /// the finish show (there is no pause to restart from any more) can neither replay it nor pay it twice.
    /// </summary>
    private static void BindProgress(ScriptDepot depot)
    {
        var levels = depot.LevelManager;
        depot.ActionManager.OnFinish.EVENT!.AddListener(() =>
        {
            if (levels.Replay != null)
            {
                // A replayed level moves no progress; the next scene plays the player's own level.
                levels.EndReplay();
            }
            else if (levels.BonusManager.BonusLevelActivated)
            {
                levels.BonusManager.BonusLevelCompleted();
            }
            else
            {
                levels.IncrementLevel();
                // A main level won opens the next multiple of the bonus rule again.
                levels.BonusManager.IsBonusLevelCompleted = false;
            }
        });
    }

    /// <summary>
    /// The screen views and the level's events: the menu and play screens as screen views, and the
    /// level's start, win and loss as events named after <paramref name="mode"/> and (when <paramref name="numbered"/>) the level number.
    /// </summary>
    public static void BindAnalytics(ScriptDepot depot, string mode, bool numbered = true)
    {
        var handler = CoreServices.Ensure().FirebaseHandler;
        var actions = depot.ActionManager;
        var levels = depot.LevelManager;
        // The number of the level being played, read before a win advances it.
        var number = 0;
        void Screen(string name)
        {
            handler.Connect(depot);
            handler.SetScreen(name);
        }
        void Level(string what) => GenericFirebaseEvent.Main.LogEvent(
            numbered ? string.Create(CultureInfo.InvariantCulture, $"{mode}_Level_{number}_{what}") : $"{mode}_{what}", depot);
        actions.OnMenu.EVENT!.AddListener(() => Screen(mode + "_Menu"));
        actions.OnGameplay.EVENT!.AddListener(() =>
        {
            number = levels.LevelNumber;
            Screen(mode + "_Gameplay");
            Level("Start");
        });
        actions.OnWin.EVENT!.AddListener(() => Level("Complete"));
        actions.OnLose.EVENT!.AddListener(() => Level("Fail"));
    }

    private static void BindRewards(ScriptDepot depot, ClassicScreens screens)
    {
        var game = depot.GameManager;
        var ui = depot.UIManager;
        ui.GetChance_Condition = new ConditionalShow { Items = [screens.OutOfLivesChance.GameObject] };
        ui.SkipLevel_Condition = new ConditionalShow { Items = [screens.HudSkip.GameObject] };
        screens.HudSkip.OnClick.AddListener(game.SkipLevelOnGameplay);
        screens.OutOfLivesChance.OnClick.AddListener(game.GetLifeChance);
        screens.OutOfLivesNoThanks.OnClick.AddListener(depot.ActionManager.Lose);
        screens.LoseSkip.OnClick.AddListener(game.SkipLevelOnLose);
        // The ad offers of the out-of-lives and lose cards tell whether an ad is ready.
        RewardedButtonLook.Attach(screens.OutOfLivesChance).FollowAds = true;
        RewardedButtonLook.Attach(screens.LoseSkip).FollowAds = true;
        // The tap stops the needle on its value; the ad then decides whether the value is paid.
        screens.Win2x.OnClick.AddListener(depot._2xSliderChecker.StopMultiplier);
        screens.Win2x.OnClick.AddListener(() => game._2xButton(screens.Win2x));
        game.On2xRewarded.AddListener(() => ClassicScreens.Caption(screens.Next).Text = "NEXT");
    }

    private static void BindFreeCoins(ScriptDepot depot, ClassicScreens screens, TimeManager timeManager, QueueManager popups, RewardRules rewards)
    {
        var key = TimeManager.MENU_REWARD_COIN;
        var gift = screens.FreeCoinsPanel.AddComponent<FreeCoinsPanel>();
        gift.ClaimButton = screens.FreeCoinsClaim;
        gift.ClaimText = screens.FreeCoinsClaimText;
        gift.TimeManager = timeManager;
        gift.TimedItemKey = key;
        screens.FreeCoinsClaim.OnClick.AddListener(gift._500CoinsRVD);
        gift.on500CoinsRVD.AddListener(() =>
        {
            depot.GameManager.IncrementCoins(rewards.FreeCoins);
            timeManager.ResetTime(key);
            depot.ItemSpawner._500CashItem();
            depot.UIManager.UpdateCoinCurrencyCounters();
        });
        screens.FreeCoinsButton.OnClick.AddListener(() => screens.Show(screens.FreeCoinsPanel));
        screens.FreeCoinsClose.OnClick.AddListener(() =>
        {
            screens.Show(screens.Menu);
            popups.ShowMenuNextQueue();
        });

        var offer = new Condition { QueueName = "Free Coins" };
        offer.TargetCondition.AddListener(answer =>
        {
            var offered = _giftOfferedIn.TryGetTarget(out var run) && ReferenceEquals(run, Runtime.Current);
            // Only over the menu itself: a player who has already opened the shop or the settings keeps them.
            answer(!offered && screens.Menu.ActiveSelf && timeManager.IsTimeCompleted(key));
        });
        offer.OnConditionMatch.AddListener(() =>
        {
            _giftOfferedIn.SetTarget(Runtime.Current);
            screens.Show(screens.FreeCoinsPanel);
        });
        popups.MenuQueue.Conditions = [offer];
    }

    private static void BindSettings(GameObject depotObject, ClassicScreens screens, ClassicAudio.Mixers mixers, AudioManager audio)
    {
        var settings = depotObject.AddComponent<Settings>();
        settings.musicMixer = mixers.Music;
        settings.sfxMixer = mixers.Sfx;
        settings._gameVersion = screens.Version;
        settings.SfxObjects = OffOn(screens.SfxSwitch);
        settings.MusicObjects = OffOn(screens.MusicSwitch);
        settings.HapticObjects = OffOn(screens.HapticSwitch);
        screens.SfxSwitch.OnClick.AddListener(settings.SfxButton);
        screens.MusicSwitch.OnClick.AddListener(settings.MusicButton);
        screens.HapticSwitch.OnClick.AddListener(settings.HapticButton);
        screens.SettingsButton.OnClick.AddListener(() => screens.Show(screens.SettingsPanel));
        screens.SettingsClose.OnClick.AddListener(() => screens.Show(screens.Menu));
        screens.PrivacyButton.OnClick.AddListener(Services.AdServices.ShowPrivacyOptions);
        BindPrivacyPolicy(screens);
        foreach (var button in screens.Canvas.GetComponentsInChildren<Button>(includeInactive: true))
            button.OnClick.AddListener(audio.ButtonClick);
    }

    /// <summary>The settings card's steering, full-screen and reset rows.</summary>
    private static void BindGameSettings(ScriptDepot depot, ClassicScreens screens)
    {
        var settings = depot.AddComponent<GameSettings>();
        settings.SensitivitySlider = screens.SensitivitySlider;
        settings.SensitivityText = screens.SensitivityValue;
        settings.InvertObjects = OffOn(screens.InvertSwitch);
        settings.FullscreenObjects = OffOn(screens.FullscreenSwitch);
        settings.BallNames = depot.BallsContainer.AllBalls.ConvertAll(b => b.Name);
        screens.SensitivityDown.OnClick.AddListener(() => settings.StepSensitivity(-1));
        screens.SensitivityUp.OnClick.AddListener(() => settings.StepSensitivity(1));
        screens.InvertSwitch.OnClick.AddListener(settings.InvertButton);
        screens.FullscreenSwitch.OnClick.AddListener(settings.FullscreenButton);
        screens.ResetButton.OnClick.AddListener(() => screens.Show(screens.ResetPanel));
        screens.ResetNo.OnClick.AddListener(() => screens.Show(screens.SettingsPanel));
        PanelKeys.On(screens.ResetPanel).OnBack.AddListener(screens.ResetNo.Press);
        screens.ResetYes.OnClick.AddListener(settings.ResetProgress);
        // A fresh start: the scene is built again on the progress that is left.
        settings.OnProgressReset.AddListener(depot.SceneLoader.LoadAndActvateScene);
    }

    /// <summary>The render quality, chosen as the scene starts and stepped by the settings card's quality row.</summary>
    private static void BindQuality(GameObject depotObject, ClassicScreens screens, ContentLoader content)
    {
        var presets = content.Load<QualityPresets>(QualityPresets.ContentPath) ?? new QualityPresets();
        var quality = depotObject.AddComponent<RenderPipelineSettings>();
        quality._Low_RenderPipelineAsset = presets.Low;
        quality._Medium_RenderPipelineAsset = presets.Medium;
        quality._High_RenderPipelineAsset = presets.High;
        quality._VeryHigh_RenderPipelineAsset = presets.VeryHigh;
        var caption = ClassicScreens.Caption(screens.QualitySwitch);
        quality.OnQualityChanged.AddListener(name => caption.Text = QualityCaption(name));
        screens.QualitySwitch.OnClick.AddListener(quality.NextQuality);
    }

    /// <summary>A level's name as the settings card shows it: "VeryHigh" reads "VERY HIGH".</summary>
    public static string QualityCaption(string level)
    {
        var text = new System.Text.StringBuilder(level.Length + 2);
        for (var i = 0; i < level.Length; i++)
        {
            if (i > 0 && char.IsUpper(level[i]))
                text.Append(' ');
            text.Append(char.ToUpperInvariant(level[i]));
        }
        return text.ToString();
    }

    /// <summary>The settings card's privacy-policy link: the policy screen over everything, game time frozen while it is open.</summary>
    private static void BindPrivacyPolicy(ClassicScreens screens)
    {
        var policy = PrivacyPolicyScreen.Build(screens.Canvas.Transform);
        var link = screens.PrivacyPolicyButton;
        var time = Runtime.Current.Time;
        link.OnClick.AddListener(() =>
        {
            time.TimeScale = 0f;
            policy.Text.ScrollToTop();
            policy.Panel.SetActive(true);
        });
        policy.Back.OnClick.AddListener(() =>
        {
            policy.Panel.SetActive(false);
            time.TimeScale = 1f;
        });
        PanelKeys.On(policy.Panel).OnBack.AddListener(policy.Back.Press);
    }

    /// <summary>The run's clock: it starts with play and stops at the finish, where the level's bests are kept.</summary>
    private static void BindTimer(ScriptDepot depot, ClassicScreens screens)
    {
        var timer = depot.AddComponent<RunTimer>();
        timer.HudTime = screens.HudTime;
        timer.WinTimes = screens.WinTimes;
        depot.ActionManager.OnGameplay.EVENT!.AddListener(timer.Begin);
        depot.ActionManager.OnFinish.EVENT!.AddListener(() =>
        {
            var level = depot.LevelManager.CurrentLevel;
            var conversion = Math.Max(1, depot.GameRules.CoinConversion);
            timer.Finish(level != null ? level.GetComponent<LevelInfo>() : null, depot.PlayerReference.PlayerTrigger.EarnedCoins / conversion);
        });
    }

    /// <summary>
    /// Back (Escape, a gamepad's B) on each screen: play pauses, a panel closes, the menu asks whether
    /// to quit. Confirm with no button focused starts play from the menu.
    /// </summary>
    private static void BindKeys(Runtime runtime, ClassicScreens screens, SwipeDetector swipe)
    {
        var events = EventSystem.For(runtime);
        PanelKeys.On(screens.Hud).OnBack.AddListener(() =>
        {
            // Not during the finish show (no pause button) or under an end-of-run panel.
            if (events.IsUncovered(screens.PauseButton))
                screens.PauseButton.Press();
        });
        PanelKeys.On(screens.PausePanel).OnBack.AddListener(screens.Resume.Press);
        PanelKeys.On(screens.SettingsPanel).OnBack.AddListener(screens.SettingsClose.Press);
        PanelKeys.On(screens.FreeCoinsPanel).OnBack.AddListener(screens.FreeCoinsClose.Press);
        var menu = PanelKeys.On(screens.Menu);
        menu.OnBack.AddListener(() => screens.Show(screens.QuitPanel));
        menu.OnSubmit.AddListener(() =>
        {
            if (swipe.AllowSwipeDetection)
                swipe.AutoSwipe();
        });
        PanelKeys.On(screens.QuitPanel).OnBack.AddListener(screens.QuitNo.Press);
        screens.QuitNo.OnClick.AddListener(() => screens.Show(screens.Menu));
        screens.QuitYes.OnClick.AddListener(runtime.RequestQuit);
    }

    private static GameObject[] OffOn(Button toggle)
    {
        var face = toggle.Transform.Find("Face")!;
        return [face.Find("Off")!.GameObject, face.Find("On")!.GameObject];
    }

    private static void BindHud(ScriptDepot depot, ClassicScreens screens)
    {
        var ui = depot.UIManager;
        ui.lifeContainer = screens.LifeRow;
        ui.LifeSprites = [Sprites.Heart(Color.FromHex("#C9C3DD")), Sprites.Heart(Color.FromHex("#FF4D6D"))];
        // Kept: the shop's balance, bound before the HUD.
        ui.TotalCoinsText = [screens.HudCoins, screens.MenuCoins, .. ui.TotalCoinsText];
        ui.EarnedCoinsText = [screens.HudEarned];
        ui.CurrentLevelText = [screens.HudLevel, screens.MenuLevel];
        ui.WinCollectedCoinsText = screens.WinCoins;
        var balance = depot.GameManager.COINS.ToString(System.Globalization.CultureInfo.InvariantCulture);
        screens.HudCoins.Text = balance;
        screens.MenuCoins.Text = balance;
    }

    /// <summary>Coins bursting out of <paramref name="from"/> (a count on a screen) and flying into the balance <paramref name="to"/>.</summary>
    private static ItemSpawner.Item CoinBurst(ClassicScreens screens, Transform from, Transform to)
    {
        var coin = Runtime.Current.Content.CreateTemplateObject("Coin");
        coin.AddComponent<RectTransform>().SizeDelta = new Vector2(90f, 90f);
        var image = coin.AddComponent<Image>();
        image.Sprite = Sprites.Coin();
        image.RaycastTarget = false;
        return new ItemSpawner.Item
        {
            spanState = ItemSpawner.SpawnStates.FireRound,
            target = to,
            InitParent = screens.Canvas.Transform,
            InitPosition = from,
            _coinTemplate = coin,
            _SpreadCurve = Curve.EaseInOut(),
            _EndCurve = Curve.EaseInOut(),
            StartDelay = 0.3f,
            SpreadRange = 220f,
            SpreadDuration = 0.35f,
            DelayAfterSpread = 0.15f,
            EndDuration = 0.55f,
            CashLimit = 12,
        };
    }

    /// <summary>A replay pays only the coins beyond the level's best: the card says so, and offers no multiplier of nothing.</summary>
    private static void ShowReplayWin(ClassicScreens screens, int paid)
    {
        if (ClassicScreens.Body(screens.WinPanel).Find("Subtitle")?.GetComponent<Label>() is { } subtitle)
            subtitle.Text = "Coins beyond your best";
        if (paid > 0)
            return;
        screens.Win2x.GameObject.SetActive(false);
        ClassicScreens.Caption(screens.Next).Text = "NEXT";
    }

    private static void BindStates(ScriptDepot depot, ClassicScreens screens, SwipeDetector swipe, AudioMixerManager mix)
    {
        var ball = depot.PlayerReference.PlayerController;
        var actions = depot.ActionManager;
        var ui = depot.UIManager;
        var game = depot.GameManager;
        var levels = depot.LevelManager;
        var loader = depot.SceneLoader;

        actions.OnMenu.EVENT!.AddListener(() =>
        {
            screens.Show(screens.Menu);
            screens.Hud.SetActive(false);
            ui.UpdateLevelNumber();
            ui.UpdateItemCards();
            screens.DragArea.GameObject.SetActive(false);
            swipe.AllowSwipeDetection = true;
            GameMusic.PlayMenu(Runtime.Current);
            GameMusic.PreloadLevel(Runtime.Current, levels.LevelNumber, levels.BonusManager.BonusLevelActivated);
        });
        swipe.OnSwiped.AddListener(actions.Gameplay);
        actions.OnGameplay.EVENT!.AddListener(() =>
        {
            screens.Show(null);
            screens.Hud.SetActive(true);
            ui.UpdateLevelNumber();
            screens.DragArea.GameObject.SetActive(true);
            ball.AllowMovement();
            ball.PlayRollingSound = true;
            GameMusic.PlayLevel(Runtime.Current, levels.LevelNumber, levels.BonusManager.BonusLevelActivated);
        });
        actions.OnPause.EVENT!.AddListener(() =>
        {
            screens.Show(screens.PausePanel);
            game.SetTimeScale = 0f;
            mix.Paused = true;
        });
        actions.OnResume.EVENT!.AddListener(() =>
        {
            screens.Show(null);
            game.SetTimeScale = 1f;
            mix.Paused = false;
        });
        actions.OnOutOfLife.EVENT!.AddListener(() =>
        {
            ball.StallPlayer(true);
            screens.Show(screens.OutOfLivesPanel);
        });
        actions.OnGetChance.EVENT!.AddListener(() =>
        {
            screens.Show(null);
            ui.UpdateItemCards();
            ball.StallPlayer(false);
        });
        actions.OnLose.EVENT!.AddListener(() =>
        {
            ball.StallPlayer(true);
            screens.Show(screens.LosePanel);
            // The retry or the skip reward lets in this reload; loading it now makes either quick.
            loader.LoadScene();
        });
        actions.OnFinish.EVENT!.AddListener(() =>
        {
            // At the finish the ball stops taking input; the finish show pushes it on.
            ball.StallPlayer(true);
            screens.PauseButton.GameObject.SetActive(false);
        });
        actions.OnWin.EVENT!.AddListener(() =>
        {
            screens.Show(screens.WinPanel);
            if (levels.Replay != null)
                ShowReplayWin(screens, depot.PlayerReference.PlayerTrigger.PaidCoins);
            ui.WinTextAnim();
            ui.UpdateCoinCurrencyCounters();
            depot.ItemSpawner.ShowWinCash();
            depot._2xSliderChecker.StartMultiplier(screens.WinMultiplier);
        });

        screens.PauseButton.OnClick.AddListener(actions.Pause);
        screens.Resume.OnClick.AddListener(actions.Resume);
        void Restart()
        {
            game.SetTimeScale = 1f;
            loader.LoadAndActvateScene();
        }
        screens.PauseRestart.OnClick.AddListener(Restart);
        screens.LoseRestart.OnClick.AddListener(Restart);
        screens.Next.OnClick.AddListener(Restart);
    }
}
