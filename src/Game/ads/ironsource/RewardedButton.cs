using Quenlo.Monetization;
using Rollway.Engine;
using Rollway.Engine.UI;
using VelmoraAssets.Firebase;

namespace VelmoraAssets.IronSource;

/// <summary>
/// A designer's rewarded button that goes straight to the LevelPlay rewarded video: it logs a
/// designer-named analytics event for each outcome (a blank name logs nothing), raises
/// <see cref="_reward"/> when the video is rewarded, and with <see cref="_handleInteractivity"/>
/// follows LevelPlay's availability.
/// </summary>
public class RewardedButton : Component
{
    private Button? _button;
    private RewardedButtonLook? _look;
    private bool _listening;

    public bool _handleInteractivity { get; set; } = true;
    public string? _buttonClickEvent { get; set; }
    public string? _buttonClickOnlineEvent { get; set; }
    public string? _buttonClickOfflineEvent { get; set; }
    public string? _adUnavailableEvent { get; set; }
    public string? _adOpenEvent { get; set; }
    public string? _adCloseEvent { get; set; }
    public string? _adRewardEvent { get; set; }
    public string? _adClickEvent { get; set; }
    public string? _adFailEvent { get; set; }

    public GameEvent _reward { get; set; } = new();

    protected override void Start()
    {
        _button = GetComponent<Button>();
        _look = GetComponent<RewardedButtonLook>();
        if (_handleInteractivity)
        {
            Rewarded.OnAvailable.AddListener(RewardedAvailable);
            Rewarded.OnUnavailable.AddListener(RewardedUnavailable);
            _listening = true;
            if (Rewarded.Ready)
                RewardedAvailable();
        }
        _button?.OnClick.AddListener(OnButtonClicked);
    }

    protected override void OnDestroy()
    {
        if (!_listening)
            return;
        Rewarded.OnAvailable.RemoveListener(RewardedAvailable);
        Rewarded.OnUnavailable.RemoveListener(RewardedUnavailable);
    }

    private void OnButtonClicked()
    {
        LogNamed(_buttonClickEvent);
        LogNamed(IronSourceManager.Main is { CanShowAd: true } ? _buttonClickOnlineEvent : _buttonClickOfflineEvent);
        Rewarded.Show(Reward, Unavailable, Open, Close, Click, Fail);
    }

    public void Reward()
    {
        LogNamed(_adRewardEvent);
        _reward.Invoke();
    }

    public void Unavailable() => LogNamed(_adUnavailableEvent);

    public void Open() => LogNamed(_adOpenEvent);

    public void Close() => LogNamed(_adCloseEvent);

    public void Click() => LogNamed(_adClickEvent);

    public void Fail() => LogNamed(_adFailEvent);

    public void RewardedAvailable()
    {
        if (_button is not null)
            _button.Interactable = true;
    }

    public void RewardedUnavailable()
    {
        if (_button is not null)
            _button.Interactable = false;
    }

    // The look tells the player about the video whatever the button's interactable state: ready while
    // LevelPlay has one, loading while LevelPlay can show ads but has none yet, else not available.
    protected override void Update()
    {
        if (_look is null)
            return;
        _look.State = Rewarded.Ready ? RewardedButtonState.Ready
            : IronSourceManager.Main is { CanShowAd: true } ? RewardedButtonState.Loading
            : RewardedButtonState.NotAvailable;
    }

    private void LogNamed(string? name)
    {
        if (!string.IsNullOrWhiteSpace(name))
            FirebaseManager.Main?.LogEvent(name, this);
    }
}
