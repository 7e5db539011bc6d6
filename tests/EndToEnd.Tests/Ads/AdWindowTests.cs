using System.Diagnostics;
using System.Numerics;
using Quenlo.Monetization;
using Raylib = Raylib_cs.Raylib;
using Rollway.App;
using Rollway.App.Scenes.Classic;
using Rollway.Engine;
using Rollway.Engine.UI;
using Rollway.Sdk;
using Rollway.Sdk.Consent;
using VelmoraAssets.AdMob;
using VelmoraAssets.Networking;

namespace Rollway.EndToEnd.Tests.Ads;

/// <summary>Rewarded ads in a real window over the classic scene, closed with the real mouse.</summary>
public sealed class AdWindowTests : IDisposable
{
    private const int Width = 360;
    private const int Height = 640;

    private readonly string _dataDir = Directory.CreateTempSubdirectory("rollway-ads-window-").FullName;
    private readonly string _shots = Path.Combine(Path.GetTempPath(), "rollway-ad-screenshots");

    public AdWindowTests() => Directory.CreateDirectory(_shots);

    public void Dispose() => Directory.Delete(_dataDir, true);

    private static void RunUntil(WindowHost host, Func<bool> condition, int maxFrames = 3000)
    {
        for (var i = 0; i < maxFrames && !condition(); i++)
            host.Step();
        Assert.True(condition(), "the condition did not come true");
    }

    [Fact]
    public void An_ad_plays_over_the_game_with_its_countdown_and_closing_it_after_the_countdown_gives_one_reward()
    {
        VirtualScreen.Require();
        using var server = new LoopbackServer();
        using var runtime = GameLauncher.CreateRuntime(new LaunchOptions { DataDirectory = _dataDir });
        var sandbox = ServiceSandbox.For(runtime);
        sandbox.Consent.Status = ConsentStatus.Obtained;
        sandbox.Ads.AdMob.LoadLatencySeconds = 0.2;
        sandbox.Ads.AdMob.FillRate = 1;
        sandbox.Ads.AdMob.ShowFailRate = 0;
        sandbox.Ads.AdMob.AdLengthSeconds = 1.5;
        IEnumerable<object?> WithProbe(Scene scene)
        {
            foreach (var step in ClassicScene.Compose(scene))
                yield return step;
            EngineObject.FindObjectOfType<ConnectionDetector>()!.ProbeAddress = server.Address;
        }
        runtime.Scenes.RegisterSteps("Classic With Probe", WithProbe);
        runtime.Scenes.LoadScene("Classic With Probe");
        using var host = new WindowHost(runtime, new WindowOptions { Width = Width, Height = Height, Resizable = false });
        RunUntil(host, () => AdManager.Main is { } admob && admob.IsRewardedAvailable());

        var rewards = 0;
        AdsManager.Instance!.ShowRewarded(-1, true, null, null, null, () => rewards++);
        RunUntil(host, () => sandbox.Ads.ShownAd is { Elapsed: >= 0.6 });
        var overlay = sandbox.Ads.ShownAd!;
        Assert.Equal(0f, runtime.Time.TimeScale);
        Assert.False(overlay.CloseButton.GameObject.ActiveSelf);
        var during = Path.Combine(_shots, "ad-countdown.png");
        host.SaveScreenshot(during);

        RunUntil(host, () => overlay.CloseButton.GameObject.ActiveSelf);
        host.RunFrames(3);
        var after = overlay.CloseButton.RectTransform.WorldRect;
        var closeShot = Path.Combine(_shots, "ad-close-button.png");
        host.SaveScreenshot(closeShot);
        var origin = Raylib.GetWindowPosition();
        var centre = new Vector2((after.XMin + after.XMax) * 0.5f, Height - (after.YMin + after.YMax) * 0.5f);
        XDoTool($"mousemove {(int)(origin.X + centre.X)} {(int)(origin.Y + centre.Y)}");
        host.RunFrames(3);
        XDoTool("mousedown 1");
        host.RunFrames(2);
        XDoTool("mouseup 1");
        RunUntil(host, () => sandbox.Ads.ShownAd == null, maxFrames: 120);
        host.RunFrames(10);

        Assert.Equal(1, rewards);
        Assert.Equal(1f, runtime.Time.TimeScale);
        var closed = Path.Combine(_shots, "ad-closed.png");
        host.SaveScreenshot(closed);

        using var duringImage = Texture.LoadPng(during, runtime.Log)!;
        using var closedImage = Texture.LoadPng(closed, runtime.Log)!;
        // The ad's yellow "Ad" badge sits in the top left corner mid-countdown, and is gone after the close.
        var badge = new Vector2(22f, 40f);
        Assert.True(IsBadge(Pixel(duringImage, badge)), $"mid-countdown the corner is {Pixel(duringImage, badge)}");
        Assert.False(IsBadge(Pixel(closedImage, badge)), $"after the close the corner is {Pixel(closedImage, badge)}");
    }

