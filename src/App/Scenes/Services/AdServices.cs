/*
 * Assembles the rewarded-ad objects that outlive scene changes and returns the AdsManager that
 * fronts them. Ensure is the way in: it returns an existing manager, or loads the settings and
 * builds the core services, the notices, the three networks and finally the manager. The notices
 * come before the networks because each network's not-available event is bound to them. The class
 * keeps no state of its own; a findable AdsManager is the only sign that the work is done, and the
 * network builders rely on that check, having none themselves.
 */
using System.Numerics;
using Quenlo.MMP;
using Quenlo.Monetization;
using Rollway.Engine;
using Rollway.Engine.UI;
using VelmoraAssets.AdMob;
using VelmoraAssets.AppLovin;
using VelmoraAssets.Firebase;
using VelmoraAssets.IronSource;
using VelmoraAssets.Networking;
using MaxRewardedAd = VelmoraAssets.AppLovin.RewardedAd;

namespace Rollway.App.Scenes.Services;

/// <summary>
/// The rewarded-ad services that live for the whole run: the three network managers with their
/// children, the facade and the notices panel, with the designer values of "Config/Ads.json" and
/// the bindings a designer would make (the first automatic loads after each network starts, the
/// not-available events to the notices). Made once; later calls find them alive and do nothing.
/// The services they lean on (connectivity, analytics, attribution) are made here too while no other
/// composition has made them.
/// </summary>
public static class AdServices
{
    /// <summary>Makes the ad services unless they exist already; returns the facade.</summary>
    public static AdsManager Ensure()
    {
        if (AdsManager.Instance is { } live)
            return live;
        // Covers a manager that is already in the scene while Instance is still null; without this
        // a call at that moment would build a second set of networks and notices.
        if (EngineObject.FindObjectOfType<AdsManager>() is { } composed)
            return composed;

        var runtime = Runtime.Current;
        // Read only on the call that builds, so values changed afterwards don't reach services
        // that are already alive.
        var settings = AdSettings.Load(runtime.Content, runtime.Log);
        EnsureCoreServices();

        var notices = BuildNotices(settings);
        BuildAdMob(settings, notices);
        BuildAppLovin(settings, notices);
        BuildIronSource(settings, notices);

        var facadeObject = new GameObject("Ads");
        EngineObject.DontDestroyOnLoad(facadeObject);
        var facade = facadeObject.AddComponent<AdsManager>();
        facade.RVD_Type = settings.RewardedNetworks;
        facade.EventTimerVal = settings.EventTimerSeconds;
        facade.BootWaitTimeout = settings.BootWaitTimeoutSeconds;
        return facade;
    }

    /// <summary>Offers the consent form again (the settings card's privacy button).</summary>
    public static void ShowPrivacyOptions() => AdManager.Main?.Initialization?.ShowPrivacyOptions();

    /// <summary>
    /// Tests each service separately, so one that another composition made is kept and only the
    /// absent ones are added.
    /// </summary>
    private static void EnsureCoreServices()
    {
        if (ConnectionDetector.Main == null && EngineObject.FindObjectOfType<ConnectionDetector>() == null)
            Persistent("Connection Detector").AddComponent<ConnectionDetector>();
        if (FirebaseManager.Main == null && EngineObject.FindObjectOfType<FirebaseManager>() == null)
            Persistent("Firebase").AddComponent<FirebaseManager>();
        if (EngineObject.FindObjectOfType<SolarEngineManager>() == null)
            Persistent("SolarEngine").AddComponent<SolarEngineManager>();
    }

    /// <summary>
    /// Makes a root object that survives scene loads; objects parented under it live as long as it
    /// does.
    /// </summary>
    private static GameObject Persistent(string name)
    {
        var go = new GameObject(name);
        EngineObject.DontDestroyOnLoad(go);
        return go;
    }

    private static void BuildAdMob(AdSettings settings, AdsLoading notices)
    {
        var root = Persistent("AdMob");
        // The initialization and the rewarded container are made as children first, so both are in
        // place under the root when the manager is added to it.
        var init = new GameObject("AdMob Initialization", root.Transform).AddComponent<AdMobInitialization>();
        var container = new GameObject("Rewarded", root.Transform).AddComponent<RewardeddAd>();
        // ConvertAll keeps the order and length, so a unit's index in the settings is also its
        // index here. An empty list gives no units, while a null one throws.
        container.RewardedAdUnits = Array.ConvertAll(settings.AdMobUnits, u => new RewardeddAd.RewardedAdUnit { AdUnitID = u.Id, ExcludeFromAutoplay = u.ExcludeFromAutoplay });
        // A single entry pairs a delay in seconds with the load call, which makes the first load
        // follow the network's start without any button asking for it.
        init._OnInitializedEvents = [new(settings.AdMobFirstLoadDelaySeconds, new GameEvent(container.LoadRewardedAdAuto))];
        var manager = root.AddComponent<AdManager>();
        manager.MinimumRamRequired = settings.AdMobMinimumRamMb;
        manager.LoadRequestsDelay = settings.AdMobLoadRequestsDelaySeconds;
        manager._onAdNotAvailable.AddListener(notices.OnAdNotAvailable);
    }

    /// <summary>
    /// Follows the same steps as BuildAdMob, but a unit is just its id, with no autoplay exclusion,
    /// and no minimum RAM is set.
    /// </summary>
    private static void BuildAppLovin(AdSettings settings, AdsLoading notices)
    {
        var root = Persistent("AppLovin");
        var init = new GameObject("AppLovin Initialization", root.Transform).AddComponent<AppLovinInitialization>();
        var container = new GameObject("Rewarded", root.Transform).AddComponent<MaxRewardedAd>();
        container.RewardedAdUnits = Array.ConvertAll(settings.AppLovinUnits, id => new MaxRewardedAd.RewardedAdUnit(id));
        init._OnInitializedEvents = [new(settings.AppLovinFirstLoadDelaySeconds, new GameEvent(container.LoadRewardedAdAuto))];
        var manager = root.AddComponent<ApplovinManager>();
        manager.DelayBetweenLoadRequests = settings.AppLovinDelayBetweenLoadRequestsSeconds;
        manager._onAdNotAvailable.AddListener(notices.OnAdNotAvailable);
    }

