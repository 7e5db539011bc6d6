/*
 * Plays the classic scene without a window, one stepped frame at a time. The constructor loads the
 * scene and brings it to the open menu, so each test starts there with a new data folder. Tests
 * act through the scripted pointer, keys and pad, or by pressing a button object directly, and
 * then step the host so that the game can react before they assert. The current game is reached
 * through static references, ScriptDepot.Main and ClassicScene.LastScreens, which point to new
 * objects once another attempt is composed. A test that crosses such a change keeps the old object
 * in a local to compare with or to press.
 */
using System.Numerics;
using Quenlo.Monetization;
using Rollway.App;
using Rollway.App.Scenes;
using Rollway.Engine;

namespace Rollway.EndToEnd.Tests;

/// <summary>The classic scene as the game composes it, played headless through the pointer.</summary>
public sealed class ClassicSceneTests : IDisposable
{
    private readonly string _dataDir = Directory.CreateTempSubdirectory("rollway-classic-").FullName;
    private readonly Runtime _runtime;
    private readonly HeadlessHost _host;
    private readonly ScriptedInput _input = new();

    public ClassicSceneTests()
    {
        _runtime = GameLauncher.CreateRuntime(new LaunchOptions { Headless = true, DataDirectory = _dataDir }, new ManualClock());
        // The scripted source goes in before the first frame is stepped, so the game reads its
        // input from the test from the start.
        _runtime.Input.Source = _input;
        _runtime.Scenes.LoadScene(SceneNames.Classic);
        _host = new HeadlessHost(_runtime);
        // The scene is built in steps, some of them waiting on work in the background: wait for this
        // game's menu, however many frames that takes. A first run's menu offers the free coins at
        // once; the player closes the popup.
        _host.RunFrames(16);
        // Up to 3000 more frames are stepped, and the loop ends early once both the depot and the
        // open popup are there. If they never appear the loop still ends, and the check after it
        // fails instead of the test hanging.
        for (var i = 0; i < 3000 && !(ScriptDepot.Main is not null && Rollway.App.Scenes.Classic.ClassicScene.LastScreens is { FreeCoinsPanel.ActiveSelf: true }); i++)
            _host.Step();
        Assert.True(Screens.FreeCoinsPanel.ActiveSelf);
        Screens.FreeCoinsClose.Press();
        _host.Step();
        Assert.True(Screens.Menu.ActiveSelf);
    }

    public void Dispose()
    {
        // The runtime goes first because it works in the folder that is deleted next.
        _runtime.Dispose();
        Directory.Delete(_dataDir, true);
    }

    private Vector2 Center => new(_runtime.Screen.Width * 0.5f, _runtime.Screen.Height * 0.4f);

    /// <summary>Presses, moves the pointer by <paramref name="movement"/> over <paramref name="frames"/> frames, and releases.</summary>
    private void Drag(Vector2 movement, int frames)
    {
        var start = Center;
        _input.MovePointer(start);
        _input.PressPointer();
        // The press gets a frame of its own at the start point before any movement, and the
        // release gets one at the end. A drag over 6 frames therefore steps the host 8 times.
        _host.Step();
        for (var i = 1; i <= frames; i++)
        {
            // The pointer moves in equal parts and ends exactly on the full movement: 200 pixels
            // over 6 frames gives about 33 after the first and 200 after the sixth. Without the
            // cast the integer division would give 0 until the last frame, and the drag would
            // become a jump.
            _input.MovePointer(start + movement * (i / (float)frames));
            _host.Step();
        }
        _input.ReleasePointer();
        _host.Step();
    }

