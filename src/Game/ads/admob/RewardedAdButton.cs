using Quenlo.Monetization;
using Rollway.Engine;
using Rollway.Engine.UI;

namespace VelmoraAssets.AdMob;

/// <summary>When an AdMob button loads its ad.</summary>
public enum LoadingTypes
{
    /// <summary>Never by itself; something else calls <see cref="RewardedAdButton.LoadAd"/>.</summary>
    Custom = 0,
    SceneStart = 1,
    Enable = 2,
    /// <summary>No preloading: a click loads and then shows at once.</summary>
    Instant = 3,
}

/// <summary>
/// A designer's rewarded button that goes straight to the AdMob manager: it may load its ad ahead
/// of the click, is interactable exactly while AdMob can show ads, shows whether its ad is loading,
/// ready or not available, and raises the designer-bound event of each outcome; the reward is
/// <see cref="_onRewardGranted"/>, raised at most once per show.
/// </summary>
public class RewardedAdButton : Component
{
    private int _adIndex = -1;
    private LoadingTypes _loadingType = LoadingTypes.SceneStart;
    private bool _reload = true;
    private Button? _button;
    private RewardedButtonLook? _look;
    private bool _canShowAd;
    private bool _interactableWritten;

    public GameEvent _onAdRequested { get; set; } = new();
    public GameEvent _onLoadSuccess { get; set; } = new();
    public GameEvent _onLoadFail { get; set; } = new();
    public GameEvent _onAdOpen { get; set; } = new();
    public GameEvent _onAdClose { get; set; } = new();
    public GameEvent _onViewSuccess { get; set; } = new();
    public GameEvent _onViewFail { get; set; } = new();
    public GameEvent _onRewardGranted { get; set; } = new();

    public int AdIndex => _adIndex;

    public LoadingTypes LoadingType
    {
        get => _loadingType;
        set => _loadingType = value;
    }

    public bool Reload => _reload;

    /// <summary>The last readiness read from the AdMob manager.</summary>
    public bool CanShowAd => _canShowAd;

    public RewardedButtonState State => _look?.State ?? RewardedButtonState.Ready;

    public void SetIndex(int adIndex) => _adIndex = adIndex;

    public void SetReload(bool reload) => _reload = reload;

    protected override void Start()
    {
        _button = GetComponent<Button>();
        _look = GetComponent<RewardedButtonLook>();
        _button?.OnClick.AddListener(DisplayAd);
        if (_loadingType == LoadingTypes.SceneStart)
            LoadAd();
    }

    protected override void OnEnable()
    {
        if (_loadingType == LoadingTypes.Enable)
            LoadAd();
    }

    protected override void Update()
    {
        var manager = AdManager.Main;
        _canShowAd = manager is { CanShowAd: true };
        if (_button is not null && (!_interactableWritten || _button.Interactable != _canShowAd))
        {
            _button.Interactable = _canShowAd;
            _interactableWritten = true;
        }
        if (_look is not null)
            _look.State = LookState(manager);
    }

    private RewardedButtonState LookState(AdManager? manager)
    {
        if (!_canShowAd || manager is null)
            return RewardedButtonState.NotAvailable;
        // An instant button loads on the click, so "ready" is all it can say while AdMob can show.
        return _loadingType == LoadingTypes.Instant || manager.IsRewardedAvailable(_adIndex) ? RewardedButtonState.Ready : RewardedButtonState.Loading;
    }

    public void LoadAd() => AdManager.Main?.LoadRewardedAd(_adIndex, _onAdRequested.Invoke, _onLoadSuccess.Invoke, _onLoadFail.Invoke);

    public void DisplayAd()
    {
        if (AdManager.Main is not { } manager)
            return;
        var granted = false;
        Action reward = () =>
        {
            if (granted)
                return;
            granted = true;
            _onRewardGranted.Invoke();
        };
        if (_loadingType == LoadingTypes.Instant)
        {
            // An instant show needs a concrete unit: the default -1 means the first one.
            manager.InstantRewardedAd(Math.Max(0, _adIndex), _onAdRequested.Invoke, _onLoadSuccess.Invoke, _onLoadFail.Invoke,
                _onAdOpen.Invoke, _onAdClose.Invoke, _onViewSuccess.Invoke, _onViewFail.Invoke, reward);
            return;
        }
        manager.DisplayRewardedAd(_adIndex, _reload, _onAdOpen.Invoke, _onAdClose.Invoke, _onViewSuccess.Invoke, _onViewFail.Invoke, reward);
    }
}
