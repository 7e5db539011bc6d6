using Quenlo.Essentials.Management;
using Rollway.Engine;
using Rollway.Engine.Testing;
using Rollway.Engine.UI;

namespace Rollway.Game.Tests.Levels;

/// <summary>
/// The smallest playable gameplay scene: the depot with the shipped rules and the managers, a main
/// camera, the ball from its template, the level built by the level manager, a full-screen touch
/// area under a canvas, and the autopilot dragging the scripted pointer over it. Play starts a frame
/// after the scene, as after a swipe.
/// </summary>
internal sealed class AutopilotScene : IDisposable
{
    public AutopilotScene(int levelNumber, bool bonus = false, IRandom? random = null)
    {
        Harness = new EngineHarness(persistent: true);
        GameContent.Register(Harness.Runtime);
        if (random is not null)
            Harness.Runtime.Random = random;
        var prefs = Harness.Runtime.Prefs;
        prefs.SetInt(LevelManager.LEVEL_PREF, levelNumber);
        if (bonus)
            prefs.SetString(BonusManager.BonusLevelIncompleteStr, bool.TrueString);
        else
            // A bonus level already completed turns the every-fifth-level rule off, so main levels 5 and 10 are played.
            prefs.SetString(BonusManager.BonusLevelCompletedStr, bool.TrueString);
        Harness.LoadScene("Gameplay", _ => Compose());
        // The swipe to play, once everything has started.
        Harness.Step();
        Depot.ActionManager.Gameplay();
    }

    public EngineHarness Harness { get; }

    public ScriptDepot Depot { get; private set; } = null!;

    public Autopilot Autopilot { get; private set; } = null!;

    public PlayerReference Ball { get; private set; } = null!;

    public bool Won { get; private set; }

    public LevelInfo Level => Depot.LevelManager.CurrentLevel!.GetComponent<LevelInfo>()!;

    public int StoredLevel => Harness.Runtime.Prefs.GetInt(LevelManager.LEVEL_PREF, 1);

    public int StoredCoins => Harness.Runtime.Prefs.GetInt(PrefsManager.COINS, 0);

    /// <summary>Steps until the autopilot reports, at most <paramref name="seconds"/> of game time.</summary>
    public AutopilotReport? Play(float seconds) =>
        Harness.StepUntil(() => Autopilot.Report is not null, (int)(seconds * 60f)) ? Autopilot.Report : null;

    public void Dispose() => Harness.Dispose();

    private void Compose()
    {
        var runtime = Harness.Runtime;
        var camera = new GameObject("Main Camera");
        camera.AddComponent<Camera>();
        camera.AddComponent<CameraDirector>();

        var depotObject = new GameObject("Script Depot");
        Depot = depotObject.AddComponent<ScriptDepot>();
        Depot.GameRules = runtime.Content.Load<GameRules>(GameRules.ContentPath)!;
        Depot.GameManager = depotObject.AddComponent<GameManager>();
        Depot.UIManager = depotObject.AddComponent<UIManager>();
        Depot.ActionManager = depotObject.AddComponent<ActionManager>();
        var anchor = new GameObject("Level");
        Depot.LevelManager = anchor.AddComponent<LevelManager>();
        Depot.LevelManager._level_Init_Pos = anchor.Transform;
        Depot.LevelManager.BonusManager = anchor.AddComponent<BonusManager>();

        Ball = WorldTemplates.CreateBall(runtime, System.Numerics.Vector3.Zero)!;
        Depot.PlayerReference = Ball;
        var canvas = UIBuilder.CreateCanvas("HUD");
        PlayerInputHandler.CreateTouchArea(canvas.Transform, Ball.PlayerController);

        // The scene's bindings: build the level and the lives at start, steer once play starts, advance after the win.
        var actions = Depot.ActionManager;
        actions.OnGameplay.EVENT!.AddListener(Ball.PlayerController.AllowMovement);
        actions.OnWin.EVENT!.AddListener(() =>
        {
            Won = true;
            if (Depot.LevelManager.BonusManager.BonusLevelActivated)
                Depot.LevelManager.BonusManager.BonusLevelCompleted();
            else
                Depot.LevelManager.IncrementLevel();
        });
        var start = depotObject.AddComponent<StartEvents>();
        start.OnStart.AddListener(Depot.LevelManager.InitLevel);
        start.OnStart.AddListener(Depot.GameManager.InitilizeLife);

        Autopilot = depotObject.AddComponent<Autopilot>();
        Autopilot.Pointer = Harness.Input;
    }
}
