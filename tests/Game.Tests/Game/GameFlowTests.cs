/*
 * Runs the gameplay managers together in a small scene and checks lives, checkpoints, coins and
 * the texts that show them. Scene builds a ScriptDepot that links the game, UI, action and text
 * managers with the player, and returns a Fixture that exposes them. Most tests drive the run
 * through RespawnPlayer, which stands for one fall, and then read the life cards, the offers, the
 * recorded states and the ball. Lives have to be initialised before the falls are counted, which
 * Scene does unless told otherwise.
 */
using System.Numerics;
using Quenlo.Essentials.Audio;
using Quenlo.Essentials.UI;
using Rollway.Engine;
using Rollway.Engine.Testing;
using Rollway.Engine.UI;

namespace Rollway.Game.Tests.Game;

public sealed class GameFlowTests
{
    /// <summary>
    /// Owns the harness, so disposing the fixture ends the whole scene. States lists the raised
    /// events in order; Held and Lost are kept so that cards can be compared by sprite identity.
    /// </summary>
    private sealed record Fixture(EngineHarness Harness, ScriptDepot Depot, GameObject GetChance, GameObject SkipLevel, List<string> States, Sprite Held, Sprite Lost) : IDisposable
    {
        public GameManager Game => Depot.GameManager;

        public UIManager UI => Depot.UIManager;

        public PlayerReference Player => Depot.PlayerReference;

        /// <summary>The names of the audio manager's sounds playing on its effects source now.</summary>
        public string[] PlayingSounds()
        {
            var audio = AudioManager.Manager!;
            // Asks the effects source about each registered clip and maps the playing ones back to
            // their names, so a sound that has run out drops off the list.
            return [.. audio.audio_Clips.Where(c => audio.m_sfxAudioSource!.IsPlayingClip(c.Clip!)).Select(c => c.Name)];
        }

        public void Dispose() => Harness.Dispose();
    }

    /// <summary>
    /// By default there are three lives, one chance, and a skip offer from the second lost life on.
    /// </summary>
    private static Fixture Scene(int totalLife = 3, int chances = 1, int skipAfter = 2, bool initialise = true)
    {
        var states = new List<string>();
        var held = Sprite.Create(Texture.Generate("held", 2, 2, (_, _) => Color.Red));
        var lost = Sprite.Create(Texture.Generate("lost", 2, 2, (_, _) => Color.Gray));
        GameObject getChance = null!, skipLevel = null!;
        var harness = GameHarness.Create();
        // The template is registered before the scene loads and before InitilizeLife, so it is
        // there when the life cards are made. Its Image carries the sprite the tests compare.
        harness.Runtime.Content.RegisterTemplate(UIManager.LIFE_CARD_PATH, root =>
        {
            root.AddComponent<RectTransform>();
            root.AddComponent<Image>();
        });
        harness.LoadScene("Gameplay", _ =>
        {
            var depot = new GameObject("ScriptDepot").AddComponent<ScriptDepot>();
            depot.GameRules = new GameRules
            {
                MainLevels = new GameRules.LevelRule { TotalLevels = 10, RandomMinLevels = 4 },
                LifeRules = new GameRules.LifeRule { TotalLife = totalLife, ChanceLimit = chances, ShowSkipButtonAfter = skipAfter },
                CoinConversion = 1,
                WinAnimDuration = 2f,
            };
            depot.GameManager = depot.AddComponent<GameManager>();
            depot.UIManager = depot.AddComponent<UIManager>();
            depot.ActionManager = depot.AddComponent<ActionManager>();
            depot.TextAnimationManager = depot.AddComponent<TextAnimationManager>();
            // The two end states are recorded by name, which lets a test check their order and
            // that neither is raised twice.
            depot.ActionManager.OnOutOfLife.EVENT!.AddListener(() => states.Add("OnOutOfLife"));
            depot.ActionManager.OnLose.EVENT!.AddListener(() => states.Add("OnLose"));

            var canvas = UIBuilder.CreateCanvas();
            depot.UIManager.lifeContainer = UIBuilder.CreateImage(canvas.Transform, "Lives", null, Color.Clear);
            // The order matters: index 0 is the sprite of a lost life and index 1 that of a held
            // one.
            depot.UIManager.LifeSprites = [lost, held];
            getChance = new GameObject("Get Chance");
            skipLevel = new GameObject("Skip Level");
            depot.UIManager.GetChance_Condition = new ConditionalShow { Items = [getChance] };
            depot.UIManager.SkipLevel_Condition = new ConditionalShow { Items = [skipLevel] };

            var audio = new GameObject("Audio").AddComponent<AudioManager>();
            audio.m_sfxAudioSource = audio.AddComponent<AudioSource>();
            // Each clip has 800 samples at 8000 Hz and so lasts 0.1 s, short enough for a test to
            // step past it.
            audio.audio_Clips =
            [
                new AudioManager.Audio_Clip { Name = AUDIO.LOSE, Clip = AudioClip.Create("Lose", 800, 1, 8000) },
                new AudioManager.Audio_Clip { Name = AUDIO.NO_MORE_LIFE, Clip = AudioClip.Create("NoMoreLife", 800, 1, 8000) },
            ];

            var ball = new GameObject("Ball");
            var player = ball.AddComponent<PlayerReference>();
            player.Rigidbody = ball.AddComponent<Rigidbody>();
            player.SphereCollider = ball.AddComponent<SphereCollider>();
            player.PlayerController = ball.AddComponent<TireController>();
            player.PlayerTrigger = ball.AddComponent<PlayerTrigger>();
            var cam = new GameObject("Follow Camera");
            // This position is the view a respawn returns to as long as no checkpoint has been
            // saved.
            cam.Transform.Position = new Vector3(0, 5, -7.5f);
            player.FollowCamera = cam.AddComponent<VirtualCamera>();
            depot.PlayerReference = player;
        });
        // ScriptDepot.Main is read after the load, once the scene's depot exists.
        var fixture = new Fixture(harness, ScriptDepot.Main!, getChance, skipLevel, states, held, lost);
        if (initialise)
            fixture.Game.InitilizeLife();
        return fixture;
    }

