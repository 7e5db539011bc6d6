namespace Rollway.Sdk.Consent;

/// <summary>The consent SDK's information side: the update, the status, whether a form is available. Callbacks come on worker threads.</summary>
public static class ConsentInformation
{
    private static ConsentSandbox? Sandbox => ServiceSandbox.Current?.Consent;

    public static void Update(ConsentRequestParameters request, Action<FormError?> onComplete)
    {
        var consent = Sandbox;
        if (consent is null)
            return;
        consent.Updates++;
        var error = consent.UpdateError ? new FormError(2, "Consent information could not be updated: the server did not answer") : null;
        consent.Host.Ads.RunOnWorker(() => onComplete?.Invoke(error), consent.LatencySeconds);
    }

    public static ConsentStatus ConsentStatus => Sandbox?.Status ?? ConsentStatus.Unknown;

    public static bool IsConsentFormAvailable() => Sandbox?.FormAvailable ?? false;
}

/// <summary>A loaded consent form; the player's answer is stored by the SDK.</summary>
public sealed class ConsentForm
{
    private readonly ConsentSandbox _consent;

    private ConsentForm(ConsentSandbox consent) => _consent = consent;

    /// <summary>Loads the form; <paramref name="onLoaded"/> gets it or an error, once, on a worker thread.</summary>
    public static void Load(Action<ConsentForm?, FormError?> onLoaded)
    {
        var consent = ServiceSandbox.Current?.Consent;
        if (consent is null)
            return;
        if (!consent.FormAvailable)
        {
            consent.Host.Ads.RunOnWorker(() => onLoaded?.Invoke(null, new FormError(1, "No consent form is available")), consent.LatencySeconds);
            return;
        }
        var form = new ConsentForm(consent);
        consent.Host.Ads.RunOnWorker(() => onLoaded?.Invoke(form, null), consent.LatencySeconds);
    }

    /// <summary>Shows the form; <paramref name="onDismissed"/> runs once when the player has answered, on a worker thread.</summary>
    public void Show(Action<FormError?> onDismissed) => Present(_consent, onDismissed);

    /// <summary>Shows the form again so the player can change the answer (the settings card's privacy choices).</summary>
    public static void ShowPrivacyOptionsForm(Action<FormError?> onDismissed)
    {
        var consent = ServiceSandbox.Current?.Consent;
        if (consent is not null)
            Present(consent, onDismissed);
    }

    private static void Present(ConsentSandbox consent, Action<FormError?> onDismissed)
    {
        if (consent.ShownForm != null)
        {
            consent.Host.Ads.RunOnWorker(() => onDismissed?.Invoke(new FormError(3, "A consent form is already shown")));
            return;
        }
        consent.Host.Ads.PostToMainThread(() => ConsentDialog.Show(consent, choice =>
        {
            consent.Store(choice);
            consent.Host.Ads.RunOnWorker(() => onDismissed?.Invoke(null));
        }));
    }
}
