/*
 * Drives rewarded ads through a real game window and checks game state, button state and
 * screenshot pixels. Both tests set the sandbox's ad behaviour before loading the scene, then step
 * frames through RunUntil until the game reaches the state they need. The first closes the ad with
 * xdotool mouse events; the second walks the shop's button through its states by changing the
 * loopback server's status and the ad fill rate, then tries the menu's magnet. Screenshots are
 * read back as textures and sampled at positions counted from the top left.
 */
using System.Diagnostics;
using System.Numerics;
using Quenlo.Monetization;
using Raylib = Raylib_cs.Raylib;
using Rollway.App;
using Rollway.App.Scenes.Classic;
using Rollway.Engine;
using Rollway.Sdk;
using Rollway.Sdk.Consent;
using VelmoraAssets.AdMob;

namespace Rollway.EndToEnd.Tests.Ads;

/// <summary>Rewarded ads in a real window over the classic scene, closed with the real mouse.</summary>
public sealed class AdWindowTests : IDisposable
{
    private const int Width = 360;
    private const int Height = 640;

    private readonly string _dataDir = Directory.CreateTempSubdirectory("rollway-ads-window-").FullName;
    /// <summary>
    /// A fixed folder that Dispose leaves in place, so the pictures can be looked at after a run; a
    /// later run overwrites files of the same name.
    /// </summary>
    private readonly string _shots = Path.Combine(Path.GetTempPath(), "rollway-ad-screenshots");

    public AdWindowTests() => Directory.CreateDirectory(_shots);

    public void Dispose() => Directory.Delete(_dataDir, true);

    /// <summary>
    /// Steps the game until the condition holds, at most maxFrames times. The condition runs before
    /// each step and once more in the assert, so one that acts, such as the one pressing menu
    /// buttons below, must bear being run again after it has come true.
    /// </summary>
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
        // A short load time, a certain fill and no show failures take chance out of the run. The
        // 1.5-second ad leaves room to catch the countdown before the close button appears.
        sandbox.Ads.AdMob.LoadLatencySeconds = 0.2;
        sandbox.Ads.AdMob.FillRate = 1;
        sandbox.Ads.AdMob.ShowFailRate = 0;
        sandbox.Ads.AdMob.AdLengthSeconds = 1.5;
        ProbedClassicScene.Load(runtime, server.Address);
        using var host = new WindowHost(runtime, new WindowOptions { Width = Width, Height = Height, Resizable = false });
        RunUntil(host, () => AdManager.Main is { } admob && admob.IsRewardedAvailable());

        var rewards = 0;
        AdsManager.Instance!.ShowRewarded(-1, true, null, null, null, () => rewards++);
        // 0.6 of 1.5 seconds puts the first picture inside the countdown, while the close button
        // is still hidden.
        RunUntil(host, () => sandbox.Ads.ShownAd is { Elapsed: >= 0.6 });
        // Kept in a local because ShownAd becomes null once the ad closes.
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
        // World y grows upwards and window y downwards, so the centre is flipped: a button from y
        // 580 to 620 has its centre at 600, which is 40 pixels below the top of the 640-pixel
        // window. One world unit is taken as one window pixel.
        var centre = new Vector2((after.XMin + after.XMax) * 0.5f, Height - (after.YMin + after.YMax) * 0.5f);
        // xdotool moves the pointer in screen coordinates, so the window's own position is added.
        XDoTool($"mousemove {(int)(origin.X + centre.X)} {(int)(origin.Y + centre.Y)}");
        host.RunFrames(3);
        // Press and release are separated by frames because the game samples the mouse as it
        // steps; sent together, they could fall between two samples and the click be missed.
        XDoTool("mousedown 1");
        host.RunFrames(2);
        XDoTool("mouseup 1");
        RunUntil(host, () => sandbox.Ads.ShownAd == null, maxFrames: 120);
        // The extra frames give a second reward, if one were wrongly paid, time to arrive before
        // the count is checked.
        host.RunFrames(10);

        Assert.Equal(1, rewards);
        Assert.Equal(1f, runtime.Time.TimeScale);
        var closed = Path.Combine(_shots, "ad-closed.png");
        host.SaveScreenshot(closed);