    /// <summary>
    /// Needs no child objects: the app key goes straight to the manager, and neither ad units nor a
    /// first load are set up here.
    /// </summary>
    private static void BuildIronSource(AdSettings settings, AdsLoading notices)
    {
        var manager = Persistent("ironSource").AddComponent<IronSourceManager>();
        manager.AppKey = settings.IronSourceAppKey;
        manager.MinimumRamRequired = settings.IronSourceMinimumRamMb;
        manager.LoadRequestsDelay = settings.IronSourceLoadRequestsDelaySeconds;
        manager._onAdNotAvailable.AddListener(notices.OnAdNotAvailable);
    }

    /// <summary>The notices panel: the short "Ads are loading.." pill and the no-internet card, over the game's screens.</summary>
    private static AdsLoading BuildNotices(AdSettings settings)
    {
        var theme = UITheme.Current;
        var canvas = UIBuilder.CreateCanvas("Ad Notices", 20000);
        // The canvas is a root of its own, outside the networks' objects, so it has to be kept
        // across scene loads separately.
        EngineObject.DontDestroyOnLoad(canvas.GameObject);
        var panel = UIBuilder.CreateRect(canvas.Transform, "Notices");
        panel.StretchToParent();
        // Sits on the panel, which stays active; only the pill and the shade below it are switched
        // off, so the component itself isn't disabled with them.
        var notices = panel.GameObject.AddComponent<AdsLoading>();
        notices.NoRewardedDuration = settings.NoticeSeconds;

        var pill = UIBuilder.CreatePanel(panel, "No Rewarded", new Color(0.1f, 0.07f, 0.25f, 0.88f), 50f);
        // Lets clicks and touches pass through to the game's buttons underneath while the pill is
        // showing.
        pill.RaycastTarget = false;
        pill.RectTransform.SetAnchor(new Vector2(0.5f, 0.2f), new Vector2(760f, 130f));
        UIBuilder.CreateLabel(pill.Transform, "Text", AdsLoading.LOADING_TEXT, theme.BodySize, Color.White).RectTransform.StretchToParent(12f);
        pill.GameObject.SetActive(false);
        notices.NoRewarded = pill.GameObject;

        // The card is a child of this shade, so switching the shade shows or hides both together.
        var shade = UIBuilder.CreateImage(panel, "No Internet", null, theme.Overlay);
        shade.RectTransform.StretchToParent();
        var card = UIBuilder.CreatePanel(shade.Transform, "Card", theme.Panel);
        card.RectTransform.SetAnchor(new Vector2(0.5f), new Vector2(860f, 900f));
        var title = UIBuilder.CreateLabel(card.Transform, "Title", "NO INTERNET", theme.HeadingSize, theme.PanelText);
        // The offsets stack downwards from the card's top edge: the title takes 60 to 180, the
        // text 190 to 410 and the note 410 to 520. That leaves 380 of the card's 900, exactly
        // where the upper buttons end (230 + 150), so making any row taller means moving the
        // others.
        title.RectTransform.SetAnchor(new Vector2(0.5f, 1f), new Vector2(760f, 120f), new Vector2(0f, -60f));
        var text = UIBuilder.CreateLabel(card.Transform, "Text", "Ads need a connection. Turn on Wi-Fi or mobile data and try again.", theme.SmallSize * 1.15f, theme.PanelText);
        text.RectTransform.SetAnchor(new Vector2(0.5f, 1f), new Vector2(740f, 220f), new Vector2(0f, -190f));
        // Where the card says that the system's network settings could not be opened.
        var note = UIBuilder.CreateLabel(card.Transform, "Settings Note", "", theme.SmallSize, theme.Danger);
        note.RectTransform.SetAnchor(new Vector2(0.5f, 1f), new Vector2(740f, 110f), new Vector2(0f, -410f));
        note.GameObject.SetActive(false);
        notices.SettingsNote = note;
        // The flag picks the settings page: true for Wi-Fi here, false for the mobile data button
        // below.
        var wifi = UIBuilder.CreateButton(card.Transform, "Wi-Fi", "WI-FI", theme.Secondary, () => notices.OpenWifiSettingsScreen(true));
        wifi.RectTransform.SetAnchor(new Vector2(0.5f, 0f), new Vector2(340f, 150f), new Vector2(-185f, 230f));
        var data = UIBuilder.CreateButton(card.Transform, "Data", "DATA", theme.Secondary, () => notices.OpenWifiSettingsScreen(false));
        // With 340 wide buttons centred at -185 and 185, the pair spans -355 to 355 with a gap of
        // 30 in the middle.
        data.RectTransform.SetAnchor(new Vector2(0.5f, 0f), new Vector2(340f, 150f), new Vector2(185f, 230f));
        var close = UIBuilder.CreateButton(card.Transform, "Close", "CLOSE", theme.Danger, notices.NotInternetClose);
        close.RectTransform.SetAnchor(new Vector2(0.5f, 0f), new Vector2(700f, 150f), new Vector2(0f, 60f));
        // Hidden from the start, like the pill and the note; the notices component receives a
        // reference to each so that it can show them later.
        shade.GameObject.SetActive(false);
        notices.NoInternet = shade.GameObject;
        return notices;
    }
}
