using System.Numerics;
using Quenlo.Essentials.Audio;
using Quenlo.Essentials.TagSystem;
using Rollway.Engine;
using Rollway.Engine.Testing;
using Rollway.Engine.UI;

namespace Rollway.Game.Tests.World;

/// <summary>
/// A headless gameplay scene for the ball and its world: the depot with its managers, an audio
/// manager whose named sounds are recorded, a main camera with its director, the ball from its
/// template at the origin, a full-screen touch area steering it, and whatever level the test builds.
/// Frames are one physics step long unless asked otherwise.
/// </summary>
internal sealed class WorldScene : IDisposable
{
    public const float Step = 0.02f;

    private static readonly string[] SoundNames =
    [
        AUDIO.END, AUDIO.BOX, AUDIO.LOSE, AUDIO.JUMP, AUDIO.FENCE, AUDIO.METAL, AUDIO.CLICK, AUDIO.WATER, AUDIO.BEACH,
        AUDIO.PICKUP, AUDIO.POOKIE, AUDIO.AIR_TIME, AUDIO.WOOD_HIT, AUDIO.CHECKPOINT, AUDIO.NO_MORE_LIFE,
    ];

    public WorldScene(Action<WorldScene>? level = null, float frameDelta = Step, bool editor = false, Vector3? ballAt = null,
        int coinConversion = 3, float winAnimDuration = 2f, int totalLife = 3, bool gravity = true, bool persistent = false)
    {
        Harness = new EngineHarness(frameDelta: frameDelta, device: new DeviceOptions { IsEditor = editor }, persistent: persistent);
        GameContent.Register(Harness.Runtime);
        Harness.Runtime.Content.RegisterTemplate(UIManager.LIFE_CARD_PATH, root =>
        {
            root.AddComponent<RectTransform>();
            root.AddComponent<Image>().RaycastTarget = false;
        });
        // Every named sound vibrates for its own length, so the vibrations tell which sounds were asked for.
        Harness.Runtime.Prefs.SetInt(AudioManager.HAPTIC_PREF, 1);
        Harness.Runtime.Device.Vibrator.Vibrated += ms => Journal.Add("sound " + SoundNames[ms - 1]);
        Harness.LoadScene("World", _ =>
        {
            Depot = new GameObject("ScriptDepot").AddComponent<ScriptDepot>();
            Depot.GameRules = new GameRules
            {
                MainLevels = new GameRules.LevelRule { TotalLevels = 10, RandomMinLevels = 4 },
                LifeRules = new GameRules.LifeRule { TotalLife = totalLife, ChanceLimit = 1, ShowSkipButtonAfter = 2 },
                CoinConversion = coinConversion,
                WinAnimDuration = winAnimDuration,
            };
            Depot.GameManager = Depot.AddComponent<GameManager>();
            Depot.UIManager = Depot.AddComponent<UIManager>();
            Depot.ActionManager = Depot.AddComponent<ActionManager>();
            Depot.LevelManager = Depot.AddComponent<LevelManager>();
            Depot.ItemSpawner = Depot.AddComponent<ItemSpawner>();
            Record(Depot.ActionManager.OnFinish, "OnFinish");
            Record(Depot.ActionManager.OnWin, "OnWin");
            Record(Depot.ActionManager.OnOutOfLife, "OnOutOfLife");
            Record(Depot.ActionManager.OnLose, "OnLose");

            var audio = new GameObject("Audio").AddComponent<AudioManager>();
            audio.m_sfxAudioSource = audio.AddComponent<AudioSource>();
            for (var i = 0; i < SoundNames.Length; i++)
            {
                audio.audio_Clips.Add(new AudioManager.Audio_Clip
                {
                    Name = SoundNames[i],
                    AllowHaptic = true,
                    Haptic = i + 1,
                    Clip = AudioClip.Create(SoundNames[i], 400, 1, 8000),
                });
            }

            var camera = new GameObject("Main Camera");
            MainCamera = camera.AddComponent<Camera>();
            camera.AddComponent<CameraDirector>();

            Ball = WorldTemplates.CreateBall(Harness.Runtime, ballAt ?? Vector3.Zero)!;
            Ball.Rigidbody.UseGravity = gravity;
            Depot.PlayerReference = Ball;

            Canvas = UIBuilder.CreateCanvas("HUD");
            Depot.UIManager.lifeContainer = UIBuilder.CreateImage(Canvas.Transform, "Lives", null, Color.Clear);
            Depot.UIManager.lifeContainer.RaycastTarget = false;
            EarnedCoinsText = UIBuilder.CreateLabel(Canvas.Transform, "Earned", "0");
            EarnedCoinsText.RaycastTarget = false;
            Depot.UIManager.EarnedCoinsText = [EarnedCoinsText];
            Touch = PlayerInputHandler.CreateTouchArea(Canvas.Transform, Ball.PlayerController);

            level?.Invoke(this);
        });
        Depot.GameManager.InitilizeLife();
        // The scene became active after this frame's layout pass: place the UI now, as the next frame would.
        Canvas.ForceUpdateCanvases();
        Journal.Clear();
    }

