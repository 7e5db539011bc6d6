/*
 * Plays one rewarded ad as a component on its own canvas and turns frame updates into the
 * callbacks of an AdShowEvents. Show fills in the fields, builds the creative and registers the ad
 * as ShownAd. From then on Start freezes game time, Update advances the countdown and raises the
 * events, and Close lifts the freeze, destroys the object and raises Closed. The flags _opened,
 * _earned and _closed are only ever set, so no event is raised twice from here; duplicates or
 * reordering come from the AdShowEvents passed in.
 */
using System.Globalization;
using System.Numerics;
using Rollway.Engine;
using Rollway.Engine.UI;

namespace Rollway.Sdk.Ads;

/// <summary>
/// A full-screen rewarded ad over the game: a generated creative of drifting shapes, the network's
/// name, an "Ad" badge, a countdown of the ad's length and then a close button. The reward is earned
/// only when the countdown has ended; closing earlier (Escape) earns nothing. Game time stands still
/// while it shows. Without a window the ad completes by itself after its length times the sandbox's
/// headless factor, and closes.
/// </summary>
public sealed class AdOverlay : Component
{
    private const int SortOrder = 30000;
    private const int ShapeCount = 7;

    private readonly Image[] _shapes = new Image[ShapeCount];
    private AdShowEvents _events = null!;
    private AdNetworkSandbox _network = null!;
    private Image _background = null!;
    private Image _progress = null!;
    private Label _countdown = null!;
    private Button _close = null!;
    private double _length;
    /// <summary>
    /// Compared with _length to end the countdown. In a headless run it advances by scaled steps,
    /// so it is not plain real time there.
    /// </summary>
    private double _elapsed;
    private double _revenue;
    private bool _headless;
    private bool _opened;
    private bool _earned;
    private bool _closed;
    /// <summary>
    /// Holds 1 until Start reads the running value, so a Close that comes earlier still has
    /// something to restore.
    /// </summary>
    private float _timeScaleBefore = 1f;
    /// <summary>
    /// Last number written to the label; -1 can't match a real count, so the first ShowCountdown
    /// writes its text.
    /// </summary>
    private int _shownSecond = -1;

    /// <summary>The network whose ad this is.</summary>
    public string NetworkName => _network.Name;

    /// <summary>Real seconds the ad has played.</summary>
    public double Elapsed => _elapsed;

    /// <summary>Seconds of the ad's countdown.</summary>
    public double Length => _length;

    public bool RewardEarned => _earned;

    /// <summary>The close button, shown once the countdown has ended.</summary>
    public Button CloseButton => _close;

    /// <summary>Puts an ad of <paramref name="network"/> on screen (main thread); its events arrive as the ad plays.</summary>
    internal static AdOverlay Show(AdNetworkSandbox network, bool testAd, AdShowEvents events)
    {
        var canvas = UIBuilder.CreateCanvas($"{network.Name} Ad", SortOrder);
        DontDestroyOnLoad(canvas.GameObject);
        var overlay = canvas.GameObject.AddComponent<AdOverlay>();
        // The ad takes its own keys: while it is up the game's back and focus keys do nothing.
        PanelKeys.On(canvas.GameObject).Navigation = false;
        // These fields must be set before Build, which reads the network's name for the title and,
        // through ShowCountdown, _length.
        overlay._network = network;
        overlay._events = events;
        overlay._length = network.AdLengthSeconds;
        // Drawn once per show and kept until the first Update reports it with the impression.
        overlay._revenue = network.DrawRevenue();
        overlay._headless = Runtime.Current.GetSystem<RenderSystem>() is null;
        overlay.Build(canvas.Transform, testAd);
        network.Ads.ShownAd = overlay;
        network.CountShow();
        return overlay;
    }

    /// <summary>Closes the ad as the player would: with its reward once the countdown has ended.</summary>
    public void Close()
    {
        if (_closed)
            return;
        // Set before anything else, so a second call, even from inside the Closed callback,
        // returns at once.
        _closed = true;
        // Restores only a scale that is still 0; a value other code set during the ad is left
        // alone.
        if (Time.TimeScale == 0f)
            Time.TimeScale = _timeScaleBefore;
        // A later Show may have replaced ShownAd, and that newer ad must stay registered.
        if (ReferenceEquals(_network.Ads.ShownAd, this))
            _network.Ads.ShownAd = null;
        Destroy(GameObject);
        _events.Closed?.Invoke();
    }