    [Fact]
    public void Three_lives_and_one_chance_run_out_through_the_out_of_life_state_to_the_lose_state()
    {
        using var f = Scene();
        Assert.Equal(3, f.UI.LifeCards.Count);
        Assert.All(f.UI.LifeCards, c => Assert.Same(f.Held, c.Sprite));

        // Cards are lost from the end: the first fall changes index 2, the second index 1, while
        // index 0 is still held.
        f.Game.RespawnPlayer();
        Assert.Equal(2, f.Game.LifeLeft);
        Assert.True(f.GetChance.ActiveSelf);
        Assert.False(f.SkipLevel.ActiveSelf);
        Assert.Same(f.Lost, f.UI.LifeCards[2].Sprite);

        f.Game.RespawnPlayer();
        Assert.Equal(1, f.Game.LifeLeft);
        // The second lost life reaches the limit of 2 given by ShowSkipButtonAfter; after the
        // first the offer was still hidden.
        Assert.True(f.SkipLevel.ActiveSelf);
        Assert.Same(f.Held, f.UI.LifeCards[0].Sprite);
        Assert.Same(f.Lost, f.UI.LifeCards[1].Sprite);

        f.Game.RespawnPlayer();
        Assert.Equal(0, f.Game.LifeLeft);
        Assert.Equal(["OnOutOfLife"], f.States);
        Assert.Contains("out of Balls ", f.Harness.Messages);
        Assert.Equal([AUDIO.LOSE], f.PlayingSounds());
        // Steps past the 0.1 s clip, so that the sound found after the next fall must have been
        // started by that fall.
        f.Harness.StepSeconds(0.2f);
        Assert.Empty(f.PlayingSounds());

        // The chance is taken: no life comes back, and the next fall ends the run.
        f.Game.UseChance();
        f.Game.RespawnPlayer();
        // The count goes below zero: 0 means out of lives with a chance left to take, and -1 means
        // the run is lost.
        Assert.Equal(-1, f.Game.LifeLeft);
        Assert.False(f.GetChance.ActiveSelf);
        Assert.All(f.UI.LifeCards, c => Assert.Same(f.Lost, c.Sprite));
        Assert.Equal(["OnOutOfLife", "OnLose"], f.States);
        Assert.Contains("lose ", f.Harness.Messages);
        Assert.Equal([AUDIO.NO_MORE_LIFE], f.PlayingSounds());
    }

