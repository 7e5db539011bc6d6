/*
 * Drives the AdsLoading panel through its notices: the short loading notice, the offline panel,
 * the wait overlay and the network settings button. StartPanel builds the panel and its three
 * hidden children inside the Firebase scene and waits for start-up, so events logged by the panel
 * end up in SentEvents. The tests call the panel's methods directly, step game time and read which
 * objects are active. Reachability on the harness decides whether OnAdNotAvailable takes the
 * online or the offline path.
 */
using Rollway.Engine;
using Rollway.Engine.UI;
using Rollway.Game.Tests.Support;
using VelmoraAssets.Networking;

namespace Rollway.Game.Tests.Connectivity;

public sealed class AdsLoadingTests
{
    private sealed record Panel(AdsLoading Loading, GameObject NoRewarded, GameObject NoInternet, GameObject Wait);

    /// <summary>
    /// The children are wired before the scene finishes loading and start inactive, so an object
    /// seen active later was shown by the panel. The 2 s duration set here is what the
    /// DisplayLoading test measures against.
    /// </summary>
    private static Panel StartPanel(ServiceHarness services)
    {
        Panel? panel = null;
        var manager = services.StartFirebase(more: _ =>
        {
            var root = new GameObject("Notices");
            var loading = root.AddComponent<AdsLoading>();
            var noRewarded = new GameObject("NoRewarded", root.Transform);
            new GameObject("Text", noRewarded.Transform).AddComponent<Label>().Text = "No ad is ready";
            noRewarded.SetActive(false);
            var noInternet = new GameObject("NoInternet", root.Transform);
            noInternet.SetActive(false);
            var wait = new GameObject("Wait", root.Transform);
            wait.SetActive(false);
            loading.NoRewarded = noRewarded;
            loading.NoInternet = noInternet;
            loading.Wait = wait;
            loading.NoRewardedDuration = 2f;
            panel = new Panel(loading, noRewarded, noInternet, wait);
        });
        ServiceHarness.WaitForStartup(manager);
        return panel!;
    }

    /// <summary>
    /// A loading notice is a copy that keeps the name of its template and sits beside it, so the
    /// template itself has to be excluded by reference.
    /// </summary>
    private static GameObject[] Notices(Panel panel) =>
        [.. panel.Loading.Transform.Children.Select(c => c.GameObject).Where(g => g.Name == "NoRewarded" && g != panel.NoRewarded)];

    [Fact]
    public void With_the_device_online_a_short_loading_notice_shows_for_one_and_a_quarter_seconds_without_an_event()
    {
        using var services = new ServiceHarness();
        var panel = StartPanel(services);

        panel.Loading.OnAdNotAvailable();
        var notice = Assert.Single(Notices(panel));
        Assert.True(notice.ActiveInHierarchy);
        Assert.Equal("Ads are loading..", notice.GetComponentInChildren<Label>()!.Text);
        // The new text goes on the copy only. The template is inactive, hence the argument that
        // includes inactive objects in the search.
        Assert.Equal("No ad is ready", panel.NoRewarded.GetComponentInChildren<Label>(true)!.Text);

        // 1.2 s and then 1.3 s bracket the 1.25 s life of the notice. Comparing with null tells
        // whether the engine object has been destroyed, although the variable still holds a
        // reference.
        services.Harness.StepSeconds(1.2f);
        Assert.False(notice == null);
        services.Harness.StepSeconds(0.1f);
        Assert.True(notice == null);
        Assert.Empty(services.SentEvents);
        Assert.False(panel.NoInternet.ActiveSelf);
    }

    [Fact]
    public void With_the_device_offline_the_panel_shows_once_and_closes_itself_when_the_network_returns()
    {
        using var services = new ServiceHarness { Reachability = NetworkReachability.NotReachable };
        var panel = StartPanel(services);

        panel.Loading.OnAdNotAvailable();
        services.Harness.Step(3);
        panel.Loading.OnAdNotAvailable();
        Assert.True(panel.NoInternet.ActiveInHierarchy);
        Assert.Empty(Notices(panel));
        Assert.True(panel.Loading.IsWaitingForNetwork);

        // Closing the panel by hand hides it but does not end the wait for the network, so the
        // return is still noticed and logged.
        panel.Loading.NotInternetClose();
        Assert.False(panel.NoInternet.ActiveSelf);
        Assert.True(panel.Loading.IsWaitingForNetwork);
        panel.Loading.OnAdNotAvailable();

        services.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        services.Harness.Step(2);

        Assert.False(panel.NoInternet.ActiveSelf);
        Assert.False(panel.Loading.IsWaitingForNetwork);
        // Three calls log three visits but the return is logged once, so repeated calls do not add
        // further waits that would each report the connection.
        Assert.Equal(["no_internet_visit", "no_internet_visit", "no_internet_visit", "internet_connected"], services.SentEvents);
        Assert.Contains("Logging Firebase event no_internet_visit by Notices (AdsLoading)", services.Messages);
    }

    [Fact]
    public void The_loading_notice_and_the_wait_overlay_show_and_hide_with_the_panel()
    {
        using var services = new ServiceHarness();
        var panel = StartPanel(services);

        panel.Loading.DisplayLoading();
        panel.Loading.DisplayLoading();
        Assert.True(panel.Loading.IsDisplayingLoading);
        Assert.True(panel.NoRewarded.ActiveInHierarchy);
        // Just past the 2 s duration; by then the notice has closed and the panel's own object is
        // inactive as well.
        services.Harness.StepSeconds(2.05f);
        Assert.False(panel.Loading.IsDisplayingLoading);
        Assert.False(panel.NoRewarded.ActiveSelf);
        Assert.False(panel.Loading.GameObject.ActiveSelf);

        // The panel's object is inactive at this point, so the overlay can be active in the
        // hierarchy only if DisplayWait switches the panel on again.
        panel.Loading.DisplayWait();
        Assert.True(panel.Wait.ActiveInHierarchy);
        Assert.True(panel.Loading.IsDisplayingWait);
        panel.Loading.HideWait();
        Assert.False(panel.Wait.ActiveSelf);
        Assert.False(panel.Loading.IsDisplayingWait);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_settings_button_opens_the_system_network_settings_or_says_on_the_panel_that_it_cannot(bool canOpen)
    {
        var started = new List<string>();
        // Stands in for starting a system process: it records the program, or throws the exception
        // that .NET raises when a program cannot be started, which the panel must turn into a note
        // and a warning.
        using var services = new ServiceHarness(processStarter: (program, _) =>
        {
            if (!canOpen)
                throw new System.ComponentModel.Win32Exception("not found");
            started.Add(program);
        });
        var panel = StartPanel(services);
        var note = new GameObject("Note", panel.NoInternet.Transform).AddComponent<Label>();
        note.GameObject.SetActive(false);
        panel.Loading.SettingsNote = note;

        panel.Loading.OpenWifiSettingsScreen(true);

        Assert.Equal(canOpen ? 1 : 0, started.Count);
        // The note's own flag is read because its parent, the offline panel, starts hidden.
        Assert.Equal(!canOpen, note.GameObject.ActiveSelf);
        Assert.Equal(canOpen ? "" : AdsLoading.SETTINGS_UNAVAILABLE_TEXT, note.Text);
        Assert.Equal(!canOpen, services.Warnings.Any(l => l.Text.Contains("network settings could not be opened", StringComparison.Ordinal)));
    }
}