    protected override void Start()
    {
        _timeScaleBefore = Time.TimeScale;
        Time.TimeScale = 0f;
    }

    protected override void Update()
    {
        if (_closed)
            return;
        if (!_opened)
        {
            // Set before the callbacks run. The impression follows in the same update, so an ad
            // closed before its first update reports neither.
            _opened = true;
            _events.Opened?.Invoke();
            _events.Impression?.Invoke(_revenue);
        }
        // Unscaled, because Start has set the time scale to 0 and scaled time would never finish
        // the countdown.
        var step = Time.UnscaledDeltaTime;
        // Dividing by the factor shortens the wait: at 0.5 a 5 second ad ends after about 2.5 real
        // seconds. A factor of 0 adds the whole length at once, which ends the ad in this update
        // and avoids dividing by zero.
        _elapsed += _headless ? (_network.Ads.HeadlessTimeFactor > 0 ? step / _network.Ads.HeadlessTimeFactor : _length) : step;
        Animate((float)Time.UnscaledTime);
        if (!_earned && _elapsed >= _length)
        {
            _earned = true;
            // Counted here, so RewardsEarned rises even when an injected fault drops the reward
            // callback.
            _network.CountReward();
            _countdown.GameObject.SetActive(false);
            _close.GameObject.SetActive(true);
            _events.Earned?.Invoke();
            if (_headless)
            {
                // No player can press the button here, so the ad closes itself, after Earned has
                // been raised.
                Close();
                return;
            }
        }
        ShowCountdown();
        // Escape works at any time and skips Earned if the countdown is still running; Return
        // counts only once the reward is earned.
        if (Input.GetKeyDown(KeyCode.Escape) || (_earned && Input.GetKeyDown(KeyCode.Return)))
            Close();
    }

    private void ShowCountdown()
    {
        var left = Math.Max(0, _length - _elapsed);
        // Updated before the early return below, so the bar moves on frames where the whole second
        // stays the same.
        _progress.FillAmount = (float)Math.Clamp(_elapsed / _length, 0, 1);
        // Rounds up: 4.2 seconds left shows 5. A 5 second ad counts 5 to 1, as Update sets _earned
        // before 0 could be written.
        var second = (int)Math.Ceiling(left);
        if (second == _shownSecond || _earned)
            return;
        _shownSecond = second;
        _countdown.Text = second.ToString(CultureInfo.InvariantCulture);
    }

    // ---- the creative ----

