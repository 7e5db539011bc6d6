using System.Numerics;
using System.Runtime.CompilerServices;
using Quenlo.MMP;
using Quenlo.Monetization;
using Rollway.Engine;
using Rollway.Engine.UI;
using VelmoraAssets.Firebase;
using VelmoraAssets.Networking;

namespace Rollway.App.Scenes.Services;

/// <summary>
/// The services that live for the whole run, composed once per game and kept across every scene
/// change: analytics, remote configuration and messaging, the connectivity probe with its notices
/// panel, and attribution. Every scene composition calls <see cref="Ensure"/>, so a
/// run started in any scene has them; only the first call creates them. Each service reads its own
/// settings from content/Config; the ones composed here come from "Config/Services".
/// </summary>
public static class CoreServices
{
    public const string SETTINGS_PATH = "Config/Services";

    private static readonly ConditionalWeakTable<Runtime, Handles> Composed = new();

    /// <summary>What was composed, for the scenes that bind to it and for tests.</summary>
    public sealed record Handles(FirebaseManager Firebase, FirebaseHandler FirebaseHandler, ConnectionDetector Connection, AdsLoading Notices, SolarEngineManager Attribution);

    /// <summary>The running game's services, composed on the first call.</summary>
    public static Handles Ensure()
    {
        var runtime = Runtime.Current;
        if (Composed.TryGetValue(runtime, out var handles))
            return handles;
        handles = Compose(runtime);
        Composed.Add(runtime, handles);
        return handles;
    }

    private static Handles Compose(Runtime runtime)
    {
        var settings = ConfigFile.Read(runtime.Content, runtime.Log, SETTINGS_PATH);

        var firebaseObject = Persistent("Firebase");
        var handler = firebaseObject.AddComponent<FirebaseHandler>();
        var firebase = firebaseObject.AddComponent<FirebaseManager>();
        var events = Persistent(nameof(GenericFirebaseEvent)).AddComponent<GenericFirebaseEvent>();

        var connection = Persistent("Connection Detector").AddComponent<ConnectionDetector>();
        var notices = BuildNotices(settings.Number("noRewardedDuration", 2f, 0.1f, 30f));

        var attribution = Persistent("SolarEngine").AddComponent<SolarEngineManager>();

        // The ads facade is composed with the ad networks; the boot wait's limit is the services' setting.
        AdsManager.BootWaitTimeout = settings.Number("adLoadingTimeout", 8f, 0f, 120f);

        // Survivors are made live at once, so their start-up runs while the first scene is still loading.
        foreach (var go in new[] { firebaseObject, events.GameObject, connection.GameObject, notices.GameObject, attribution.GameObject })
            EngineObject.DontDestroyOnLoad(go);
        return new Handles(firebase, handler, connection, notices, attribution);
    }

    private static GameObject Persistent(string name) => new(name);

    private static UITheme Theme => UITheme.Current;

    /// <summary>The notices canvas above every scene's screens: the short no-ad notice, the no-internet card, the wait overlay.</summary>
    private static AdsLoading BuildNotices(float noRewardedDuration)
    {
        var canvas = UIBuilder.CreateCanvas("Notices", sortOrder: 100);
        var root = canvas.Transform;
        var notices = canvas.GameObject.AddComponent<AdsLoading>();
        notices.NoRewardedDuration = noRewardedDuration;

        var noRewarded = UIBuilder.CreatePanel(root, "NoRewarded", Theme.PanelText with { A = 0.92f });
        noRewarded.RaycastTarget = false;
        noRewarded.RectTransform.SetAnchor(new Vector2(0.5f, 0f), new Vector2(820f, 140f), new Vector2(0f, 420f));
        UIBuilder.CreateLabel(noRewarded.Transform, "Text", "No ad is ready, try again soon", Theme.BodySize, Theme.Text).RectTransform.StretchToParent(16f);
        noRewarded.GameObject.SetActive(false);

        var noInternet = UIBuilder.CreateImage(root, "NoInternet", null, Theme.Overlay);
        noInternet.RectTransform.StretchToParent();
        var card = UIBuilder.CreatePanel(noInternet.Transform, "Body", Theme.Panel);
        card.RectTransform.SetAnchor(new Vector2(0.5f), new Vector2(880f, 900f), Vector2.Zero);
        var ribbon = UIBuilder.CreatePanel(card.Transform, "Ribbon", Theme.Danger);
        ribbon.RectTransform.SetAnchor(new Vector2(0.5f, 1f), new Vector2(760f, 170f), new Vector2(0f, 60f));
        UIBuilder.CreateLabel(ribbon.Transform, "Title", "NO INTERNET", Theme.HeadingSize, Theme.Text).RectTransform.StretchToParent(16f);
        var message = UIBuilder.CreateLabel(card.Transform, "Message", "Connect to the internet to watch ads and earn rewards.", Theme.BodySize, Theme.PanelText);
        message.RectTransform.SetAnchor(new Vector2(0.5f), new Vector2(760f, 220f), new Vector2(0f, 170f));
        var note = UIBuilder.CreateLabel(card.Transform, "Settings Note", "", Theme.SmallSize, Theme.Danger);
        note.RectTransform.SetAnchor(new Vector2(0.5f), new Vector2(760f, 140f), new Vector2(0f, 20f));
        note.GameObject.SetActive(false);
        var settings = UIBuilder.CreateButton(card.Transform, "Settings", "NETWORK SETTINGS", Theme.Secondary, () => notices.OpenWifiSettingsScreen(true));
        ((RectTransform)settings.Transform).SetAnchor(new Vector2(0.5f, 0f), new Vector2(640f, Theme.ButtonHeight), new Vector2(0f, 260f));
        var close = UIBuilder.CreateButton(card.Transform, "Close", "CLOSE", Theme.Primary, notices.NotInternetClose);
        ((RectTransform)close.Transform).SetAnchor(new Vector2(0.5f, 0f), new Vector2(640f, Theme.ButtonHeight), new Vector2(0f, 70f));
        noInternet.GameObject.SetActive(false);

        var wait = UIBuilder.CreateImage(root, "Wait", null, Theme.Overlay);
        wait.RectTransform.StretchToParent();
        UIBuilder.CreateLabel(wait.Transform, "Text", "Please wait...", Theme.HeadingSize, Theme.Text).RectTransform.StretchToParent();
        wait.GameObject.SetActive(false);

        notices.NoRewarded = noRewarded.GameObject;
        notices.NoInternet = noInternet.GameObject;
        notices.Wait = wait.GameObject;
        notices.SettingsNote = note;
        return notices;
    }
}