    [Fact]
    public void The_scene_opens_on_the_menu_and_a_swipe_starts_play_that_drags_steer()
    {
        var depot = ScriptDepot.Main!;
        var ball = depot.PlayerReference;
        Assert.Empty(Array.FindAll(_runtime.LogBuffer.Snapshot(), l => l.Level == LogLevel.Error));
        Assert.NotNull(depot.LevelManager.CurrentLevel);
        Assert.Equal(3, depot.UIManager.LifeCards.Count);
        // The ball is stalled until the first swipe, which is what separates the menu from play
        // here.
        Assert.True(ball.PlayerController.IsStall);

        Drag(new Vector2(0f, 200f), 6);
        Assert.False(ball.PlayerController.IsStall);

        // The position is a value, so this keeps where the ball was while the body moves on. Four
        // drags of 10 frames each and another half second then have to carry it more than 2 units
        // along z.
        var before = ball.Rigidbody.Position;
        for (var i = 0; i < 4; i++)
            Drag(new Vector2(0f, 150f), 8);
        _host.RunSeconds(0.5f);
        Assert.True(ball.Rigidbody.Position.Z > before.Z + 2f, $"the ball rolled forward (z {before.Z} → {ball.Rigidbody.Position.Z})");
    }

    /// <summary>
    /// Read afresh on each use, so it follows the latest composed screens. After a loss it can
    /// already mean the next attempt's screens while the old ones are still showing.
    /// </summary>
    private Rollway.App.Scenes.Classic.ClassicScreens Screens => Rollway.App.Scenes.Classic.ClassicScene.LastScreens!;

    [Fact]
    public void Pause_freezes_the_game_resume_thaws_it_and_running_out_of_balls_offers_a_chance_then_a_fresh_attempt()
    {
        Drag(new Vector2(0f, 200f), 6);
        var depot = ScriptDepot.Main!;

        // The game's mix: the music muffled while paused, open again once the game resumes.
        var mix = EngineObject.FindObjectOfType<Quenlo.Essentials.Audio.AudioMixerManager>()!;
        var music = mix.PausedSnapshot!.AudioMixer.FindGroup("Music")!;
        // A local function, so each call reads the cutoff as it is at that moment: low while
        // paused, fully open after resuming.
        float Cutoff() => music.GetValue(AudioMixerGroupParameter.LowpassCutoff);
        Screens.PauseButton.Press();
        _host.Step();
        Assert.True(Screens.PausePanel.ActiveSelf);
        Assert.Equal(0f, _runtime.Time.TimeScale);
        // This second of frames passes with the time scale at 0, so the muffling has to arrive
        // without the help of scaled game time.
        _host.RunSeconds(1f);
        Assert.True(mix.Paused);
        Assert.InRange(Cutoff(), 10f, 2000f);
        Screens.Resume.Press();
        _host.Step();
        Assert.False(Screens.PausePanel.ActiveSelf);
        Assert.Equal(1f, _runtime.Time.TimeScale);
        _host.RunSeconds(1f);
        Assert.Equal(AudioMixer.OpenCutoff, Cutoff(), 1);

        // An attempt starts with 3 lives, so three respawns use them all up. They run without a
        // frame between them, and the step afterwards gives the out-of-lives panel its chance to
        // open.
        for (var i = 0; i < 3; i++)
            depot.GameManager.RespawnPlayer();
        _host.Step();
        Assert.True(Screens.OutOfLivesPanel.ActiveSelf);
        Assert.True(Screens.OutOfLivesChance.GameObject.ActiveSelf);
        Assert.True(depot.PlayerReference.PlayerController.IsStall);

        // Declining the chance leads to the lose screen, whose retry is a fresh attempt.
        var screens = Screens;
        Screens.OutOfLivesNoThanks.Press();
        _host.Step();
        Assert.True(screens.LosePanel.ActiveSelf);
        // The lose screen has already started loading the next attempt (the composed scene waits to be let in).
        for (var i = 0; i < 60 && ReferenceEquals(screens, Screens); i++)
            _host.Step();
        Assert.NotSame(screens, Screens);
        // The next attempt's screens exist by now, but the old lose panel still shows. Only its
        // own restart button, pressed through the kept reference, lets the new scene in.
        Assert.True(screens.LosePanel.ActiveSelf);
        screens.LoseRestart.Press();
        _host.RunSeconds(1f);
        Assert.NotSame(depot, ScriptDepot.Main);
        Assert.True(Screens.Menu.ActiveSelf);
        Assert.Equal(3, ScriptDepot.Main!.GameManager.LifeLeft);
    }

