using System.Collections;
using Rollway.Engine;
using Rollway.Engine.UI;
using VelmoraAssets.Firebase;

namespace VelmoraAssets.Networking;

/// <summary>
/// The player-facing side of a missing ad: a short "Ads are loading.." notice while the device
/// reports a network, otherwise a no-internet panel that offers the device's network settings and
/// closes itself when the network returns. Its operations are bound to the ad managers'
/// not-available events and to the panel's buttons in the scene.
/// </summary>
public class AdsLoading : Component
{
    public const string LOADING_TEXT = "Ads are loading..";

    /// <summary>Game seconds a short notice stays up.</summary>
    public const float NOTICE_SECONDS = 1.25f;

    private float _noRewardedDuration = 2f;
    private GameObject? _noRewarded;
    private GameObject? _noInternet;
    private GameObject? _wait;
    private bool _isDisplayingLoading;
    private bool _isDisplayingWait;
    private Routine? noInternetRoutine;
    private WaitUntil? _waitForNetwork;

    /// <summary>Game seconds <see cref="DisplayLoading"/> shows its notice (designer-set).</summary>
    public float NoRewardedDuration
    {
        get => _noRewardedDuration;
        set => _noRewardedDuration = value;
    }

    /// <summary>The notice that no rewarded ad is ready; also the template of the short notice.</summary>
    public GameObject? NoRewarded
    {
        get => _noRewarded;
        set => _noRewarded = value;
    }

    /// <summary>The no-internet panel.</summary>
    public GameObject? NoInternet
    {
        get => _noInternet;
        set => _noInternet = value;
    }

    /// <summary>The please-wait overlay.</summary>
    public GameObject? Wait
    {
        get => _wait;
        set => _wait = value;
    }

    public bool IsDisplayingLoading => _isDisplayingLoading;

    public bool IsDisplayingWait => _isDisplayingWait;

    /// <summary>True while the panel waits for the device to report a network.</summary>
    public bool IsWaitingForNetwork => noInternetRoutine is { IsDone: false };

    // The panel goes by the device's report, not by the probe.
    private bool DeviceReportsNetwork =>
        ConnectionDetector.Main is { } detector ? detector.InternetReachable : Device.InternetReachability != NetworkReachability.NotReachable;

    public void OnAdNotAvailable()
    {
        if (DeviceReportsNetwork)
            ShowLoadingNotice();
        else
            ShowNoInternet();
    }

    private void ShowLoadingNotice()
    {
        if (_noRewarded == null)
        {
            Log.Warning("AdsLoading has no notice to copy for \"" + LOADING_TEXT + "\"", this);
            return;
        }
        ShowPanelObject();
        var notice = Instantiate(_noRewarded, _noRewarded.Transform.Parent);
        notice.SetActive(true);
        var label = notice.GetComponentInChildren<Label>(includeInactive: true);
        if (label is not null)
            label.Text = LOADING_TEXT;
        Destroy(notice, NOTICE_SECONDS);
    }

    private void ShowNoInternet()
    {
        ShowPanelObject();
        _noInternet?.SetActive(true);
        FirebaseManager.Main?.LogEvent("no_internet_visit", this);
        StopCoroutine(noInternetRoutine);
        noInternetRoutine = StartCoroutine(WaitForNetwork());
    }

    // The notices live under the panel, and its wait for the network runs on it: it must be active.
    private void ShowPanelObject()
    {
        if (!GameObject.ActiveSelf)
            GameObject.SetActive(true);
    }

    private IEnumerator WaitForNetwork()
    {
        yield return _waitForNetwork ??= new WaitUntil(() => DeviceReportsNetwork);
        FirebaseManager.Main?.LogEvent("internet_connected", this);
        _noInternet?.SetActive(false);
        noInternetRoutine = null;
    }

    /// <summary>Hides the no-internet panel; a running wait for the network goes on.</summary>
    public void NotInternetClose() => _noInternet?.SetActive(false);

    /// <summary>Where the panel says that the network settings could not be opened (designer-set).</summary>
    public Label? SettingsNote { get; set; }

    /// <summary>
    /// Opens the device's Wi-Fi (or data-roaming) settings. The desktop has one network settings
    /// screen for both; when the system has no program for it, the panel says so.
    /// </summary>
    public void OpenWifiSettingsScreen(bool isWifi)
    {
        if (Device.OpenNetworkSettings())
            return;
        if (SettingsNote is not null)
        {
            SettingsNote.Text = SETTINGS_UNAVAILABLE_TEXT;
            SettingsNote.GameObject.SetActive(true);
        }
    }

    public const string SETTINGS_UNAVAILABLE_TEXT = "The network settings could not be opened here: connect from your system's settings.";

    public void DisplayLoading()
    {
        if (_isDisplayingLoading)
            return;
        _isDisplayingLoading = true;
        GameObject.SetActive(true);
        _noRewarded?.SetActive(true);
        Invoke(HideLoading, _noRewardedDuration);
    }

    public void HideLoading()
    {
        GameObject.SetActive(false);
        _noRewarded?.SetActive(false);
        _isDisplayingLoading = false;
    }

    public void DisplayWait()
    {
        if (_isDisplayingWait)
            return;
        _isDisplayingWait = true;
        GameObject.SetActive(true);
        _wait?.SetActive(true);
    }

    public void HideWait()
    {
        GameObject.SetActive(false);
        _wait?.SetActive(false);
        _isDisplayingWait = false;
    }
}