        using var duringImage = Texture.LoadPng(during, runtime.Log)!;
        using var closedImage = Texture.LoadPng(closed, runtime.Log)!;
        // The ad's yellow "Ad" badge sits in the top left corner mid-countdown, and is gone after the close.
        var badge = new Vector2(22f, 40f);
        // The same pixel is tested in both pictures. The second check shows that the yellow
        // belongs to the ad and not to the scene beneath it.
        Assert.True(IsBadge(Pixel(duringImage, badge)), $"mid-countdown the corner is {Pixel(duringImage, badge)}");
        Assert.False(IsBadge(Pixel(closedImage, badge)), $"after the close the corner is {Pixel(closedImage, badge)}");
    }

    [Fact]
    public void The_shops_coin_bonus_shows_not_available_offline_then_loading_then_ready_and_pays_its_coins_and_the_menu_offers_its_magnet()
    {
        VirtualScreen.Require();
        // The 503 answer makes the connectivity probe fail, so the game starts out offline and the
        // button shows its not-available state.
        using var server = new LoopbackServer { Status = 503 };
        using var runtime = GameLauncher.CreateRuntime(new LaunchOptions { DataDirectory = _dataDir });
        var sandbox = ServiceSandbox.For(runtime);
        sandbox.Consent.Status = ConsentStatus.Obtained;
        sandbox.Ads.AdMob.LoadLatencySeconds = 0.2;
        // With no fill, an ad request cannot succeed. That holds the button in its loading state
        // long enough to photograph it, until the rate is raised to 1 below.
        sandbox.Ads.AdMob.FillRate = 0;
        sandbox.Ads.AdMob.ShowFailRate = 0;
        sandbox.Ads.AdMob.AdLengthSeconds = 0.5;
        ProbedClassicScene.Load(runtime, server.Address, checkDelay: 0.3f);
        using var host = new WindowHost(runtime, new WindowOptions { Width = Width, Height = Height, Resizable = false });
        // This run's scene (an earlier test's screens are gone), then its shop, past the first run's gift popup.
        RunUntil(host, () => ClassicScene.LastShop is { } built && built.Panel != null && ClassicScene.LastScreens is { } s && (s.Menu.ActiveSelf || s.FreeCoinsPanel.ActiveSelf));
        var screens = ClassicScene.LastScreens!;
        var shop = ClassicScene.LastShop!;
        // This condition also acts: on each check it closes the gift popup if that is open, or
        // else presses the menu's shop button, until the shop panel is active.
        RunUntil(host, () =>
        {
            if (screens.FreeCoinsPanel.ActiveSelf)
                screens.FreeCoinsClose.Press();
            else if (screens.Menu.ActiveSelf)
                shop.MenuButton.Press();
            return shop.Panel.ActiveSelf;
        });
        var bonus = shop.CoinBonusAd;

        string Shoot(string name)
        {
            // Long enough for the shop's slide and a quarter turn of the spinner.
            host.RunFrames(40);
            var path = Path.Combine(_shots, name);
            host.SaveScreenshot(path);
            return path;
        }
        RunUntil(host, () => bonus.State == RewardedButtonState.NotAvailable);
        var notAvailable = Shoot("rewarded-button-not-available.png");
        Assert.False(shop.CoinBonus.Interactable);

        server.Status = 200;
        // CanShowAd is awaited together with the button state, so the picture is taken when the ad
        // manager is allowed to show ads and what is missing is the ad itself.
        RunUntil(host, () => AdManager.Main is { CanShowAd: true } && bonus.State == RewardedButtonState.Loading);
        var loading = Shoot("rewarded-button-loading.png");
        Assert.Equal(RewardedButtonState.Loading, bonus.State);

        // From here a load can succeed. The frame limit is doubled to leave time for a further
        // load attempt after the unfilled ones.
        sandbox.Ads.AdMob.FillRate = 1;
        RunUntil(host, () => bonus.State == RewardedButtonState.Ready, maxFrames: 6000);
        var ready = Shoot("rewarded-button-ready.png");

        // The ready face keeps its bright colour; the other two are greyed, loading with its spinner,
        // not available with its caption.
        var rect = shop.CoinBonus.RectTransform.WorldRect;
        // Samples the middle of the button's width, a fifth of its height below the top edge. For
        // a button from y 100 to 150 that is world y 140, or 500 from the top of the window.
        var face = new Vector2(rect.XMin + (rect.XMax - rect.XMin) * 0.5f, Height - (rect.YMax - (rect.YMax - rect.YMin) * 0.2f));
        Color FaceIn(string path)
        {
            using var image = Texture.LoadPng(path, runtime.Log)!;
            return Pixel(image, face);
        }
        var (grey, dim, bright) = (FaceIn(notAvailable), FaceIn(loading), FaceIn(ready));
        Assert.True(Saturation(bright) > 0.45f, $"ready {bright}");
        // Compares the faces with each other as well as with a fixed limit: both greyed faces must
        // lie at least 0.2 below the ready one.
        Assert.True(Saturation(grey) < Saturation(bright) - 0.2f && Saturation(dim) < Saturation(bright) - 0.2f, $"not available {grey}, loading {dim}, ready {bright}");
        var look = shop.CoinBonus.GetComponent<RewardedButtonLook>()!;
        Assert.False(look.Spinner!.ActiveSelf || look.NotAvailableCaption!.ActiveSelf);
        DocsPictures.Update(notAvailable, loading, ready);

        // Read before the press, so that the later check measures exactly what this ad paid.
        var coins = ScriptDepot.Main!.GameManager.COINS;
        shop.CoinBonus.Press();
        RunUntil(host, () => sandbox.Ads.ShownAd is { } ad && ad.CloseButton.GameObject.ActiveSelf);
        // Closes the ad by a direct call, since the mouse path is covered by the other test. The
        // wait before it ensures that the countdown is over.
        sandbox.Ads.ShownAd!.Close();
        // The balance counts up to the new amount.
        host.RunFrames(120);
        // The expected gain comes from the game's own reward rules, so changing the configured
        // amount does not break the test.
        Assert.Equal(coins + runtime.Content.Load<RewardRules>(RewardRules.ContentPath)!.ShopCoins, ScriptDepot.Main!.GameManager.COINS);
        Assert.Equal(ScriptDepot.Main.GameManager.COINS.ToString(System.Globalization.CultureInfo.InvariantCulture), shop.Balance.Text);

        // Back on the menu, its magnet is ready once LevelPlay has a video.
        shop.Close.Press();
        var magnet = ClassicScene.LastMagnetOffer!;
        RunUntil(host, () => magnet.Button.GetComponent<RewardedButtonLook>()!.State == RewardedButtonState.Ready, maxFrames: 6000);
        var menu = Shoot("menu.png");
        Assert.True(magnet.Button.Interactable);
        DocsPictures.Update(menu);

        // The magnet's ad comes from another network with its own settings, so the short ad length
        // set for AdMob does not cover it.
        sandbox.Ads.IronSource.AdLengthSeconds = 0.5;
        magnet.Button.Press();
        RunUntil(host, () => sandbox.Ads.ShownAd is { } ad && ad.CloseButton.GameObject.ActiveSelf);
        Assert.False(magnet.LoadingOverlay.ActiveSelf);
        sandbox.Ads.ShownAd!.Close();
        Shoot("menu-magnet-on.png");
        // After the reward the offer must be armed and show its tag, and its button must be gone
        // so that it cannot be taken again.
        Assert.True(magnet.Armed && magnet.ArmedTag.ActiveSelf && !magnet.Button.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Accepts a band of yellows and not one exact colour: strong red, green between 0.65 and 0.9,
    /// and little blue. White fails on its green and blue.
    /// </summary>
    private static bool IsBadge(Color c) => c.R > 0.9f && c.G is > 0.65f and < 0.9f && c.B < 0.4f;

    /// <summary>
    /// The spread between the strongest and weakest channel, not divided by brightness. A pure grey
    /// gives 0, and (1, 0.8, 0.2) gives 0.8.
    /// </summary>
    private static float Saturation(Color c) => MathF.Max(c.R, MathF.Max(c.G, c.B)) - MathF.Min(c.R, MathF.Min(c.G, c.B));

    /// <summary>The image pixel at a window position given from the top left.</summary>
    private static Color Pixel(Texture image, Vector2 fromTopLeft) => image.GetPixel((int)fromTopLeft.X, (int)fromTopLeft.Y);

    private static void XDoTool(string arguments)
    {
        var info = new ProcessStartInfo("xdotool") { UseShellExecute = false };
        // Arguments are split at single blanks, so one that itself contains a blank cannot be
        // passed.
        foreach (var argument in arguments.Split(' '))
            info.ArgumentList.Add(argument);
        using var process = Process.Start(info) ?? throw new InvalidOperationException("xdotool did not start");
        // Waiting for the exit keeps the order of mouse events and makes the exit code readable; a
        // failed command then fails the test here and not in a later wait.
        process.WaitForExit();
        Assert.Equal(0, process.ExitCode);
    }
}
