using System.Numerics;
using Quenlo.Essentials.UI;
using Rollway.Engine;
using Rollway.Engine.UI;

namespace Rollway.App.Scenes.Classic;

/// <summary>
/// The classic scene's screens, built on one canvas: the HUD, the menu with its settings and
/// free-coins panels, and the pause, out-of-balls, lose and win panels. Every panel starts hidden;
/// the scene's state bindings show and hide them. Each dialog's card slides in from its own side
/// over the dimmed screen each time it is shown.
/// </summary>
public sealed class ClassicScreens
{
    private static UITheme Theme => UITheme.Current;

    public required Canvas Canvas { get; init; }

    /// <summary>A full-screen, invisible drag area behind everything else (the ball's steering).</summary>
    public required Image DragArea { get; init; }

    public required GameObject Hud { get; init; }
    public required Label HudLevel { get; init; }
    public required Label HudCoins { get; init; }
    public required Label HudEarned { get; init; }
    public required Label HudTime { get; init; }
    public required Image LifeRow { get; init; }
    public required Button PauseButton { get; init; }

    /// <summary>The skip-level offer during play (shown once enough lives are lost).</summary>
    public required Button HudSkip { get; init; }

    public required GameObject Menu { get; init; }
    public required Label MenuLevel { get; init; }
    public required Label MenuCoins { get; init; }
    public required Button SettingsButton { get; init; }
    public required Button FreeCoinsButton { get; init; }

    public required GameObject FreeCoinsPanel { get; init; }
    public required Label FreeCoinsAmount { get; init; }

    /// <summary>Claims the gift; its caption is the gift's countdown, or "WATCH AD!" when it is ready.</summary>
    public required Button FreeCoinsClaim { get; init; }
    public required Label FreeCoinsClaimText { get; init; }
    public required Button FreeCoinsClose { get; init; }

    public required GameObject SettingsPanel { get; init; }
    public required Button SfxSwitch { get; init; }
    public required Button MusicSwitch { get; init; }
    public required Button HapticSwitch { get; init; }
    public required Slider SensitivitySlider { get; init; }
    public required Label SensitivityValue { get; init; }
    public required Button SensitivityDown { get; init; }
    public required Button SensitivityUp { get; init; }
    public required Button InvertSwitch { get; init; }
    public required Button FullscreenSwitch { get; init; }

    /// <summary>The settings card's "reset progress", and the question it asks first.</summary>
    public required Button ResetButton { get; init; }
    public required GameObject ResetPanel { get; init; }
    public required Button ResetYes { get; init; }
    public required Button ResetNo { get; init; }

    /// <summary>The ghost race's switch on the settings card.</summary>
    public required Button GhostSwitch { get; init; }

    /// <summary>The render quality row's button: its caption is the level in force, a press steps to the next.</summary>
    public required Button QualitySwitch { get; init; }
    public required Button SettingsClose { get; init; }
    public required Label Version { get; init; }

    /// <summary>The settings card's button that offers the consent form again.</summary>
    public required Button PrivacyButton { get; init; }

    /// <summary>The settings card's link to the privacy policy, beside the privacy choices.</summary>
    public required Button PrivacyPolicyButton { get; init; }

    public required GameObject PausePanel { get; init; }
    public required Button Resume { get; init; }
    public required Button PauseRestart { get; init; }

    public required GameObject OutOfLivesPanel { get; init; }
    public required Button OutOfLivesChance { get; init; }
    public required Button OutOfLivesNoThanks { get; init; }

    public required GameObject LosePanel { get; init; }
    public required Button LoseSkip { get; init; }
    public required Button LoseRestart { get; init; }

    /// <summary>The menu's "quit?" question (Escape or B on the menu).</summary>
    public required GameObject QuitPanel { get; init; }
    public required Button QuitYes { get; init; }
    public required Button QuitNo { get; init; }

    public required GameObject WinPanel { get; init; }
    public required Label WinCoins { get; init; }
    public required Label WinTimes { get; init; }

    /// <summary>The needle over the multiplier scale; it only shows the needle, it takes no input.</summary>
    public required Slider WinNeedle { get; init; }

    /// <summary>The multipliers of the scale, left to right.</summary>
    public required float[] WinMultipliers { get; init; }
    public required Label WinMultiplier { get; init; }
    public required Button Win2x { get; init; }

    /// <summary>"no thanks" until the multiplier is paid, then "NEXT": on to the next level.</summary>
    public required Button Next { get; init; }

    /// <summary>The banner that says progress is not being saved, over everything else.</summary>
    public required GameObject SaveNotice { get; init; }
    public required Label SaveNoticeText { get; init; }

    /// <summary>The ball shop's screen, one more full panel once the shop is built.</summary>
    public GameObject? ShopPanel { get; set; }

    /// <summary>The level select, one more full panel once it is built.</summary>
    public GameObject? LevelSelectPanel { get; set; }

