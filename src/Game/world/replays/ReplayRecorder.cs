using System.Numerics;
using Rollway.Engine;

/// <summary>
/// Records each attempt of the level scene: every frame's time and time scale, every steering input
/// the ball controller takes (rounded to the stored step), the frame play starts on, and the ball's
/// path. At the finish it works out the level line (seconds of play, coins, respawns) and keeps the
/// run in the data folder when it is the level's best. With a <see cref="ReplayPlayer"/> in the game
/// it plays that recording instead: it restores the fixed-step backlog, starts play on the
/// recorded frame and reports the result to the player.
/// </summary>
public sealed class ReplayRecorder : Component, ISteeringTap
{
    [NotCopied] private readonly Replay _replay = new();
    [NotCopied] private long _startFrame;
    [NotCopied] private bool _playing;
    [NotCopied] private bool _ended;
    [NotCopied] private float _playSeconds;
    [NotCopied] private int _lives = -1;
    [NotCopied] private int _respawns;
    [NotCopied] private ReplayPlayer? _player;
    [NotCopied] private ReplayFrameHook? _hook;

    /// <summary>The finished attempt's recording, once the finish is reached.</summary>
    public Replay? Finished { get; private set; }

    /// <summary>Seconds of play so far in this attempt (0 before the swipe).</summary>
    public float PlaySeconds => _playSeconds;

    public bool IsPlaying => _playing;

    /// <summary>Respawns in this attempt so far.</summary>
    public int Respawns => _respawns;

    /// <summary>Raised once when the finished attempt was stored as the level's new best.</summary>
    public GameEvent<Replay> NewBest { get; set; } = new();

    private static ScriptDepot? Depot => ScriptDepot.Main;

    protected override void Start()
    {
        _startFrame = Time.FrameCount;
        _replay.FixedAccumulator = Time.FixedAccumulator;
        _player = FindObjectOfType<ReplayPlayer>();
        _hook = ReplayFrameHook.For(Runtime);
        var depot = Depot;
        if (depot == null)
            return;
        // The finish stores the next level number, so the attempt's number is taken now; a main level
        // picked in the level select is that level's number.
        _replay.Level = LevelReplay.Chosen(Runtime) is { Bonus: false } pick ? pick.Number
            : depot.LevelManager != null ? depot.LevelManager.LevelNumber : 0;
        var controller = depot.PlayerReference != null ? depot.PlayerReference.PlayerController : null;
        if (_player != null)
        {
            Time.FixedAccumulator = _player.Replay.FixedAccumulator;
            _player.Attach(controller, GameObject);
        }
        else if (controller != null)
        {
            controller.SteeringTap = this;
        }
        var actions = depot.ActionManager;
        actions.OnGameplay.EVENT?.AddListener(StartPlay);
        actions.OnFinish.EVENT?.AddListener(() => End(true));
        actions.OnLose.EVENT?.AddListener(() => End(false));
    }

    public bool Steer(ref Vector2 input)
    {
        input = ReplayCodec.Quantize(input);
        // A zero input adds nothing (the editor's keys send one every frame), so it is not kept.
        if (_ended || input == Vector2.Zero)
            return true;
        TouchFrame();
        _replay.Moves.Add(input);
        var last = _replay.Frames[^1];
        var late = _hook != null && _hook.StepsDone ? 1 : 0;
        _replay.Frames[^1] = last with { MoveCount = last.MoveCount + 1, LateMoves = last.LateMoves + late };
        return true;
    }

    public Vector2 UpdateSteering(Vector2 live) => live;

    protected override void Update()
    {
        if (_ended)
            return;
        TouchFrame();
        var frame = (int)(Time.FrameCount - _startFrame);
        if (_player != null && !_playing && frame == _player.Replay.GameplayFrame)
            FindObjectOfType<SwipeDetector>(includeInactive: true)?.AutoSwipe();
        // Play time counts from the frame after the swipe, wherever the swipe fell among this frame's updates.
        if (!_playing || frame == _replay.GameplayFrame)
            return;
        CountRespawns();
        _playSeconds += Time.DeltaTime;
        var ball = Depot?.PlayerReference?.Rigidbody;
        while (ball != null && _replay.Path.Count * Replay.PathInterval <= _playSeconds)
            _replay.Path.Add(ball.Position);
        if (_player != null && _player.Done)
            End(false);
    }

    /// <summary>Adds this frame (and any frame passed unseen) to the recording.</summary>
    private void TouchFrame()
    {
        var index = Time.FrameCount - _startFrame;
        while (_replay.Frames.Count <= index)
            _replay.Frames.Add(new ReplayFrame(Time.UnscaledDeltaTime, Time.FrameTimeScale, _replay.Moves.Count, 0));
    }

    private void StartPlay()
    {
        if (_playing)
            return;
        _playing = true;
        _replay.GameplayFrame = (int)(Time.FrameCount - _startFrame);
        var ball = Depot?.PlayerReference?.Rigidbody;
        if (ball != null)
            _replay.Path.Add(ball.Position);
    }

    private static bool IsNumberedLevel(string source) =>
        source.StartsWith(LevelManager.LEVEL_DIRECTORY, StringComparison.Ordinal)
        || source.StartsWith(BonusManager.BONUS_LEVEL_DIRECTORY[..BonusManager.BONUS_LEVEL_DIRECTORY.IndexOf('{')], StringComparison.Ordinal);

    private void CountRespawns()
    {
        var manager = Depot?.GameManager;
        if (manager == null)
            return;
        if (_lives >= 0 && manager.LifeLeft < _lives)
            _respawns++;
        _lives = manager.LifeLeft;
    }

    private void End(bool finished)
    {

        if (_ended || !_playing)
            return;
        TouchFrame();
        CountRespawns();
        _ended = true;
        var depot = Depot!;
        var level = depot.LevelManager?.CurrentLevel?.GetComponent<LevelInfo>();
        var conversion = Math.Max(1, depot.GameRules?.CoinConversion ?? 1);
        var trigger = depot.PlayerReference?.PlayerTrigger;
        // The run's clock, where the scene has one, times the attempt as the HUD and the win screen show it.
        var timer = GetComponent<RunTimer>();
        var seconds = timer != null ? timer.Elapsed : _playSeconds;
        var result = new ReplayResult(finished, seconds, trigger != null ? trigger.EarnedCoins / conversion : 0, level?.CoinCount ?? 0, _respawns);
        if (_player != null)
        {
            _player.PlayedSource = level?.Source ?? "";
            _player.PlayedPath = _replay.Path;
            _player.Result = result;
            return;
        }
        // Only the numbered main and bonus levels can be raced and played again (not the tutorial's track).
        var hash = level != null && IsNumberedLevel(level.Source) ? ReplayStore.HashOf(Content, level.Source) : "";
        if (!finished || hash.Length == 0)
            return;
        _replay.Result = result;
        _replay.Best = timer != null ? timer.BestTime : null;
        _replay.LevelSource = level!.Source;
        _replay.LevelHash = hash;
        _replay.GameVersion = Device.Version;
        _replay.Ball = depot.BallShopManager?.SelectedBall ?? "";
        Finished = _replay;
        if (ReplayStore.For(Runtime) is { } store && store.SaveIfBest(_replay))
            NewBest.Invoke(_replay);
    }
}