    private void Build(Transform root, bool testAd)
    {
        var theme = UITheme.Current;
        _background = UIBuilder.CreateImage(root, "Creative", null, Color.FromHex("#1B1464"));
        _background.RectTransform.StretchToParent();
        // The background fills the screen and takes the pointer hits, while the shapes on it take
        // none.
        _background.RaycastTarget = true;
        for (var i = 0; i < ShapeCount; i++)
        {
            var sprite = i % 2 == 0 ? Sprites.Circle() : Sprites.Panel;
            var shape = UIBuilder.CreateImage(_background.Transform, "Shape " + i, sprite, Hue(i / (float)ShapeCount, 0.85f));
            shape.RaycastTarget = false;
            // Sizes repeat as 180, 250, 320.
            var size = 180f + 70f * (i % 3);
            shape.RectTransform.SetAnchor(new Vector2(0.5f, 0.5f), new Vector2(size, size));
            _shapes[i] = shape;
        }

        var title = UIBuilder.CreateLabel(root, "Network", _network.Name, theme.TitleSize * 1.2f, Color.White);
        title.RectTransform.SetAnchor(new Vector2(0.5f, 0.58f), new Vector2(960f, 200f));
        title.OutlineWidth = 6f;
        var caption = UIBuilder.CreateLabel(root, "Caption", "Rewarded video", theme.HeadingSize, Color.White);
        caption.RectTransform.SetAnchor(new Vector2(0.5f, 0.5f), new Vector2(960f, 120f));
        caption.OutlineWidth = 4f;
        if (testAd)
        {
            var band = UIBuilder.CreatePanel(root, "Test Ad", new Color(0f, 0f, 0f, 0.55f), 30f);
            band.RectTransform.SetAnchor(new Vector2(0.5f, 0.4f), new Vector2(420f, 110f));
            UIBuilder.CreateLabel(band.Transform, "Text", "Test Ad", theme.BodySize, Color.FromHex("#FFE066")).RectTransform.StretchToParent();
        }

        var badge = UIBuilder.CreatePanel(root, "Ad Badge", Color.FromHex("#FFC93C"), 24f);
        badge.RectTransform.SetAnchor(new Vector2(0f, 1f), new Vector2(130f, 80f), new Vector2(50f, -60f));
        UIBuilder.CreateLabel(badge.Transform, "Text", "Ad", theme.BodySize, Color.FromHex("#3B2F63")).RectTransform.StretchToParent();

        var timer = UIBuilder.CreateImage(root, "Countdown", Sprites.Circle(), new Color(0f, 0f, 0f, 0.6f));
        timer.RectTransform.SetAnchor(new Vector2(1f, 1f), new Vector2(140f, 140f), new Vector2(-50f, -40f));
        _countdown = UIBuilder.CreateLabel(timer.Transform, "Seconds", "", theme.HeadingSize, Color.White);
        _countdown.RectTransform.StretchToParent();

        _close = UIBuilder.CreateButton(root, "Close", "Close", Color.FromHex("#FF5A5F"), Close);
        _close.RectTransform.SetAnchor(new Vector2(1f, 1f), new Vector2(300f, 140f), new Vector2(-40f, -40f));
        // Hidden until Update ends the countdown, so a click on it can't close the ad unrewarded.
        _close.GameObject.SetActive(false);

        var track = UIBuilder.CreatePanel(root, "Progress", new Color(1f, 1f, 1f, 0.25f), 12f);
        track.RectTransform.SetAnchor(new Vector2(0.5f, 0f), new Vector2(900f, 24f), new Vector2(0f, 90f));
        _progress = UIBuilder.CreateImage(track.Transform, "Fill", null, Color.White);
        _progress.RectTransform.StretchToParent();
        _progress.Type = ImageType.Filled;
        _progress.FillMethod = FillMethod.Horizontal;
        _progress.FillAmount = 0f;
        // Last, since these two calls need the label, bar, background and shapes made above; they
        // give the ad a proper look before its first update.
        ShowCountdown();
        Animate(0f);
    }

    private void Animate(float t)
    {
        _background.Color = Color.Lerp(Color.FromHex("#1B1464"), Color.FromHex("#6A1B9A"), 0.5f + 0.5f * MathF.Sin(t * 0.7f));
        for (var i = 0; i < ShapeCount; i++)
        {
            // Phase and speeds differ by index, so the shapes drift apart instead of moving as
            // one, within 380 units sideways and 720 up or down.
            var phase = i * 1.7f;
            var x = 380f * MathF.Sin(t * (0.6f + 0.13f * i) + phase);
            var y = 720f * MathF.Sin(t * (0.45f + 0.09f * i) + phase * 0.5f);
            var rect = _shapes[i].RectTransform;
            rect.AnchoredPosition = new Vector2(x, y);
            rect.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, t * (0.5f + 0.2f * i));
            // Neighbouring shapes start a seventh of the colour wheel apart, and each goes round
            // it in 20 seconds (0.05 per second).
            _shapes[i].Color = Hue((i / (float)ShapeCount + t * 0.05f) % 1f, 0.8f);
        }
    }

    /// <summary>
    /// Maps h, a turn of the colour wheel from 0 to 1, to a soft colour whose channels stay between
    /// 0.35 and 1. For h = 0 the channel inputs give x = 5, 3 and 1, hence (1, 0.35, 0.35), a light
    /// red; h = 1/3 gives (0.35, 1, 0.35), a light green.
    /// </summary>
    private static Color Hue(float h, float alpha)
    {
        var k = h * 6f;
        float Channel(float n)
        {
            var x = (n + k) % 6f;
            return 1f - 0.65f * Math.Clamp(Math.Min(x, 4f - x), 0f, 1f);
        }
        return new Color(Channel(5f), Channel(3f), Channel(1f), alpha);
    }
}
