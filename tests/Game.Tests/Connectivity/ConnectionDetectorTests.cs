/*
 * Tests ConnectionDetector with real HTTP requests to servers on the loopback interface, while the
 * harness supplies the device's reachability and the game clock. StartDetector loads a scene
 * holding one detector with a given address and delay. StepUntil then runs frames until a probe
 * has had its effect, since answers arrive in real time and not after a fixed number of frames.
 * Request counts taken before and after a change show whether a probe was sent.
 */
using System.Net;
using System.Net.Sockets;
using Rollway.Engine;
using Rollway.Game.Tests.Support;
using VelmoraAssets.Networking;

namespace Rollway.Game.Tests.Connectivity;

public sealed class ConnectionDetectorTests
{
    /// <summary>
    /// The scene callback runs during LoadScene, so the detector exists when the call returns. A
    /// short delay makes a following probe come soon; a long one keeps the timer from adding probes
    /// to a count.
    /// </summary>
    private static ConnectionDetector StartDetector(ServiceHarness services, string address, float checkDelay = 1f)
    {
        ConnectionDetector? detector = null;
        services.Harness.LoadScene("Services", _ => detector = ServiceHarness.AddDetector(address, checkDelay));
        return detector!;
    }

    [Fact]
    public void A_probe_that_answers_sets_available_and_one_that_fails_clears_it_with_the_warning()
    {
        using var server = new LoopbackServer();
        using var services = new ServiceHarness();
        var detector = StartDetector(services, server.Address, checkDelay: 0.5f);
        // The detector starts as offline and becomes available only through an answered probe.
        Assert.False(detector.Available);

        services.StepUntil(detector, () => detector.Available);
        Assert.Contains("Web Request Sent Successfully", services.Messages);
        Assert.Same(detector, ConnectionDetector.Main);

        // The server still answers, but with an error status: a reply alone is not enough to count
        // as online.
        server.Status = 500;
        services.StepUntil(detector, () => !detector.Available);
        Assert.Contains(services.Warnings, l => l.Text.StartsWith("Web Request Failed : HTTP/1.1 500", StringComparison.Ordinal));
    }

    [Fact]
    public void A_probe_to_an_address_where_nothing_listens_leaves_the_game_offline()
    {
        using var services = new ServiceHarness();
        var detector = StartDetector(services, LoopbackServer.ClosedAddress());
        services.StepUntil(detector, () => services.Warnings.Any(l => l.Text.StartsWith("Web Request Failed : ", StringComparison.Ordinal)));
        Assert.False(detector.Available);
    }

    [Fact]
    public void A_page_that_never_answers_fails_the_probe_at_its_timeout_and_clears_available()
    {
        using var server = new LoopbackServer();
        // The listener accepts no connection in code and writes no reply, so a request to it hangs
        // until the probe's own timeout. Port 0 lets the system pick a free port, read back below
        // for the address.
        using var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        using var services = new ServiceHarness();
        var detector = StartDetector(services, server.Address, checkDelay: 0.5f);
        detector.ProbeTimeout = 0.2f;
        // The detector has to be online first, or the later wait for offline would succeed at once
        // and prove nothing.
        services.StepUntil(detector, () => detector.Available);

        var silentAddress = $"http://127.0.0.1:{((IPEndPoint)silent.LocalEndpoint).Port}/";
        detector.ProbeAddress = silentAddress;
        services.StepUntil(detector, () => !detector.Available);
        Assert.Contains(services.Warnings, l => l.Text == $"Web Request Failed : no answer from {silentAddress} within 0.2 s");

        // The loop goes on: the next probe to a page that answers brings the game back online.
        detector.ProbeAddress = server.Address;
        services.StepUntil(detector, () => detector.Available);
    }

    [Theory]
    [InlineData("ftp://example.com/")]
    [InlineData("file:///etc/hosts")]
    [InlineData("example.com")]
    [InlineData("")]
    public void An_address_that_is_not_http_is_refused_where_it_is_set_and_the_default_is_probed(string address)
    {
        using var server = new LoopbackServer();
        // With the device offline no probe goes out, so falling back to the default address does
        // not send a request to the real network.
        using var services = new ServiceHarness { Reachability = NetworkReachability.NotReachable };
        var detector = StartDetector(services, server.Address);

        detector.ProbeAddress = address;

        Assert.Equal(ConnectionDetector.DEFAULT_PROBE_ADDRESS, detector.ProbeAddress);
        Assert.Contains(services.Warnings, l => l.Text == $"Connectivity probe address '{address}' is not an http(s) address; probing {ConnectionDetector.DEFAULT_PROBE_ADDRESS}");
    }

