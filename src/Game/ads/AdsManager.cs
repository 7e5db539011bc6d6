using System.Collections;
using Rollway.Engine;
using VelmoraAssets.Firebase;
using VelmoraAssets.Networking;

namespace Quenlo.Monetization;

/// <summary>
/// The single door through which game code asks for a rewarded ad. Only its entry points exist so
/// far: the networks behind it are not wired yet, so no facade is placed in any scene, <see cref="Instance"/>
/// stays absent and every caller takes its no-facade path; the boot wait waits only for the services
/// that run (analytics and remote configuration).
/// </summary>
public class AdsManager : Component
{
    private static AdsManager? _instance;

    /// <summary>The facade of the running game: the first whose scene started; absent while none has.</summary>
    public static AdsManager? Instance => LiveInstance.Of(_instance);

    /// <summary>
    /// Real seconds the boot wait waits at most for the services before the game goes on without
    /// them (designer data, set by the services' composition); also the wait's limit when no facade runs.
    /// </summary>
    public static float BootWaitTimeout { get; set; } = 8f;

    protected override void Awake()
    {
        if (Instance == null)
            _instance = this;
    }

    /// <summary>
    /// Shows a rewarded ad of unit <paramref name="adIndex"/> (-1: the network's current unit). The
    /// reward is to be given in <paramref name="onRewardGranted"/> only; when no ad can be shown none
    /// of the callbacks runs. To be filled by the ads facade: until then nothing is shown.
    /// </summary>
    public virtual void ShowRewarded(int adIndex, bool reload, Action? onViewSuccess, Action? onAdClose, Action? onViewFail, Action? onRewardGranted)
    {
    }

    /// <summary>
    /// The boot wait the loader runs and waits for: with a network reported, until analytics is
    /// initialised and the remote data is loaded (or its fetch has ended without data); without one,
    /// until analytics is initialised and then one second of game time. A service that never answers
    /// holds the boot no longer than <see cref="BootWaitTimeout"/> seconds of real time.
    /// </summary>
    public virtual IEnumerator WaitForAdLoading() => WaitForServices(BootWaitTimeout, this);

    /// <summary>The boot wait's body, also run by the loader itself while no facade runs (nothing else to wait for then).</summary>
    public static IEnumerator WaitForServices(float timeout, EngineObject? sender)
    {
        var runtime = Runtime.Current;
        var time = runtime.Time;
        var deadline = time.UnscaledTime + timeout;
        bool TimedOut() => time.UnscaledTime >= deadline;
        var online = ConnectionDetector.Main is { } detector
            ? detector.InternetReachable
            : runtime.Device.InternetReachability != NetworkReachability.NotReachable;

        yield return new WaitUntil(() => FirebaseManager.Main is not { } firebase || firebase.Initialized || firebase.StartupEnded || TimedOut());
        if (online)
            yield return new WaitUntil(() => FirebaseManager.Main is not { } firebase || firebase.dataLoaded || firebase.StartupEnded || TimedOut());
        else if (!TimedOut())
            yield return new WaitForSeconds(1f);

        if (TimedOut())
            runtime.Log.Warning($"The services did not start within {timeout} s; the game goes on without waiting for them", sender);
    }
}
