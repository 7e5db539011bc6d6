using Rollway.Engine;
using VelmoraAssets.AdMob;
using VelmoraAssets.IronSource;

namespace Rollway.App.Scenes.Classic;

/// <summary>
/// The designer's values of the classic scene's own rewarded buttons ("Config/RewardedButtons"):
/// the shop's coin bonus (an AdMob button: unit, when it loads, whether it loads again after a show)
/// and the menu's magnet (a LevelPlay button: whether it follows LevelPlay's availability, how long
/// its loading overlay stays, and the analytics event of each outcome, a blank name logging nothing).
/// </summary>
public sealed record RewardedButtonSettings
{
    public const string ContentPath = "Config/RewardedButtons";

    public int ShopCoinsAdIndex { get; init; } = -1;
    public LoadingTypes ShopCoinsLoading { get; init; } = LoadingTypes.Enable;
    public bool ShopCoinsReload { get; init; } = true;

    public bool MagnetHandleInteractivity { get; init; } = true;
    public float MagnetLoadingSeconds { get; init; } = 1.5f;

    /// <summary>The magnet button's event names, by the button's outcome.</summary>
    public MagnetEvents Magnet { get; init; } = new();

    public sealed record MagnetEvents
    {
        public string ButtonClick { get; init; } = "menu_magnet_click";
        public string ButtonClickOnline { get; init; } = "menu_magnet_click_online";
        public string ButtonClickOffline { get; init; } = "menu_magnet_click_offline";
        public string AdUnavailable { get; init; } = "menu_magnet_unavailable";
        public string AdOpen { get; init; } = "menu_magnet_open";
        public string AdClose { get; init; } = "menu_magnet_close";
        public string AdReward { get; init; } = "menu_magnet_rewarded";
        public string AdClick { get; init; } = "menu_magnet_ad_click";
        public string AdFail { get; init; } = "menu_magnet_failed";

        /// <summary>Gives <paramref name="button"/> these names.</summary>
        public void ApplyTo(RewardedButton button)
        {
            button._buttonClickEvent = ButtonClick;
            button._buttonClickOnlineEvent = ButtonClickOnline;
            button._buttonClickOfflineEvent = ButtonClickOffline;
            button._adUnavailableEvent = AdUnavailable;
            button._adOpenEvent = AdOpen;
            button._adCloseEvent = AdClose;
            button._adRewardEvent = AdReward;
            button._adClickEvent = AdClick;
            button._adFailEvent = AdFail;
        }
    }

    public static RewardedButtonSettings Load(ContentLoader content, Logger log)
    {
        var d = new RewardedButtonSettings();
        var file = ConfigFile.Read(content, log, ContentPath);
        string Name(string field, string fallback) => file.Text("menuMagnet.events." + field, fallback);
        return new RewardedButtonSettings
        {
            ShopCoinsAdIndex = file.Whole("shopCoins.adIndex", d.ShopCoinsAdIndex, -1, 100),
            ShopCoinsLoading = file.Choice("shopCoins.loadingType", d.ShopCoinsLoading),
            ShopCoinsReload = file.Flag("shopCoins.reload", d.ShopCoinsReload),
            MagnetHandleInteractivity = file.Flag("menuMagnet.handleInteractivity", d.MagnetHandleInteractivity),
            MagnetLoadingSeconds = file.Number("menuMagnet.loadingSeconds", d.MagnetLoadingSeconds, 0f, 60f),
            Magnet = new MagnetEvents
            {
                ButtonClick = Name("buttonClick", d.Magnet.ButtonClick),
                ButtonClickOnline = Name("buttonClickOnline", d.Magnet.ButtonClickOnline),
                ButtonClickOffline = Name("buttonClickOffline", d.Magnet.ButtonClickOffline),
                AdUnavailable = Name("adUnavailable", d.Magnet.AdUnavailable),
                AdOpen = Name("adOpen", d.Magnet.AdOpen),
                AdClose = Name("adClose", d.Magnet.AdClose),
                AdReward = Name("adReward", d.Magnet.AdReward),
                AdClick = Name("adClick", d.Magnet.AdClick),
                AdFail = Name("adFail", d.Magnet.AdFail),
            },
        };
    }
}