    [Fact]
    public void A_fall_before_any_checkpoint_puts_the_ball_at_the_origin_stopped_with_its_rotation_kept()
    {
        using var f = Scene();
        var ball = f.Player;
        ball.Transform.Position = new Vector3(3, -20, 40);
        ball.Transform.Rotation = QuaternionUtil.Euler(0, 30, 0);
        f.Harness.Step();
        // The speeds are set after the step and no frame follows, so a zero found below comes from
        // the respawn itself and not from the simulation.
        ball.Rigidbody.Velocity = new Vector3(0, -10, 5);
        ball.Rigidbody.AngularVelocity = new Vector3(4, 0, 0);
        f.Player.FollowCamera.Transform.Position = new Vector3(9, 9, 9);

        f.Game.RespawnPlayer();

        Assert.Equal(Vector3.Zero, ball.Transform.Position);
        Assert.Equal(Vector3.Zero, ball.Rigidbody.Velocity);
        Assert.Equal(Vector3.Zero, ball.Rigidbody.AngularVelocity);
        Assert.True(QuaternionUtil.Angle(QuaternionUtil.Euler(0, 30, 0), ball.Transform.Rotation) < 0.5f);
        // The camera was moved to (9, 9, 9) just before, so this shows it was put back to the
        // place it had when the scene was built.
        Assert.Equal(new Vector3(0, 5, -7.5f), f.Player.FollowCamera.Transform.Position);
        Assert.True(f.Player.FollowCamera.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_checkpoint_keeps_the_camera_view_of_the_moment_it_was_passed()
    {
        using var f = Scene();
        f.Player.FollowCamera.Transform.Position = new Vector3(1, 6, 30);
        f.Game.SaveCheckPoint(new Vector3(0, 1, 38));
        // Moved again after the save: the respawn must use the view stored with the checkpoint,
        // not the latest one.
        f.Player.FollowCamera.Transform.Position = new Vector3(4, 2, 70);

        f.Game.RespawnPlayer();
        Assert.Equal(new Vector3(0, 1, 38), f.Player.Transform.Position);
        Assert.Equal(new Vector3(1, 6, 30), f.Player.FollowCamera.Transform.Position);
    }

    [Fact]
    public void Without_the_lives_initialised_the_first_fall_ends_the_run()
    {
        using var f = Scene(initialise: false);
        // With no lives handed out, one fall goes straight to -1 and raises OnLose without passing
        // through OnOutOfLife.
        f.Game.RespawnPlayer();
        Assert.Equal(-1, f.Game.LifeLeft);
        Assert.Equal(["OnLose"], f.States);
        Assert.Empty(f.UI.LifeCards);
    }

    [Fact]
    public void Coins_persist_at_once_and_the_counters_count_from_what_they_show()
    {
        using var f = Scene();
        // Writes the stored balance directly, so the sum 120 + 500 = 620 also shows that the
        // manager reads this key.
        f.Harness.Runtime.Prefs.SetInt("Coins", 120);
        f.Game.IncrementCoins(500);
        Assert.Equal(620, f.Harness.Runtime.Prefs.GetInt("Coins"));
        // The balance stops at the ends of the range instead of wrapping around.
        f.Game.IncrementCoins(int.MaxValue);
        Assert.Equal(int.MaxValue, f.Game.COINS);
        f.Game.COINS = -10;
        // A start of -10 makes the sum fall below the smallest int, the mirror of the case above.
        f.Game.IncrementCoins(int.MinValue);
        Assert.Equal(int.MinValue, f.Game.COINS);
        f.Game.COINS = 620;

        var balance = UIBuilder.CreateLabel(f.UI.lifeContainer!.Transform, "Balance", "150", 40, Color.White);
        f.UI.TotalCoinsText = [balance];
        f.UI.UpdateCoinCurrencyCounters();
        // After 0.2 s the counter still shows its starting 150, and by 1.4 s in total it has
        // reached 620, so a wait comes before the count.
        f.Harness.StepSeconds(0.2f);
        Assert.Equal("150", balance.Text);
        f.Harness.StepSeconds(1.2f);
        Assert.Equal("620", balance.Text);

        var earned = UIBuilder.CreateLabel(f.UI.lifeContainer.Transform, "Earned", "", 40, Color.White);
        f.UI.EarnedCoinsText = [earned];
        // The earned coins are written at once, with no frame stepped, unlike the animated
        // balance.
        f.UI.UpdateGameplayCoinText(12);
        Assert.Equal("12", earned.Text);
    }

    [Fact]
    public void The_skip_offer_follows_the_lives_lost_and_item_cards_always_hide_the_chance_offer()
    {
        using var f = Scene();
        // Switched on by hand, so that finding it hidden afterwards must be the work of
        // UpdateItemCards.
        f.GetChance.SetActive(true);
        f.UI.UpdateItemCards();
        Assert.False(f.GetChance.ActiveSelf);
        Assert.False(f.SkipLevel.ActiveSelf);
        f.Game.RespawnPlayer();
        f.Game.RespawnPlayer();
        // Two falls meet the skip limit of 2, so the same refresh now shows the skip offer while
        // it still hides the chance.
        f.UI.UpdateItemCards();
        Assert.True(f.SkipLevel.ActiveSelf);
        Assert.False(f.GetChance.ActiveSelf);
    }

    [Fact]
    public void The_level_text_and_the_time_scale_follow_their_sources()
    {
        using var f = Scene();
        // Scene leaves out the level manager, so it is added here and linked to the depot before
        // the UI reads its number.
        var levels = f.Depot.AddComponent<LevelManager>();
        f.Depot.LevelManager = levels;
        levels.LevelNumber = 7;
        var text = UIBuilder.CreateLabel(f.UI.lifeContainer!.Transform, "Level", "", 40, Color.White);
        f.UI.CurrentLevelText = [text];
        f.UI.UpdateLevelNumber();
        Assert.Equal("Level: 7", text.Text);

        f.Game.SetTimeScale = 0f;
        Assert.Equal(0f, f.Harness.Runtime.Time.TimeScale);
        f.Game.SetTimeScale = 1f;
    }
}