    public EngineHarness Harness { get; }

    public Runtime Runtime => Harness.Runtime;

    public ScriptDepot Depot { get; private set; } = null!;

    public PlayerReference Ball { get; private set; } = null!;

    public TireController Controller => Ball.PlayerController;

    public Rigidbody Body => Ball.Rigidbody;

    public PlayerTrigger Trigger => Ball.PlayerTrigger;

    public Camera MainCamera { get; private set; } = null!;

    public Canvas Canvas { get; private set; } = null!;

    public Label EarnedCoinsText { get; private set; } = null!;

    public PlayerInputHandler Touch { get; private set; } = null!;

    /// <summary>States raised and named sounds asked for, in order.</summary>
    public List<string> Journal { get; } = [];

    public string[] Sounds => [.. Journal.Where(e => e.StartsWith("sound ", StringComparison.Ordinal)).Select(e => e[6..])];

    public int Coins => Runtime.Prefs.GetInt(PrefsManager.COINS, 0);

    public void Run(int frames = 1) => Harness.Step(frames);

    /// <summary>A box collider on <paramref name="layer"/>, tagged when <paramref name="tag"/> is given.</summary>
    public static GameObject Box(string name, Vector3 position, Vector3 size, int layer = GameLayers.GroundLayer, string? tag = null, bool trigger = false)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        if (tag is not null)
            Tagged(go, tag);
        return go;
    }

    /// <summary>A trigger volume on the default layer (so it is not ground).</summary>
    public static GameObject Volume(string name, Vector3 position, Vector3 size, string tag) => Box(name, position, size, 0, tag, trigger: true);

    public static TagComponent Tagged(GameObject go, string tag)
    {
        var component = go.AddComponent<TagComponent>();
        component.Tag = new Tag(tag);
        return component;
    }

    /// <summary>Puts the ball (stopped) at <paramref name="position"/> and lets it take part from there.</summary>
    public void PlaceBall(Vector3 position, Vector3 velocity = default)
    {
        Ball.Transform.Position = position;
        Body.Velocity = velocity;
        Body.AngularVelocity = Vector3.Zero;
    }

    /// <summary>A drag through the touch area: press, then each point in turn (one frame each), release at the last.</summary>
    public void Drag(Vector2 from, params Vector2[] path)
    {
        var input = Harness.Input;
        input.MovePointer(from);
        input.PressPointer();
        Run();
        for (var i = 0; i < path.Length; i++)
        {
            input.MovePointer(path[i]);
            if (i == path.Length - 1)
                input.ReleasePointer();
            Run();
        }
    }

    public void Dispose() => Harness.Dispose();

    private void Record(State state, string name) => state.EVENT!.AddListener(() => Journal.Add(name));
}