    [Fact]
    public void The_menu_song_crossfades_into_the_level_song_and_back_across_a_new_scene_and_the_music_switch_mutes_it()
    {
        // Gives back the player the scene already uses, if there is one. The same call after the
        // restart has to return this very object.
        var player = Rollway.App.Scenes.Services.GameMusic.EnsureCreated(_runtime);
        // Three seconds are enough for the opening fade to end, so the fade seen later can only
        // come from the change of song.
        _host.RunSeconds(3f);
        Assert.Equal("Music Menu", player.CurrentClip?.Name);
        Assert.False(player.IsFading);

        var mixer = player.musicMixer!;
        Screens.SettingsButton.Press();
        _host.Step();
        Screens.MusicSwitch.Press();
        _host.Step();
        // The switch silences the whole music mixer at its master group and leaves the song itself
        // running. Volume is in decibels, so unmuted reads 0, meaning unchanged loudness, not
        // silence.
        Assert.Equal(AudioMixer.SilentDecibels, mixer.Master.GetValue(AudioMixerGroupParameter.Volume));
        Screens.MusicSwitch.Press();
        _host.Step();
        Assert.Equal(0f, mixer.Master.GetValue(AudioMixerGroupParameter.Volume));
        Screens.SettingsClose.Press();
        _host.Step();

        Drag(new Vector2(0f, 200f), 6);
        // The current clip is already the incoming song while the fade is still running, so the
        // name and the fading flag are checked together right after the swipe.
        Assert.Equal("Music Play 1", player.CurrentClip?.Name);
        Assert.True(player.IsFading);
        _host.RunSeconds(3f);
        Assert.False(player.IsFading);

        // A new scene (a restart from the pause screen) keeps the same player: the menu song returns with a crossfade.
        var depot = ScriptDepot.Main!;
        Screens.PauseButton.Press();
        _host.Step();
        Screens.PauseRestart.Press();
        _host.RunSeconds(1f);
        Assert.NotSame(depot, ScriptDepot.Main);
        Assert.Same(player, Rollway.App.Scenes.Services.GameMusic.EnsureCreated(_runtime));
        Assert.Equal("Music Menu", player.CurrentClip?.Name);
        // Takes warnings and anything more severe, but only those whose text mentions a song, so
        // unrelated warnings do not fail this test.
        Assert.Empty(Array.FindAll(_runtime.LogBuffer.Snapshot(), l => l.Level >= LogLevel.Warning && l.Text.Contains("song", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Holds the key for one frame and releases it for another. The released frame lets a second
    /// call with the same key count as a new press, which the two Escapes in a row on the menu
    /// depend on.
    /// </summary>
    private void Key(KeyCode key)
    {
        _input.HoldKey(key);
        _host.Step();
        _input.ReleaseKey(key);
        _host.Step();
    }

    [Fact]
    public void Keys_alone_play_the_game_and_back_pauses_resumes_closes_panels_and_asks_before_quitting()
    {
        var ball = ScriptDepot.Main!.PlayerReference;

        // The menu: back asks, back again (or "keep playing") returns; confirm with no focus starts play.
        Key(KeyCode.Escape);
        Assert.True(Screens.QuitPanel.ActiveSelf);
        Key(KeyCode.Escape);
        Assert.True(Screens.Menu.ActiveSelf);
        Assert.False(_runtime.QuitRequested);
        Key(KeyCode.UpArrow);
        // Nothing has focus when the menu opens, and the first Up lands on the settings button.
        // Return then presses whatever has focus.
        Assert.Same(Screens.SettingsButton, Rollway.Engine.UI.EventSystem.For(_runtime).FocusedSelectable);
        Key(KeyCode.Return);
        Assert.True(Screens.SettingsPanel.ActiveSelf);
        // The pad's B acts as back, just as Escape does on the keyboard.
        _input.TapPadButton(GamepadButton.B);
        _host.Step();
        Assert.True(Screens.Menu.ActiveSelf);
        Screens.FreeCoinsButton.Press();
        _host.Step();
        Assert.True(Screens.FreeCoinsPanel.ActiveSelf);
        Key(KeyCode.Escape);
        Assert.True(Screens.Menu.ActiveSelf);
        Key(KeyCode.Return);
        Assert.False(ball.PlayerController.IsStall);

        // In play the arrows steer, not the focus; back (or the pad's start) pauses, and back again resumes.
        var before = ball.Rigidbody.Position;
        // Held through a whole second of frames, unlike Key, because steering needs the arrow to
        // stay down.
        _input.HoldKey(KeyCode.UpArrow);
        _host.RunSeconds(1f);
        _input.ReleaseKey(KeyCode.UpArrow);
        Assert.Null(Rollway.Engine.UI.EventSystem.For(_runtime).FocusedSelectable);
        Assert.True(ball.Rigidbody.Position.Z > before.Z + 1f, $"the ball rolled forward (z {before.Z} → {ball.Rigidbody.Position.Z})");
        _input.TapPadButton(GamepadButton.Start);
        _host.Step();
        Assert.True(Screens.PausePanel.ActiveSelf);
        Assert.Equal(0f, _runtime.Time.TimeScale);
        Key(KeyCode.Escape);
        Assert.False(Screens.PausePanel.ActiveSelf);
        Assert.Equal(1f, _runtime.Time.TimeScale);

        // Losing the window's focus pauses play and holds the sound.
        _runtime.Device.SetPaused(true);
        _host.Step();
        Assert.True(Screens.PausePanel.ActiveSelf);
        Assert.True(_runtime.Audio.Paused);
        _runtime.Device.SetPaused(false);
        Assert.False(_runtime.Audio.Paused);
    }

    [Fact]
    public void Yes_on_the_quit_question_asks_the_runtime_to_quit()
    {
        Key(KeyCode.Escape);
        // Two presses of Down bring the focus to Yes. It has to be there before Return, since
        // Return acts on the focused button. Confirming only sets the runtime's quit request, so
        // the test can still read it.
        Key(KeyCode.DownArrow);
        Key(KeyCode.DownArrow);
        Assert.Same(Screens.QuitYes, Rollway.Engine.UI.EventSystem.For(_runtime).FocusedSelectable);
        Key(KeyCode.Return);
        Assert.True(_runtime.QuitRequested);
    }

    [Fact]
    public void A_fresh_install_owns_only_the_free_balls_and_the_menus_shop_browses_with_the_keys()
    {
        var depot = ScriptDepot.Main!;
        var shop = Rollway.App.Scenes.Classic.ClassicScene.LastShop!;
        var balls = depot.BallsContainer.AllBalls;
        // A ball is owned when the preferences hold a key with its name. Both sides filter the
        // same list in the same order, so equal sequences mean that the free balls are owned and
        // no others.
        Assert.Equal(balls.Where(b => b.IsFree).Select(b => b.Name), balls.Where(b => _runtime.Prefs.HasKey(b.Name)).Select(b => b.Name));
        Assert.Same(depot.PlayerReference.GFXParent, depot.BallShopManager.CurrentSelectedBall!.Transform.Parent);
        // A single child shows that the selected ball replaced whatever stood there before and was
        // not added beside it.
        Assert.Single(depot.PlayerReference.GFXParent.Children);
        Assert.True(shop.TryCard.ActiveSelf);
        Assert.NotNull(shop.TryIcon.Sprite);

        shop.MenuButton.Press();
        _host.Step();
        Assert.True(shop.Panel.ActiveSelf);
        Assert.False(Screens.Menu.ActiveSelf);
        Assert.All(shop.Grid.Where(slot => slot.GameObject.ActiveSelf), slot => Assert.NotNull(slot.Transform.Find("Icon")!.GetComponent<Rollway.Engine.UI.Image>()!.Sprite));

        // The shop opens on the first ball, so one step to the right shows the ball at index 1.
        // Its buy button appears only if it has a cash price, and stays disabled while the player
        // has no coins.
        Key(KeyCode.RightArrow);
        var browsed = balls[1];
        Assert.Equal(browsed.Name, shop.Name.Text);
        Assert.Equal(browsed.CashAmount > 0, shop.Buy.GameObject.ActiveSelf);
        Assert.False(shop.Buy.Interactable, "no coins yet");
        Assert.Equal($"0/{browsed.AdAmount}", shop.AdCount.Text);
        Key(KeyCode.Return);
        // Return on a ball that cannot be paid for must not write its ownership key.
        Assert.False(_runtime.Prefs.HasKey(browsed.Name));

        Key(KeyCode.Escape);
        Assert.False(shop.Panel.ActiveSelf);
        Assert.True(Screens.Menu.ActiveSelf);
        // Leaving the shop drops the ball that was only being browsed and goes back to the owned
        // first one, again as the only model under the player.
        Assert.Equal(balls[0].Name, depot.BallShopManager.ClickedBall.Name);
        Assert.Single(depot.PlayerReference.GFXParent.Children);
    }

    /// <summary>An ads facade whose every rewarded ad is shown and pays.</summary>
    private sealed class PayingAds : AdsManager
    {
        /// <summary>
        /// The callbacks run inside the call, in the order shown, rewarded, closed, and the failure
        /// callback is never used. Pressing a reward button therefore has its effect without
        /// waiting for an ad. The index and reload arguments make no difference.
        /// </summary>
        public override void ShowRewarded(int adIndex, bool reload, Action? onViewSuccess, Action? onAdClose, Action? onViewFail, Action? onRewardGranted)
        {
            onViewSuccess?.Invoke();
            onRewardGranted?.Invoke();
            onAdClose?.Invoke();
        }
    }

    [Fact]
    public void The_menu_gift_credits_its_coins_the_skip_offer_follows_lost_lives_and_a_chance_plays_on_from_the_checkpoint()
    {
        // The scene made the run's real ads facade; this test's facade pays at once in its place.
        EngineObject.Destroy(AdsManager.Instance!.GameObject);
        // A frame passes between removing the old facade and adding the new one, so the two do not
        // overlap. The new object is also kept across scene loads, because losing starts composing
        // another scene.
        _host.Step();
        var ads = new GameObject("Ads");
        EngineObject.DontDestroyOnLoad(ads);
        ads.AddComponent<PayingAds>();
        var depot = ScriptDepot.Main!;
        // Kept: the lose screen starts composing the next attempt's screens.
        var screens = Screens;

        screens.FreeCoinsButton.Press();
        _host.Step();
        screens.FreeCoinsClaim.Press();
        _host.RunSeconds(1.5f);
        Assert.Equal(500, depot.GameManager.COINS);
        Assert.Equal("500", screens.MenuCoins.Text);
        // The gift can be claimed once: after its 500 coins are credited the button is disabled,
        // though the panel stays open until it is closed.
        Assert.False(screens.FreeCoinsClaim.Interactable);
        screens.FreeCoinsClose.Press();
        _host.Step();
        Assert.True(screens.Menu.ActiveSelf);

        Drag(new Vector2(0f, 200f), 6);
        var ball = depot.PlayerReference;
        // The skip button is hidden with all 3 lives and shows once two are lost, with one left.
        Assert.False(screens.HudSkip.GameObject.ActiveSelf);
        depot.GameManager.RespawnPlayer();
        depot.GameManager.RespawnPlayer();
        Assert.True(screens.HudSkip.GameObject.ActiveSelf);
        // The checkpoint is saved before the last life goes, so the chance has a known place to
        // put the ball: z = 5.
        depot.GameManager.SaveCheckPoint(new Vector3(0f, 0f, 5f));
        depot.GameManager.RespawnPlayer();
        _host.Step();
        Assert.True(screens.OutOfLivesPanel.ActiveSelf);

        screens.OutOfLivesChance.Press();
        _host.Step();
        Assert.False(screens.OutOfLivesPanel.ActiveSelf);
        Assert.False(ball.PlayerController.IsStall);
        // The chance returns the player to play but gives no lives back. Both counters stand at 0,
        // so one more fall has nothing left to spend.
        Assert.Equal((0, 0), (depot.GameManager.LifeLeft, depot.GameManager.ChancesLeft));
        // Within 1 unit and not exactly on the spot, because a frame has already run since the
        // ball was put back.
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, 5f), ball.Transform.Position) < 1f);

        // The chance is spent: the next fall ends the run on the lose screen.
        depot.GameManager.RespawnPlayer();
        _host.Step();
        Assert.True(screens.LosePanel.ActiveSelf);
    }
}