    [Fact]
    public void A_network_loss_reported_by_the_device_clears_available_within_a_frame_and_no_probe_is_sent_until_it_returns()
    {
        using var server = new LoopbackServer();
        using var services = new ServiceHarness();
        var detector = StartDetector(services, server.Address, checkDelay: 5f);
        services.StepUntil(detector, () => detector.Available);
        var probes = server.Requests;

        services.Reachability = NetworkReachability.NotReachable;
        // One frame is enough for the loss to show, although the next probe could be up to 5 s
        // away.
        services.Harness.Step();
        Assert.False(detector.Available);
        Assert.False(detector.InternetReachable);

        // 10 s covers two full check delays of 5 s, so an unchanged count means the probes are
        // paused and not merely late.
        services.Harness.StepSeconds(10f);
        Assert.Equal(probes, server.Requests);

        services.Reachability = NetworkReachability.ReachableViaCarrierDataNetwork;
        services.StepUntil(detector, () => detector.Available);
        // Exactly one request brings the game back online after the network returns.
        Assert.Equal(probes + 1, server.Requests);
    }

    [Fact]
    public void Probes_wait_for_game_time_so_none_is_sent_at_time_scale_zero_while_a_loss_is_still_noticed()
    {
        using var server = new LoopbackServer();
        using var services = new ServiceHarness();
        var detector = StartDetector(services, server.Address, checkDelay: 1f);
        services.StepUntil(detector, () => detector.Available);
        var probes = detector.ProbesSent;

        services.Harness.Runtime.Time.TimeScale = 0f;
        services.Harness.StepSeconds(5f);
        Assert.Equal(probes, detector.ProbesSent);
        // With game time standing still, the detector's counter does not advance towards the 1 s
        // delay, so no timed probe falls due.
        Assert.Equal(0f, detector.CurrentTime);

        services.Reachability = NetworkReachability.NotReachable;
        services.Harness.Step();
        Assert.False(detector.Available);

        services.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        // The time scale is still 0 here, yet one probe is sent: the return of the network
        // triggers it without waiting for the delay to run out.
        services.StepUntil(detector, () => detector.Available);
        Assert.Equal(probes + 1, detector.ProbesSent);

        services.Harness.Runtime.Time.TimeScale = 1f;
        var resumed = services.Harness.Runtime.Time.Time;
        services.StepUntil(detector, () => detector.ProbesSent == probes + 2);
        // Once time runs again, the next probe comes only after a full delay of at least 1 s of
        // game time, measured from the moment the scale was restored.
        Assert.True(services.Harness.Runtime.Time.Time - resumed >= 1.0);
    }

    [Fact]
    public void The_waits_follow_available_and_a_second_detector_destroys_itself()
    {
        using var server = new LoopbackServer();
        using var services = new ServiceHarness();
        var detector = StartDetector(services, server.Address);
        // Both conditions give the same value as Available: false before the first answer and true
        // after it, WaitForDisconnection included.
        Assert.False(detector.WaitForConnection.Condition());
        Assert.False(detector.WaitForDisconnection.Condition());
        services.StepUntil(detector, () => detector.Available);
        Assert.True(detector.WaitForConnection.Condition());
        Assert.True(detector.WaitForDisconnection.Condition());

        // Loading the scene again creates a rival. The first detector survives the load because it
        // lives in the persistent scene, and Main keeps pointing to it; the step gives the
        // destruction of the second time to take effect.
        var second = StartDetector(services, server.Address);
        services.Harness.Step();
        Assert.True(second == null);
        Assert.Same(detector, ConnectionDetector.Main);
        Assert.Equal(SceneManager.PersistentSceneName, detector.GameObject.Scene.Name);
    }

    [Fact]
    public void Settings_come_from_content_when_the_scene_sets_none()
    {
        using var services = new ServiceHarness { Reachability = NetworkReachability.NotReachable };
        ConnectionDetector? detector = null;
        // The component is added without an address or a delay, so the values read below come from
        // content. The device is offline, which keeps the probe count at 0.
        services.Harness.LoadScene("Services", _ => detector = new GameObject("Connection").AddComponent<ConnectionDetector>());

        Assert.Equal("https://www.example.com/", detector!.ProbeAddress);
        Assert.Equal(10f, detector.NetworkCheckDelay);
        // A probe has to time out before the next one falls due, so the timeout must stay below
        // the check delay.
        Assert.True(detector.ProbeTimeout > 0f && detector.ProbeTimeout < detector.NetworkCheckDelay);
        Assert.Equal(0, detector.ProbesSent);
    }
}