    /// <summary>The creatives card, one more full panel once it is built.</summary>
    public GameObject? CreativesPanel { get; set; }

    public GameObject[] Panels => [.. new[]
    {
        Menu, SettingsPanel, ResetPanel, FreeCoinsPanel, PausePanel, OutOfLivesPanel, LosePanel, WinPanel, QuitPanel, ShopPanel, LevelSelectPanel, CreativesPanel,
    }.OfType<GameObject>()];

    /// <summary>The caption of a button made by the UI builder.</summary>
    public static Label Caption(Button button) => button.Transform.Find("Face")!.Find("Text")!.GetComponent<Label>()!;

    /// <summary>Shows only <paramref name="panel"/> (or none) of the full panels; the HUD is separate.</summary>
    public void Show(GameObject? panel)
    {
        foreach (var p in Panels)
            p.SetActive(ReferenceEquals(p, panel));
    }

    /// <summary>Builds the screens; the win screen's scale shows <paramref name="multipliers"/> and the gift panel <paramref name="giftCoins"/>.</summary>
    public static ClassicScreens Build(float[] multipliers, int giftCoins)
    {
        var canvas = UIBuilder.CreateCanvas("Screens");
        var root = canvas.Transform;

        var drag = UIBuilder.CreateImage(root, "Drag Area", null, Color.Clear);
        drag.RectTransform.StretchToParent();

        var (hud, hudLevel, hudCoins, hudEarned, lifeRow, pause, hudSkip, hudTime) = BuildHud(root);
        var (menu, menuLevel, menuCoins, settingsButton, freeCoinsButton) = BuildMenu(root);
        var settings = BuildSettings(root);
        var reset = Dialog(root, "Reset", "RESET PROGRESS?", Theme.Danger, UI_AutoAnim.SlideType.FromTop);
        Subtitle(reset, "Levels, coins, balls and best times are cleared. Settings stay.");
        var resetNo = DialogButton(reset, "No", "KEEP MY PROGRESS", Theme.Success, 0);
        var resetYes = DialogButton(reset, "Yes", "RESET", Theme.Danger, 1);

        var gift = Dialog(root, "Free Coins", "FREE COINS", Theme.Primary, UI_AutoAnim.SlideType.FromLeft);
        var giftText = UIBuilder.CreateLabel(Body(gift), "Subtitle", "Coins for watching an ad", Theme.BodySize, Theme.PanelText);
        giftText.RectTransform.SetAnchor(new Vector2(0.5f), new Vector2(760f, 90f), new Vector2(0f, 300f));
        var giftAmount = UIBuilder.CreateCounter(Body(gift), "Gift", Sprites.Coin(), giftCoins.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var giftPill = giftAmount.Transform.Parent!.GetComponent<Image>()!;
        giftPill.Color = Theme.PanelText;
        Rect(giftPill.Transform).SetAnchor(new Vector2(0.5f, 0.5f), new Vector2(460f, 140f), new Vector2(0f, 150f));
        var giftClaim = DialogButton(gift, "Claim", "WATCH AD!", Theme.Success, 0);
        var giftClose = DialogButton(gift, "Close", "CLOSE", Theme.Secondary, 1);

        var pausePanel = Dialog(root, "Pause", "PAUSED", Theme.Secondary, UI_AutoAnim.SlideType.FromTop);
        var resume = DialogButton(pausePanel, "Resume", "RESUME", Theme.Success, 0);
        var pauseRestart = DialogButton(pausePanel, "Restart", "RESTART", Theme.Primary, 1);

        var outOfLives = Dialog(root, "Out Of Balls", "OUT OF BALLS", Theme.Danger, UI_AutoAnim.SlideType.FromBottom);
        Subtitle(outOfLives, "No balls left for this run");
        var chance = DialogButton(outOfLives, "Chance", "another chance", Theme.Success, 0);
        AdBadge(chance);
        var noChance = DialogButton(outOfLives, "No Thanks", "no thanks", Theme.Secondary, 1);

        var lose = Dialog(root, "Lose", "LEVEL FAILED", Theme.Danger, UI_AutoAnim.SlideType.FromRight);
        Subtitle(lose, "So close! Give it another roll");
        var loseSkip = DialogButton(lose, "Skip", "SKIP LEVEL", Theme.Secondary, 0);
        AdBadge(loseSkip);
        var loseRestart = DialogButton(lose, "Restart", "RETRY", Theme.Primary, 1);

        var win = Dialog(root, "Win", "LEVEL COMPLETE!", Theme.Success, UI_AutoAnim.SlideType.FromBottom);
        var winBody = Body(win);
        var collected = UIBuilder.CreateLabel(winBody, "Subtitle", "Coins collected", Theme.BodySize, Theme.PanelText);
        collected.RectTransform.SetAnchor(new Vector2(0.5f), new Vector2(760f, 90f), new Vector2(0f, 350f));
        var winCoins = UIBuilder.CreateCounter(winBody, "Collected", Sprites.Coin(), "0");
        var winPill = winCoins.Transform.Parent!.GetComponent<Image>()!;
        winPill.Color = Theme.PanelText;
        Rect(winPill.Transform).SetAnchor(new Vector2(0.5f, 0.5f), new Vector2(460f, 140f), new Vector2(0f, 235f));
        // The run's time, the par, the best time and the medal, under the card.
        var winTimes = UIBuilder.CreateLabel(winBody, "Times", "", Theme.BodySize * 0.8f, Theme.Text);
        winTimes.RectTransform.SetAnchor(new Vector2(0.5f, 0f), new Vector2(900f, 90f), new Vector2(0f, -110f));
        winTimes.AutoSize = true;
        winTimes.WordWrap = false;
        winTimes.RaycastTarget = false;
        Outline(winTimes);
        var needle = MultiplierScale(winBody, multipliers);
        var win2x = DialogButton(win, "Multiply", "CLAIM", Theme.Primary, 0);
        AdBadge(win2x);
        var winMultiplier = MultiplierReadout(win2x);
        var next = DialogButton(win, "Next", "no thanks", Theme.Success, 1);

        var quit = Dialog(root, "Quit", "QUIT?", Theme.Danger, UI_AutoAnim.SlideType.FromTop);
        Subtitle(quit, "Leave the game now?");
        var quitNo = DialogButton(quit, "No", "KEEP PLAYING", Theme.Success, 0);
        var quitYes = DialogButton(quit, "Yes", "QUIT", Theme.Danger, 1);
        var (saveNotice, saveNoticeText) = BuildSaveNotice(root);

        var screens = new ClassicScreens
        {
            Canvas = canvas,
            DragArea = drag,
            Hud = hud,
            HudLevel = hudLevel,
            HudCoins = hudCoins,
            HudEarned = hudEarned,
            HudTime = hudTime,
            LifeRow = lifeRow,
            PauseButton = pause,
            HudSkip = hudSkip,
            Menu = menu,
            MenuLevel = menuLevel,
            MenuCoins = menuCoins,
            SettingsButton = settingsButton,
            FreeCoinsButton = freeCoinsButton,
            FreeCoinsPanel = gift,
            FreeCoinsAmount = giftAmount,
            FreeCoinsClaim = giftClaim,
            FreeCoinsClaimText = Caption(giftClaim),
            FreeCoinsClose = giftClose,
            SettingsPanel = settings.Panel,
            SfxSwitch = settings.Sfx,
            MusicSwitch = settings.Music,
            HapticSwitch = settings.Haptic,
            QualitySwitch = settings.Quality,
            GhostSwitch = settings.Ghosts,
            SensitivitySlider = settings.Sensitivity.Slider,
            SensitivityValue = settings.Sensitivity.Value,
            SensitivityDown = settings.Sensitivity.Down,
            SensitivityUp = settings.Sensitivity.Up,
            InvertSwitch = settings.Invert,
            FullscreenSwitch = settings.Fullscreen,
            ResetButton = settings.Reset,
            ResetPanel = reset,
            ResetYes = resetYes,
            ResetNo = resetNo,
            SettingsClose = settings.Close,
            Version = settings.Version,
            PrivacyButton = settings.Privacy.Left,
            PrivacyPolicyButton = settings.Privacy.Right,
            PausePanel = pausePanel,
            Resume = resume,
            PauseRestart = pauseRestart,
            OutOfLivesPanel = outOfLives,
            OutOfLivesChance = chance,
            OutOfLivesNoThanks = noChance,
            LosePanel = lose,
            LoseSkip = loseSkip,
            LoseRestart = loseRestart,
            WinPanel = win,
            QuitPanel = quit,
            QuitYes = quitYes,
            QuitNo = quitNo,
            WinCoins = winCoins,
            WinTimes = winTimes,
            WinNeedle = needle,
            WinMultipliers = multipliers,
            WinMultiplier = winMultiplier,
            Win2x = win2x,
            Next = next,
            SaveNotice = saveNotice,
            SaveNoticeText = saveNoticeText,
        };
        screens.Show(null);
        hud.SetActive(false);
        saveNotice.SetActive(false);
        return screens;
    }

    /// <summary>A dark strip along the bottom that lets every touch through.</summary>
    private static (GameObject, Label) BuildSaveNotice(Transform root)
    {
        var strip = UIBuilder.CreatePanel(root, "Save Notice", new Color(0.1f, 0.06f, 0.24f, 0.88f), 28f);
        strip.RaycastTarget = false;
        strip.RectTransform.SetAnchor(new Vector2(0.5f, 0f), new Vector2(1000f, 150f), new Vector2(0f, 130f));
        var text = UIBuilder.CreateLabel(strip.Transform, "Text", "", Theme.BodySize * 0.8f, Theme.Coin);
        text.RectTransform.StretchToParent(20f);
        text.AutoSize = true;
        return (strip.GameObject, text);
    }

    private static (GameObject, Label, Label, Label, Image, Button, Button, Label) BuildHud(Transform root)
    {
        var hud = UIBuilder.CreateRect(root, "HUD");
        hud.StretchToParent();
        // In play the arrow keys steer the ball, so they move no focus.
        PanelKeys.On(hud.GameObject).Navigation = false;

        var pause = UIBuilder.CreateButton(hud, "Pause", "II", Theme.Secondary);
        Rect(pause.Transform).SetAnchor(new Vector2(0f, 1f), new Vector2(150f, 150f), new Vector2(50f, -60f));

        var level = UIBuilder.CreateLabel(hud, "Level", "Level: 1", Theme.HeadingSize * 0.8f, Theme.Text);
        level.RectTransform.SetAnchor(new Vector2(0.5f, 1f), new Vector2(520f, 110f), new Vector2(0f, -60f));
        Outline(level);

        var coins = UIBuilder.CreateCounter(hud, "Coins", Sprites.Coin(), "0");
        Rect(coins.Transform.Parent!).SetAnchor(new Vector2(1f, 1f), new Vector2(330f, 110f), new Vector2(-50f, -70f));
        CounterTag(hud, "Coins Tag", "TOTAL", -50f, -22f, Theme.Text);

        // The coins of this run sit under the balance in a warm pill with their own name, so the two
        // counts never look alike.
        var earned = UIBuilder.CreateCounter(hud, "Earned", Sprites.Coin(), "0");
        var earnedPill = earned.Transform.Parent!.GetComponent<Image>()!;
        earnedPill.Color = UITheme.Darker(Theme.Primary, 0.95f) with { A = 0.85f };
        Rect(earnedPill.Transform).SetAnchor(new Vector2(1f, 1f), new Vector2(250f, 96f), new Vector2(-50f, -232f));
        CounterTag(hud, "Earned Tag", "THIS RUN", -50f, -186f, Theme.Coin);

        var lives = UIBuilder.CreateImage(hud, "Lives", null, Color.Clear);
        lives.RaycastTarget = false;
        lives.RectTransform.SetAnchor(new Vector2(0.5f, 1f), new Vector2(520f, 110f), new Vector2(0f, -180f));
        var row = lives.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 18f;
        row.ChildAlignment = TextAnchor.MiddleCenter;

        var skip = UIBuilder.CreateButton(hud, "Skip Level", "SKIP", Theme.Secondary);
        Rect(skip.Transform).SetAnchor(new Vector2(1f, 1f), new Vector2(250f, 120f), new Vector2(-50f, -360f));
        AdBadge(skip);
        skip.GameObject.SetActive(false);

        var time = UIBuilder.CreateLabel(hud, "Time", "0:00", Theme.BodySize, Theme.Text);
        time.RectTransform.SetAnchor(new Vector2(0.5f, 1f), new Vector2(300f, 90f), new Vector2(0f, -285f));
        time.RaycastTarget = false;
        Outline(time);
        return (hud.GameObject, level, coins, earned, lives, pause, skip, time);
    }

    /// <summary>A coin count's small name, right-aligned over its pill (top-right anchored at <paramref name="x"/>, <paramref name="y"/>).</summary>
    private static void CounterTag(Transform parent, string name, string text, float x, float y, Color colour)
    {
        var tag = UIBuilder.CreateLabel(parent, name, text, Theme.SmallSize * 0.8f, colour, TextAnchor.MiddleRight);
        tag.RectTransform.SetAnchor(new Vector2(1f, 1f), new Vector2(300f, 46f), new Vector2(x - 20f, y));
        tag.RaycastTarget = false;
        tag.WordWrap = false;
        Outline(tag, 3f);
    }

    private static (GameObject, Label, Label, Button, Button) BuildMenu(Transform root)
    {
        var menu = UIBuilder.CreateRect(root, "Menu");
        menu.StretchToParent();
        PanelKeys.On(menu.GameObject);

        // Sized to clear the free-coins button at the top left.
        var title = UIBuilder.CreateLabel(menu, "Title", "ROLLWAY", Theme.TitleSize * 1.3f, Theme.Text);
        title.RectTransform.SetAnchor(new Vector2(0.5f, 1f), new Vector2(1000f, 220f), new Vector2(0f, -300f));
        title.ShadowOffset = new Vector2(0f, -10f);
        title.ShadowColor = new Color(0.1f, 0.05f, 0.3f, 0.45f);
        Outline(title, 6f);

        var level = UIBuilder.CreateLabel(menu, "Level", "Level: 1", Theme.HeadingSize, Theme.Text);
        level.RectTransform.SetAnchor(new Vector2(0.5f, 1f), new Vector2(700f, 120f), new Vector2(0f, -500f));
        Outline(level);

        var coins = UIBuilder.CreateCounter(menu, "Coins", Sprites.Coin(), "0");
        Rect(coins.Transform.Parent!).SetAnchor(new Vector2(1f, 1f), new Vector2(330f, 110f), new Vector2(-50f, -70f));
        CounterTag(menu, "Coins Tag", "TOTAL", -50f, -22f, Theme.Text);

        var settings = UIBuilder.CreateButton(menu, "Settings", "", Theme.Secondary);
        Rect(settings.Transform).SetAnchor(new Vector2(0f, 1f), new Vector2(150f, 150f), new Vector2(50f, -60f));
        var gear = UIBuilder.CreateImage(settings.Transform.Find("Face")!, "Gear", Sprites.Gear(), Color.White);
        gear.RaycastTarget = false;
        gear.RectTransform.StretchToParent(28f);

        var gift = UIBuilder.CreateButton(menu, "Free Coins", "", Theme.Primary);
        Rect(gift.Transform).SetAnchor(new Vector2(0f, 1f), new Vector2(150f, 150f), new Vector2(50f, -240f));
        var giftCoin = UIBuilder.CreateImage(gift.Transform.Find("Face")!, "Coin", Sprites.Coin(), Color.White);
        giftCoin.RaycastTarget = false;
        giftCoin.RectTransform.StretchToParent(26f);
        var free = UIBuilder.CreateLabel(gift.Transform, "Free", "FREE", Theme.SmallSize, Theme.Text);
        free.RectTransform.SetAnchor(new Vector2(0.5f, 0f), new Vector2(170f, 60f), new Vector2(0f, -30f));
        Outline(free);

        var hint = UIBuilder.CreateLabel(menu, "Swipe To Play", "SWIPE TO PLAY", Theme.HeadingSize, Theme.Text);
        hint.RectTransform.SetAnchor(new Vector2(0.5f, 0f), new Vector2(900f, 140f), new Vector2(0f, 330f));
        Outline(hint, 5f);
        hint.Transform.DoScale(new Vector3(1.08f, 1.08f, 1f), 0.6f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetUpdate(true);

        var arrow = UIBuilder.CreateLabel(menu, "Swipe Arrow", "^", Theme.TitleSize * 1.2f, Theme.Text);
        arrow.RectTransform.SetAnchor(new Vector2(0.5f, 0f), new Vector2(200f, 200f), new Vector2(0f, 470f));
        Outline(arrow, 5f);
        arrow.Transform.DoLocalMoveY(arrow.Transform.LocalPosition.Y + 40f, 0.6f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetUpdate(true);

        // Labels ignore the pointer, so a swipe anywhere on the menu reaches the swipe detector.
        return (menu.GameObject, level, coins, settings, gift);
    }

    private static SettingsCard BuildSettings(Transform root)
    {
        var panel = Dialog(root, "Settings", "SETTINGS", Theme.Secondary, UI_AutoAnim.SlideType.FromTop);
        var rows = new SettingsRows(panel);
        var card = new SettingsCard
        {
            Panel = panel,
            Sfx = rows.Switch("Sound"),
            Music = rows.Switch("Music"),
            // A desktop has no motor of its own: vibration rumbles a connected gamepad.
            Haptic = rows.Switch("Vibration", "gamepad rumble"),
            Sensitivity = rows.Slider("Steering"),
            Invert = rows.Switch("Invert Steering", "left and right"),
            Fullscreen = rows.Switch("Fullscreen", "F11"),
            Ghosts = rows.Switch("Ghosts", "race your best run"),
            Quality = rows.Chooser("Quality"),
            Privacy = rows.Pair(("Privacy", "PRIVACY CHOICES", Theme.MutedText), ("Privacy Policy", "PRIVACY POLICY", Theme.Secondary)),
            Reset = rows.Action("Reset Progress", "RESET PROGRESS", Theme.Danger),
            Close = DialogButton(panel, "Close", "DONE", Theme.Success, 1),
            Version = UIBuilder.CreateLabel(Body(panel), "Version", "v", Theme.SmallSize * 0.8f, Theme.MutedText),
        };
        card.Version.RectTransform.SetAnchor(new Vector2(0.5f, 0f), new Vector2(600f, 50f), new Vector2(0f, 20f));
        rows.Finish();
        return card;
    }

    /// <summary>The settings card's parts.</summary>
    private sealed class SettingsCard
    {
        public required GameObject Panel { get; init; }
        public required Button Sfx { get; init; }
        public required Button Music { get; init; }
        public required Button Haptic { get; init; }
        public required (Slider Slider, Label Value, Button Down, Button Up) Sensitivity { get; init; }
        public required Button Invert { get; init; }
        public required Button Fullscreen { get; init; }
        public required Button Ghosts { get; init; }
        public required Button Quality { get; init; }
        public required (Button Left, Button Right) Privacy { get; init; }
        public required Button Reset { get; init; }
        public required Button Close { get; init; }
        public required Label Version { get; init; }
    }

    /// <summary>
    /// The settings card as a list of rows, top to bottom under the title: each row is its name (with
    /// an optional note under it) and its control, and the card grows to hold every row above DONE.
    /// </summary>
    private sealed class SettingsRows(GameObject dialog)
    {
        private const float Top = 165f;
        private const float Pitch = 104f;
        private const float RowHeight = 90f;
        private const float Bottom = 280f;
        private const float Width = 880f;
        private readonly Transform _body = Body(dialog);
        private int _count;

        /// <summary>An on/off switch: a pill with an ON child and an OFF child (the settings show one of them).</summary>
        public Button Switch(string name, string? note = null)
        {
            var y = Name(name, note);
            var button = UIBuilder.CreateButton(_body, name + " Switch", "", Theme.Track);
            Rect(button.Transform).SetAnchor(new Vector2(0.5f, 1f), new Vector2(220f, RowHeight), new Vector2(250f, y));
            var face = button.Transform.Find("Face")!;
            Side(face, "On", "ON", Theme.Success);
            Side(face, "Off", "OFF", Theme.MutedText);
            return button;
        }

        /// <summary>A button that names the choice in force (the scene sets its caption).</summary>
        public Button Chooser(string name)
        {
            var y = Name(name, null);
            var button = UIBuilder.CreateButton(_body, name + " Choice", "", Theme.Primary);
            Rect(button.Transform).SetAnchor(new Vector2(0.5f, 1f), new Vector2(300f, RowHeight), new Vector2(210f, y));
            var caption = Caption(button);
            caption.AutoSize = true;
            caption.WordWrap = false;
            return button;
        }

        /// <summary>A slider with − and + buttons either side (the keys and the pad reach the buttons) and its value above.</summary>
        public (Slider, Label, Button, Button) Slider(string name)
        {
            var y = Name(name, null);
            var down = UIBuilder.CreateButton(_body, name + " Down", "-", Theme.Secondary);
            Rect(down.Transform).SetAnchor(new Vector2(0.5f, 1f), new Vector2(80f, 80f), new Vector2(40f, y - 10f));
            var slider = UIBuilder.CreateSlider(_body, name + " Slider", fill: Theme.Secondary);
            Rect(slider.Transform).SetAnchor(new Vector2(0.5f, 1f), new Vector2(170f, 36f), new Vector2(185f, y - 47f));
            if (slider.HandleRect is { } handle)
                handle.SizeDelta = new Vector2(44f, 56f);
            var up = UIBuilder.CreateButton(_body, name + " Up", "+", Theme.Secondary);
            Rect(up.Transform).SetAnchor(new Vector2(0.5f, 1f), new Vector2(80f, 80f), new Vector2(330f, y - 10f));
            var value = UIBuilder.CreateLabel(_body, name + " Value", "1.00x", Theme.SmallSize * 0.8f, Theme.PanelText);
            value.RectTransform.SetAnchor(new Vector2(0.5f, 1f), new Vector2(190f, 44f), new Vector2(185f, y + 2f));
            value.RaycastTarget = false;
            return (slider, value, down, up);
        }

        /// <summary>A full-width button row.</summary>
        public Button Action(string name, string caption, Color colour)
        {
            var y = -(Top + _count++ * Pitch);
            var button = UIBuilder.CreateButton(_body, name, caption, colour);
            Rect(button.Transform).SetAnchor(new Vector2(0.5f, 1f), new Vector2(600f, RowHeight), new Vector2(0f, y));
            return button;
        }

        /// <summary>A row of two half-width buttons.</summary>
        public (Button, Button) Pair((string Name, string Caption, Color Colour) left, (string Name, string Caption, Color Colour) right)
        {
            var y = -(Top + _count++ * Pitch);
            Button Half((string Name, string Caption, Color Colour) part, float x)
            {
                var button = UIBuilder.CreateButton(_body, part.Name, part.Caption, part.Colour);
                Rect(button.Transform).SetAnchor(new Vector2(0.5f, 1f), new Vector2(370f, RowHeight), new Vector2(x, y));
                return button;
            }
            return (Half(left, -195f), Half(right, 195f));
        }

        /// <summary>Sizes the card (and its shadow) to its rows.</summary>
        public void Finish()
        {
            var height = Top + _count * Pitch + Bottom;
            // Centred on the screen, the ribbon's overhang included, however many rows there are.
            var card = (RectTransform)_body;
            card.SizeDelta = new Vector2(Width, height);
            card.AnchoredPosition = new Vector2(0f, -30f);
            if (_body.Parent?.Find("Shadow") is { } shadow)
            {
                Rect(shadow).SizeDelta = new Vector2(Width + 60f, height + 60f);
                Rect(shadow).AnchoredPosition = new Vector2(0f, -40f);
            }
        }

        /// <summary>The row's name on the left; returns the row's top.</summary>
        private float Name(string name, string? note)
        {
            var y = -(Top + _count++ * Pitch);
            var label = UIBuilder.CreateLabel(_body, name, name.ToUpperInvariant(), Theme.BodySize * 0.8f, Theme.PanelText, TextAnchor.MiddleLeft);
            label.RectTransform.SetAnchor(new Vector2(0.5f, 1f), new Vector2(420f, note is null ? RowHeight : 62f), new Vector2(-170f, y));
            label.AutoSize = true;
            label.WordWrap = false;
            label.RaycastTarget = false;
            if (note is not null)
            {
                var small = UIBuilder.CreateLabel(_body, name + " Note", note, Theme.SmallSize * 0.75f, Theme.MutedText, TextAnchor.MiddleLeft);
                small.RectTransform.SetAnchor(new Vector2(0.5f, 1f), new Vector2(420f, 40f), new Vector2(-170f, y - 60f));
                small.RaycastTarget = false;
            }
            return y;
        }

        private static void Side(Transform face, string name, string text, Color colour)
        {
            var side = UIBuilder.CreatePanel(face, name, colour, 48f);
            side.RaycastTarget = false;
            side.RectTransform.StretchToParent();
            UIBuilder.CreateLabel(side.Transform, "Text", text, Theme.BodySize * 0.85f, Theme.Text).RectTransform.StretchToParent();
        }
    }

    /// <summary>Share of the remaining way a sliding panel covers per second.</summary>
    public const float SlideSmooth = 12f;

    /// <summary>
    /// A dimmed full-screen backdrop with a white rounded card (<paramref name="height"/> tall), a
    /// coloured title ribbon and room for two buttons. The card and its shadow sit on a sheet that
    /// slides in from <paramref name="side"/>.
    /// </summary>

    private static GameObject Dialog(Transform root, string name, string title, Color accent, UI_AutoAnim.SlideType side, float height = 980f)
    {
        var backdrop = UIBuilder.CreateImage(root, name, null, Theme.Overlay);
        backdrop.RectTransform.StretchToParent();
        // Every dialog is a panel whose buttons the keys and the pad reach; the scene binds what back does.
        PanelKeys.On(backdrop.GameObject);
        var sheet = UIBuilder.CreateRect(backdrop.Transform, "Sheet");
        sheet.StretchToParent();
        var slide = sheet.GameObject.AddComponent<UI_AutoAnim>();
        slide.slideType = side;
        slide.smooth = SlideSmooth;
        var shadow = UIBuilder.CreateImage(sheet, "Shadow", Sprites.SoftShadow(), new Color(0f, 0f, 0f, 0.35f));
        shadow.Type = ImageType.Sliced;
        shadow.RaycastTarget = false;
        shadow.RectTransform.SetAnchor(new Vector2(0.5f), new Vector2(940f, height + 60f), new Vector2(0f, 30f));
        var card = UIBuilder.CreatePanel(sheet, "Body", Theme.Panel);
        card.RectTransform.SetAnchor(new Vector2(0.5f), new Vector2(880f, height), new Vector2(0f, 40f));
        var ribbon = UIBuilder.CreatePanel(card.Transform, "Ribbon", accent);
        ribbon.RectTransform.SetAnchor(new Vector2(0.5f, 1f), new Vector2(760f, 170f), new Vector2(0f, 60f));
        var heading = UIBuilder.CreateLabel(ribbon.Transform, "Title", title, Theme.HeadingSize, Theme.Text);
        heading.RectTransform.StretchToParent(16f);
        heading.AutoSize = true;
        heading.WordWrap = false;
        heading.ShadowOffset = new Vector2(0f, -5f);
        heading.ShadowColor = UITheme.Darker(accent, 0.55f) with { A = 0.6f };
        return backdrop.GameObject;
    }

    /// <summary>The card of a dialog (on the sheet that slides in).</summary>
    public static Transform Body(GameObject dialog) => dialog.Transform.Find("Sheet")!.Find("Body")!;

    private static void Subtitle(GameObject dialog, string text)
    {
        var label = UIBuilder.CreateLabel(Body(dialog), "Subtitle", text, Theme.BodySize, Theme.PanelText);
        label.RectTransform.SetAnchor(new Vector2(0.5f), new Vector2(760f, 200f), new Vector2(0f, 120f));
    }

    /// <summary>A big button on a dialog card: slot 0 sits above slot 1 near the card's bottom.</summary>
    private static Button DialogButton(GameObject dialog, string name, string caption, Color color, int slot)
    {
        var button = UIBuilder.CreateButton(Body(dialog), name, caption, color);
        Rect(button.Transform).SetAnchor(new Vector2(0.5f, 0f), new Vector2(600f, Theme.ButtonHeight), new Vector2(0f, slot == 1 ? 90f : 300f));
        return button;
    }

    /// <summary>A small "AD" tag on the corner of a button that plays a rewarded ad.</summary>
    public static void AdBadge(Button button)
    {
        var badge = UIBuilder.CreatePanel(button.Transform, "Ad Badge", Theme.PanelText, 22f);
        badge.RaycastTarget = false;
        badge.RectTransform.SetAnchor(new Vector2(1f, 1f), new Vector2(84f, 52f), new Vector2(-6f, 6f));
        var text = UIBuilder.CreateLabel(badge.Transform, "Text", "AD", Theme.SmallSize * 0.8f, Theme.Coin);
        text.RectTransform.StretchToParent();
    }

    /// <summary>
    /// The win screen's scale of multipliers, one cell each, with the needle over it. The needle's
    /// track runs from the middle of the first cell to the middle of the last, so each cell is the
    /// stretch of the bar where the needle picks that cell's multiplier.
    /// </summary>
    private static Slider MultiplierScale(Transform body, float[] multipliers)
    {
        const float cell = 144f;
        const float height = 110f;
        var count = Math.Max(1, multipliers.Length);
        var width = cell * count;
        var scale = UIBuilder.CreatePanel(body, "Multiplier Scale", Theme.Track, 26f);
        scale.RaycastTarget = false;
        scale.RectTransform.SetAnchor(new Vector2(0.5f), new Vector2(width, height), new Vector2(0f, 75f));
        var top = multipliers.Length == 0 ? 1f : multipliers.Max();
        for (var i = 0; i < multipliers.Length; i++)
        {
            // The higher the multiplier, the warmer its cell.
            var heat = top > 0f ? multipliers[i] / top : 1f;
            var colour = Color.Lerp(Theme.Secondary, Theme.Primary, heat * heat);
            var image = UIBuilder.CreatePanel(scale.Transform, "Cell " + i.ToString(System.Globalization.CultureInfo.InvariantCulture), colour, 20f);
            image.RaycastTarget = false;
            image.RectTransform.SetAnchor(new Vector2(0f, 0.5f), new Vector2(cell - 10f, height - 14f), new Vector2(cell * i + 5f, 0f));
            var text = UIBuilder.CreatePlainText(image.Transform, "Text", "x" + multipliers[i].ToString(System.Globalization.CultureInfo.InvariantCulture), Theme.BodySize, Theme.Text);
            text.RectTransform.StretchToParent();
            Outline(text, 3f);
        }

        var slider = UIBuilder.CreateSlider(scale.Transform, "Needle");
        var track = Rect(slider.Transform);
        track.SetAnchor(new Vector2(0.5f), new Vector2(width - cell, height), Vector2.Zero);
        slider.GetComponent<Image>()!.Color = Color.Clear;
        slider.GetComponent<Image>()!.RaycastTarget = false;
        slider.FillRect!.GameObject.SetActive(false);
        slider.Interactable = false;
        var handle = slider.HandleRect!;
        handle.SizeDelta = new Vector2(30f, height + 40f);
        var pointer = handle.GetComponent<Image>()!;
        pointer.Sprite = Sprites.RoundedRectangle(14);
        pointer.Color = Color.White;
        pointer.RaycastTarget = false;
        var ring = handle.Transform.Find("Ring")!.GetComponent<Image>()!;
        ring.Sprite = Sprites.RoundedOutline(14, 6);
        ring.Color = Theme.PanelText;
        return slider;
    }

    /// <summary>The multiplier under the needle, shown on the claim button after its caption ("CLAIM x3").</summary>
    private static Label MultiplierReadout(Button button)
    {
        var face = button.Transform.Find("Face")!;
        var caption = Caption(button);
        caption.RectTransform.AnchorMax = new Vector2(0.66f, 1f);
        caption.Alignment = TextAnchor.MiddleRight;
        var times = UIBuilder.CreateLabel(face, "Times", "x", Theme.ButtonTextSize, Theme.Text);
        Span(times.RectTransform, 0.68f, 0.76f);
        var value = UIBuilder.CreateLabel(face, "Multiplier", "2", Theme.ButtonTextSize, Theme.Text, TextAnchor.MiddleLeft);
        value.WordWrap = false;
        Span(value.RectTransform, 0.76f, 1f);
        return value;
    }

    /// <summary>Fills the parent's height between the fractions <paramref name="from"/> and <paramref name="to"/> of its width.</summary>
    private static void Span(RectTransform rect, float from, float to)
    {
        rect.StretchToParent();
        rect.AnchorMin = new Vector2(from, 0f);
        rect.AnchorMax = new Vector2(to, 1f);
    }

    internal static void Outline(Label label, float width = 4f)
    {
        label.OutlineWidth = width;
        label.OutlineColor = new Color(0.12f, 0.08f, 0.3f, 0.55f);
    }

    private static RectTransform Rect(Transform transform) => (RectTransform)transform;
}
