using System.Collections;
using Rollway.Engine;
using Rollway.Sdk.AdMob;
using Rollway.Sdk.Consent;

namespace VelmoraAssets.AdMob;

/// <summary>
/// The consent step and the AdMob SDK start, child of the AdMob manager. The consent step ends
/// exactly once, whatever its outcome; only then does the SDK start. The consent SDK and AdMob call
/// back on worker threads, so every result is handed to the main thread first.
/// </summary>
public class AdMobInitialization : Component
{
    private OnInitializedEvent[] _onInitializedEvents = [];
    private Action? _initializationCallbackField;
    private volatile bool _concluded;
    private bool _privacyFormShown;

    /// <summary>One action to run after the SDK has initialised, <see cref="Delay"/> game seconds after the one before.</summary>
    public sealed record OnInitializedEvent(float Delay, GameEvent Action);

    /// <summary>Actions run in order after the SDK has initialised (designer-set).</summary>
    public OnInitializedEvent[] _OnInitializedEvents
    {
        get => _onInitializedEvents;
        set => _onInitializedEvents = value ?? [];
    }

    /// <summary>Run once when the SDK has initialised.</summary>
    public Action? _initializationCallback
    {
        get => _initializationCallbackField;
        set => _initializationCallbackField = value;
    }

    /// <summary>The consent step has ended, whatever its outcome.</summary>
    public bool _gdprConcluded => _concluded;

    public void Init(Action? callback)
    {
        _initializationCallbackField = callback;
        CheckGDPRConsent();
    }

    protected override void Start() => StartCoroutine(StartSdk());

    private static void OnMain(Action work) => MobileAds.ExecuteInUpdate(work);

    public void CheckGDPRConsent()
    {
        Log.Info("Updating GDPR Consent Information...", this);
        try
        {
            ConsentInformation.Update(new ConsentRequestParameters { TagForUnderAgeOfConsent = false }, error => OnMain(() => Updated(error)));
        }
        catch (Exception e)
        {
            Log.Warning("Consent information update failed: " + e.Message, this);
            Conclude();
        }
    }

    private void Updated(FormError? error)
    {
        if (error is not null)
        {
            Log.Warning(error.Message, this);
            Conclude();
            return;
        }
        var status = ConsentInformation.ConsentStatus;
        Log.Info("GDPR Consent Status : " + status, this);
        if (status != ConsentStatus.Required)
        {
            Conclude();
            return;
        }
        Log.Info("Checking Consent Form Availability...", this);
        if (!ConsentInformation.IsConsentFormAvailable())
        {
            Log.Warning("Consent Form Not Available", this);
            Conclude();
            return;
        }
        Log.Info("Consent Form Available! Loading Consent Form...", this);
        ConsentForm.Load((form, formError) => OnMain(() => FormLoaded(form, formError)));
    }

    private void FormLoaded(ConsentForm? form, FormError? error)
    {
        if (form is null)
        {
            Log.Warning(error?.Message ?? "The consent form could not be loaded", this);
            Conclude();
            return;
        }
        Log.Info("Consent Form Loaded Successfully! Showing Consent Form...", this);
        Time.TimeScale = 0f;
        form.Show(dismissError => OnMain(() => FormDismissed(dismissError)));
    }

    private void FormDismissed(FormError? error)
    {
        Time.TimeScale = 1f;
        if (error is not null)
            Log.Warning(error.Message, this);
        else
            Log.Info("Consent Gathered Successfully!", this);
        Conclude();
    }

    private void Conclude() => _concluded = true;

    /// <summary>Offers the consent form again so the player can change the answer (the settings card's button).</summary>
    public void ShowPrivacyOptions()
    {
        if (_privacyFormShown)
            return;
        _privacyFormShown = true;
        Time.TimeScale = 0f;
        ConsentForm.ShowPrivacyOptionsForm(error => OnMain(() =>
        {
            _privacyFormShown = false;
            Time.TimeScale = 1f;
            if (error is not null)
                Log.Warning(error.Message, this);
            else
                Log.Info("Consent choice updated", this);
        }));
    }

    private IEnumerator StartSdk()
    {
        yield return new WaitUntil(() => _concluded);
        Log.Info("Initializing Admob...", this);
        var initialized = false;
        try
        {
            MobileAds.Initialize(status => OnMain(() =>
            {
                Initialized(status);
                initialized = true;
            }));
        }
        catch (Exception e)
        {
            Log.Warning("AdMob could not be initialised: " + e.Message, this);
            yield break;
        }
        yield return new WaitUntil(() => initialized);
        yield return null;
        foreach (var action in _onInitializedEvents)
        {
            yield return new WaitForSeconds(action.Delay);
            action.Action?.Invoke();
        }
    }

    private void Initialized(InitializationStatus status)
    {
        Log.Info("AdMob Initialized Successfully!", this);
        foreach (var (name, adapter) in status.getAdapterStatusMap())
        {
            if (adapter.InitializationState == AdapterState.Ready)
                Log.Info("Adapter : " + name + " Initialized Successfully", this);
            else
                Log.Warning("Adapter : " + name + " Failed to Initialize", this);
        }
        _initializationCallbackField?.Invoke();
    }
}