    [Fact]
    public void A_rewarded_button_shows_its_loading_ready_and_not_available_looks()
    {
        VirtualScreen.Require();
        using var runtime = new Runtime(new RuntimeOptions { LogToConsole = false });
        var looks = new List<RewardedButtonLook>();
        runtime.Scenes.Register("Buttons", _ =>
        {
            new GameObject("Main Camera").AddComponent<Camera>();
            var canvas = UIBuilder.CreateCanvas("Screen");
            var backdrop = UIBuilder.CreateImage(canvas.Transform, "Backdrop", null, Color.FromHex("#3B2F63"));
            backdrop.RectTransform.StretchToParent();
            var states = new[] { RewardedButtonState.Loading, RewardedButtonState.Ready, RewardedButtonState.NotAvailable };
            for (var i = 0; i < states.Length; i++)
            {
                var button = UIBuilder.CreateButton(canvas.Transform, "Watch " + states[i], "WATCH AD", UITheme.Current.Primary);
                button.RectTransform.SetAnchor(new Vector2(0.5f), new Vector2(700f, 170f), new Vector2(0f, 450f - 450f * i));
                var look = RewardedAdLookFor(button);
                look.State = states[i];
                looks.Add(look);
            }
        });
        runtime.Scenes.LoadScene("Buttons");
        using var host = new WindowHost(runtime, new WindowOptions { Width = Width, Height = Height, Resizable = false });
        host.RunFrames(20);
        var path = Path.Combine(_shots, "rewarded-button-looks.png");
        host.SaveScreenshot(path);
        using var image = Texture.LoadPng(path, runtime.Log)!;

        // The ready button keeps its bright face; the loading and not-available ones are greyed.
        Color Face(int i) => Pixel(image, new Vector2(Width * 0.3f, Height * 0.5f - (450f - 450f * i) * Height / 1920f));
        Assert.True(Saturation(Face(1)) > 0.6f, $"ready {Face(1)}");
        Assert.True(Saturation(Face(0)) < 0.35f && Saturation(Face(2)) < 0.35f, $"loading {Face(0)}, not available {Face(2)}");
        Assert.True(looks[0].Spinner!.ActiveSelf && !looks[1].Spinner!.ActiveSelf && looks[2].NotAvailableCaption!.ActiveSelf);
    }

    private static RewardedButtonLook RewardedAdLookFor(Button button) => RewardedButtonLook.Attach(button);

    private static bool IsBadge(Color c) => c.R > 0.9f && c.G is > 0.65f and < 0.9f && c.B < 0.4f;

    private static float Saturation(Color c) => MathF.Max(c.R, MathF.Max(c.G, c.B)) - MathF.Min(c.R, MathF.Min(c.G, c.B));

    /// <summary>The image pixel at a window position given from the top left.</summary>
    private static Color Pixel(Texture image, Vector2 fromTopLeft) => image.GetPixel((int)fromTopLeft.X, (int)fromTopLeft.Y);

    private static void XDoTool(string arguments)
    {
        var info = new ProcessStartInfo("xdotool") { UseShellExecute = false };
        foreach (var argument in arguments.Split(' '))
            info.ArgumentList.Add(argument);
        using var process = Process.Start(info) ?? throw new InvalidOperationException("xdotool did not start");
        process.WaitForExit();
        Assert.Equal(0, process.ExitCode);
    }
}
