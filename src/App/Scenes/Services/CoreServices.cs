using System.Runtime.CompilerServices;
using Quenlo.MMP;
using Quenlo.Monetization;
using Rollway.Engine;
using Rollway.Sdk;
using VelmoraAssets.Firebase;
using VelmoraAssets.Networking;

namespace Rollway.App.Scenes.Services;

/// <summary>
/// The services that live for the whole run, composed once per game and kept across every scene
/// change: analytics, remote configuration and messaging, the connectivity probe with its notices
/// panel, attribution, and the ad networks with the ads facade (<see cref="AdServices"/>). Every scene composition calls <see cref="Ensure"/>, so a
/// run started in any scene has them; only the first call creates them. Each service reads its own
/// settings from content/Config.
/// </summary>
public static class CoreServices
{
    private static readonly ConditionalWeakTable<Runtime, Handles> Composed = new();

    /// <summary>What was composed, for the scenes that bind to it and for tests.</summary>
    public sealed record Handles(FirebaseManager Firebase, FirebaseHandler FirebaseHandler, ConnectionDetector Connection, AdsLoading Notices, SolarEngineManager Attribution, AdsManager Ads);

    /// <summary>The running game's services, composed on the first call.</summary>
    public static Handles Ensure()
    {
        foreach (var _ in EnsureInSteps())
        {
        }
        return Composed.TryGetValue(Runtime.Current, out var handles) ? handles : throw new InvalidOperationException("The services were not composed");
    }

    /// <summary>
    /// Composes the running game's services (when not composed yet) one service a step, for a scene
    /// built over frames: no frame pays for all of their start-ups.
    /// </summary>
    public static IEnumerable<object?> EnsureInSteps()
    {
        var runtime = Runtime.Current;
        if (Composed.TryGetValue(runtime, out _))
            yield break;
        // The services' stand-ins first, in a step of their own: reading their settings is the heavier
        // half of the first service's start.
        _ = ServiceSandbox.For(runtime);
        yield return null;
        // A service some other composition made first (the ad services make what they lean on) is kept.
        var firebase = Existing(FirebaseManager.Main) ?? Persistent("Firebase").AddComponent<FirebaseManager>();
        var handler = firebase.GetComponent<FirebaseHandler>() ?? firebase.GameObject.AddComponent<FirebaseHandler>();
        _ = GenericFirebaseEvent.Main;
        yield return null;
        var connection = Existing(ConnectionDetector.Main) ?? Persistent("Connection Detector").AddComponent<ConnectionDetector>();
        var attribution = Existing<SolarEngineManager>(null) ?? Persistent("SolarEngine").AddComponent<SolarEngineManager>();
        yield return null;

        // The ad networks, the facade and the notices panel, on the services made above.
        var ads = AdServices.Ensure();
        yield return null;
        TesterTools.EnsureCreated(runtime);
        var notices = EngineObject.FindObjectOfType<AdsLoading>(includeInactive: true)!;
        Composed.TryAdd(runtime, new Handles(firebase, handler, connection, notices, attribution, ads));
    }

    private static T? Existing<T>(T? registered) where T : Component =>
        registered != null ? registered : EngineObject.FindObjectOfType<T>(includeInactive: true);

    /// <summary>A root object kept across scene changes, live at once, so its start-up runs while the first scene still loads.</summary>
    private static GameObject Persistent(string name)
    {
        var go = new GameObject(name);
        EngineObject.DontDestroyOnLoad(go);
        return go;
    }
}
